using Grelvo.Scene;

namespace Grelvo.Lobby;

/// <summary>Claims one finger at a time that comes down inside a rectangle.</summary>
public sealed class TouchControl : ITouchEvent
{
    private const int NoFinger = -1;

    private int mTouchIndex = NoFinger;

    /// <summary>In screen pixels.</summary>
    public Rect mTouchBoard { get; set; }

    /// <summary>Where the finger that was last claimed came down.</summary>
    public Vector2 mLastPos { get; private set; }

    public bool OnTouchBegin(int fingerId, Vector2 pos)
    {
        if (mTouchIndex != NoFinger || !mTouchBoard.Contains(pos))
            return false;
        (mTouchIndex, mLastPos) = (fingerId, pos);
        return true;
    }

    public void OnTouchMove(int fingerId, Vector2 pos) { }

    public void OnTouchEnd(int fingerId, Vector2 pos)
    {
        if (fingerId == mTouchIndex)
            mTouchIndex = NoFinger;
    }
}
