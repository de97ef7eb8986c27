using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>Holds the loop to <see cref="Clock.TargetFrameRate"/> by sleeping, whatever the display's rate.</summary>
internal sealed class FramePacer
{
    private ulong mNextFrame = SDL_GetTicksNS();

    private static ulong FrameNanoseconds =>
        (ulong)(1_000_000_000 / (Clock.TargetFrameRate > 0 ? Clock.TargetFrameRate : Clock.FramesPerSecond));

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
