using Grelvo.Core;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

// Calls of module functions. A failure is logged, and the caller goes on.
public static partial class LuaToAddonMgr
{
    private const int TracebackLines = 9;

    // The names of the functions that the program calls most, held as references so that no call makes a string.
    public static int m_ref_OnLoad { get; private set; }

    public static int m_ref_OnEvent { get; private set; }

    public static int m_ref_OnDestroy { get; private set; }

    public static int m_ref_OnData { get; private set; }

    public static int m_ref_OnScrollChanged { get; private set; }

    public static int m_ref_OnScrollNearest { get; private set; }

    /// <summary>Calls a function of a module, loading the module if need be, and drops the results.</summary>
    public static void Call(string module, string function, params ReadOnlySpan<object?> args)
    {
        if (CallCheck(module, function))
            CallFunction(args, 0);
    }

    /// <summary>Calls a function of a module with a self table, if the module has that function.</summary>
    public static void CallModuleFunction(AddonStruct? module, int selfRef, int nameRef)
    {
        if (!CallCheck(module, nameRef))
            return;
        m_L.PushRef(selfRef);
        CallFunction(1, 0);
    }

    /// <summary>Pushes the message handler and a module's function; false, and logged, when it is missing.</summary>
    public static bool CallCheck(string module, string function)
    {
        if (GetModule(module) is not { } loaded)
        {
            FWDebugUtil.LogFault("Call check : failed get module {0}", module);
            return false;
        }
        m_L.PushRef(loaded.m_Ref_Module);
        m_L.Push(function);
        if (PrepareCall())
            return true;
        FWDebugUtil.LogFault("Call check : bad function {0} in module {1}", function, module);
        return false;
    }

    /// <summary>The same for a function that a module need not have, so nothing is logged.</summary>
    public static bool CallCheck(AddonStruct? module, int nameRef)
    {
        if (!m_L.Exists || module is not { m_Ref_Module: >= 0 })
            return false;
        m_L.PushRef(module.m_Ref_Module);
        m_L.PushRef(nameRef);
        return PrepareCall();
    }

    /// <summary>Pushes arguments by their run-time types and returns their count.</summary>
    public static int ReadyCall(params ReadOnlySpan<object?> args)
    {
        m_L.Reserve(args.Length);
        foreach (object? argument in args)
            LuaRuntimeMgr.PushVarObject(m_L, argument);
        return args.Length;
    }

    /// <summary>Pushes the arguments, after those that are there already, and makes the prepared call.</summary>
    public static bool CallFunction(ReadOnlySpan<object?> args, int results, int pushed = 0)
    {
        int below = m_L.Top - pushed - 2;
        try
        {
            pushed += ReadyCall(args);
        }
        catch (Exception exception)
        {
            m_L.SetTop(below);
            FWDebugUtil.LogFault("failed call lua function with exception : {0}\ntraceback :\n{1}",
                exception, GetTraceback());
            return false;
        }
        return CallFunction(pushed, results);
    }

    /// <summary>Makes the prepared call. On success only the results are left; on failure nothing is.</summary>
    public static bool CallFunction(int arguments, int results)
    {
        int handler = m_L.Top - arguments - 1;
        if (m_L.PCall(arguments, results, handler))
        {
            m_L.Remove(handler);
            return true;
        }
        string error = m_L.PopError();
        m_L.SetTop(handler - 1);
        FWDebugUtil.LogFault("failed call lua function : {0}", error);
        return false;
    }

    /// <summary>Logs the scripts' finalizers that failed while the program collected or made room.</summary>
    public static void LogFailedFinalizers(string first, int count)
    {
        if (count == 1)
            FWDebugUtil.LogFault("[LuaGC] a finalizer failed : {0}", first);
        else
            FWDebugUtil.LogFault("[LuaGC] {0} finalizers failed, the first : {1}", count, first);
    }

    /// <summary>The innermost script calls under way, one to a line.</summary>
    public static string GetTraceback()
    {
        List<string> lines = [];
        for (int level = 0; lines.Count < TracebackLines && m_L.GetCallLevel(level) is { } call; level++)
        {
            if (call.Line > 0)
                lines.Add($"    {call.Source}({call.Line}) : {call.Name} {call.NameKind} {call.Kind}");
        }
        return string.Join('\n', lines);
    }

    /// <summary>Turns the module and the name on top into the message handler and the function, or pops both.</summary>
    private static bool PrepareCall()
    {
        m_L.RawGet(-2);
        if (m_L.TypeAt(-1) != LuaType.Function)
        {
            m_L.Pop(2);
            return false;
        }
        LuaRuntimeMgr.PushTraceBack(m_L);
        m_L.Replace(-3);
        return true;
    }

    private static void InternFunctionNames()
    {
        m_ref_OnLoad = Intern("OnLoad");
        m_ref_OnEvent = Intern("OnEvent");
        m_ref_OnDestroy = Intern("OnDestroy");
        m_ref_OnData = Intern("OnData");
        m_ref_OnScrollChanged = Intern("OnScrollChanged");
        m_ref_OnScrollNearest = Intern("OnScrollNearest");
    }

    private static int Intern(string name)
    {
        m_L.Push(name);
        return m_L.PopRef();
    }
}
