/*
 * Drives a layered item of two by two cells through hits, rounds and moves on a bare three by
 * three board. The constructor builds a Castle with three placeholder parts and anchors it at (0,
 * 1), so it touches the two reds in the right column. Hits go to a placeholder, while the layers
 * are counted on the castle, so each test also covers the way from part to whole.
 */
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Tests.Boards;

namespace Grelvo.Tests.Items;

/// <summary>What all multi-cell items share, on a six-layer item without a picture.</summary>
public class MultiCellFrameTests : EngineTest
{
    private readonly Board mBoard = BareItem.Populate(new LevelSketch("..R", "..R", "..B").With("maxMoves", 9));
    private readonly Castle mCastle;

    public MultiCellFrameTests()
    {
        // The scenelet stays inactive until the renderer and the parts are assigned, so activation
        // finds them in place.
        var root = new Scenelet("Castle") { Active = false };
        mCastle = root.Add<Castle>();
        mCastle.CurrentSpriteRenderer = root.Add<SpriteRenderer>();
        (mCastle.Top, mCastle.TopRight, mCastle.BottomRight) = (Part(), Part(), Part());
        root.Active = true;

        mCastle.AfterPoolInit();
        mCastle.CurrentBlockSpace = Grid[0, 1];
        mCastle.OnBlockUiCreated(mBoard.mCurrentLevel);

        PlaceholderItem Part() => new Scenelet("Part", root.Transform).Add<SandCastleFakeItem>();
    }

    private BlockSpaceGrid Grid => mBoard.CurrentBlockSpaceGrid;

    [Fact]
    public void TheFootprintMovesWithItsAnchorAndLeavesWithIt()
    {
        // The anchor moves down one row and the parts follow. The walk goes up each column in
        // turn, so index 2 is (0, 2), which the castle must have left.
        Grid[0, 0].CurrentBlock = mCastle;
        Assert.Equal(
            [mCastle, mCastle.Top, null, mCastle.BottomRight, mCastle.TopRight, null],
            Grid.WalkOnExistings().Take(6).Select(cell => cell.CurrentBlock));

        // Nine cells less the three cubes leave six empty ones.
        Grid[0, 0].CurrentBlock = null;
        Assert.Equal(6, Grid.Count(cell => cell.IsEmpty()));
    }

    [Fact]
    public void AGroupAlongTwoOfItsCellsTakesOneLayer()
    {
        mBoard.UserPerfomedTouchOnCell(Grid[2, 1]);
        Assert.Equal(5, mCastle.mBlockLayerCount);
    }

    [Fact]
    public void EachSpecialItemCountsOnceAndOnlyInAnOpenRound()
    {
        mBoard.TriggerMoveIncrease();
        Assert.Equal([5, 5, 4], new long[] { 1, 1, 2 }.Select(id => Hit(id, ExplodeReason.Rocket)));

        // A hit outside an open round is refused without using up its id: 3 takes no layer here,
        // but does once the round opens again.
        mBoard.TriggerMoveBought(5);
        Assert.Equal(4, Hit(3, ExplodeReason.Rocket));
        mBoard.TriggerBoosterByMovesLeft();
        Assert.Equal(3, Hit(3, ExplodeReason.Hammer));
    }

    [Fact]
    public void HeavyHitsTakeASecondLayerDownToTheRoundsFloorAndTheLastRemovesTheItem()
    {
        // The first heavy hit takes two layers, 6 to 4, the second only one, as the round stops at
        // 3. The next round goes from 3 to 1, the final layer count, and the item leaves the grid.
        mBoard.TriggerMoveIncrease();
        Assert.Equal([4, 3], new long[] { 1, 2 }.Select(id => Hit(id, ExplodeReason.BombBombCombo)));

        mBoard.TriggerMoveIncrease();
        Assert.Equal(1, Hit(3, ExplodeReason.PuzzlePuzzleCombo));
        Assert.Equal(6, Grid.Count(cell => cell.IsEmpty()));
    }

    /// <summary>Hits a placeholder in a new frame, and answers the layers left.</summary>
    private int Hit(long id, ExplodeReason reason)
    {
        // The reason and the id must be set before ExplodeCell, which uses them to judge the hit.
        RunFrames();
        AbstractBlock part = Grid[1, 2].CurrentBlock!;
        part.mExplodedByReason = reason;
        part.InformToBeExplodedBySpecialItem(id, Direction.None);
        mBoard.ExplodeCell(Grid[1, 2]);
        return mCastle.mBlockLayerCount;
    }

    private sealed class Castle : LayeredMultiCellItem
    {
        protected override int FullLayerCount => 6;
        protected override int FinalLayerCount => 1;

        public override BlockType AsBlockType() => BlockType.SandCastleBlock;

        protected override void TransformToLayer()
        {
        }
    }
}
