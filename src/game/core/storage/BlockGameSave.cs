using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Grelvo.Platform.Services;

namespace Grelvo.Core;

/// <summary>
/// The saved game: the scripts' text as the record {"LevelSave": text}, scrambled and kept in two files, so that either
/// covers for the other. Each file is written whatever became of the other, and its record also counts the saves, so
/// that a start can tell the newer of two whole files. The user's preferences lie beside them.
/// </summary>
public sealed class BlockGameSave() : UJsonBase<BlockGameSave>("BlockGameSave")
{
    private const string TextMember = "LevelSave";

    // Files written before the saves were counted lack it, and count as none; their readers pass over it.
    private const string CountMember = "SaveCount";

    /// <summary>Hundreds of times a save with every level played: anything larger is no save of ours.</summary>
    public const long SaveSizeLimit = 16 * DataFile.MiB;

    private const long UserPrefSizeLimit = 64 * DataFile.KiB;

    // What the scripts' JSON reader takes. It refuses a string with half of a surrogate pair, which this one keeps.
    private static readonly UTF8Encoding sStrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>How much of a save a file holds: at best a text that reads as JSON, as the scripts write it.</summary>
    private enum Holding
    {
        Nothing,
        RecordWithoutText,
        SpoiltText,
        Whole,
    }

    /// <summary>Null until <see cref="OnGameStart"/>.</summary>
    public static UserPref? mCurrentUserPref { get; internal set; }

    /// <summary>How often the record has been written and synced, each a wait for the disk.</summary>
    public static int Writes { get; private set; }

    /// <summary>The scripts' text. The program only looks whether it reads as JSON, to choose between files.</summary>
    public string mJsonGameSave { get; set; } = "";

    /// <summary>
    /// Whether the scripts' save text fits in the files. What is written is its record, in which every quote and
    /// backslash of the text is escaped, with the largest count that it may carry, and one more byte than the record's
    /// UTF-8 goes to the cipher.
    /// </summary>
    public static bool Fits(string text) =>
        1 + Encoding.UTF8.GetByteCount(StoredRecordOf(text, long.MaxValue)) <= SaveSizeLimit;

    /// <summary>
    /// The record that this object last wrote to both files whole, the bytes written, and how the files looked then.
    /// </summary>
    private (string Record, byte[] Content, FileStamp Main, FileStamp Copy)? mOnDisk;

    /// <summary>
    /// While set, a load went wrong before both files were read, or found no save but in a file that it may not read, and
    /// neither file may be written over.
    /// </summary>
    private bool mIsLoadUnfinished;

    /// <summary>The highest count of saves that either file held at the load, or that this object last wrote.</summary>
    private long mSaveCount;

    /// <summary>A retry writes the preferences in use, which are those that every save is given.</summary>
    private static readonly UnsavedMark sUserPrefUnsaved = new(() => mCurrentUserPref is not { } pref || SaveUserPref(pref));

    private static string UserPrefPath => mConfigDir + "UserPref.gd";

    /// <summary>Reads the user's preferences, or writes new ones.</summary>
    public static void OnGameStart()
    {
        mCurrentUserPref = GetUserPref();
        if (mCurrentUserPref != null)
            return;
        mCurrentUserPref = new UserPref { LastSaveDataGuid = GameAppLogic.GenerateUniqueID() };
        SaveUserPref(mCurrentUserPref);
    }

    /// <summary>The stored preferences; null when the file is missing or damaged.</summary>
    public static UserPref? GetUserPref()
    {
        if (!DataFile.Exists(UserPrefPath))
        {
            FWDebugUtil.Log("UserPref File not found..");
            return null;
        }
        try
        {
            using FileStream file = DataFile.OpenRead(UserPrefPath, UserPrefSizeLimit);
            return UserPref.Read(file);
        }
        catch (Exception failure)
        {
            FWDebugUtil.Log("Error occured on userPref Deserialize. Fallback to backup file... \n {0}", failure.Message);
            return null;
        }
    }

    /// <summary>False when the preferences cannot be written; the quit tries them once more.</summary>
    public static bool SaveUserPref(UserPref pref) => sUserPrefUnsaved.Note(WriteUserPref(pref));

    /// <summary>The record as plain JSON.</summary>
    public string Serialize() => RecordOf(mJsonGameSave);

    /// <summary>Takes the text of a record. One without a text changes nothing; any other value reads as empty.</summary>
    public void DeserializeOverwrite(JsonNode data)
    {
        // Not through AsString, whose error line would stand as the first error of a start that went well.
        if (data is JsonObject record && record[TextMember] is { } text)
            mJsonGameSave = text.GetValueKind() == JsonValueKind.String ? StringOf(text) : "";
    }

    /// <summary>
    /// Reads both files and takes the better save: a whole one over a spoilt one, as a copy that has lost its text
    /// would start the progress afresh and the next save would overwrite the main file with that; then the one written
    /// later, as a write may have failed or been cut off between the two; then the copy, as before the saves were
    /// counted.
    /// </summary>
    protected override void Load()
    {
        mIsLoadUnfinished = true;
        try
        {
            bool isWithheld = false;
            JsonObject? copy = ReadJson(mConfigTmpUri, ref isWithheld);
            JsonObject? main = ReadJson(mConfigUri, ref isWithheld);
            mSaveCount = Math.Max(mSaveCount, Math.Max(CountOf(copy), CountOf(main)));
            bool isMainBetter = (HoldingOf(main), CountOf(main)).CompareTo((HoldingOf(copy), CountOf(copy))) > 0;
            if (isMainBetter && copy != null)
            {
                if (HoldingOf(main) > HoldingOf(copy))
                {
                    FWDebugUtil.LogWarning(
                        "BlockGameSave: {0} holds no save that can be read; the main file is used", mConfigTmpUri);
                }
                else
                {
                    FWDebugUtil.Log(
                        "BlockGameSave: {0} holds an older save than {1}, which is used", mConfigTmpUri, mConfigUri);
                }
            }
            JsonObject? record = isMainBetter ? main : copy ?? main;
            if (record != null)
                DeserializeOverwrite(record);

            // A file that this user may not read may well hold the progress, which a new game would overwrite.
            mIsLoadUnfinished = isWithheld && HoldingOf(record) != Holding.Whole;
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogError("BlockGameSave error : {0}", failure.Message);
        }
    }

    /// <summary>
    /// Writes both files and syncs them, so that the record is on disk on return, in one of them at least: each is
    /// written whatever became of the other, as something in the main file's place would otherwise fail every save of
    /// the run. A file that fails is logged and reported, and the next save writes both again.
    /// A record that is already in both, as the last save left it, is not written again: the scripts save after every
    /// change, also one that changes nothing. Files that have gone or changed since are written anew. Time and length
    /// alone do not tell: a restore puts the time back, and a coarse clock gives a second writer the same time, so both
    /// files are also read and compared.
    /// </summary>
    protected override bool Save()
    {
        try
        {
            if (mIsLoadUnfinished)
                throw new IOException("the saved game was never read whole, so it is not written over");
            string record = Serialize();
            if (IsOnDisk(record))
                return true;
            mOnDisk = null;
            DataFile.CreateFolder(mConfigDir);
            long count = mSaveCount == long.MaxValue ? mSaveCount : mSaveCount + 1;
            (byte[] content, bool isWhole) = SaveEncrypt2Text(StoredRecordOf(mJsonGameSave, count));
            mSaveCount = count;
            Writes++;
            if (isWhole)
                mOnDisk = (record, content, FileStamp.Of(mConfigUri), FileStamp.Of(mConfigTmpUri));
            return true;
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogError("BriselSave error : {0}", failure.Message);
            DataFile.ReportWriteFailure(mConfigUri);
            return false;
        }
    }

    /// <summary>
    /// Puts back a save that was kept aside as the two files held it: the better of the two, in memory and written over
    /// both files with a count above any that they hold now, so that a start takes it over the saves that it replaces
    /// even where only one file could be written. False when neither file could be written. A kept file that holds no
    /// record gives none: the kept save is then the other's, or a new game's.
    /// </summary>
    public bool PutBack(byte[]? keptMain, byte[]? keptCopy)
    {
        JsonObject? main = RecordIn(keptMain), copy = RecordIn(keptCopy);
        JsonObject? kept = (HoldingOf(main), CountOf(main)).CompareTo((HoldingOf(copy), CountOf(copy))) > 0
            ? main
            : copy ?? main;
        bool isWithheld = false;
        mSaveCount = Math.Max(mSaveCount,
            Math.Max(CountOf(ReadJson(mConfigUri, ref isWithheld)), CountOf(ReadJson(mConfigTmpUri, ref isWithheld))));
        mJsonGameSave = "";
        if (kept != null)
            DeserializeOverwrite(kept);
        (mOnDisk, mIsLoadUnfinished) = (null, false);
        return Flush();
    }

    /// <summary>
    /// The record in a file, plain or scrambled; null when it holds none. <paramref name="isWithheld"/> is set when the
    /// file may not be read.
    /// </summary>
    private static JsonObject? ReadJson(string path, ref bool isWithheld)
    {
        if (!DataFile.Exists(path))
            return null;
        try
        {
            return ParseRecord(DataFile.ReadAllBytes(path, SaveSizeLimit));
        }
        catch (Exception failure) when (failure is JsonException or IOException or UnauthorizedAccessException)
        {
            FWDebugUtil.LogError("ReadJson error : {0}", failure.Message);
            isWithheld |= failure is UnauthorizedAccessException;
            return null;
        }
    }

    // Only an object will do: a file cut off after its header byte may well read as a number.
    private static JsonObject? ParseRecord(byte[] content)
    {
        if (ParsePlain(DataFile.TextOf(content)) is JsonObject plain)
            return plain;
        Encrypt.DecryptString(content, out string text);
        return Json.Parse(text) as JsonObject;
    }

    private static JsonObject? RecordIn(byte[]? content)
    {
        if (content is null)
            return null;
        try
        {
            return ParseRecord(content);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string RecordOf(string text) => Json.Write(new JsonObject { [TextMember] = text });

    private static string StoredRecordOf(string text, long count) =>
        Json.Write(new JsonObject { [TextMember] = text, [CountMember] = count });

    /// <summary>How many saves had been written when this record was; 0 for none, or for a count that is no count.</summary>
    private static long CountOf(JsonObject? record) =>
        record?[CountMember] is JsonValue count && count.GetValueKind() == JsonValueKind.Number
        && count.TryGetValue(out long saves) && saves > 0 ? saves : 0;

    private static bool WriteUserPref(UserPref pref)
    {
        try
        {
            DataFile.CreateFolder(mConfigDir);
            AtomicFile.Write(UserPrefPath, pref.Write, UserPrefSizeLimit);
            return true;
        }
        catch (Exception failure)
        {
            FWDebugUtil.Log("Error in SaveUserPref ex: {0}", failure);
            DataFile.ReportWriteFailure(UserPrefPath);
            return false;
        }
    }

    private static Holding HoldingOf(JsonObject? record)
    {
        if (record == null)
            return Holding.Nothing;
        if (record[TextMember] is not { } text || text.GetValueKind() != JsonValueKind.String)
            return Holding.RecordWithoutText;
        try
        {
            // An empty text is what a new game saves.
            return IsReadByScripts(Json.Parse(text.GetValue<string>())) ? Holding.Whole : Holding.SpoiltText;
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException)
        {
            // The reader takes half of a surrogate pair, and its string refuses it later.
            return Holding.SpoiltText;
        }
    }

    /// <summary>The empty text for one with half of a surrogate pair, which no JSON writer can give back.</summary>
    private static string StringOf(JsonNode text)
    {
        try
        {
            return text.GetValue<string>();
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }

    private static bool IsReadByScripts(JsonNode? node) => node switch
    {
        JsonObject members => members.All(member => IsEncodable(member.Key) && IsReadByScripts(member.Value)),
        JsonArray items => items.All(IsReadByScripts),
        JsonValue value when value.GetValueKind() == JsonValueKind.String => IsEncodable(value.GetValue<string>()),
        _ => true,
    };

    private static bool IsEncodable(string text)
    {
        try
        {
            sStrictUtf8.GetByteCount(text);
            return true;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
    }

    private static JsonNode? ParsePlain(string text)
    {
        try
        {
            return Json.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the main file and the copy, each whatever became of the other. A file that fails is logged and reported;
    /// when both fail, that is thrown. Whole when both were written.
    /// </summary>
    private (byte[] Content, bool IsWhole) SaveEncrypt2Text(string text)
    {
        byte header = Encrypt.EncryptString(text, out byte[] body);
        byte[] content = [header, .. body];
        Exception? mainFailure = TryWrite(mConfigUri, content);
        Exception? copyFailure = TryWrite(mConfigTmpUri, content);
        if (mainFailure != null && copyFailure != null)
            throw new IOException($"{mainFailure.Message}; {copyFailure.Message}", mainFailure);
        if ((mainFailure ?? copyFailure) is { } failure)
        {
            string path = mainFailure != null ? mConfigUri : mConfigTmpUri;
            FWDebugUtil.LogError("BriselSave error : {0}", failure.Message);
            DataFile.ReportWriteFailure(path);
        }
        return (content, mainFailure == null && copyFailure == null);
    }

    private static Exception? TryWrite(string path, byte[] content)
    {
        try
        {
            AtomicFile.Write(path, content, SaveSizeLimit);
            return null;
        }
        catch (Exception failure)
        {
            return failure;
        }
    }

    private bool IsOnDisk(string record) =>
        mOnDisk is var (last, content, main, copy)
        && last == record
        && FileStamp.Of(mConfigUri) == main
        && FileStamp.Of(mConfigTmpUri) == copy
        && Holds(mConfigUri, content)
        && Holds(mConfigTmpUri, content);

    /// <summary>Whether a file holds these bytes and no others; one that cannot be read does not.</summary>
    private static bool Holds(string path, byte[] content)
    {
        try
        {
            return DataFile.ReadAllBytes(path, content.Length).AsSpan().SequenceEqual(content);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Enough of a file's state to tell that somebody else has written or removed it.</summary>
    private readonly record struct FileStamp(DateTime Written, long Length)
    {
        public static FileStamp Of(string path) =>
            DataFile.StatusOf(path) is var (written, length) ? new(written, length) : default;
    }
}
