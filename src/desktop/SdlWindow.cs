using System.Text;
using SDL;
using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>The game's resizable window.</summary>
internal sealed unsafe class SdlWindow : IDisposable
{
    public const int MinSide = 90;

    /// <summary>Room for the title bar, whose height is only known once the window shows.</summary>
    private const int DecorationHeight = 48;

    /// <summary>The name by which a desktop groups the window and finds the program's entry; X calls it the class.</summary>
    private const string AppId = "grelvo";

    /// <summary>A built-in texture, drawn from the mascot, that the desktop shows for the window.</summary>
    private const string IconTexture = "notrip/AppIcon";

    /// <param name="title">Also the name under which the desktop lists the program.</param>
    /// <param name="size">Null for as large as fits the display.</param>
    public SdlWindow(string title, (int Width, int Height)? size)
    {
        SDL_SetHint(SDL_HINT_APP_NAME, title);
        SDL_SetHint(SDL_HINT_APP_ID, AppId);
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        X11ButtonFilter.Install();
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
        SetIcon();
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
    public void Show()
    {
        NameForX();
        SDL_ShowWindow(Handle);
    }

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

    /// <summary>Without the archive the game cannot start anyway, and says so; the window goes without an icon.</summary>
    private void SetIcon()
    {
        if (BuiltinResources.Load(IconTexture) is not Texture { Width: > 0 } icon)
            return;
        fixed (byte* pixels = icon.Pixels)
        {
            // Packed so that the bytes in memory are R, G, B, A, as a texture keeps them.
            SDL_Surface* surface = SDL_CreateSurfaceFrom(icon.Width, icon.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888,
                (IntPtr)pixels, icon.Width * Texture.BytesPerPixel);
            if (surface is null)
                return;
            SDL_SetWindowIcon(Handle, surface);
            SDL_DestroySurface(surface);
        }
    }

    /// <summary>
    /// The library gives X the application's id as the class, but the program's file name as the instance, which is
    /// the runtime's. Desktops that go by the instance would group the window with every other program of the runtime.
    /// </summary>
    private void NameForX()
    {
        SDL_PropertiesID properties = SDL_GetWindowProperties(Handle);
        IntPtr display = SDL_GetPointerProperty(properties, SDL_PROP_WINDOW_X11_DISPLAY_POINTER, IntPtr.Zero);
        long window = SDL_GetNumberProperty(properties, SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        if (display == IntPtr.Zero || window == 0)
            return;

        fixed (byte* name = Encoding.UTF8.GetBytes(AppId + "\0"))
        {
            var hint = new Xlib.ClassHint { Name = name, Class = name };
            try
            {
                Xlib.SetClassHint(display, (ulong)window, &hint);
            }
            catch (DllNotFoundException)
            {
                // The library reached X through another library; the class it set stays.
            }
        }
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
