namespace Grelvo.Platform.Engine;

/// <summary>A rectangle of a picture, in whole pixels counted from its top left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The smallest rectangle that holds both.</summary>
    public PixelRect Union(PixelRect other)
    {
        if (IsEmpty || other.IsEmpty)
            return IsEmpty ? other : this;
        int x = Math.Min(X, other.X);
        int y = Math.Min(Y, other.Y);
        return new PixelRect(x, y, Math.Max(Right, other.Right) - x, Math.Max(Bottom, other.Bottom) - y);
    }
}
