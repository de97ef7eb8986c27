using Grelvo.Platform.Lua;

namespace Grelvo.Content;

/// <summary>Compiles scripts with the game's own Lua, without running them.</summary>
internal static class LuaSyntax
{
    /// <summary>The script's text.</summary>
    /// <exception cref="ContentException">It does not compile.</exception>
    public static byte[] ReadChecked(SourceFile file)
    {
        byte[] script = file.ReadUtf8();
        LuaStack lua = LuaStack.Open();
        string? problem = lua.Load(script, "=") ? null : lua.PopError();
        lua.Close();
        if (problem is null)
            return script;

        // A chunk without a name reports ":line: problem".
        throw problem.Split(':', 3) is ["", string number, string rest] && int.TryParse(number, out int line)
            ? new ContentException(new Place(file.Path, line), rest.Trim())
            : new ContentException(file.Place, problem);
    }
}
