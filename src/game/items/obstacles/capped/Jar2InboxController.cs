/*
 * Collects the jar's parts once in OnCreate, which must run before Sort, and Jar2InboxItem calls
 * Sort whenever its own sorting is arranged.
 */
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>Sorts the parts of a mail jar.</summary>
public sealed class Jar2InboxController : Behaviour
{
    private SortedParts mParts = null!;

    public void Sort(Sorting sorting) => mParts.Sort(sorting);

    protected override void OnCreate() => mParts = new SortedParts(
        Transform, ("jar-inbox", 4), ("jar-side", 8), ("jar-door-close", 10), ("jar-door-open", 10),
        ("jar-handle-b", 10), ("jar-handle-b/handle", 12));
}
