namespace Grelvo.Platform.Engine;

/// <summary>How serious a line of the <see cref="EngineLog"/> is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
