using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Grelvo.Platform.Services;

namespace Grelvo.Core;

/// <summary>
/// The saved game as the last good content left it, kept while a release is on probation, so that setting the release
/// aside takes back what its scripts did to the progress too: their save may be in a shape that the content which serves
/// next cannot read. What the store delivered meanwhile is kept: each purchase record that the release's scripts
/// deleted from the journal, once they had granted it, is copied here first and goes back into the journal, so that the
/// scripts that serve next grant it again, once, into the progress put back.
/// </summary>
/// <remarks>
/// The snapshot is whole once its record is written, which comes last. It stays through every start of the trials that
/// follow the last good content, and goes when a release proves itself or once it has been put back. Where it cannot
/// be taken, the release runs, but its scripts' saves are held off for the start, as on a full disk, so that the files
/// stay as the last good content left them.
/// </remarks>
public static class SaveSnapshot
{
    private const string FolderName = "rollback/";
    private const string RecordName = "snapshot.json";
    private const string BillsName = "bill/";
    private const long RecordSizeLimit = 64 * DataFile.KiB;
    private const long BillSizeLimit = DataFile.MiB;

    /// <summary>The saved game's two files, as the configuration folder holds them.</summary>
    private static readonly string[] sSaveFiles = ["BlockGameSave.db", "BlockGameSaveTmp.db"];

    // The record's members.
    private const string BaseKey = "base", FilesKey = "files";

    /// <summary>Whether the scripts that run now are those of a trial, whose deleted purchase records are kept.</summary>
    private static bool sIsOpen;

    /// <summary>A trial runs without a snapshot, so its scripts may not save.</summary>
    private static bool sIsUnkept;

    /// <summary>How often the scripts have started in this run, and the start whose saves are held off.</summary>
    private static int sScriptsStarted, sHeldScripts = -1;

    /// <summary>
    /// Whether the scripts that run now may not write the saved game nor delete a purchase record: those of a release
    /// that has been set aside, until the scripts start again, and those of a trial without a snapshot.
    /// </summary>
    public static bool HoldsWrites => sIsUnkept || sHeldScripts == sScriptsStarted;

    private static string Folder => AssetBundleUri.m_dir_cfg + FolderName;

    /// <summary>
    /// Whether a full path is the snapshot's folder or lies in it. Only the game writes there: scripts that could
    /// change or delete the copy would choose what a rollback of their own release puts back.
    /// </summary>
    public static bool Holds(string path)
    {
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Folder));
        string full = Path.TrimEndingDirectorySeparator(path);
        return full == folder || full.StartsWith(folder + "/", StringComparison.Ordinal);
    }

    private static string RecordPath => Folder + RecordName;

    private static string BillCopies => Folder + BillsName;

    private static string Journal => ze_rovuduza.GetCachePath() + ze_rovuduza.BillFolder;

    /// <summary>
    /// Keeps the saved game for a trial that begins, before any script of the release has run. A snapshot taken since
    /// <paramref name="lastGood"/> became the last good release stays: the save is then the trial before's.
    /// </summary>
    public static void Take(string lastGood)
    {
        (sIsOpen, sIsUnkept) = (true, false);
        try
        {
            if (ReadRecord() is { } kept && Text(kept, BaseKey) == lastGood)
                return;
            Remove();
            DataFile.CreateFolder(BillCopies);
            var files = new JsonArray();
            foreach (string name in sSaveFiles)
            {
                string path = AssetBundleUri.m_dir_cfg + name;
                if (!DataFile.Exists(path))
                    continue;
                AtomicFile.Write(Folder + name, DataFile.ReadAllBytes(path, BlockGameSave.SaveSizeLimit),
                    BlockGameSave.SaveSizeLimit);
                files.Add(name);
            }
            WriteRecord(new JsonObject { [BaseKey] = lastGood, [FilesKey] = files });
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // The machine's fault, not the release's: the trial goes on.
            (sIsOpen, sIsUnkept) = (false, true);
            FWDebugUtil.LogWarning("[SaveSnapshot] the saved game cannot be kept in {0}, so the update on probation " +
                "may not save in this start : {1}", Folder, failure.Message);
        }
    }

    /// <summary>
    /// For a release set aside: puts the saved game back as the snapshot holds it, files and memory, and the purchase
    /// records that the release deleted back into the journal, then drops the snapshot. The scripts that run now may no
    /// longer save, where the trial ran in this run. A snapshot that cannot be put back whole stays, to be put back at
    /// the next start, and meanwhile keeps the purchase records that the scripts delete, as during the trial: the save
    /// that they grant them into goes when it is put back.
    /// </summary>
    public static void PutBack()
    {
        // Only a trial of this run has scripts running that may not save: at a later start, none of its have run.
        if (sIsOpen || sIsUnkept)
            sHeldScripts = sScriptsStarted;
        (sIsOpen, sIsUnkept) = (false, false);
        JsonObject? record = null;
        bool isInMemory = false;
        try
        {
            if ((record = ReadRecord()) is null)
                return;
            HashSet<string?> kept = [.. record[FilesKey] is JsonArray files ? files.Select(TextOf) : []];
            byte[]?[] saves = [.. sSaveFiles.Select(name =>
                kept.Contains(name) ? DataFile.ReadAllBytes(Folder + name, BlockGameSave.SaveSizeLimit) : null)];

            // Written as a new save, whose count outweighs the release's saves in a file that cannot be written now.
            isInMemory = true;
            if (!BlockGameSave.GetInstance().PutBack(saves[0], saves[1]))
                throw new IOException("neither file of the saved game can be written");
            ReturnBills();
            Remove();
            FWDebugUtil.LogNote("[SaveSnapshot] the saved game is as it was before the update on probation");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            sIsOpen = true;
            FWDebugUtil.LogError("[SaveSnapshot] the saved game of {0} cannot be put back yet : {1}", Folder,
                failure.Message);
        }
        finally
        {
            if (record is not null && !isInMemory)
                Reload();
        }
    }

    /// <summary>For a release that has proved itself: its saves are the player's progress from now on.</summary>
    public static void Drop()
    {
        (sIsOpen, sIsUnkept) = (false, false);
        try
        {
            Remove();
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // It is taken afresh at the next trial, as its base is no longer the last good release.
            FWDebugUtil.LogWarning("[SaveSnapshot] cannot remove {0} : {1}", Folder, failure.Message);
        }
    }

    /// <summary>
    /// Before a purchase record is deleted: during a trial, keeps a copy to put back should the release be set aside.
    /// False, with the failure logged, when the record must stay in the journal: no copy could be kept, or the scripts
    /// that run now may not save.
    /// </summary>
    public static bool KeepDeletedBill(string name)
    {
        if (HoldsWrites)
        {
            FWDebugUtil.LogWarning("[SaveSnapshot] the purchase {0} stays in the journal, for the scripts that serve " +
                "next", name);
            return false;
        }
        if (!sIsOpen || !DataFile.Exists(Journal + name))
            return true;
        try
        {
            DataFile.CreateFolder(BillCopies);
            AtomicFile.Write(BillCopies + name, DataFile.ReadAllBytes(Journal + name, BillSizeLimit), BillSizeLimit);
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            FWDebugUtil.LogWarning("[SaveSnapshot] the purchase {0} cannot be kept, so it stays in the journal : {1}",
                name, failure.Message);
            return false;
        }
    }

    /// <summary>Told that the scripts start in a new state: those that may save again.</summary>
    public static void OnScriptsStart() => sScriptsStarted++;

    /// <summary>The state of a new run of the program.</summary>
    internal static void Reset() => (sIsOpen, sIsUnkept, sScriptsStarted, sHeldScripts) = (false, false, 0, -1);

    /// <summary>A record in the journal now is the newer: the store sent the purchase again.</summary>
    private static void ReturnBills()
    {
        foreach (string copy in DataFile.ListFiles(BillCopies))
        {
            string name = Path.GetFileName(copy);
            if (name.EndsWith(AtomicFile.SiblingSuffix, StringComparison.Ordinal) || DataFile.Exists(Journal + name))
                continue;
            ze_rovuduza.EnsureBillPath();
            AtomicFile.Write(Journal + name, DataFile.ReadAllBytes(copy, BillSizeLimit), BillSizeLimit);
        }
    }

    /// <summary>
    /// The record first: a kill while the rest goes leaves files without one, which is no snapshot, rather than a
    /// record that names files that have gone.
    /// </summary>
    private static void Remove()
    {
        // A link in the folder's place goes as a link, with nothing removed through it.
        if (!DataFile.IsLink(Folder) && DataFile.Exists(RecordPath))
            DataFile.Delete(RecordPath);
        DataFile.DeleteFolder(Folder);
    }

    /// <summary>The saved game in memory is what the files hold now, for the scripts that read it next.</summary>
    private static void Reload()
    {
        BlockGameSave save = BlockGameSave.GetInstance();
        save.mJsonGameSave = "";
        save.Read();
    }

    /// <summary>
    /// Null when there is no whole snapshot. A record that names no base and no list of files is not one of ours: taken
    /// as a snapshot of no save at all, it would put a new game back over the player's. Nor is one that names a file that
    /// is not there, as a removal cut off may leave it: it would hold up every rollback after it, and the trial that
    /// finds it would keep it in place of its own.
    /// </summary>
    private static JsonObject? ReadRecord()
    {
        if (!DataFile.Exists(RecordPath))
            return null;
        try
        {
            return Json.Parse(DataFile.ReadAllText(RecordPath, RecordSizeLimit)) is JsonObject record
                && TextOf(record[BaseKey]) is not null && record[FilesKey] is JsonArray files
                && files.All(name => TextOf(name) is { } file && DataFile.Exists(Folder + file))
                ? record
                : null;
        }
        catch (JsonException failure)
        {
            FWDebugUtil.LogWarning("[SaveSnapshot] {0} does not read, and is taken as none : {1}", RecordPath,
                failure.Message);
            return null;
        }
    }

    private static void WriteRecord(JsonObject record) =>
        AtomicFile.Write(RecordPath, Encoding.UTF8.GetBytes(Json.Write(record)), RecordSizeLimit);

    private static string Text(JsonObject record, string key) => TextOf(record[key]) ?? "";

    private static string? TextOf(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out string? text) ? text : null;
}
