using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>A Lua state with the standard libraries and the binding's own globals.</summary>
public sealed class LuaState : IDisposable
{
    private static ReadOnlySpan<byte> Prelude => """
        local searcher, refuse = ...
        local registry = debug.getregistry()
        registry["BINDING LOADED"] = true

        -- Scripts reach the program through registered modules and classes only.
        hostlib = { getmetatable = getmetatable, rawget = rawget, rawset = rawset }
        for _, name in ipairs {
            "get_object_member", "import_type", "load_assembly", "make_object", "free_object",
            "get_method_bysig", "get_constructor_bysig", "ctype", "enum",
        } do
            hostlib[name] = refuse
        end
        setmetatable(hostlib, { __index = refuse })

        -- Every class is registered at start-up, so there is never anything left to bind.
        function import() end

        function print(...)
            for i = 1, select("#", ...) do
                tostring((select(i, ...)))
            end
        end

        function traceback(message)
            return debug.traceback(message, 1)
        end

        -- Lua's own searchers would load unsigned files from the working directory and the system's library paths.
        table.insert(package.loaders, 2, searcher)
        for i = #package.loaders, 3, -1 do
            package.loaders[i] = nil
        end
        """u8;

    private static int sStatesMade;

    public LuaState()
    {
        L = LuaStack.Open();
        translator = new HandleTranslator(this);
        L.Push(sStatesMade++);
        L.SetField(LuaStack.Globals, "_translator");

        L.PushCopy(LuaStack.Globals);
        LuaRaw.SetFunction(L, "loadfile", LuaStatic.loadfile);
        LuaRaw.SetFunction(L, "dofile", LuaStatic.dofile);
        L.Pop();

        LoadChunk(Prelude, "=prelude");
        LuaRaw.PushFunction(L, "loader", LuaStatic.loadfile);
        LuaRaw.PushFunction(L, "hostlib", HandleTranslator.RefuseReflection);
        L.Call(2, 0);

        tracebackFunction = new LuaFunction(LuaRaw.CacheFunction(L, "traceback", LuaStatic.traceback), this);
    }

    /// <summary>The main thread. It no longer exists once the state is closed.</summary>
    public LuaStack L { get; private set; }

    public HandleTranslator translator { get; }

    /// <summary>The message handler of protected calls. The host replaces it with the scripts' own.</summary>
    public LuaFunction tracebackFunction { get; internal set; }

    /// <summary>The thread on which calls into this state must be made.</summary>
    internal LuaStack Running
    {
        get
        {
            ObjectDisposedException.ThrowIf(!L.Exists, this);
            return this == LuaToAddonMgr.mBaseState ? LuaToAddonMgr.m_L : L;
        }
    }

    public void PushTraceBack(LuaStack thread) => tracebackFunction.push(thread);

    /// <summary>Runs source or compiled code and drops its results.</summary>
    /// <exception cref="LuaScriptException">It does not compile, or it fails.</exception>
    public void DoString(ReadOnlySpan<byte> chunk, string name)
    {
        LoadChunk(chunk, name);
        RunChunk();
    }

    /// <summary>Runs a script file. A missing one is only logged.</summary>
    /// <exception cref="LuaScriptException">It does not compile, or it fails.</exception>
    public void DoFile(string name)
    {
        if (LuaStatic.PushChunk(Running, name))
            RunChunk();
    }

    /// <summary>Releases the references of dropped handles and closes the state.</summary>
    public void Dispose()
    {
        LuaRuntimeMgr.refGCList.ReleaseAll();
        Close();
    }

    /// <summary>Closes the state; handles that outlive it release nothing. No script may be running.</summary>
    public void Close()
    {
        if (!L.Exists)
            return;
        L.Close();
        L = default;
    }

    internal void Release(int reference)
    {
        if (L.Exists)
            Running.Unref(ref reference);
    }

    private void LoadChunk(ReadOnlySpan<byte> chunk, string name)
    {
        if (!Running.Load(chunk, name))
            throw new LuaScriptException(Running.PopError());
    }

    private void RunChunk()
    {
        using var chunk = new LuaFunction(Running.PopRef(), this);
        LuaRgsHelper.VCall(chunk);
    }
}
