using Grelvo.Platform;
using Grelvo.Platform.Ui;
using SDL;
using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>Turns the window's events into the engine's input and notifications.</summary>
internal sealed unsafe class SdlInput(SdlWindow window) : IInputDevice
{
    private static readonly Dictionary<SDL_Keycode, Key> sKeys = new()
    {
        [SDL_Keycode.SDLK_ESCAPE] = Key.Back,
        [SDL_Keycode.SDLK_AC_BACK] = Key.Back,
        [SDL_Keycode.SDLK_RETURN] = Key.Enter,
        [SDL_Keycode.SDLK_KP_ENTER] = Key.Enter,
        [SDL_Keycode.SDLK_TAB] = Key.Tab,
        [SDL_Keycode.SDLK_BACKSPACE] = Key.Backspace,
        [SDL_Keycode.SDLK_DELETE] = Key.Delete,
        [SDL_Keycode.SDLK_LEFT] = Key.Left,
        [SDL_Keycode.SDLK_RIGHT] = Key.Right,
        [SDL_Keycode.SDLK_UP] = Key.Up,
        [SDL_Keycode.SDLK_DOWN] = Key.Down,
        [SDL_Keycode.SDLK_HOME] = Key.Home,
        [SDL_Keycode.SDLK_MENU] = Key.Menu,
        [SDL_Keycode.SDLK_END] = Key.End,
    };

    private static readonly (int Id, SDL_MouseButtonFlags Held)[] sButtons =
    [
        (Touch.MouseId, SDL_MouseButtonFlags.SDL_BUTTON_LMASK),
        (Touch.RightMouseId, SDL_MouseButtonFlags.SDL_BUTTON_RMASK),
        (Touch.MiddleMouseId, SDL_MouseButtonFlags.SDL_BUTTON_MMASK),
    ];

    private readonly Queue<InputEvent> mEvents = new();

    /// <summary>The fingers that are down; a finger's place here is its id in the engine.</summary>
    private readonly List<SDL_FingerID?> mFingers = [];

    public bool TryRead(out InputEvent inputEvent) => mEvents.TryDequeue(out inputEvent);

    /// <summary>Takes in what has happened since the last frame. Call it between frames.</summary>
    public void Pump()
    {
        window.TakesText = UiInput.Selected?.Get<TextInput>() is { IsEditing: true };
        SDL_Event next;
        while (SDL_PollEvent(&next))
            Handle(next);
    }

    private void Handle(SDL_Event next)
    {
        switch (next.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT: MainLoop.RequestQuit(); break;
            case SDL_EventType.SDL_EVENT_LOW_MEMORY: MainLoop.NotifyLowMemory(); break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED: MainLoop.NotifyFocus(true); break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST: LoseFocus(); break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN: AddFinger(TouchStage.Pressed, next.tfinger); break;
            case SDL_EventType.SDL_EVENT_FINGER_MOTION: AddFinger(TouchStage.Moved, next.tfinger); break;
            case SDL_EventType.SDL_EVENT_FINGER_UP: AddFinger(TouchStage.Released, next.tfinger); break;
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED: AddFinger(TouchStage.Cancelled, next.tfinger); break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION: MoveMouse(next.motion); break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL: mEvents.Enqueue(InputEvent.Wheeled(next.wheel.y)); break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN: AddKey(next.key); break;

            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP
                when IdOf(next.button.button) is { } id:
                AddMouse(id, next.button.down ? TouchStage.Pressed : TouchStage.Released, next.button.x, next.button.y);
                break;

            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED or SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED
                or SDL_EventType.SDL_EVENT_DISPLAY_CURRENT_MODE_CHANGED:
                window.Measure();
                break;

            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                mEvents.Enqueue(InputEvent.Typed(next.text.GetText() ?? ""));
                break;
        }
    }

    /// <summary>Whatever takes the focus may take the button's release too, which would leave it held.</summary>
    private void LoseFocus()
    {
        // Off the picture, since the board takes the end of any touch on a cell for a tap.
        foreach ((int id, _) in sButtons)
            mEvents.Enqueue(InputEvent.Touched(id, TouchStage.Cancelled, new Vector2(-1)));
        MainLoop.NotifyFocus(false);
    }

    private static int? IdOf(byte button) => button switch
    {
        (byte)SDL_BUTTON_LEFT => Touch.MouseId,
        (byte)SDL_BUTTON_RIGHT => Touch.RightMouseId,
        (byte)SDL_BUTTON_MIDDLE => Touch.MiddleMouseId,
        _ => null,
    };

    /// <summary>The left button's touch follows the mouse always, for hovering; the others only while held.</summary>
    private void MoveMouse(SDL_MouseMotionEvent motion)
    {
        foreach ((int id, SDL_MouseButtonFlags held) in sButtons)
        {
            if (id == Touch.MouseId || (motion.state & held) != 0)
                AddMouse(id, TouchStage.Moved, motion.x, motion.y);
        }
    }

    private void AddKey(SDL_KeyboardEvent press)
    {
        // Editing keys repeat while held; a held Escape must not back out of one page after another.
        if (sKeys.TryGetValue(press.key, out Key key)
            && !(press.repeat && key is (Key.Back or Key.Home or Key.Menu or Key.Enter)))
            mEvents.Enqueue(InputEvent.KeyPressed(key));
    }

    private void AddMouse(int id, TouchStage stage, float x, float y) =>
        AddTouch(id, stage, new Vector2(x, y) * window.PixelsPerPoint);

    private void AddFinger(TouchStage stage, SDL_TouchFingerEvent finger)
    {
        int id = mFingers.IndexOf(finger.fingerID);
        if (id < 0 && stage != TouchStage.Pressed)
            return;
        if (id < 0)
        {
            if (!mFingers.Contains(null))
                mFingers.Add(null);
            id = mFingers.IndexOf(null);
        }

        mFingers[id] = stage is TouchStage.Released or TouchStage.Cancelled ? null : finger.fingerID;
        AddTouch(id, stage, new Vector2(finger.x, finger.y) * window.PixelSize);
    }

    private void AddTouch(int id, TouchStage stage, Vector2 windowPixel)
    {
        // The game goes on past its edges (the pages beside this one), but a press on the bars must not reach there.
        Vector2 point = Letterbox.ToViewport(window.Picture, windowPixel);
        if (stage != TouchStage.Pressed || new Rect(0, 0, window.Picture.Width, window.Picture.Height).Contains(point))
            mEvents.Enqueue(InputEvent.Touched(id, stage, point));
    }
}
