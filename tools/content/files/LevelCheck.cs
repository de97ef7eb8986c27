using System.Text;
using Grelvo.Boards;
using Grelvo.Core;

namespace Grelvo.Content;

/// <summary>Reads levels with the game's own reader. Whatever that refuses, or merely notes, is a mistake.</summary>
internal static class LevelCheck
{
    /// <summary>The level as plain JSON.</summary>
    /// <exception cref="ContentException">The game would refuse it, or leave out a part of it.</exception>
    public static byte[] ReadChecked(SourceFile file)
    {
        byte[] level = DataJson.Write(file.ReadJson());
        return FindProblem(Encoding.UTF8.GetString(level)) is { } problem
            ? throw new ContentException(file.Place, problem)
            : level;
    }

    private static string? FindProblem(string level)
    {
        string? firstNote = null;
        (bool, Action<LOG_TYPE, string, ReadOnlySpan<object?>>?) usual = (FWDebugUtil.EnableLog, FWDebugUtil.ToolSink);
        FWDebugUtil.EnableLog = false;
        FWDebugUtil.ToolSink = (_, text, values) => firstNote ??= values.IsEmpty ? text : string.Format(text, values);
        try
        {
            new TiledExportLevelFactory().BuildLevel(level);
            return firstNote;
        }
        catch (Exception refusal)
        {
            return refusal.Message;
        }
        finally
        {
            (FWDebugUtil.EnableLog, FWDebugUtil.ToolSink) = usual;
        }
    }
}
