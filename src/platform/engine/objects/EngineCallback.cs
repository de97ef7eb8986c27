namespace Grelvo.Platform.Engine;

/// <summary>The callbacks of a <see cref="Behaviour"/> that take no argument.</summary>
internal enum EngineCallback
{
    Create,
    Enable,
    Disable,
    FirstFrame,
    Update,
    LateUpdate,
    FixedStep,
    FocusGained,
    FocusLost,
    Quit,
    LowMemory,
    Destroy,
}
