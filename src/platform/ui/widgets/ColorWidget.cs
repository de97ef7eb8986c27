namespace Grelvo.Platform.Ui;

/// <summary>A rectangle of plain colour: a dimmed backdrop, a screen fade, a caret.</summary>
public sealed class ColorWidget : Widget
{
    protected override bool RefreshContent() => true;

    protected override void Fill(QuadMesh mesh, Color tint) => mesh.Add(null, Area, default, tint, tint);
}
