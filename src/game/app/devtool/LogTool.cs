/*
 * Relays engine log lines to TcpClient.fprintf from the time a connection begins talking until
 * CloseConnection unsubscribes the handler.
 */
using Grelvo.Core;

namespace Grelvo.App;

/// <summary>Forwards the engine's console to the developer tool.</summary>
public static class LogTool
{
    private static bool sIsSubscribed;

    public static void RegisterVerboseLogs()
    {
        // A second subscription would send each line twice.
        if (!sIsSubscribed)
            EngineLog.Traced += LogHandler;
        sIsSubscribed = true;
    }

    public static void UnregisterVerboseLogs()
    {
        // Removing an absent handler does nothing, so closing before any connection succeeded is
        // harmless.
        EngineLog.Traced -= LogHandler;
        sIsSubscribed = false;
    }

    public static LOG_TYPE SystemLogType2GMLogType(LogLevel type) => type switch
    {
        LogLevel.Error => LOG_TYPE.VerboseError,
        LogLevel.Warning => LOG_TYPE.VerboseWarning,
        LogLevel.Info => LOG_TYPE.Verbose,
        _ => LOG_TYPE.Note,
    };

    public static string GetErrorPrefix(Exception? cause) => cause is null ? "<Error>" : "<UncaughtException>";

    /// <summary>
    /// Passing no arguments keeps braces in the text from being formatted. Without a thrown cause,
    /// an error carries the logging call's own stack.
    /// </summary>
    private static void LogHandler(LogLevel type, string condition, Exception? cause) => TcpClient.fprintf(
        SystemLogType2GMLogType(type),
        type == LogLevel.Error
            ? $"{GetErrorPrefix(cause)}: {condition}\nStackTrack:\n{cause?.StackTrace ?? Environment.StackTrace}"
            : condition);
}
