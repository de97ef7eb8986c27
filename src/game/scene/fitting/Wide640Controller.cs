namespace Grelvo.Scene;

/// <summary>Shrinks its object a little on screens more than 640 units wide.</summary>
public sealed class Wide640Controller : DesignScaler
{
    private const float ReferenceWidth = 640f;
    private const float SmallestScale = 0.92f;

    protected override void Prepare(CameraSizer design) =>
        ScaleObject(Transform.LocalScale.X * Math.Clamp(ReferenceWidth / design.mDesignWidth, SmallestScale, 1f));
}
