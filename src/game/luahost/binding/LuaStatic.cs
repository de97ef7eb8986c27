using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

/// <summary>The functions that every state gets: the message handler and the readers of script files.</summary>
public static class LuaStatic
{
    private const string Extension = ".lua";

    /// <summary>The script file reader: the bytes under a path such as "System/Main.lua", or null.</summary>
    public static Func<string, byte[]?>? Load { get; set; }

    /// <summary>A message handler that adds the traceback to the error, named as unknown when not a text.</summary>
    public static int traceback(LuaStack L)
    {
        if (L.TypeAt(1) is not (LuaType.String or LuaType.Number))
        {
            L.Push(LuaStack.UnknownError);
            L.Replace(1);
        }
        L.GetField(LuaStack.Globals, "debug");
        L.GetField(-1, "traceback");
        L.PushCopy(1);
        L.Push(2);
        L.Call(2, 1);
        return 1;
    }

    /// <summary>The name with slashes for its points and without a ".lua" ending.</summary>
    internal static string PathOf(string name) =>
        (name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? name[..^Extension.Length] : name)
        .Replace('.', '/');

    /// <summary>Pushes a script file as a chunk; false, with nothing pushed, when there is no such file.</summary>
    /// <exception cref="LuaScriptException">The file does not compile.</exception>
    internal static bool PushChunk(LuaStack L, string name)
    {
        string path = PathOf(name) + Extension;
        if (Load?.Invoke(path) is not { } bytes)
        {
            EngineLog.Error($"Loader lua file failed: {path}");
            return false;
        }
        return L.Load(bytes, path) ? true : throw new LuaScriptException(L.PopError());
    }

    internal static int loadfile(LuaStack L) => PushChunk(L, LuaRuntimeMgr.GetString(L, 1)) ? 1 : 0;

    internal static int dofile(LuaStack L)
    {
        int top = L.Top;
        if (loadfile(L) > 0)
            L.Call(0, LuaStack.AllResults);
        return L.Top - top;
    }
}
