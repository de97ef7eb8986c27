using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>Holds the loop to <see cref="Clock.FramesPerSecond"/> by sleeping, whatever the display's rate.</summary>
internal sealed class FramePacer
{
    private const ulong FrameNanoseconds = 1_000_000_000 / Clock.FramesPerSecond;

    private ulong mNextFrame = SDL_GetTicksNS();

    public void WaitForNextFrame()
    {
        // Counting from the last deadline and not from now keeps oversleeping from adding up.
        mNextFrame += FrameNanoseconds;
        ulong now = SDL_GetTicksNS();
        if (now < mNextFrame)
            SDL_DelayNS(mNextFrame - now);
        else if (now - mNextFrame > FrameNanoseconds)
            mNextFrame = now; // Racing to make up for a stall would show, as falling counts frames.
    }
}
