using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>
/// Takes, for a moment, the touches that a frame which has just gone would have taken, and shows nothing. The later
/// clicks of a quick double or triple click on a popup's button come after the popup has closed, and would otherwise
/// land on whatever lay under it.
/// </summary>
internal sealed class FrameTouchShield : Behaviour
{
    /// <summary>Longer than the gaps between the clicks of a quick double or triple click.</summary>
    private const double ShieldSeconds = 0.3;

    private double mEndTime;

    /// <summary>
    /// Puts a shield where the frame's own collider lies, at its panel's rank, when the frame shows and takes touches
    /// over its whole area.
    /// </summary>
    public static void Raise(LuaCSFrame frame)
    {
        Scenelet scenelet = frame.Scenelet;
        if (frame.BACKGROUND || !scenelet.IsActiveInTree || scenelet.Transform.Parent is not { } parent
            || scenelet.Get<BoxCollider>() is not { IsActiveAndEnabled: true } collider
            || scenelet.Get<Panel>() is not { FinalTakesTouches: true } panel)
            return;

        var shield = new Scenelet(nameof(FrameTouchShield), parent) { Layer = scenelet.Layer };
        (shield.Transform.LocalPosition, shield.Transform.LocalAngles, shield.Transform.LocalScale) =
            (scenelet.Transform.LocalPosition, scenelet.Transform.LocalAngles, scenelet.Transform.LocalScale);
        Panel cover = shield.Add<Panel>();
        (cover.SortingLayerId, cover.SortingOrder, cover.Depth) =
            (panel.SortingLayerId, panel.FinalSortingOrder, panel.Depth);
        BoxCollider box = shield.Add<BoxCollider>();
        (box.Center, box.Size) = (collider.Center, collider.Size);
        shield.Add<FrameTouchShield>().mEndTime = Clock.UnscaledTime + ShieldSeconds;
    }

    protected override void OnUpdate()
    {
        if (Clock.UnscaledTime >= mEndTime)
            Scenelet.Destroy();
    }
}
