using System.Diagnostics.CodeAnalysis;
using Grelvo.Assets;
using Grelvo.Items;
using Grelvo.Scene;

namespace Grelvo.Boards;

/// <summary>One cell: its place, its item, the links that gravity follows and the layers that lie on it.</summary>
public sealed class BlockSpace(int x, int y, BlockSpaceGrid grid) : IEquatable<BlockSpace>
{
    public const int BagClosed = 1;
    public const int BagOpen = 2;

    private const int LastWaffleScore = 500;

    private AbstractBlock? mBlockObject;
    private int mCanItemsFallInside;
    private long mLastestJailExplode;
    private long mLastBubbleRemoved;

    /// <summary>The column, 0 at the left.</summary>
    public int X { get; } = x;

    /// <summary>The row, 0 at the bottom.</summary>
    public int Y { get; } = y;

    public BlockSpaceGrid CurrentGrid { get; } = grid;
    public BlockSpaceType mType { get; set; }
    public TeleportData mTeleportData { get; set; }

    /// <summary>What the view's factory creates in this cell.</summary>
    public BlockDescription mBlockDecor { get; set; }

    public BlockSpaceUi? CurrentBlockSpaceUi { get; set; }

    /// <summary>Where the cell's view stood in the world when the level was built.</summary>
    public Vector3 mFrozenPosition { get; private set; }

    public Vector3 mFrozenLocalPosition { get; private set; }

    /// <summary>The nearest playable cell below, across any holes; null for a floor cell.</summary>
    public BlockSpace? FirstExistingBottomCell { get; set; }

    /// <summary>The cell directly above, if it is playable.</summary>
    public BlockSpace? AboveCell { get; set; }

    /// <summary>The cell directly below, if it is playable.</summary>
    public BlockSpace? BelowCell { get; set; }

    /// <summary>Whether new items enter the column here.</summary>
    public bool mIsFilling { get; set; }

    public int mWaffleLayerCount { get; private set; }
    public int mJailLayerCount { get; private set; }

    /// <summary>0 without a bag, else <see cref="BagClosed"/> or <see cref="BagOpen"/>.</summary>
    public int mBinaryBagCount { get; private set; }

    /// <summary>The cube whose colour the ducks on this cell take.</summary>
    public BlockType DuckCreatorLayer { get; private set; }

    /// <summary>The colour letters of a magnet on this cell.</summary>
    public string MagentColorLayer { get; private set; } = "RGB";

    public bool GetIsNormal => mType == BlockSpaceType.Normal;
    public bool GetIsBlocking => mType == BlockSpaceType.Blocking;
    public bool GetIsGhost => mType == BlockSpaceType.Ghost;
    public bool GetIsFloor => FirstExistingBottomCell == null;

    /// <summary>The cell's item. Setting it also links the item to the cell and unlinks the one before.</summary>
    public AbstractBlock? CurrentBlock
    {
        get => mBlockObject;
        set
        {
            // The item's setter calls back here; this test ends the exchange.
            if (value == mBlockObject)
                return;

            AbstractBlock? old = mBlockObject;
            mBlockObject = value;
            CurrentGrid.CountToys(old, value);
            if (old?.mCurrentCell == this)
                old.CurrentBlockSpace = null;
            value?.CurrentBlockSpace = this;

            // Not every way out of a cell recycles the item, and an item recycled before its cell is emptied may
            // have woken gravity a frame too early. A reserved cell wakes it once it is released.
            if (value == null && CanItemFallInside())
                FallDownManager.OnCellOpened();
        }
    }

    public static BlockSpace? FindFirstExistingBottomCell(BlockSpace cell)
    {
        for (int row = cell.Y - 1; row >= 0; row--)
        {
            if (cell.CurrentGrid[cell.X, row] is { GetIsNormal: true } below)
                return below;
        }
        return null;
    }

    /// <summary>Stores the view's position in the cell, where falls and flights aim for the whole level.</summary>
    public static void FreezePosition(BlockSpace? cell, BlockSpaceUi? view)
    {
        if (cell == null || !view.IsAlive())
            return;
        cell.mFrozenPosition = view.Transform.Position;
        cell.mFrozenLocalPosition = view.Transform.LocalPosition;
    }

    public Vector3 GetFrozenPosition() => mFrozenPosition;

    public Vector3 GetFrozenLocalPosition() => mFrozenLocalPosition;

    [MemberNotNullWhen(true, nameof(CurrentBlock))]
    public bool HasBlock() => GetIsNormal && CurrentBlock != null;

    public bool IsEmpty() => GetIsNormal && CurrentBlock == null;

    public bool HasJail() => mJailLayerCount > 0;

    /// <summary>Whether a closed bag holds the item in: it can neither leave the cell nor be matched.</summary>
    public bool HasClosedBag() => mBinaryBagCount == BagClosed;

    public bool CanItemFallFromThisCell() => CurrentBlock?.CanFall() ?? true;

    /// <summary>Keeps items from falling in until the matching <see cref="AcceptsFallInside"/>.</summary>
    public void RejectsFallInside() => mCanItemsFallInside++;

    public void AcceptsFallInside()
    {
        mCanItemsFallInside = Math.Max(0, mCanItemsFallInside - 1);
        if (mCanItemsFallInside == 0 && IsEmpty())
            FallDownManager.OnCellOpened();
    }

    public bool CanItemFallInside() => mCanItemsFallInside == 0;

    /// <summary>The side of <paramref name="other"/> on which this cell lies.</summary>
    public Direction GetDirectionTo(BlockSpace? other)
    {
        if (other == null)
            return Direction.None;

        return (X - other.X, Y - other.Y) switch
        {
            (0, 0) => Direction.None,
            (0, < 0) => Direction.Down,
            (0, > 0) => Direction.Up,
            ( < 0, 0) => Direction.Left,
            ( > 0, 0) => Direction.Right,
            ( < 0, < 0) => Direction.LeftDown,
            ( < 0, > 0) => Direction.LeftUp,
            ( > 0, < 0) => Direction.RightDown,
            ( > 0, > 0) => Direction.RightUp,
        };
    }

    public void CreateJailLayer(int negatedCount) => mJailLayerCount = Math.Max(1, -negatedCount);

    public void CreateBubbleLayer(int negatedCount) => mWaffleLayerCount = Math.Max(1, -negatedCount);

    public void CreateBinaryBagLayer(int negatedState) => mBinaryBagCount = Math.Max(1, -negatedState);

    public void CreateDuckLayer(BlockType cube) => DuckCreatorLayer = cube;

    public void CreateMagentLayer(string letters) => MagentColorLayer = letters;

    public int GetJailLayerCount() => mJailLayerCount;

    public int GetBubbleLayerCount() => mWaffleLayerCount;

    /// <summary>The bonus for the last waffle layer, in the frame in which it went.</summary>
    public int GetBubbleScoreIfPossible() => mLastBubbleRemoved == Clock.Frame ? LastWaffleScore : 0;

    /// <summary>Removes one waffle layer and answers how many are left.</summary>
    public int RemoveBubbleLayer()
    {
        mWaffleLayerCount--;
        if (!CurrentBlockSpaceUi.IsAlive())
            return mWaffleLayerCount;

        if (mWaffleLayerCount > 0)
        {
            BoardSound.WaffleCrack.Play();
            CurrentBlockSpaceUi.TransformToBubbleLayer();
        }
        else
        {
            BoardSound.WaffleBreak.Play();
            CurrentBlockSpaceUi.PlaySoftBubbleExplode();
            mLastBubbleRemoved = Clock.Frame;
            CurrentGrid.CurrentBoard.CollectIfNeeded(CollectGoal.Waffle);
        }
        return mWaffleLayerCount;
    }

    /// <summary>Removes one jail layer, at most once a frame, and answers how many are left.</summary>
    public int RemoveJailLayer()
    {
        if (mLastestJailExplode == Clock.Frame)
            return mJailLayerCount;

        mLastestJailExplode = Clock.Frame;
        mJailLayerCount--;
        if (!CurrentBlockSpaceUi.IsAlive())
            return mJailLayerCount;

        if (mJailLayerCount > 0)
        {
            BoardSound.JailCrack.Play();
            CurrentBlockSpaceUi.TransformToJailLayer();
        }
        else
        {
            BoardSound.JailBreak.Play();
            CurrentBlockSpaceUi.PlayJailExplosionAnimation();
            CurrentGrid.CurrentBoard.CollectIfNeeded(CollectGoal.JailCage);
        }
        return mJailLayerCount;
    }

    public int RemoveBinaryBagLayer()
    {
        if (CurrentBlockSpaceUi.IsAlive())
        {
            mBinaryBagCount = 0;
            BoardSound.BagBreak.Play(AudioSourceMgr.PlayMode.Single);
            CurrentBlockSpaceUi.PlayBinaryBagExlode();
            CurrentGrid.CurrentBoard.CollectIfNeeded(CollectGoal.BinaryBag);
        }
        return 0;
    }

    public void ToggleBinaryBagState()
    {
        if (mBinaryBagCount is BagClosed or BagOpen)
            mBinaryBagCount = mBinaryBagCount == BagClosed ? BagOpen : BagClosed;

        if (CurrentBlockSpaceUi.IsAlive())
        {
            BoardSound.BagToggle.Play(AudioSourceMgr.PlayMode.Single);
            CurrentBlockSpaceUi.TransformToBinaryBagLayer();
        }
    }

    public bool Equals(BlockSpace? other) => other != null && X == other.X && Y == other.Y;

    public override bool Equals(object? obj) => Equals(obj as BlockSpace);

    public override int GetHashCode() => Y + X * 10000;

    public override string ToString() => $"BlockSpace: {X},{Y} currentBlock: {CurrentBlock}";
}
