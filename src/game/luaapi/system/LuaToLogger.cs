using System.Globalization;
using System.Text;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The log functions of the system table. Arguments after the first fill its "{0}", "{1}" and so on.</summary>
public static class LuaToLogger
{
    private static readonly StringBuilder sb = new(4000);

    /// <summary>Adds the functions to the module that is open.</summary>
    public static void AddFunctions()
    {
        FunctionX("Log", () => FWDebugUtil.Log(Compose()));
        FunctionX("LogNote", () => FWDebugUtil.LogNote(Compose()));
        // A script that reports an error of its own tells of the content that runs, as a script that raises does.
        FunctionX("LogError", () => FWDebugUtil.LogFault(Compose()));
        FunctionX("LogWarning", () => FWDebugUtil.LogWarning(Compose()));
        FunctionX("LogPerf", LogPerf);
    }

    private static string Compose()
    {
        LuaStack L = LuaToAddonMgr.m_L;
        string format = Get<string>(1) ?? "";

        // The arguments are read before the builder is touched, since their "tostring" may log too.
        var args = new object?[Math.Max(L.Top - 1, 0)];
        for (int i = 0; i < args.Length; i++)
            args[i] = GetLogValue(L, i + 2);

        sb.Clear().Append("[LUA]");
        if (args is [])
            return sb.Append(format).ToString();
        return sb.AppendFormat(CultureInfo.InvariantCulture, ScriptFormats.CheckComposite(format), args).ToString();
    }

    private static object? GetLogValue(LuaStack L, int position) => L.TypeAt(position) switch
    {
        LuaType.Nil => "(nil)",
        LuaType.Boolean => L.ToBoolean(position),
        LuaType.Number => Shorten(L.ToNumber(position)),
        LuaType.Userdata when LuaRuntimeMgr.GetLuaObject(L, position) is { } held => held,
        _ => LuaRuntimeMgr.GetLuaString(L, position),
    };

    /// <summary>A number that is written whole, or else with at most 15 digits, and still takes a format.</summary>
    private static object Shorten(double number) => double.IsInteger(number)
        ? new BigInteger(number)
        : double.Parse(number.ToString("G15", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>Times a call of the last argument.</summary>
    private static int LogPerf(LuaStack L)
    {
        L.SetTop(Math.Max(L.Top, 1));
        using var timer = new TinyPerf(Get<string>(1));
        LuaRuntimeMgr.PushTraceBack(L);
        L.Insert(-2);
        LuaToAddonMgr.CallFunction(arguments: 0, results: 0);
        return 0;
    }
}
