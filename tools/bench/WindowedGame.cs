using Grelvo.Desktop;
using Grelvo.Platform;
using Grelvo.Platform.Services;
using Grelvo.Playtest;
using SDL;
using static SDL.SDL3;

namespace Grelvo.Bench;

/// <summary>The game on the desktop's window and sound, played by script and as fast as it will go.</summary>
internal sealed unsafe class WindowedGame : IDisposable
{
    private readonly SdlWindow mWindow = new("Grelvo", (EmptyWindow.Width, EmptyWindow.Height));
    private readonly SdlAudio? mAudio = SdlAudio.TryOpen();
    private readonly SdlInput mInput;

    public WindowedGame(string dataFolder)
    {
        mInput = new SdlInput(mWindow);
        Screen = SdlGraphics.For(mWindow);
        SDL_SetRenderVSync(Renderer, 0);
        mWindow.Show();

        Device.DataFolder = dataFolder;
        Viewport.Resize(mWindow.Picture.Width, mWindow.Picture.Height);
        (SteppedTime time, ScriptedInput mouse) = (new(), new());
        MainLoop.Start(new Machine(time, mouse, Screen, mAudio));
        Game = new HeadlessGame(time, mouse) { FrameRunner = RunFrame };
    }

    public HeadlessGame Game { get; }

    public SdlGraphics Screen { get; }

    public SDL_Renderer* Renderer => SDL_GetRenderer(mWindow.Handle);

    /// <summary>All that the desktop's loop does for a frame, but the wait for the next.</summary>
    public void RunFrame()
    {
        mInput.Pump();
        MainLoop.RunFrame();
    }

    public void Dispose()
    {
        Game.Dispose();
        mAudio?.Dispose();
        Screen.Dispose();
        mWindow.Dispose();
    }
}
