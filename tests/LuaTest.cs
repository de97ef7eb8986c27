using System.Text;
using System.Text.Json.Nodes;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Ui;

namespace Grelvo.Tests;

/// <summary>
/// The base of tests written in Lua. The host starts at the first use, on the shipped scripts and the modules that
/// the test has added by then. Scripts check with <c>same(got, wanted, ...)</c> and <c>fails(text, f, ...)</c>.
/// </summary>
public abstract class LuaTest : ContentTest
{
    internal const string Checks = """
        -- same(a, 1, b, 2) asserts a == 1 and b == 2; numbers may differ by rounding.
        function same(...)
            for i = 1, select("#", ...), 2 do
                local got, wanted = select(i, ...)
                local near = type(got) == "number" and type(wanted) == "number" and math.abs(got - wanted) < 1e-3
                if got ~= wanted and not near then
                    error(("pair %d: expected %s, got %s"):format((i + 1) / 2, tostring(wanted), tostring(got)), 2)
                end
            end
        end

        -- Asserts that the call raises an error that holds the text.
        function fails(text, f, ...)
            local succeeded, message = pcall(f, ...)
            if succeeded or not tostring(message):find(text, 1, true) then
                error(("expected the error '%s', got %s"):format(text, succeeded and "none" or tostring(message)), 2)
            end
        end

        -- A repeatable source of choices: pick(list), and text(pieces, most), which joins up to that many picks.
        function seeded(state)
            local function below(limit)
                state = state * 16807 % 2147483647
                return state % limit
            end
            local function pick(list) return list[below(#list) + 1] end
            local function text(pieces, most)
                local picked = {}
                for i = 1, below(most + 1) do picked[i] = pick(pieces) end
                return table.concat(picked)
            end
            return { pick = pick, text = text }
        end
        """;

    private readonly JsonNode mManifest;

    protected LuaTest() : base(startsOnShippedContent: false)
    {
        Behaviour app = new Scenelet("App").Add<AppHost>();
        GameGlobal.FindAppHost = () => app;

        // The test's own files are loose replacements, whose folder must exist when the registry starts.
        Directory.CreateDirectory(AssetBundleUri.m_dir_res);
        StartAssets(AppArchive.DefaultPath);
        mManifest = JsonNode.Parse(PkgBundleMgr.LoadText("lua/src/module")!)!;
    }

    /// <summary>The main state's stack, starting the host if need be.</summary>
    protected static LuaStack Stack
    {
        get
        {
            if (LuaToAddonMgr.mBaseState is null)
            {
                LuaToAddonMgr.Init();
                LuaRuntimeMgr.Instance.lua.DoString(Encoding.UTF8.GetBytes(Checks), "=checks");
            }
            return LuaToAddonMgr.m_L;
        }
    }

    public override void Dispose()
    {
        int top = LuaToAddonMgr.m_L.Exists ? LuaToAddonMgr.m_L.Top : 0;
        base.Dispose();
        GameGlobal.FindAppHost = null;
        Assert.True(top == 0, $"{top} values were left on the Lua stack.");
    }

    /// <summary>Runs a chunk; a Lua error fails the test with its traceback.</summary>
    protected static void Lua(string chunk)
    {
        _ = Stack;
        LuaRuntimeMgr.Instance.lua.DoString(Encoding.UTF8.GetBytes(chunk), "=test");
    }

    /// <summary>Hands a value to the scripts as an event would.</summary>
    protected static void SetGlobal(string name, object? value)
    {
        LuaRuntimeMgr.PushVarObject(Stack, value);
        Stack.SetField(LuaStack.Globals, name);
    }

    protected static T? GetGlobal<T>(string name)
    {
        using GuardStack guard = Stack.Guard();
        Stack.GetField(LuaStack.Globals, name);
        return LuaRgsHelper.Get<T>(-1);
    }

    /// <summary>A scene's UI root, without a start-up frame.</summary>
    protected static Scenelet CreateUiRoot()
    {
        GlueScreen.glue_conf_s = GlueScreen.k_0;
        var root = new Scenelet("Root");
        root.Add<UiRoot>();
        root.Add<GlueScreen>();
        return root;
    }

    /// <summary>Puts a file where the registry finds it, as in "lua/src/a.bytes".</summary>
    protected static void AddFile(string path, string text)
    {
        string file = AssetBundleUri.m_dir_res + path;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>Lists a module whose files are "lua/src/NAME1", "lua/src/NAME2" and so on.</summary>
    protected void AddModule(string name, params string[] sources)
    {
        JsonArray files = [];
        foreach (string source in sources)
        {
            string file = $"lua/src/{name}{files.Count + 1}";
            AddFile(file + ".bytes", source);
            files.Add(file);
        }
        mManifest[name] = new JsonObject { ["files"] = files };
        AddFile("lua/src/module.json", mManifest.ToJsonString());
    }

    private sealed class AppHost : Behaviour;
}
