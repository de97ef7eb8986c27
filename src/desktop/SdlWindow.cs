using SDL;
using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>The game's resizable window.</summary>
internal sealed unsafe class SdlWindow : IDisposable
{
    public const int MinSide = 90;

    /// <summary>Room for the title bar, whose height is only known once the window shows.</summary>
    private const int DecorationHeight = 48;

    /// <param name="title">Also the name under which the desktop lists the program.</param>
    /// <param name="size">Null for as large as fits the display.</param>
    public SdlWindow(string title, (int Width, int Height)? size)
    {
        SDL_SetHint(SDL_HINT_APP_NAME, title);
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        // Looking for Wayland where it cannot be prints an error. The user's own choice of driver still wins.
        if (!IsSet("WAYLAND_DISPLAY") && !IsSet("XDG_RUNTIME_DIR"))
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11,kmsdrm");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO) || HasFallenBackToNoDisplay())
            throw new SdlException("there is no display to open a window on");

        (int width, int height) = size ?? LargestFit();
        Handle = SDL_CreateWindow(title, width, height, SDL_WindowFlags.SDL_WINDOW_HIDDEN
            | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (Handle is null)
            throw SdlException.Last("open a window");
        SDL_SetWindowMinimumSize(Handle, MinSide, MinSide);
        Measure();
    }

    public SDL_Window* Handle { get; }

    /// <summary>In real pixels, of which a dense display has several to each point.</summary>
    public Vector2 PixelSize { get; private set; }

    /// <summary>Where in the window the game is drawn, in real pixels.</summary>
    public PixelRect Picture { get; private set; }

    public float PixelsPerPoint => SDL_GetWindowPixelDensity(Handle);

    public bool IsMinimized => (SDL_GetWindowFlags(Handle) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0;

    /// <summary>Of the display that the window is on, in hertz; 0 when unknown.</summary>
    public float RefreshRate { get; private set; }

    /// <summary>While set, typing gives text, and a machine without a keyboard shows one on its screen.</summary>
    public bool TakesText
    {
        get => SDL_TextInputActive(Handle);
        set
        {
            if (value != TakesText)
                _ = value ? SDL_StartTextInput(Handle) : SDL_StopTextInput(Handle);
        }
    }

    /// <summary>Call it once the renderer exists: making one replaces the native window, which would flicker.</summary>
    public void Show() => SDL_ShowWindow(Handle);

    /// <summary>Reads the size and the display's rate again after a change.</summary>
    public void Measure()
    {
        SDL_DisplayMode* mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(Handle));
        RefreshRate = mode is null ? 0 : mode->refresh_rate;

        int width, height;
        if (!SDL_GetWindowSizeInPixels(Handle, &width, &height))
            return;
        PixelSize = new Vector2(width, height);
        Picture = Letterbox.Fit(width, height);
    }

    public void Dispose()
    {
        SDL_DestroyWindow(Handle);
        SDL_Quit();
    }

    private static bool IsSet(string variable) => Environment.GetEnvironmentVariable(variable) is not null;

    private static bool HasFallenBackToNoDisplay() =>
        SDL_GetCurrentVideoDriver() is "offscreen" or "dummy" && SDL_GetHint(SDL_HINT_VIDEO_DRIVER) is null;

    private static (int, int) LargestFit()
    {
        SDL_Rect usable;
        if (!SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &usable))
            return (Viewport.DesignWidth / 2, Viewport.DesignHeight / 2);
        PixelRect fit = Letterbox.Fit(usable.w, usable.h - DecorationHeight);
        return (fit.Width, fit.Height);
    }
}
