using System.Text;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

// Starting the host, and loading script modules.
public static partial class LuaToAddonMgr
{
    private const string CoreModule = "lua_core";
    private const string ChunkExtension = ".bytes";
    private const string SourceFolder = "lua/src/";
    private const string StartScriptFolder = "lua/tessar/";

    private static readonly Dictionary<string, AddonStruct> mAddons = [];
    private static int mRefAddonIndex;
    private static int m_ref_G_metatable;
    private static bool sIsOnBudget;

    /// <summary>Hook: the program's Lua modules, in the order in which they register.</summary>
    public static IReadOnlyList<Action> ProgramModules { get; set; } = [];

    /// <summary>Hook: true while the application only shows its scene, and runs no scripts.</summary>
    public static Func<bool>? IsBrowsing { get; set; }

    /// <summary>Told the name of each module whose files have just run.</summary>
    public static Action<string>? AddonLoadedCallback { get; set; }

    /// <summary>
    /// Creates the state, registers the program's modules and loads "lua_core". Does nothing when it has done so
    /// before, or while there is no application to play.
    /// </summary>
    /// <exception cref="LuaScriptException">A start script failed.</exception>
    public static void Init()
    {
        if (mBaseState != null || GameGlobal.AppHost is not { } app || IsBrowsing?.Invoke() == true)
            return;
        InitStep_basic();
        InjectLibToLua();
        LoadCoreModule(app.Scenelet);
    }

    /// <summary>The manifest's record of a module, loaded or not; null for a name that it does not list.</summary>
    public static AddonStruct? FindModule(string? name) => name is null ? null : mAddons.GetValueOrDefault(name);

    /// <summary>Loads a module on first use. Null when it is not listed or its name is taken.</summary>
    public static AddonStruct? GetModule(string? name)
    {
        if (FindModule(name) is not { m_LoadState: not AddonStruct.State.Failed } module)
            return null;

        // It has its table while its files are still running, so modules that ask for each other do not recurse.
        if (module.m_Ref_Module >= 0)
            return module;

        if (!LuaRgsHelper.TryPushModule(module.m_Name, PrepareModuleTable))
        {
            module.m_LoadState = AddonStruct.State.Failed;
            return null;
        }
        module.m_Index = ++mRefAddonIndex;
        module.m_Ref_Module = m_L.PopRef();
        LoadModuleScript(module);
        return module;
    }

    /// <summary>Runs a module's files into its table, again if need be. One that fails stops no other.</summary>
    public static void LoadModuleScript(AddonStruct module)
    {
        if (module.m_Ref_Module < 0)
            return;
        module.m_Time = Clock.UtcNow.ToLocalTime();
        foreach (string file in module.m_Files)
            RunModuleFile(module, file);
        module.m_LoadState = AddonStruct.State.Loaded;
        AddonLoadedCallback?.Invoke(module.m_Name);
    }

    /// <summary>Pushes a packaged file as a chunk. False, logged and with nothing pushed, when that fails.</summary>
    public static bool LoadRawFile(string file, string extension)
    {
        using RawData data = PkgBundleMgr.ABLoadRaw(file, extension);
        if (data.byteCount < 0)
        {
            FWDebugUtil.LogFaultIf(PkgBundleMgr.CountsAgainstRelease(file),
                "PkgBundleMgr.ABLoadRaw : failed open file {0}", file);
            return false;
        }
        string shortName = file.Length > SourceFolder.Length ? file[SourceFolder.Length..] : file;
        return LoadBuffer(data.Span, shortName + extension);
    }

    /// <summary>Pushes source or compiled code as a chunk. False, logged and with nothing pushed, on failure.</summary>
    public static bool LoadBuffer(ReadOnlySpan<byte> chunk, string name)
    {
        ReadOnlySpan<byte> mark = Encoding.UTF8.Preamble;
        if (m_L.Load(chunk.StartsWith(mark) ? chunk[mark.Length..] : chunk, name))
            return true;
        FWDebugUtil.LogFault("LuaToAddonMgr.LoadBuffer : failed load file {0}, err :\n{1}", name, m_L.PopError());
        return false;
    }

    /// <summary>
    /// Returns the host to how it is before <see cref="Init"/>, as when a start gives up an update: handles that outlive
    /// the state push nil.
    /// </summary>
    public static void Reset()
    {
        CloseState();
        mAddons.Clear();
        mRefAddonIndex = 0;
        AddonLoadedCallback = null;
        LuaGlobalEvent.Clear();
        VardoUI2DParent.Clear();
        GlueScreen.glue_conf_s = GlueScreen.k_acct_app1st;
    }

    /// <summary>
    /// Puts the scripts of a start on probation on a budget, unless they are on one already: a loop in them would
    /// otherwise hang every start until the player gave up. The state starts on it, and the start keeps it on until the
    /// release is proved. True when this call set it. The game's own code, and an update's once it is proved, run as
    /// long as they need.
    /// </summary>
    internal static bool StartBudget()
    {
        if (sIsOnBudget || !Probation.IsOnTrial)
            return false;
        m_L.SetBudget();
        return sIsOnBudget = true;
    }

    /// <summary>Gives code that runs on a budget a whole one again, as each frame of a start on probation begins.</summary>
    internal static void RenewBudget()
    {
        if (sIsOnBudget && m_L.Exists)
            m_L.SetBudget();
    }

    /// <summary>Ends the budget that <see cref="StartBudget"/> set.</summary>
    internal static void EndBudget()
    {
        if (sIsOnBudget && m_L.Exists)
            m_L.ClearBudget();
        sIsOnBudget = false;
    }

    private static void InitStep_basic()
    {
        LuaStatic.Load = ReadLuaFile;
        StartState();

        m_L.NewTable();
        m_L.PushCopy(LuaStack.Globals);
        m_L.RawSetField(-2, "__index");
        m_ref_G_metatable = m_L.PopRef();
        InternFunctionNames();
    }

    private static void InjectLibToLua()
    {
        foreach (Action register in ProgramModules)
            register();
    }

    private static void LoadCoreModule(Scenelet app)
    {
        foreach (AddonStruct module in LuaToAddon.ReadManifest())
            mAddons[module.m_Name] = module;
        app.GetOrAdd<GlobalTimer>();
        if (GetModule(CoreModule) is null)
            FWDebugUtil.LogFault("failed load " + CoreModule);
    }

    private static byte[]? ReadLuaFile(string name) =>
        PkgBundleMgr.ABLoadBytes(StartScriptFolder + LuaStatic.PathOf(name), ChunkExtension);

    /// <summary>Lets the code of the new table on top see the globals, and itself as "_M".</summary>
    private static void PrepareModuleTable()
    {
        m_L.PushCopy(-1);
        m_L.RawSetField(-2, "_M");
        m_L.PushRef(m_ref_G_metatable);
        m_L.SetMetatable(-2);
    }

    private static void RunModuleFile(AddonStruct module, string file)
    {
        using GuardStack guard = MakeGuard();
        LuaRuntimeMgr.PushTraceBack(m_L);
        if (!LoadRawFile(file, ChunkExtension))
        {
            FWDebugUtil.LogFault("[LuaToAdodnMgr] failed load file {0} in module {1}", file, module.m_Name);
            return;
        }
        m_L.PushRef(module.m_Ref_Module);
        m_L.SetEnvironment(-2);
        bool isOwnBudget = StartBudget();
        bool hasRun = m_L.PCall(0, 0, -2);
        if (isOwnBudget)
            EndBudget();
        if (hasRun)
            return;
        FWDebugUtil.LogFault("[LuaToAdodnMgr] failed call file {0} in module {1}, err :\n{2}",
            file, module.m_Name, m_L.PopError());
    }
}
