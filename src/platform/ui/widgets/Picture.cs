namespace Grelvo.Platform.Ui;

/// <summary>What an <see cref="ImageWidget"/> shows. The default value is nothing.</summary>
/// <param name="Texture">Where the pixels are.</param>
/// <param name="Uv">The part of the texture.</param>
/// <param name="Size">How large that part is by itself, in UI units.</param>
/// <param name="Border">What slicing does not stretch, in UI units: left, bottom, right, top.</param>
public readonly record struct Picture(Texture? Texture, Rect Uv, Vector2 Size, Vector4 Border);
