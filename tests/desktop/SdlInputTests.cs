/*
 * Pushes handmade events into SDL's queue and checks which touches SdlInput makes of them. Each
 * test queues its events through small helpers, then a single read pumps the queue and drains the
 * touches in order. Expected positions count from the picture's lower left corner, so the left bar
 * of 180 comes off x, and y is turned over within 960. The tests share one window and SDL's queue,
 * but each has an SdlInput of its own.
 */
using Grelvo.Desktop;
using Grelvo.Platform;
using SDL;
using static SDL.SDL3;

namespace Grelvo.Tests.Desktop;

/// <summary>Feeds events to a window that has bars of 180 pixels beside a picture of 540 x 960.</summary>
public sealed unsafe class SdlInputTests : EngineTest
{
    // Never disposed: that would end SDL, and the renderer that other tests share.
    private static readonly SdlWindow sWindow = OpenOffscreen();

    private readonly SdlInput mInput = new(sWindow);

    [Fact]
    public void OnlyThePictureTakesPressesButATouchEndsAnywhere()
    {
        // x = 100 lies in the left bar, so this press yields nothing. The press at 190 becomes
        // (190 - 180, 960 - 10) = (10, 950). Its release counts even outside the window, as (-50 -
        // 180, 960 - 1000) = (-230, -40).
        Button(down: true, 100, 10);
        Button(down: true, 190, 10);
        Button(down: false, -50, 1000);
        Assert.Equal([(-1, TouchStage.Pressed, new(10, 950)), (-1, TouchStage.Released, new(-230, -40))], Read());
    }

    [Fact]
    public void TheRightAndMiddleButtonsAreTouchesOfTheirOwnThatMoveOnlyWhileHeld()
    {
        Button(down: true, 300, 10, SDL_BUTTON_RIGHT);
        Motion(310, 10, SDL_MouseButtonFlags.SDL_BUTTON_RMASK);
        Button(down: false, 310, 10, SDL_BUTTON_RIGHT);
        Button(down: true, 320, 10, SDL_BUTTON_MIDDLE);
        // The motion's own state says that no button is held, so touch -3 stays still although its
        // press came just before. Touch -1 moves all the same, without any press of the left
        // button.
        Motion(330, 10, 0);
        Assert.Equal(
        [
            (-2, TouchStage.Pressed, new(120, 950)), (-1, TouchStage.Moved, new(130, 950)),
            (-2, TouchStage.Moved, new(130, 950)), (-2, TouchStage.Released, new(130, 950)),
            (-3, TouchStage.Pressed, new(140, 950)), (-1, TouchStage.Moved, new(150, 950)),
        ], Read());
    }

    [Fact]
    public void FingersTakeTheLowestFreeId()
    {
        Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 70);
        Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 71);
        Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 70);
        // Finger 70 is already up, so its motion yields no touch. Its id 0 is free again and goes
        // to finger 72, while 71 keeps id 1 until it is cancelled.
        Finger(SDL_EventType.SDL_EVENT_FINGER_MOTION, 70);
        Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 72);
        Finger(SDL_EventType.SDL_EVENT_FINGER_CANCELED, 71);

        // Finger events carry fractions of the window: 0.5 * 900 - 180 = 270 and 960 - 0.25 * 960
        // = 720.
        var point = new Vector2(270, 720);
        Assert.Equal(
        [
            (0, TouchStage.Pressed, point), (1, TouchStage.Pressed, point), (0, TouchStage.Released, point),
            (0, TouchStage.Pressed, point), (1, TouchStage.Cancelled, point),
        ], Read());
    }

    [Fact]
    public void LosingTheFocusCancelsThePressOffThePictureAndClosingQuits()
    {
        // Nothing is pressed here, yet the touches of all three buttons are cancelled.
        Push(new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST });
        Push(new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_QUIT });
        Assert.Equal(
            [(-1, TouchStage.Cancelled, new(-1)), (-2, TouchStage.Cancelled, new(-1)), (-3, TouchStage.Cancelled, new(-1))],
            Read());
        Assert.True(MainLoop.IsQuitRequested);
    }

    private static SdlWindow OpenOffscreen()
    {
        // SDL reads the driver hint when its video part starts, so it has to be set before the
        // window is made. The override priority wins over a driver named in the environment.
        SDL_SetHintWithPriority(SDL_HINT_VIDEO_DRIVER, "offscreen", SDL_HintPriority.SDL_HINT_OVERRIDE);
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        return new SdlWindow("Test", (900, 960));
    }

    /// <summary>
    /// SDL copies the event into its queue, so a pointer to the parameter need not outlive the
    /// call.
    /// </summary>
    private static void Push(SDL_Event next) => Assert.True(SDL_PushEvent(&next));

    private static void Button(bool down, float x, float y, int button = SDL_BUTTON_LEFT) => Push(new SDL_Event
    {
        button = new SDL_MouseButtonEvent
        {
            type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP,
            button = (byte)button,
            down = down,
            x = x,
            y = y,
        },
    });

    private static void Motion(float x, float y, SDL_MouseButtonFlags held) => Push(new SDL_Event
    {
        motion = new SDL_MouseMotionEvent { type = SDL_EventType.SDL_EVENT_MOUSE_MOTION, state = held, x = x, y = y },
    });

    private static void Finger(SDL_EventType type, int id) => Push(new SDL_Event
    {
        tfinger = new SDL_TouchFingerEvent { type = type, fingerID = (SDL_FingerID)id, x = 0.5f, y = 0.25f },
    });

    private List<(int Id, TouchStage Stage, Vector2 Position)> Read()
    {
        mInput.Pump();
        List<(int, TouchStage, Vector2)> touches = [];
        while (mInput.TryRead(out InputEvent next))
            touches.Add((next.Touch.Id, next.Touch.Stage, next.Touch.Position));
        return touches;
    }
}
