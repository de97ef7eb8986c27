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
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO) || HasFallenBackToNoDisplay())
            throw new SdlException("there is no display to open a window on");

        (int width, int height) = size ?? LargestFit();
        Handle = SDL_CreateWindow(title, width, height, SDL_WindowFlags.SDL_WINDOW_HIDDEN
            | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (Handle is null)
            throw SdlException.Last("open a window");
        SDL_SetWindowMinimumSize(Handle, MinSide, MinSide);
        SDL_StartTextInput(Handle);
        Measure();
    }

    public SDL_Window* Handle { get; }

    /// <summary>In real pixels, of which a dense display has several to each point.</summary>
    public Vector2 PixelSize { get; private set; }

    /// <summary>Where in the window the game is drawn, in real pixels.</summary>
    public PixelRect Picture { get; private set; }

    public float PixelsPerPoint => SDL_GetWindowPixelDensity(Handle);

    public bool IsMinimized => (SDL_GetWindowFlags(Handle) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0;

    /// <summary>In hertz; 0 when unknown.</summary>
    public float RefreshRate
    {
        get
        {
            SDL_DisplayMode* mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(Handle));
            return mode is null ? 0 : mode->refresh_rate;
        }
    }

    /// <summary>Call it once the renderer exists: making one replaces the native window, which would flicker.</summary>
    public void Show() => SDL_ShowWindow(Handle);

    /// <summary>Reads the size again after it has changed.</summary>
    public void Measure()
    {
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
