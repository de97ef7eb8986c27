using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>
/// The table "v3aux", all that the updater's script can reach of the program. Types are strict and nothing raises: a
/// bad call gets its function's default answer.
/// </summary>
public static class UpdateAuxFunc
{
    private const int UnknownSize = -1;

    /// <summary>Far above a version file or a route list.</summary>
    private const long TextFileSizeLimit = 16 * DataFile.MiB;

    private static readonly (string Name, LuaCSFunction Function)[] Functions =
    [
        ("GetFileList", GetFileList),
        ("StartDownloadFile", StartDownloadFile),
        ("ShowDialog", _ => 0),
        ("CloseDialog", _ => 0),
        ("GetFileMD5", GetFileMD5),
        ("MoveFile", MoveFile),
        ("CopyFile", CopyFile),
        ("SetVersion", L => WithText(L, SetVersion, "setVersion parameters error.")),
        ("FireProgress", FireProgress),
        ("ReadFile", L => PutIfAny(L, Text(L, 1) is { } path ? Try(() => DataFile.ReadAllText(path, TextFileSizeLimit)) : null)),
        ("DeleteFile", L => WithText(L, path => Succeeds(() => DataFile.Delete(path), ReportFileFailure))),
        ("ApplyPatch", ApplyPatch),
        ("GetNetworkType", L => Put(L, NetworkProxy.NetworkType.ToString())),
        ("SetVerInfo", L => WithText(L, text => Updater?.m_VersionLabel.Text = text)),
        ("OpenUrl", L => WithText(L, Device.OpenUrl, "openUrl parameters error")),
        ("CreateCommonAsyncTask", _ => Do(() => Updater?.WaitFor(new AsyncTask()))),
        ("SetAsyncTaskFinished", _ => Do(() => Updater?.asynTask?.finished())),
        ("SetAsyncTaskError", L => WithText(L, message => Updater?.asynTask?.fireError(message))),
        ("GetLocaleText", L => PutIfAny(L, Text(L, 1) is { } id ? GameAppVers.GetLocaleText(id) : null)),
        ("GetConfig", GetConfig),
        ("GetVersionCompare", GetVersionCompare),
        ("PingByUDPAddr", PingByUDPAddr),
        ("IsSigned", L => Put(L, Text(L, 1) is { } path && UpdateFolder.IsSigned(path, Size(L, 2)))),
    ];

    private static GameUpdater? Updater => GameUpdater.mInstance;

    /// <summary>Leaves the table on the stack. Its fields keep the values of this moment.</summary>
    public static void Register(LuaStack L)
    {
        L.NewTable();
        foreach ((string name, LuaCSFunction function) in Functions)
            LuaRaw.SetFunction(L, name, function);

        SetField(L, "appVer", AssetBundleUri.appVersion);
        SetField(L, "currentVer", AssetBundleUri.currentVersion);
        SetField(L, "servedVer", ScriptedValues.ServedVersion);
        SetField(L, "updateDir", AssetBundleUri.m_dir_update);
        SetField(L, "versDir", AssetBundleUri.m_dir_vers);
        SetField(L, "platform", AssetBundleUri.m_app_platform);
        SetField(L, "appSign", AssetBundleUri.m_app_sign);
    }

    // ---- Files ----

    private static int GetFileList(LuaStack L)
    {
        string[] paths =
            (Text(L, 1) is { } folder ? Try(() => DataFile.ListFiles(folder), ReportFileFailure) : null) ?? [];
        L.NewTable(paths.Length);
        for (int i = 0; i < paths.Length; i++)
        {
            L.Push(paths[i]);
            L.RawSetItem(-2, i + 1);
        }
        return 1;
    }

    private static int GetFileMD5(LuaStack L) => Put(L, Text(L, 1) is { } path
        ? Try(() => HashOf(path, Size(L, 2)), ReportFileFailure)
        : Refuse<string?>("getFileMD5 parameters error", null));

    private static int MoveFile(LuaStack L) => Put(L, Texts(L) is var (source, destination)
        ? Succeeds(() => DataFile.Move(source, destination), failure =>
            FWDebugUtil.LogError("moveFile failed, {0} ({1} => {2})", failure.Message, source, destination))
        : Refuse("moveFile parameters error", false));

    private static int CopyFile(LuaStack L) => Put(L, Texts(L) is var (source, destination)
        ? Succeeds(() => Copy(source, destination))
        : Refuse("copyFile parameters error", false));

    private static int ApplyPatch(LuaStack L) => Put(L, Texts(L) is var (patch, package)
        ? DataFile.Exists(patch) && Try(() => Patch(package, patch))
        : Refuse("applyPatch parameters error", false));

    /// <summary>
    /// A file of another length than the manifest's is not read: a sparse one could take minutes. Without a length,
    /// one larger than any download is not read either.
    /// </summary>
    private static string? HashOf(string path, long? size)
    {
        if (!DataFile.Exists(path))
            return null;
        using FileStream file = DataFile.OpenRead(path, size ?? int.MaxValue);
        if (size is { } expected && file.Length != expected)
            throw new IOException($"{file.Length} bytes where the manifest gives {expected}: {path}");
        return Convert.ToHexStringLower(MD5.HashData(file));
    }

    private static void Copy(string source, string destination)
    {
        using FileStream file = DataFile.OpenRead(source, DataFile.AnySize);
        AtomicFile.Write(destination, file.CopyTo, DataFile.AnySize);
    }

    private static bool Patch(string package, string patch)
    {
        using var updater = new Dad3Updater(package);
        return updater.applyPatch(patch);
    }

    // ---- Servers and versions ----

    private static int StartDownloadFile(LuaStack L)
    {
        if (Texts(L) is not var (url, path))
            return Refuse("startDownloadFile parameters error.", 0);
        if (Updater is { } updater && StreamCopyHelper.instance is { } copier)
            HttpTask.StartDownload(url, path, Count(L, 3), Count(L, 4), copier, updater.WaitFor);
        return 0;
    }

    private static int GetConfig(LuaStack L)
    {
        if (Text(L, 1) is not { } name)
            return Refuse("getConfig parameters error", 0);
        if (GameAppVers.mRouteCfg is not { } routes)
            return 0;
        if (!routes.ContainsKey(name))
            return Put(L, "");
        return routes[name] is JsonValue route && route.TryGetValue(out string? text) && text != "" ? Put(L, text) : 0;
    }

    private static int GetVersionCompare(LuaStack L)
    {
        L.Push(Texts(L) is var (a, b)
            ? GameAppVers.checkVersionCompare(a, b)
            : Refuse("getVersionCompare parameters error", -1));
        return 1;
    }

    // Nothing of the server choice may raise into the script.
    private static int PingByUDPAddr(LuaStack L) =>
        Put(L, Try(GameAppVers.PingByUDPAddr, failure => FWDebugUtil.Exception(failure)));

    private static void SetVersion(string version) => Preferences.Set(GameAppVers.mPrefsClientVer, version);

    private static int FireProgress(LuaStack L)
    {
        if (Text(L, 1) is { } text && Number(L, 2) is { } percent)
            Updater?.SetProgress((float)percent, text);
        return 0;
    }

    // ---- Arguments and results ----

    private static string? Text(LuaStack L, int index) => L.TypeAt(index) == LuaType.String ? L.ToText(index) : null;

    private static double? Number(LuaStack L, int index) =>
        L.TypeAt(index) == LuaType.Number ? L.ToNumber(index) : null;

    /// <summary>A size in bytes; -1 for none.</summary>
    private static int Count(LuaStack L, int index) =>
        Number(L, index) is { } number ? (int)Math.Clamp(number, UnknownSize, int.MaxValue) : UnknownSize;

    /// <summary>A length that the script knows, such as a manifest's; none when it gives no number.</summary>
    private static long? Size(LuaStack L, int index) => Number(L, index) is { } number ? (long)number : null;

    private static (string, string)? Texts(LuaStack L) =>
        Text(L, 1) is { } first && Text(L, 2) is { } second ? (first, second) : null;

    /// <summary>A function of one text and no results.</summary>
    private static int WithText(LuaStack L, Action<string> action, string? complaint = null)
    {
        if (Text(L, 1) is { } text)
            action(text);
        else if (complaint != null)
            FWDebugUtil.LogError(complaint);
        return 0;
    }

    private static int Do(Action action)
    {
        action();
        return 0;
    }

    private static void ReportFileFailure(Exception failure) => FWDebugUtil.LogWarning("[v3aux] {0}", failure.Message);

    private static T Refuse<T>(string complaint, T answer)
    {
        FWDebugUtil.LogError(complaint);
        return answer;
    }

    private static bool Succeeds(Action work, Action<Exception>? report = null) => Try(() =>
    {
        work();
        return true;
    }, report);

    /// <summary>Null or false when the work fails.</summary>
    private static T? Try<T>(Func<T> work, Action<Exception>? report = null)
    {
        try
        {
            return work();
        }
        catch (Exception failure)
        {
            report?.Invoke(failure);
            return default;
        }
    }

    private static int Put(LuaStack L, bool value)
    {
        L.Push(value);
        return 1;
    }

    private static int Put(LuaStack L, string? text)
    {
        L.Push(text);
        return 1;
    }

    private static int PutIfAny(LuaStack L, string? text) => text is null ? 0 : Put(L, text);

    private static void SetField(LuaStack L, string name, string value)
    {
        L.Push(value);
        L.RawSetField(-2, name);
    }
}
