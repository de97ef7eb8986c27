namespace Grelvo.LuaHost;

/// <summary>
/// A component of a frame that plays the frame's closing. The frame is forgotten at once, so that its name is free for
/// a new one and it hears no more events, and is destroyed when the closing ends.
/// </summary>
public interface IFrameClosing
{
    /// <summary>Starts the closing, which calls <paramref name="destroy"/> once at its end; false when there is none.</summary>
    bool PlayClosing(Action destroy);
}
