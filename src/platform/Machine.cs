namespace Grelvo.Platform;

/// <summary>What the engine runs on: real devices on the desktop, scripted ones in tests and tools.</summary>
public sealed record Machine(
    ITimeSource Time, IInputDevice Input, IGraphicsDevice? Graphics = null, IAudioDevice? Audio = null);
