using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.Assets;

/// <summary>
/// The texts and replacement assets of one language zone. A text's id is its file's name, a point and its key;
/// English lies under every zone, key by key.
/// </summary>
public sealed partial class MBLocalization : Component
{
    /// <summary>It holds the name of one language.</summary>
    private const long ZoneFileSizeLimit = 4 * DataFile.KiB;

    public const string defl10nName = "en_us";
    public const string defGUITextDir = Root + defl10nName + "/text/";
    public const string configUri = Root + "l10n-config";

    private const string Root = "l10n-stable/";

    private static readonly Lock mPadlock = new();
    private static MBLocalization? instance;

    private readonly List<FileInfo> resTextFiles = new(200);
    private readonly Dictionary<string, string> mbFiles = new(StringComparer.OrdinalIgnoreCase);

    public string zoneName { get; private set; } = defl10nName;

    public string mbTextDir => $"{Root}{zoneName}/text/";

    /// <summary>Only three zones have replacement assets of their own.</summary>
    public string mbFileDir => Root + zoneName switch
    {
        "zh_cn" or "zh_tw" => "zh_cn",
        "ja_jp" => "ja_jp",
        _ => defl10nName,
    } + "/file/";

    /// <summary>Creates the component and picks the zone, unless it exists.</summary>
    public static void Init()
    {
        lock (mPadlock)
        {
            if (instance.IsAlive())
                return;
            instance = new Scenelet("Localization", GameGlobal.AppHost?.Transform).Add<MBLocalization>();
            instance.Enter(PickZone());
        }
    }

    public static MBLocalization? GetInstance() => instance.OrNull();

    public static void Free()
    {
        GetInstance()?.Scenelet.Destroy();
        instance = null;
    }

    /// <summary>The text of an id, or the id when it has none. Null for no id, and before <see cref="Init"/>.</summary>
    public static string? Find(string? id)
    {
        if (string.IsNullOrEmpty(id) || GetInstance() is not { } texts)
            return null;
        int point = id.IndexOf('.');
        return point <= 0 ? id : Find(texts.GetFile(id.AsSpan(0, point)).array, id, point + 1);
    }

    /// <summary>Looks up what follows the id's first point, or all of an id without one.</summary>
    public static string Find(TextInfo[]? texts, string id) => Find(texts, id, id.IndexOf('.') + 1);

    /// <summary>Looks up the id from that position on.</summary>
    public static string Find(TextInfo[]? texts, string id, int start)
    {
        if (Search<TextInfo>(texts, id.AsSpan(start)) is >= 0 and int position)
            return texts![position].Source ?? id;
        MissingContent.Report("text", id);
        return id;
    }

    /// <summary>Parses two texts, the second over the first, into an array that the look-ups can search.</summary>
    public static TextInfo[] LoadTextArray(string? text1, string? text2)
    {
        var parser = new TextParser();
        parser.LoadChars(text1);
        parser.LoadChars(text2);
        return parser.LoadTextArray();
    }

    /// <summary>The zone's replacement for an asset, or the asset itself.</summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(name))]
    public static string? MakeLangAssetUri(string? name) =>
        string.IsNullOrEmpty(name) ? name : GetInstance()?.mbFiles.X_TryGetValue(name) ?? name;

    public static bool GetIsL10n(string zone) => GetInstance()?.zoneName == zone;

    /// <summary>The order of keys and file names: the shorter first, then by character code.</summary>
    public static int LCompare(ReadOnlySpan<char> x, ReadOnlySpan<char> y) =>
        x.Length != y.Length ? x.Length - y.Length : x.SequenceCompareTo(y);

    /// <summary>The same order, between a text and a part of an id.</summary>
    public static int Compare(string v, string id, int start, int count) => LCompare(v, id.AsSpan(start, count));

    /// <summary>Switches to another zone.</summary>
    public void RetryLoad(string zone)
    {
        if (!zone.Equals(zoneName, StringComparison.OrdinalIgnoreCase))
            Enter(zone);
    }

    private static string PickZone()
    {
        string? zone = PkgBundleMgr.LoadText(configUri)?.TrimStart('\uFEFF').Trim();
        if (string.IsNullOrEmpty(zone))
            zone = ReadStoredZone();
        return zone == "" ? defl10nName : zone;
    }

    private static string ReadStoredZone()
    {
        string path = AssetBundleUri.m_dir_cfg + "l10n.db";
        try
        {
            return DataFile.Exists(path) ? DataFile.ReadAllText(path, ZoneFileSizeLimit) : "";
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            FWDebugUtil.Exception(failure, $"[MBLocalization] failed read {path}");
            return "";
        }
    }

    private static int Search<T>(ReadOnlySpan<T> sorted, ReadOnlySpan<char> name) where T : Named =>
        sorted.BinarySearch(new WantedName<T>(name));

    private void Enter(string zone)
    {
        zoneName = zone;
        resTextFiles.Clear();
        mbFiles.Clear();
        string folder = mbFileDir;
        foreach (string asset in PkgBundleMgr.GetFiles(folder))
        {
            string name = asset[folder.Length..];
            int point = name.LastIndexOf('.');
            bool keepsExtension = point <= 0 || name.StartsWith("Assets/", StringComparison.OrdinalIgnoreCase);
            mbFiles[keepsExtension ? name : name[..point]] = asset;
        }
    }

    // A file is read at its first use and then kept, also when it could not be read.
    private FileInfo GetFile(ReadOnlySpan<char> name)
    {
        int position = Search<FileInfo>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(resTextFiles), name);
        if (position < 0)
        {
            position = ~position;
            resTextFiles.Insert(position, ReadFile(name.ToString()));
        }
        return resTextFiles[position];
    }

    private FileInfo ReadFile(string name)
    {
        var parser = new TextParser();
        if (!parser.LoadText(defGUITextDir + name))
        {
            FWDebugUtil.LogFaultIf(PkgBundleMgr.CountsAgainstRelease(defGUITextDir + name), "failed load gui text file {0}",
                defGUITextDir + name);
            return new FileInfo(name, null);
        }
        if (mbTextDir != defGUITextDir)
            parser.LoadText(mbTextDir + name);
        return new FileInfo(name, parser.LoadTextArray());
    }

    private readonly ref struct WantedName<T>(ReadOnlySpan<char> name) : IComparable<T> where T : Named
    {
        private readonly ReadOnlySpan<char> mName = name;

        public int CompareTo(T? other) => LCompare(mName, other!.nameTag);
    }
}
