/*
 * Finds the lawnmower's renderers by path once, in OnCreate, and lets its owner recolour, fill,
 * sort and trail them. OnCreate has to run before Sort, which uses the part list without a null
 * check. Paint, bar and trail calls skip parts that are missing.
 */
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The picture of the lawnmower: its paint, its charge bar and its trails.</summary>
public sealed class LawnmowerController : Behaviour
{
    private static readonly string[] sPaintedParts = ["SpriteRenderer", "BarTop", "BarBase", "BarFillColor"];

    private SortedParts mParts = null!;
    private SpriteRenderer?[] mPainted = [];
    private SpriteRenderer? mBarColor;
    private TrailRenderer? mTrail;
    private ParticleSystem? mTrailParticle;

    public void SetColorsFill(Color color)
    {
        foreach (SpriteRenderer? part in mPainted)
            part?.Color = color;
    }

    /// <summary>From 0 for an empty bar to 1 for a full one.</summary>
    public void SetBarFilling(float value) => mBarColor?.Material.SetValue(Material.FillKey, value);

    public void ShowTrails(bool show)
    {
        // Hiding sets the width to zero, and clearing drops the points laid so far, so a new drive
        // does not start with a streak from an earlier place.
        mTrail?.WidthMultiplier = show ? 1f : 0f;
        mTrail?.Clear();
        if (show)
            mTrailParticle?.Play();
        else
            mTrailParticle?.Stop();
    }

    public void Sort(Sorting sorting) => mParts.Sort(sorting);

    protected override void OnCreate()
    {
        // The numbers are added to the item's own order, so BarFillColor at 14 covers BarBase at
        // 12 and lies under BarLight at 16.
        mParts = new SortedParts(
            Transform, ("BarTop/Shadow", 0), ("SpriteRenderer/Shadow", 2), ("SpriteRenderer", 4), ("BarTop", 4),
            ("BarShell", 6), ("SmokeTrail", 8), ("Charging", 10), ("BarBase", 12), ("BarFillColor", 14),
            ("BarLight", 16));
        mPainted = Array.ConvertAll(sPaintedParts, path => Transform.Find<SpriteRenderer>(path));
        mBarColor = Transform.Find<SpriteRenderer>("BarFillColor");
        mTrail = Transform.Find<TrailRenderer>("SmokeTrail");
        mTrailParticle = Transform.Find<ParticleSystem>("StarTrail");
    }
}
