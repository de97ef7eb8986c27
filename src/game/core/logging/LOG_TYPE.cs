namespace Grelvo.Core;

/// <summary>The kinds of log line. The developer tool receives these names.</summary>
public enum LOG_TYPE
{
    None,
    Note,
    Warning,
    Error,
    Verbose,
    VerboseWarning,
    VerboseError,
}
