/*
 * Ships each script once it compiles, and records those below "src/" in mModules, which Add writes
 * out as JSON at the end; scripts below "tessar/" ship without an entry.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Grelvo.Content;

/// <summary>Ships the Lua chunks, and a manifest in which each file below "src" is the module of its name.</summary>
internal sealed class ScriptFiles(Shipment shipment, Problems problems)
{
    private const string Root = "lua/";
    private const string ModulesFolder = "src/";
    private const string LibraryFolder = "tessar/";
    private const string Manifest = "lua/src/module";

    private readonly JsonObject mModules = [];

    public void Add(string folder)
    {
        foreach (SourceFile file in SourceFile.List(folder, "*.lua"))
            problems.Guard(() => AddScript(file));
        // This must follow the loop, as AddScript fills mModules; a refused script adds no entry.
        shipment.AddFile(Manifest, Encoding.UTF8.GetBytes(mModules.ToJsonString()), new Place("the module manifest"));
    }

    private void AddScript(SourceFile file)
    {
        shipment.AddFile(Root + file.Name, LuaSyntax.ReadChecked(file), file.Place);
        if (file.Name.StartsWith(LibraryFolder))
            return;
        if (!file.Name.StartsWith(ModulesFolder))
            throw new ContentException(file.Place, $"a script belongs in {ModulesFolder} or {LibraryFolder}");

        var module = new JsonObject { ["files"] = new JsonArray(Root + file.Name), ["visible"] = true };
        // The key is the leaf, not the whole name, so scripts in different folders below "src/"
        // collide if their leaves are equal.
        if (!mModules.TryAdd(file.Leaf, module))
            throw new ContentException(file.Place, $"there is already a module \"{file.Leaf}\"");
    }
}
