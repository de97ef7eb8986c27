/*
 * Turns folders of source files into shipped files, with one Add method to a kind. Each passes
 * AddAll a search pattern and a function from a source file to its shipped name and bytes; AddAll
 * runs that function and ships the result inside one guarded call per file. The checks throw, so a
 * refused file does not reach shipment.AddFile. AddScenes looks templates up in shipment.Assets,
 * so they must be there before it runs.
 */
using Grelvo.Core;

namespace Grelvo.Content;

/// <summary>Ships the sources that need little more than a check: texts, levels, scenes and update files.</summary>
internal sealed class PlainFiles(Shipment shipment, Problems problems)
{
    private const string UpdaterScript = "updateScript";
    private const string RouteFile = "clicfg";

    /// <summary>
    /// Maps a group's key in the scene file to the folder of its templates: "b" under "GameNode" in
    /// the scene "a" needs the asset "ScenesList/a/independent/b".
    /// </summary>
    private static readonly Dictionary<string, string> SceneFolders =
        new() { ["GUI"] = "gui", ["GameNode"] = "independent" };

    /// <summary>"zone/file.txt" holds texts; a file outside them, such as "l10n-config.txt", is a setting.</summary>
    public void AddTexts(string folder) => AddAll(folder, "*.txt", file => file.Name.Split('/', 2) switch
    {
        [string zone, string name] => ($"l10n-stable/{zone}/text/{name}", ReadTexts(file)),
        _ => ($"l10n-stable/{file.Name}", file.ReadUtf8()),
    });

    /// <summary>Whatever else lies beside the levels is for the level editor.</summary>
    public void AddLevels(string folder) =>
        AddAll(folder, "quib_*.json", file => ($"quib-package/{file.Leaf}", LevelCheck.ReadChecked(file)));

    public void AddScenes(string folder) =>
        AddAll(folder, "*.json", file => ($"ScenesList/{file.Name}/index", DataJson.Write(ReadScene(file))));

    public void AddUpdateFiles(string folder)
    {
        // ReadChecked is evaluated first, so a script that does not compile is refused before
        // CheckUpdater could run it.
        AddAll(folder, "*.lua", file => ($"update/{file.Name}", CheckUpdater(file, LuaSyntax.ReadChecked(file))));
        AddAll(folder, "*.json", file => ($"update/{file.Name}", DataJson.Write(CheckRoutes(file, file.ReadJson()))));
        AddAll(folder, "*.txt", file => ($"update/{file.Name}", ReadTexts(file)));
    }

    private static byte[] CheckUpdater(SourceFile file, byte[] script)
    {
        if (file.Name == UpdaterScript)
            UpdaterScriptCheck.Run(file, script);
        return script;
    }

    /// <summary>Without its entry this build would not start, and an update without it would be set aside.</summary>
    private static DataNode CheckRoutes(SourceFile file, DataNode routes)
    {
        // The pattern also matches null, so a missing entry is refused like one that is not an
        // object.
        if (file.Name == RouteFile && routes[AssetBundleUri.m_app_sign] is not { Kind: DataKind.Object })
            throw new ContentException(file.Place, $"the routes have no entry for the build {AssetBundleUri.m_app_sign}");
        return routes;
    }

    private static byte[] ReadTexts(SourceFile file)
    {
        HashSet<string> keys = [];
        foreach (TableRow row in TableRow.ReadAll(file).Where(row => row[0] != ""))
        {
            // The text may be empty, but the tab may not be left out: a key and a tab give two
            // cells, a key alone gives one.
            if (row.Cells.Length < 2)
                throw row.Error("a line is a key, a tab and a text");
            if (!keys.Add(row[0]))
                throw row.Error($"the key \"{row[0]}\" is given twice");
        }
        // The rows are parsed only to be checked; what ships is the file's own text, rows without
        // a key included.
        return file.ReadUtf8();
    }

    /// <summary>Both groups are always written, or the game would keep the previous scene's.</summary>
    private DataNode ReadScene(SourceFile file)
    {
        DataNode scene = file.ReadJson().AllowOnly([.. SceneFolders.Keys]);
        return DataNode.Of(SceneFolders.Select(group =>
        {
            // A group left out of the source gives an empty list, so the loop checks nothing and
            // "files" is written empty.
            IReadOnlyList<DataNode> names = scene[group.Key]?.OneOrMany ?? [];
            foreach (DataNode name in names)
            {
                string template = $"ScenesList/{file.Name}/{group.Value}/{name.Text}";
                if (!shipment.Assets.ContainsKey(template))
                    throw name.Error($"there is no template \"{template}\"");
            }
            return (group.Key, DataNode.Of([("files", DataNode.Of(names, scene.Place))], scene.Place));
        }), scene.Place);
    }

    private void AddAll(string folder, string pattern, Func<SourceFile, (string Name, byte[] Content)> read)
    {
        foreach (SourceFile file in SourceFile.List(folder, pattern))
        {
            problems.Guard(() =>
            {
                (string name, byte[] content) = read(file);
                shipment.AddFile(name, content, file.Place);
            });
        }
    }
}
