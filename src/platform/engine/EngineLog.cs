namespace Grelvo.Platform.Engine;

/// <summary>The engine's console. Any thread may write; whoever runs the engine decides where the lines go.</summary>
public static class EngineLog
{
    /// <summary>Raised for each line, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Raised like <see cref="Written"/>, but keeps an exception apart from its message.</summary>
    public static event Action<LogLevel, string, Exception?>? Traced;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception that was caught so that the frame can go on.</summary>
    public static void Exception(Exception exception, EngineObject? source = null)
    {
        string place = source is null ? "" : $"{source}: ";
        Written?.Invoke(LogLevel.Error, place + exception);
        Traced?.Invoke(LogLevel.Error, $"{place}{exception.GetType().Name}: {exception.Message}", exception);
    }

    private static void Write(LogLevel level, string text)
    {
        Written?.Invoke(level, text);
        Traced?.Invoke(level, text, null);
    }
}
