namespace Grelvo.Core;

/// <summary>Texture coordinates in native memory.</summary>
public sealed class RawListVector2 : RawListBase<Vector2>
{
    public void AddX(int index, float x) => this[index] += new Vector2(x, 0f);
}
