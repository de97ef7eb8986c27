namespace Grelvo.Scene;

/// <summary>Scales a bottom bar, laid out 720 units wide, to just inside the design width.</summary>
public sealed class ButtonDownCtrl : DesignScaler
{
    private const float LaidOutWidth = 720f;
    private const int Margin = 4;

    protected override void Prepare(CameraSizer design) => ScaleObject((design.mDesignWidth - Margin) / LaidOutWidth);
}
