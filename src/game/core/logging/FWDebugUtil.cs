namespace Grelvo.Core;

/// <summary>The one logging front, for any thread. A message without arguments is passed on as it is written.</summary>
public static class FWDebugUtil
{
    /// <summary>True sends lines to the console; false sends them to the developer tool, if there is one.</summary>
    public static bool EnableLog { get; set; }

    /// <summary>Hook: the developer tool's log channel. It formats the line itself, when anyone is listening.</summary>
    public static Action<LOG_TYPE, string, ReadOnlySpan<object?>>? ToolSink { get; set; }

    /// <summary>The first error line since this was cleared, kept even when no one is listening.</summary>
    public static string? FirstError { get; set; }

    /// <summary>
    /// The first fault of the content that runs since this was cleared: a script that raised or ran out of its budget,
    /// a file of a package or bundle that does not read or fails its check. Unlike <see cref="FirstError"/> it takes in
    /// nothing that the machine did, such as a save that the disk refused, the network or a sound device, so it is the
    /// evidence against a release on trial.
    /// </summary>
    public static string? FirstFault { get; set; }

    public static void Log(string message, params ReadOnlySpan<object?> args) => Write(LOG_TYPE.Note, message, args);

    public static void LogNote(string message, params ReadOnlySpan<object?> args) => Log(message, args);

    public static void LogWarning(string message, params ReadOnlySpan<object?> args) =>
        Write(LOG_TYPE.Warning, message, args);

    public static void LogError(string message, params ReadOnlySpan<object?> args) =>
        Write(LOG_TYPE.Error, message, args);

    /// <summary>Logs an error of the content that runs, which also counts as a fault of it: see <see cref="FirstFault"/>.</summary>
    public static void LogFault(string message, params ReadOnlySpan<object?> args)
    {
        if (FirstFault != null)
        {
            LogError(message, args);
            return;
        }
        string line = Format(message, args);
        FirstFault = line;
        LogError(line);
    }

    /// <summary>
    /// Logs an error of a file, which counts as a fault of the content that runs only where that content brought the
    /// file. The rest, such as a damaged file that ships or one of the player's, is the machine's doing.
    /// </summary>
    public static void LogFaultIf(bool isContents, string message, params ReadOnlySpan<object?> args)
    {
        if (isContents)
            LogFault(message, args);
        else
            LogError(message, args);
    }

    /// <summary>Logs a failure as an error, under a line of context when there is one.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        if (string.IsNullOrEmpty(context))
            LogError(exception.ToString());
        else
            LogError("{0}\n{1}", context, exception);
    }

    private static void Write(LOG_TYPE level, string message, ReadOnlySpan<object?> args)
    {
        if (level == LOG_TYPE.Error && FirstError == null)
        {
            // Formatted here and not again, or a bad format would be reported twice.
            FirstError = message = Format(message, args);
            args = [];
        }
        if (!EnableLog)
        {
            ToolSink?.Invoke(level, message, args);
            return;
        }

        string line = Format(message, args);
        if (level == LOG_TYPE.Error)
            EngineLog.Error(line);
        else if (level == LOG_TYPE.Warning)
            EngineLog.Warning(line);
        else
            EngineLog.Info(line);
    }

    private static string Format(string message, ReadOnlySpan<object?> args) =>
        args.IsEmpty ? message : FWStringBuilder.FormatStringThread(message, args);
}
