using System.Text;
using System.Text.Json;

namespace Grelvo.Platform.Services;

/// <summary>
/// A few texts by key, kept in one file of the data folder. Every change is on disk at once, or marked for the quit to
/// write.
/// </summary>
public static class Preferences
{
    private const string FileName = "preferences.json";

    /// <summary>A few keys take a few hundred bytes.</summary>
    private const long SizeLimit = DataFile.MiB;

    private static Dictionary<string, string> sValues = [];
    private static string? sPath;

    /// <summary>Set while the values in memory are newer than the file; a retry writes them as they are then.</summary>
    private static readonly UnsavedMark sUnsaved = new(Save);

    private static Dictionary<string, string> Values
    {
        get
        {
            string path = Path.Join(Device.DataFolder, FileName);
            if (path != sPath)
                (sValues, sPath) = (Load(path), path);
            return sValues;
        }
    }

    public static bool Has(string key) => Values.ContainsKey(key);

    public static string Get(string key, string fallback = "") => Values.GetValueOrDefault(key) ?? fallback;

    /// <summary>
    /// A value that would take the file past its limit is refused and forgotten: kept, it would fail every later
    /// change of this run as well, and serve this run only.
    /// </summary>
    public static void Set(string key, string value)
    {
        bool had = Values.TryGetValue(key, out string? old);
        sValues[key] = value;
        if (Save() || !IsOverLimit())
            return;
        if (had)
            sValues[key] = old!;
        else
            sValues.Remove(key);
    }

    public static void Delete(string key)
    {
        if (Values.Remove(key))
            Save();
    }

    private static Dictionary<string, string> Load(string path)
    {
        try
        {
            return DataFile.Exists(path)
                ? Json.Read<Dictionary<string, string>>(DataFile.ReadAllText(path, SizeLimit)) ?? []
                : [];
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineLog.Error($"Cannot read {path}: {failure.Message}");
            return [];
        }
    }

    private static byte[] Content() => Encoding.UTF8.GetBytes(Json.Write(sValues, indented: true));

    private static bool IsOverLimit() => Content().Length > SizeLimit;

    private static bool Save() => sUnsaved.Note(Write());

    private static bool Write()
    {
        try
        {
            AtomicFile.Write(sPath!, Content(), SizeLimit);
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot write {sPath}: {failure.Message}");
            DataFile.ReportWriteFailure(sPath!);
            return false;
        }
    }
}
