namespace Grelvo.Platform.Engine;

/// <summary>A mouse and keyboard worked by code, for tests and tools. Positions are in viewport pixels.</summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly Queue<InputEvent> mEvents = new();

    public void Add(InputEvent inputEvent) => mEvents.Enqueue(inputEvent);

    public void Press(Vector2 pixel) => Add(InputEvent.Touched(Touch.MouseId, TouchStage.Pressed, pixel));

    public void Move(Vector2 pixel) => Add(InputEvent.Touched(Touch.MouseId, TouchStage.Moved, pixel));

    public void Release(Vector2 pixel) => Add(InputEvent.Touched(Touch.MouseId, TouchStage.Released, pixel));

    /// <summary>Presses in the next frame and releases in the one after.</summary>
    public void Tap(Vector2 pixel)
    {
        Press(pixel);
        Release(pixel);
    }

    public bool TryRead(out InputEvent inputEvent) => mEvents.TryDequeue(out inputEvent);
}
