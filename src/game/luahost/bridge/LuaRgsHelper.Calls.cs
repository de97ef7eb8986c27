using Grelvo.Core;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

// Calls from the program into functions that the scripts handed over; none into a state that is closed, as a service
// may hold a function longer than its state lives.
public static partial class LuaRgsHelper
{
    /// <summary>Pushes the message handler and the function, and returns the top before them.</summary>
    public static int PCallCreate(LuaStack L, LuaFunction function)
    {
        int top = L.Top;
        LuaRuntimeMgr.PushTraceBack(L);
        function.push(L);
        return top;
    }

    /// <summary>Leaves the handler and the results. A failure is logged, and leaves only a nil per result.</summary>
    public static void PCall(LuaStack L, int top, int arguments, int results)
    {
        if (L.PCall(arguments, results, -(arguments + 2)))
            return;
        string error = L.PopError();
        L.SetTop(top);
        L.Reserve(results);
        for (int i = 0; i < results; i++)
            L.PushNil();
        FWDebugUtil.LogFault("[PCall error]{0}", error);
    }

    /// <summary>Calls without results and restores the top. A failure is logged.</summary>
    public static void PCall(LuaStack L, int top, int arguments)
    {
        PCall(L, top, arguments, 0);
        L.SetTop(top);
    }

    /// <summary>Calls for one result and restores the top. A failure is logged, and the result reads as nil.</summary>
    public static T? PCall<T>(LuaStack L, int top, int arguments)
    {
        try
        {
            PCall(L, top, arguments, 1);
            return ConvertionX<T>.c.SafeGet(-1);
        }
        finally
        {
            L.SetTop(top);
        }
    }

    /// <inheritdoc cref="PCall{T}"/>
    public static T? RCall<T>(LuaFunction function) =>
        function.IsOfOpenState ? PCall<T>(Stack, PCallCreate(Stack, function), 0) : default;

    /// <inheritdoc cref="PCall{T}"/>
    public static T? RCall<T>(LuaFunction function, object? first, object? second)
    {
        if (!function.IsOfOpenState)
            return default;
        int top = PCallCreate(Stack, function);
        LuaToAddonMgr.PushObject(first);
        LuaToAddonMgr.PushObject(second);
        return PCall<T>(Stack, top, 2);
    }

    /// <summary>Calls without arguments. Unlike the other calls, this one hands a failure to its caller.</summary>
    /// <exception cref="LuaScriptException">The function failed.</exception>
    public static void VCall(LuaFunction function)
    {
        if (!function.IsOfOpenState)
            return;
        int top = function.BeginPCall();
        function.PCall(top, 0);
        function.EndPCall(top);
    }

    /// <summary>Calls without results. A failure is logged.</summary>
    public static void VCall<T1>(LuaFunction function, T1 first)
    {
        if (function.IsOfOpenState)
            PCall(Stack, PCallCreate(Stack, function), Put(first));
    }

    /// <inheritdoc cref="VCall{T1}"/>
    public static void VCall<T1, T2>(LuaFunction function, T1 first, T2 second)
    {
        if (function.IsOfOpenState)
            PCall(Stack, PCallCreate(Stack, function), Put(first, second));
    }

    /// <inheritdoc cref="VCall{T1}"/>
    public static void VCall<T1, T2, T3>(LuaFunction function, T1 first, T2 second, T3 third)
    {
        if (function.IsOfOpenState)
            PCall(Stack, PCallCreate(Stack, function), Put(first, second, third));
    }

    // ---- Lua functions as program callbacks. No function gives no callback, which clears the slot. ----

    /// <summary>A callback that throws the script's error to whoever invokes it.</summary>
    public static Action? MakeDelegateV(LuaFunction? function) => function is null ? null : () => VCall(function);

    /// <summary>A callback that logs the script's error.</summary>
    public static Action<T>? MakeDelegateV<T>(LuaFunction? function) =>
        function is null ? null : first => VCall(function, first);

    /// <inheritdoc cref="MakeDelegateV{T}"/>
    public static Action<T1, T2>? MakeDelegateV<T1, T2>(LuaFunction? function) =>
        function is null ? null : (first, second) => VCall(function, first, second);

    /// <inheritdoc cref="MakeDelegateV{T}"/>
    public static Action<T1, T2, T3>? MakeDelegateV<T1, T2, T3>(LuaFunction? function) =>
        function is null ? null : (first, second, third) => VCall(function, first, second, third);
}
