using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>Scales a backdrop until its child "BG" covers the screen, and stands it on the bottom edge.</summary>
public sealed class WideTribeController : DesignScaler
{
    protected override void Prepare(CameraSizer design)
    {
        if (Transform.Find<Widget>("BG") is not { } picture)
            return;

        float toCoverWidth = (float)design.mDesignWidth / picture.Width;
        ScaleObject(MathF.Max(toCoverWidth, (float)design.mDesignHeight / picture.Height));
        int overhang = (int)MathF.Ceiling(CurrentScale * picture.Height) - design.mDesignHeight;
        Transform.LocalPosition = new Vector3(0f, overhang / 2, 0f);
    }
}
