using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.LuaHost;

namespace Grelvo.Tests.Boards;

public class GravityTests : LevelTest
{
    [Fact]
    public void TheModelFallsOneCellAFrameAheadOfThePicture()
    {
        Play(Sketch("GG", "B#", "#P", "RP", "RY", "RY").Drops("Y"));
        AbstractBlock blue = Cell(0, 4).CurrentBlock!;

        Tap(0, 0);
        Assert.Equal("YG#B..", Column(0));
        RunFrames();
        Assert.Equal("YY#GB.", Column(0));
        RunFrames();
        Assert.Equal("YY#YGB", Column(0));
        Assert.True(blue.Transform.Position.Y > Cell(0, 2).mFrozenPosition.Y);

        // New items wait above the board one cell apart.
        float gap = Cell(0, 5).CurrentBlock!.Transform.Position.Y - Cell(0, 4).CurrentBlock!.Transform.Position.Y;
        Assert.Equal(BoardFooter.CellWorldSize, gap, 0.02);

        Settle();
        Assert.Equal(Cell(0, 0).mFrozenPosition.Y, blue.Transform.Position.Y, 0.0001);
    }

    /// <summary>
    /// A cleared column fills from above: what lies just over the board's top edge looks the same as before while the
    /// new items pass it, and each of them shows whole once it has landed.
    /// </summary>
    [Fact]
    public void NewItemsShowOnlyWithinTheBoard()
    {
        EnableScreenshots();
        // Tall enough that the blast of the reds stays far below the top edge.
        Play(Sketch("B", "B", "B", "B", "B", "B", "R", "R", "R").Drops("Y"));
        float watched = Cell(0, 8).mFrozenPosition.Y + BoardFooter.CellWorldSize * 3 / 4;
        Vector2 pixel = Viewport.ToPixel(Cell(0, 8).mFrozenPosition.AsVector2() with { Y = watched });
        Color ColorAbove()
        {
            Texture picture = Graphics.Capture();
            return picture.GetPixel((int)pixel.X, picture.Height - (int)pixel.Y);
        }
        Color before = ColorAbove();

        Tap(0, 0);
        bool hasPassed = false;
        for (int frame = 0; frame < 60; frame++)
        {
            RunFrames();
            hasPassed |= Board.CurrentBlockSpaceGrid.WalkOnExistings().Any(cell =>
                cell.CurrentBlock is { mIsFilledNewly: true } item
                && Math.Abs(item.Transform.Position.Y - watched) < BoardFooter.CellWorldSize / 2);
            Assert.Equal(before, ColorAbove());
        }
        Assert.True(hasPassed);

        Settle();
        Assert.Equal(["Y", "Y", "Y", "B", "B", "B", "B", "B", "B"], Picture);
        var renderers = new List<Renderer>();
        Cell(0, 8).CurrentBlock!.Scenelet.GetAllInChildren(renderers, includeInactive: true);
        Assert.All(renderers, renderer => Assert.Equal(float.PositiveInfinity, renderer.ClipTop));
    }

    [Fact]
    public void JailedItemsReservationsAndBlockersHoldAColumnUp()
    {
        Play(Sketch("G B Y", "P+jail G Y", "R R R").Drops("P"));
        Cell(1, 0).RejectsFallInside();
        FallDownManager.IncreaseWaitFallBlocker();
        Tap(0, 0);
        RunFrames(10);
        Assert.Equal(["GBY", "PGY", "..."], Picture);

        FallDownManager.DecreaseWaitFallBlocker();
        RunFrames(10);
        Assert.Equal(["GBP", "PGY", "..Y"], Picture);
    }

    [Theory]
    [InlineData("")]
    [InlineData("G+max=0")]
    public void ABoardSettlesAndCanBeLostWhenNothingDrops(string drops)
    {
        Play(Sketch("RRBB").With("maxMoves", 1).Drops(drops));
        Tap(0, 0);
        Settle();

        Assert.Equal(["..BB"], Picture);
        Assert.Contains("PUZZLE_FAIL", Events);
    }

    /// <summary>A cactus and a lawnmower drop as themselves. A group that drops what has no item is refused.</summary>
    [Theory]
    [InlineData("72", BlockType.RedCactus)]
    [InlineData("143", BlockType.BlueLawnmower)]
    public void ARefillNeverBringsBackWhatTheCellHeldBefore(string drops, BlockType expected)
    {
        Play(Sketch("RRBB").Drops(drops));
        Tap(0, 0);
        Settle();

        Assert.Equal(expected, Cell(0, 0).CurrentBlock?.AsBlockType());
    }

    /// <summary>
    /// A doll drawn with its parts above the arrows, as levels draw it on the board, queues its parts too: they drop
    /// nothing, and the doll comes in after the one on the board.
    /// </summary>
    [Fact]
    public void AMultiCellItemAboveTheArrowsDropsThroughTheQueueWithItsParts()
    {
        Play(Sketch("52 53 R", "51 54 B", "202 202 G", "R R B", "Y Y G"));
        Assert.All(TakeLog(LogLevel.Error), line => Assert.Matches("FallArrow|: 202$", line));
        Tap(0, 0);
        Settle();

        // Each cell of a doll holds a part of it.
        Assert.Equal(8, Board.CurrentBlockSpaceGrid.WalkOnExistings()
            .Count(cell => cell.CurrentBlock?.AsBlockType() == BlockType.Toy5));
        Assert.Equal(["??R", "??B", "??G", "??B", "RRG"], Picture);
    }

    [Fact]
    public void AnItemRecycledInMidFallGivesItsFallBack()
    {
        Play(Sketch("BG", "RG", "RY"));
        Tap(0, 0);
        RunFrames(3);
        Assert.True(FallDownManager.AreThereFallingsItem());

        Cell(0, 0).CurrentBlock!.ReCycledSelf();
        Assert.False(FallDownManager.AreThereFallingsItem());
    }

    [Fact]
    public void AnItemRecycledInMidBounceIsNotPulledBackToItsOldCell()
    {
        Play(Sketch("BG", "RG", "RY"));
        AbstractBlock blue = Cell(0, 2).CurrentBlock!;
        Tap(0, 0);
        RunUntil(() => blue.mIsFalling);
        RunUntil(() => !blue.mIsFalling);
        RunFrames(2);
        Assert.True(blue.Transform.LocalPosition.Y > Cell(0, 0).mFrozenLocalPosition.Y);

        blue.ReCycledSelf();
        blue.Transform.LocalPosition = Cell(0, 2).mFrozenLocalPosition;
        RunSeconds(1);
        Assert.Equal(Cell(0, 2).mFrozenLocalPosition, blue.Transform.LocalPosition);
    }

    /// <summary>
    /// An item may leave its cell after it has been recycled, and so after the loop that its recycling woke has settled,
    /// or while a re-deal holds refills back; either way what stands above the hole falls into it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACellThatIsEmptiedAfterTheLoopHasSettledWakesItAgain(bool isFillingBlocked)
    {
        Play(Sketch("B", "R"));
        Settle();
        AbstractBlock red = Cell(0, 0).CurrentBlock!;

        if (isFillingBlocked)
            FallDownManager.IncreaseFillingBlocker();
        red.ReCycledSelf();
        RunFrames();
        Cell(0, 0).CurrentBlock = null;
        if (isFillingBlocked)
            FallDownManager.DecreaseFillingBlocker();
        Settle();

        Assert.Equal([".", "B"], Picture);
    }

    private static string Column(int x) => string.Concat(Picture.Select(row => row[x]));
}
