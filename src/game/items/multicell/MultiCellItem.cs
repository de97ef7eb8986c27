using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>
/// The master of an item that covers several cells. It stands in the anchor cell and has all the state; placeholders,
/// which are children in its template, stand in the other cells so that every board rule sees them taken.
/// </summary>
public abstract class MultiCellItem : SpriteBaseItem
{
    private PlaceholderItem?[] mPlaceholders = [];

    [Authored]
    public PlaceholderItem? Top { get; set; }

    [Authored]
    public PlaceholderItem? TopRight { get; set; }

    [Authored]
    public PlaceholderItem? BottomRight { get; set; }

    /// <summary>The anchor cell. Setting it places the whole footprint, or lifts it off the board.</summary>
    public override BlockSpace? CurrentBlockSpace
    {
        get => base.CurrentBlockSpace;
        set
        {
            base.CurrentBlockSpace = value;
            ReadOnlySpan<(int X, int Y)> offsets = Footprint.Of(AsBlockType());
            for (int i = 0; i < mPlaceholders.Length; i++)
                mPlaceholders[i]?.CurrentBlockSpace = CellAt(offsets[i]);
        }
    }

    /// <summary>The template puts the visual root in the middle of the footprint.</summary>
    protected override Vector3 FlightOffset => (CachedParentItem ?? Transform).Position - Transform.Position;

    public override bool CanFall() => false;

    public override bool CanBeTapped() => false;

    public override bool CanBeInsideBubble() => false;

    public override void ReCycledSelf()
    {
        base.ReCycledSelf();
        CurrentBlockSpace = null;
        foreach (PlaceholderItem? placeholder in mPlaceholders)
            placeholder?.ReCycledSelf();
    }

    /// <summary>The placeholders, in the order of the item's <see cref="Footprint"/>.</summary>
    protected virtual PlaceholderItem?[] ListPlaceholders() => [Top, TopRight, BottomRight];

    protected override void OnCreate()
    {
        mPlaceholders = ListPlaceholders();
        foreach (PlaceholderItem? placeholder in mPlaceholders)
            placeholder?.mMaster = this;
    }

    /// <summary>Null off the board, where an item dropped in from above may still reach.</summary>
    private BlockSpace? CellAt((int X, int Y) offset) =>
        mCurrentCell?.CurrentGrid.GetBlockSpace(mCurrentCell.X + offset.X, mCurrentCell.Y + offset.Y)
            is { GetIsNormal: true } cell ? cell : null;
}
