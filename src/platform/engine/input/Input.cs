using System.Runtime.InteropServices;

namespace Grelvo.Platform.Engine;

/// <summary>The input of this frame. A press and its release never fall into the same frame.</summary>
public static class Input
{
    private static readonly List<Touch> sTouches = [];
    private static readonly List<Key> sKeys = [];
    private static IInputDevice? sDevice;
    private static InputEvent? sHeldOver;

    /// <summary>The fingers that are down or were lifted in this frame, oldest first, the mouse included.</summary>
    public static ReadOnlySpan<Touch> Touches => CollectionsMarshal.AsSpan(sTouches);

    /// <summary>Where the mouse was last seen, pressed or not.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>In notches; positive is away from the player.</summary>
    public static float Wheel { get; private set; }

    public static ReadOnlySpan<Key> PressedKeys => CollectionsMarshal.AsSpan(sKeys);

    public static string TypedText { get; private set; } = "";

    public static bool WasPressed(Key key) => sKeys.Contains(key);

    /// <summary>Like <see cref="WasPressed"/>, but whoever asks later in this frame finds no press.</summary>
    public static bool TakePress(Key key) => sKeys.Remove(key);

    internal static void Start(IInputDevice device)
    {
        sDevice = device;
        sHeldOver = null;
        sTouches.Clear();
        MousePosition = new Vector2(-1);
        ForgetLastFrame();
    }

    internal static void Poll()
    {
        ForgetLastFrame();
        if (sHeldOver is { } heldOver)
            TryApply(heldOver);
        sHeldOver = null;

        while (sHeldOver is null && sDevice!.TryRead(out InputEvent next))
        {
            if (!TryApply(next))
                sHeldOver = next;
        }
    }

    private static void ForgetLastFrame()
    {
        sTouches.RemoveAll(static touch => touch.IsOver);
        foreach (ref Touch touch in CollectionsMarshal.AsSpan(sTouches))
            touch = touch with { Stage = TouchStage.Held, Delta = Vector2.Zero };
        sKeys.Clear();
        Wheel = 0;
        TypedText = "";
    }

    /// <summary>False when the event would hide another of this frame, and has to wait for the next.</summary>
    private static bool TryApply(InputEvent next)
    {
        switch (next.Kind)
        {
            case InputEvent.Kinds.Touch: return TryApply(next.Touch);
            // A frame's text is handled before its keys.
            case InputEvent.Kinds.Text when sKeys.Count > 0: return false;
            case InputEvent.Kinds.Wheel: Wheel += next.Notches; break;
            case InputEvent.Kinds.Key: sKeys.Add(next.Key); break;
            case InputEvent.Kinds.Text: TypedText += next.Text; break;
        }

        return true;
    }

    private static bool TryApply(Touch next)
    {
        int index = IndexOf(next.Id);
        if (index >= 0)
        {
            Touch current = sTouches[index];
            if (current.Stage == TouchStage.Pressed || current.IsOver)
                return false;
            sTouches[index] = next with
            {
                Stage = next.IsOver ? next.Stage : TouchStage.Moved,
                Delta = current.Delta + next.Position - current.Position,
            };
        }
        else if (next.Stage == TouchStage.Pressed)
        {
            sTouches.Add(next);
        }

        if (next.IsMouse)
            MousePosition = next.Position;
        return true;
    }

    private static int IndexOf(int id)
    {
        int index = sTouches.Count - 1;
        while (index >= 0 && sTouches[index].Id != id)
            index--;
        return index;
    }
}
