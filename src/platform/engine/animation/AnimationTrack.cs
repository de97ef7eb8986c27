namespace Grelvo.Platform.Engine;

/// <summary>
/// What a clip does to one object: for each property it drives, keys in the order of their times. Placement is local.
/// </summary>
public sealed class AnimationTrack
{
    [Authored] public Keyframe<Vector2>[] Position { get; set; } = [];

    [Authored] public Keyframe<float>[] X { get; set; } = [];

    [Authored] public Keyframe<float>[] Y { get; set; } = [];

    [Authored] public Keyframe<float>[] Angle { get; set; } = [];

    /// <summary>Both axes at once.</summary>
    [Authored] public Keyframe<float>[] Scale { get; set; } = [];

    [Authored] public Keyframe<float>[] ScaleX { get; set; } = [];

    [Authored] public Keyframe<float>[] ScaleY { get; set; } = [];

    /// <summary>Of the object's <see cref="ITinted"/>.</summary>
    [Authored] public Keyframe<Color>[] Color { get; set; } = [];

    /// <summary>Of the object's <see cref="IFaded"/>.</summary>
    [Authored] public Keyframe<float>[] Alpha { get; set; } = [];

    /// <summary>Of the object's <see cref="ISpriteHolder"/>; each holds until the next.</summary>
    [Authored] public Keyframe<Sprite?>[] Sprite { get; set; } = [];

    /// <summary>Each holds until the next.</summary>
    [Authored] public Keyframe<bool>[] Active { get; set; } = [];

    /// <summary>The track as one curve for each number that it drives.</summary>
    internal IEnumerable<PoseCurve> Split(string path)
    {
        PoseCurve[] curves =
        [
            Of(PoseProperty.X, Position, static point => point.X),
            Of(PoseProperty.Y, Position, static point => point.Y),
            new(path, PoseProperty.X, X),
            new(path, PoseProperty.Y, Y),
            new(path, PoseProperty.Angle, Angle),
            new(path, PoseProperty.ScaleX, Scale),
            new(path, PoseProperty.ScaleY, Scale),
            new(path, PoseProperty.ScaleX, ScaleX),
            new(path, PoseProperty.ScaleY, ScaleY),
            Of(PoseProperty.Red, Color, static color => color.R),
            Of(PoseProperty.Green, Color, static color => color.G),
            Of(PoseProperty.Blue, Color, static color => color.B),
            Of(PoseProperty.Alpha, Color, static color => color.A),
            new(path, PoseProperty.Alpha, Alpha),
            Of(PoseProperty.Active, Active, static active => active ? 1 : 0),
            Of(PoseProperty.Sprite, Sprite, static _ => 0) with { Sprites = SpritesOf(Sprite) },
        ];
        return curves.Where(curve => curve.Keys.Length > 0);

        // A loop, as selecting from keys, which are structs, is compiled at run time in the frame of the first clip.
        static Sprite?[] SpritesOf(Keyframe<Sprite?>[] keys)
        {
            var sprites = new Sprite?[keys.Length];
            for (int i = 0; i < keys.Length; i++)
                sprites[i] = keys[i].Value;
            return sprites;
        }

        PoseCurve Of<T>(PoseProperty property, Keyframe<T>[] keys, Func<T, float> part) => new(path, property,
            Array.ConvertAll(keys, key => new Keyframe<float>(key.Time, part(key.Value), key.Ease)));
    }
}
