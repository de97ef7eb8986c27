namespace Grelvo.Platform.Engine;

/// <summary>Where the engine's input comes from.</summary>
public interface IInputDevice
{
    /// <summary>Takes the oldest event that has not been read.</summary>
    bool TryRead(out InputEvent inputEvent);
}
