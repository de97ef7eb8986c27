using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.Assets;

/// <summary>
/// Keeps a bad release from breaking every start. What the update folder holds is a release, known by the signatures of
/// its files. A new one is on probation until a start that began on it has shown its first screen and run a while
/// without an error; then it is the last good release. A start on probation that fails where the program sees it sets
/// the release aside at once; one that never reports (a hang, a kill, a crash) sets it aside at the next start. A
/// release set aside stays aside until another is installed, and meanwhile nothing of the update folder is used: the
/// shipped content, which is always good, serves.
/// </summary>
/// <remarks>The record lies in the data folder, and each change of it is on disk at once.</remarks>
public static class Probation
{
    /// <summary>How long a start on probation has to run, once its first screen is shown, to prove its release.</summary>
    public const double ProvingSeconds = 5;

    /// <summary>
    /// How long a start on probation may take to show its first screen. Time in which the updater waits for the player
    /// does not count.
    /// </summary>
    public const double FirstScreenSeconds = 45;

    /// <summary>The release of an update folder that holds nothing that may be used: the shipped content.</summary>
    public const string Shipped = "";

    private const string RecordName = "probation.json";
    private const long RecordSizeLimit = 64 * DataFile.KiB;
    private const long SignatureSizeLimit = 64 * DataFile.KiB;
    private const string SignatureSuffix = ".sig";
    private const string TracebackHeading = "stack traceback:";

    // The record's members.
    private const string GoodKey = "good", TrialKey = "trial", AsideKey = "aside";
    private const string UnprovenKey = "unproven", BegunKey = "begun", VersionKey = "version";

    private static JsonObject? sRecord;
    private static string? sRelease;

    /// <summary>What this start does with the update folder's release.</summary>
    public enum Standing
    {
        /// <summary>The shipped content, or the last good release.</summary>
        Good,

        /// <summary>On probation: any error of the start sets it aside.</summary>
        Trial,

        /// <summary>Set aside: nothing of the update folder is used.</summary>
        Aside,
    }

    /// <summary>Decided at the first look at the update folder in a run, and again once an update has been installed.</summary>
    public static Standing Current
    {
        get
        {
            if (sRelease is null)
                Begin();
            return field;
        }
        private set;
    }

    /// <summary>Whether nothing of the update folder may serve.</summary>
    public static bool IsSetAside => Current == Standing.Aside;

    /// <summary>Whether the start runs a release on probation, which an error sets aside.</summary>
    public static bool IsOnTrial => Current == Standing.Trial;

    /// <summary>Where the record lies. Only the game writes it: a release that could would vouch for itself.</summary>
    public static string RecordPath => AssetBundleUri.m_dir_root + RecordName;

    /// <summary>
    /// Looks again at the update folder, which the updater may have changed since the start began. A release that it
    /// has installed is on probation from here, though only a start that begins on it can prove it.
    /// </summary>
    public static void Enter()
    {
        if (sRelease is null)
        {
            Begin();
            return;
        }
        string release = Fingerprint();
        if (release == sRelease)
            return;
        sRelease = release;
        JsonObject record = Record;
        if (release == Shipped || release == Text(record, GoodKey))
        {
            Current = Standing.Good;
            return;
        }
        Try(record, release, hasBegunOnIt: false);
    }

    /// <summary>
    /// Sets the release on probation aside, for this start and those that follow, with a line that says why. False, and
    /// nothing done, when no release is on probation: the shipped content and a proven release stay as they are.
    /// </summary>
    public static bool Fail(string why)
    {
        if (!IsOnTrial)
            return false;
        JsonObject record = Record;
        record[AsideKey] = sRelease;
        record.Remove(TrialKey);
        Save(record);
        SaveSnapshot.PutBack();
        Current = Standing.Aside;
        FWDebugUtil.LogError("[Probation] the update {0} is set aside, the last good content serves : {1}",
            Text(record, VersionKey), FirstLinesOf(why));
        return true;
    }

    /// <summary>
    /// Tells that the start has shown its first screen and run without an error for <see cref="ProvingSeconds"/>. The
    /// release is then the last good one, unless it was installed during this start: its updater has yet to run.
    /// </summary>
    public static void Prove()
    {
        if (!IsOnTrial)
            return;
        JsonObject record = Record;
        record[UnprovenKey] = false;
        if (!Flag(record, BegunKey))
        {
            Save(record);
            return;
        }
        record[GoodKey] = sRelease;
        record.Remove(TrialKey);
        Current = Standing.Good;
        FWDebugUtil.LogNote("[Probation] the update {0} has proved itself", Text(record, VersionKey));

        // Until the proof is on disk, the next start finds the trial unproven and puts the snapshot back. A disk that
        // takes no write may still let the record go: the next start then tries the release again, as a new one, and
        // a release that proved itself is not set aside for what the disk did. The snapshot stays all the same: should
        // that next trial fail, what it puts back is the save from before the release, which the content that serves
        // then can read, and not the release's own, in a shape that it may not.
        if (Save(record))
            SaveSnapshot.Drop();
        else
            Forget();
    }

    /// <summary>
    /// Tells that the start ends, as the player closes the game, after its first screen was shown without an error but
    /// before <see cref="ProvingSeconds"/>: that counts neither way, and the next start tries the release again.
    /// </summary>
    public static void Spare()
    {
        if (!IsOnTrial)
            return;
        JsonObject record = Record;
        record[UnprovenKey] = false;
        Save(record);
    }

    /// <summary>Takes what the update folder holds now as the last good release, as a start that proved it would.</summary>
    internal static void Vouch()
    {
        JsonObject record = Record;
        record[GoodKey] = sRelease = Fingerprint();
        Save(record);
        Current = Standing.Good;
    }

    /// <summary>The state of a new run of the program.</summary>
    internal static void Reset() => (sRecord, sRelease) = (null, null);

    private static JsonObject Record => sRecord ??= Load();

    private static void Begin()
    {
        string release = sRelease = Fingerprint();
        JsonObject record = Record;
        if (release == Shipped || release == Text(record, GoodKey))
            Current = Standing.Good;
        else if (release == Text(record, AsideKey))
        {
            SaveSnapshot.PutBack();
            Current = Standing.Aside;
            FWDebugUtil.LogWarning("[Probation] the update {0} stays set aside until a newer one is installed",
                Text(record, VersionKey));
        }
        else if (release == Text(record, TrialKey) && Flag(record, UnprovenKey))
        {
            record[AsideKey] = release;
            record.Remove(TrialKey);
            Save(record);
            SaveSnapshot.PutBack();
            Current = Standing.Aside;
            FWDebugUtil.LogError("[Probation] the last start on the update {0} did not prove it: it is set aside, the " +
                "last good content serves", Text(record, VersionKey));
        }
        else
            Try(record, release, hasBegunOnIt: true);
    }

    private static void Try(JsonObject record, string release, bool hasBegunOnIt)
    {
        bool isSameTrial = release == Text(record, TrialKey);
        record[TrialKey] = release;
        record[UnprovenKey] = true;
        record[BegunKey] = hasBegunOnIt;
        if (!isSameTrial)
            record[VersionKey] = AssetBundleUri.currentVersion;
        if (release != Text(record, AsideKey))
            record.Remove(AsideKey);
        Save(record);
        SaveSnapshot.Take(Text(record, GoodKey));
        Current = Standing.Trial;
        FWDebugUtil.LogNote("[Probation] the update {0} is on probation", Text(record, VersionKey));
    }

    /// <summary>
    /// What identifies the release: the signatures of the files that may be used, which differ for any other content.
    /// A half installed update uses nothing of the folder.
    /// </summary>
    private static string Fingerprint()
    {
        string folder = AssetBundleUri.m_dir_update;
        if (!DataFile.FolderExists(folder) || DataFile.Exists(folder + UpdateFolder.InstallMarker))
            return Shipped;
        string[] signatures = [.. DataFile.ListFiles(folder, "*" + SignatureSuffix).Order(StringComparer.Ordinal)];
        if (signatures.Length == 0)
            return Shipped;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string path in signatures)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(Path.GetFileName(path) + "\n"));
            hash.AppendData(ReadSignature(path));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    // One that does not read counts as empty: such a file is not used anyway.
    private static byte[] ReadSignature(string path)
    {
        try
        {
            return DataFile.ReadAllBytes(path, SignatureSizeLimit);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>An error's text and what it names, without the traceback: logged errors put the file on a line of its own.</summary>
    private static string FirstLinesOf(string why) =>
        string.Join(' ', why.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .TakeWhile(line => !line.StartsWith(TracebackHeading, StringComparison.Ordinal)).Take(2));

    private static bool Flag(JsonObject record, string key) =>
        record[key] is JsonValue value && value.TryGetValue(out bool flag) && flag;

    private static string Text(JsonObject record, string key) =>
        record[key] is JsonValue value && value.TryGetValue(out string? text) ? text : "";

    // A record that does not read counts as none, so that every release is tried again, the shipped content first.
    private static JsonObject Load()
    {
        try
        {
            return DataFile.Exists(RecordPath) && Json.Parse(DataFile.ReadAllText(RecordPath, RecordSizeLimit))
                is JsonObject record ? record : [];
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or JsonException)
        {
            FWDebugUtil.LogWarning("[Probation] cannot read {0} : {1}", RecordPath, failure.Message);
            return [];
        }
    }

    /// <summary>Removes the record, so that no trial stands in it. False, with the failure logged, when it stays.</summary>
    private static bool Forget()
    {
        try
        {
            DataFile.Delete(RecordPath);
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            FWDebugUtil.LogWarning("[Probation] cannot remove {0} : {1}", RecordPath, failure.Message);
            return false;
        }
    }

    /// <summary>False, with the failure logged and reported, when the record is not on disk.</summary>
    private static bool Save(JsonObject record)
    {
        try
        {
            AtomicFile.Write(RecordPath, Encoding.UTF8.GetBytes(Json.Write(record, indented: true)), RecordSizeLimit);
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            FWDebugUtil.LogError("[Probation] cannot write {0} : {1}", RecordPath, failure.Message);
            DataFile.ReportWriteFailure(RecordPath);
            return false;
        }
    }
}
