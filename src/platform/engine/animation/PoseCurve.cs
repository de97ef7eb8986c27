using Grelvo.Platform.Tweens;

namespace Grelvo.Platform.Engine;

/// <summary>The keys of one property of one object.</summary>
internal sealed record PoseCurve(string Path, PoseProperty Property, Keyframe<float>[] Keys)
{
    /// <summary>For <see cref="PoseProperty.Sprite"/>: the sprite of each key.</summary>
    public Sprite?[] Sprites { get; init; } = [];

    /// <summary>The last key at or before a time, or else the first.</summary>
    public int KeyAt(float time)
    {
        int index = 0;
        while (index + 1 < Keys.Length && Keys[index + 1].Time <= time)
            index++;
        return index;
    }

    public float ValueAt(float time)
    {
        int index = KeyAt(time);
        Keyframe<float> from = Keys[index];
        if (time <= from.Time || index == Keys.Length - 1 || Property == PoseProperty.Active)
            return from.Value;

        Keyframe<float> to = Keys[index + 1];
        float progress = (time - from.Time) / (to.Time - from.Time);
        return float.Lerp(from.Value, to.Value, to.Ease == Ease.Unset ? progress : to.Ease.Evaluate(progress));
    }
}
