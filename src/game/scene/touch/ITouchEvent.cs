namespace Grelvo.Scene;

/// <summary>Receives fingers from the <see cref="TouchInputProvider"/>. Positions are in screen pixels.</summary>
public interface ITouchEvent
{
    /// <summary>Answers true to take the finger and hear of its moves and its end.</summary>
    bool OnTouchBegin(int fingerId, Vector2 pos);

    void OnTouchMove(int fingerId, Vector2 pos);

    void OnTouchEnd(int fingerId, Vector2 pos);
}
