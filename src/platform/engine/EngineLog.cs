namespace Grelvo.Platform.Engine;

/// <summary>The engine's console. Any thread may write; whoever runs the engine decides where the lines go.</summary>
public static class EngineLog
{
    /// <summary>Raised for each line, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Info(string text) => Written?.Invoke(LogLevel.Info, text);

    public static void Warning(string text) => Written?.Invoke(LogLevel.Warning, text);

    public static void Error(string text) => Written?.Invoke(LogLevel.Error, text);

    /// <summary>Logs an exception that was caught so that the frame can go on.</summary>
    public static void Exception(Exception exception, EngineObject? source = null) =>
        Error(source is null ? exception.ToString() : $"{source}: {exception}");
}
