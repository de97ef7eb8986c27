/*
 * Finds the two states of the glass in OnCreate and shows one or the other on request. Sort needs
 * the table built there, so it must not be called earlier.
 */
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The parts of a snow globe: a house on a base, under glass that is whole or cracked.</summary>
public sealed class SnowGlobeController : Behaviour
{
    private SortedParts mParts = null!;
    private Transform? mGlassBall;
    private Transform? mGlassCrack;

    public void ShowGlass(bool isWhole)
    {
        mGlassBall?.Scenelet.Active = isWhole;
        mGlassCrack?.Scenelet.Active = !isWhole;
    }

    public void Sort(Sorting sorting) => mParts.Sort(sorting);

    protected override void OnCreate()
    {
        mGlassBall = Transform.Find("GlassBall");
        mGlassCrack = Transform.Find("GlassCrack");
        // Lists the parts of both states, so the cracked glass has its orders whichever state is
        // showing.
        mParts = new SortedParts(
            Transform, ("BASE", 2), ("House", 8),
            ("GlassBall", 10), ("GlassBall/Water", 4), ("GlassBall/Snow", 6), ("GlassBall/Hight", 2200),
            ("GlassCrack", 10), ("GlassCrack/Bottom", 4), ("GlassCrack/Front", 6), ("GlassCrack/Left", 10),
            ("GlassCrack/Right", 10));
    }
}
