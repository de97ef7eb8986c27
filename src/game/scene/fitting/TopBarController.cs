namespace Grelvo.Scene;

/// <summary>Scales the level screen's top bar, which is laid out 768 units wide, to the design width.</summary>
public sealed class TopBarController : DesignScaler
{
    private const float LaidOutWidth = 768f;

    protected override void Prepare(CameraSizer design) => ScaleObject(design.mDesignWidth / LaidOutWidth);
}
