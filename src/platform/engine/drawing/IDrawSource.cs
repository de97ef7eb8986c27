namespace Grelvo.Platform.Engine;

/// <summary>Something that has geometry to show. It is asked every frame from <see cref="Graphics.Add"/> on.</summary>
public interface IDrawSource
{
    void Draw(DrawList list);
}
