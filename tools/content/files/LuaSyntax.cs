using System.Text;
using Grelvo.Platform.Lua;

namespace Grelvo.Content;

/// <summary>Compiles scripts with the game's own Lua, without running them.</summary>
internal static unsafe class LuaSyntax
{
    /// <summary>The script's text.</summary>
    /// <exception cref="ContentException">It does not compile.</exception>
    public static byte[] ReadChecked(SourceFile file)
    {
        byte[] script = file.ReadUtf8();
        nint state = Tessar.tessar_newstate();
        try
        {
            fixed (byte* text = script)
            {
                if (Tessar.luaL_loadbuffer(state, text, (nuint)script.Length, "=") == 0)
                    return script;
            }
            nuint size;
            byte* message = Tessar.lua_tolstring(state, -1, &size);
            // A chunk without a name reports ":line: problem".
            string problem = Encoding.UTF8.GetString(message, (int)size);
            throw problem.Split(':', 3) is ["", string number, string rest] && int.TryParse(number, out int line)
                ? new ContentException(new Place(file.Path, line), rest.Trim())
                : new ContentException(file.Place, problem);
        }
        finally
        {
            Tessar.lua_close(state);
        }
    }
}
