/*
 * Builds a board around one large item, plays a string of moves on it and compares its remaining
 * layers or state, the score and the goal. Start must come first, since it sets the item and the
 * right column that the other helpers use. Make then plays one letter at a time and lets the board
 * rest after each, so that a hit is finished before the next. Tests that need hits to overlap
 * bypass Make and strike the cell themselves.
 */
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.Scene;

namespace Grelvo.Tests.Items;

/// <summary>
/// The multi-cell items that take hits, each standing at the bottom between two columns that feed it. A column is
/// written from the bottom up. Of the moves, "L" and "R" tap a column's foot, and "H", "G" and "A" use the hammer, the
/// ray gun and the anvil on the item's bottom left cell.
/// </summary>
public sealed class BigItemTests : LevelTest
{
    /// <summary>
    /// Tied to the nine characters of the last column in Start, whose spare pair stands in rows 7
    /// and 8. A lower board would cut that pair, and a longer feeding column would lose its top.
    /// </summary>
    private const int Height = 9;

    private static readonly string[] Castle = ["82 83", "81 84"];
    private static readonly string[] Egg = ["86 87", "85 88"];
    private static readonly string[] Jar = ["29 30", "28 31"];

    private static readonly string[] Ducks =
    [
        "111+duck:R 112+duck:R 113+duck:R", "114+duck:B 115+duck:B 116+duck:B", "117+duck:G 118+duck:G 119+duck:G",
    ];

    private int mRightColumn;
    private MultiCellItem mItem = null!;

    /// <summary>
    /// A recycled item counts as having no layers, whatever its own count says.
    /// </summary>
    private int LayersLeft => mItem.mIsReCycled ? 0 : ((LayeredMultiCellItem)mItem).mBlockLayerCount;

    /// <summary>
    /// An untouched castle has six layers, and the fifth single hit brings it down: HGA leaves 6 -
    /// 3 = 3, while RLLLL leaves 0. Five pairs score 5 * 40 = 200, and the cases that end with the
    /// left column score 500 more.
    /// </summary>
    [Theory]
    [InlineData("RR", "", "L", 5, 40)]
    [InlineData("-", "", "L", 5, 200)]
    [InlineData("*", "", "L", 5, 350)]
    [InlineData("r", "", "L", 6, 500)]
    [InlineData("**", "", "L", 4, 1050)]
    [InlineData("-", "-", "L", 4, 400)]
    [InlineData("", "", "HGA", 3, 0)]
    [InlineData("RRBBRRBB", "RR", "RLLLL", 0, 700)]
    [InlineData("RRBBRRBB", "RR", "LLLLR", 0, 200)]
    [InlineData("-", "", "HHHHL", 0, 700)]
    [InlineData("**", "", "HHHHL", 0, 1550)]
    public void TheCastleCrumbles(string left, string right, string moves, int layers, int score)
    {
        Start(Castle, "castle", left, right);
        Make(moves);

        Assert.Equal((layers, score), (LayersLeft, Board.mScore));
        AssertCollected(CollectGoal.CarvingCastle, layers == 0 ? 1 : 0);
        // Six layers show stage 4 and two show stage 0; a fallen castle shows none.
        Assert.Equal(layers == 0 ? [] : [$"CastleStage{layers - 2}"], Shown("CastleStage"));
    }

    /// <summary>
    /// A colour counts once. LLLR plays red, blue, red and blue, so only two of the six layers go
    /// and 4 are left.
    /// </summary>
    [Theory]
    [InlineData("RR", "", "L", 5, 40)]
    [InlineData("RRBBRR", "BB", "LLLR", 4, 160)]
    [InlineData("-", "", "L", 5, 200)]
    [InlineData("**", "", "L", 4, 1050)]
    [InlineData("OO", "", "HAHAL", 0, 540)]
    [InlineData("RRBBGGPP", "YY", "RLLLL", 0, 700)]
    [InlineData("RRBBGGPP", "YY", "LLLLR", 0, 200)]
    public void EachColourPaintsOneEgg(string left, string right, string moves, int layers, int score)
    {
        Start(Egg, "egg", left, right);
        Make(moves);

        Assert.Equal((layers, score), (LayersLeft, Board.mScore));
        AssertCollected(CollectGoal.EasterEgg, layers == 0 ? 1 : 0);
    }

    [Fact]
    public void ABoosterPaintsAnEggInAColourThatIsLeftAndUsesItUp()
    {
        Start(Egg, "egg", "RRBBGGYY", "PP");
        Make("LLLH");
        // The eggs are painted from the last part back: red is at 4, blue at 3, green at 2, the
        // hammer's colour at 1, and 0 is still white.
        Color[] paint = [.. Parts("Egg").Select(egg => egg.Color)];
        MatchColorType picked = Assert.Single(
            [MatchColorType.Yellow, MatchColorType.Purple], color => color.AsColoredSprite() == paint[1]);
        Assert.Equal((Color.White, MatchColorType.Red.AsColoredSprite()), (paint[0], paint[4]));

        // Plays the pair of the colour that the hammer picked. It is used up, so the layers stay
        // at 6 - 4 = 2.
        Make(picked == MatchColorType.Yellow ? "L" : "R");
        Assert.Equal(2, LayersLeft);
    }

    [Fact]
    public void AnEggWhoseColoursWentIntoAJailCanStillBePainted()
    {
        Start(["86 87+jail", "85 88+jail"], "egg", "YY", "RRBBGGPP");
        Make("RRRRLH");
        // Pairs of all five colours have been played, yet only two of the six moves have taken a
        // layer.
        Assert.Equal(4, LayersLeft);
    }

    /// <summary>
    /// Hits alternate between arming and shooting, so three boosters leave one photo and an armed
    /// jar. Two rockets set off by one tap do both steps.
    /// </summary>
    [Theory]
    [InlineData("RR", "", "L", true, 0, 90)]
    [InlineData("RRBB", "", "LL", false, 1, 230)]
    [InlineData("", "RRBB", "RR", false, 1, 130)]
    [InlineData("-", "-", "L", false, 1, 500)]
    [InlineData("*", "", "HL", false, 1, 450)]
    [InlineData("", "", "HGA", true, 1, 50)]
    public void TheJarArmsAndShootsInTurn(string left, string right, string moves, bool isArmed, int photos, int score)
    {
        Start(Jar, "photo", left, right);
        Make(moves);

        Assert.Equal((isArmed, score), (((JarCameraItem)mItem).mIsExplodeRecording, Board.mScore));
        AssertCollected(CollectGoal.JarPhoto, photos);
    }

    [Fact]
    public void AJarStopsWhenTheLevelHasItsPhotos()
    {
        Start(Jar, "photo", target: 1);
        Make("HHH");

        // The second hit takes the only photo wanted, so the third does not arm the jar again.
        Assert.Equal((false, 50), (((JarCameraItem)mItem).mIsExplodeRecording, Board.mScore));
        Assert.Equal(1, Collected(CollectGoal.JarPhoto));
    }

    [Fact]
    public void PhotosTakenInQuickSuccessionAllReachTheSlot()
    {
        Start(Jar, "photo");
        for (int hit = 0; hit < 4; hit++)
        {
            // Four hits, five frames apart and without a rest, arm and shoot twice, which makes
            // two photos.
            Board.TriggerBoosterByMovesLeft();
            Board.ExplodeCell(Cell(1, 0));
            RunFrames(5);
        }

        Rest();
        AssertCollected(CollectGoal.JarPhoto, 2);
    }

    /// <summary>
    /// Only the colour of the topmost filled shelf counts, four ducks to a shelf. In HHHHRL the
    /// hammer clears the red shelf, 12 - 4 = 8, the red pair then does nothing and the blue one
    /// leaves 7. In HHHL one red duck remains for the double bomb, which takes it but none from the
    /// blue shelf, leaving 8.
    /// </summary>
    [Theory]
    [InlineData("RRR", "", "L", 11, 60)]
    [InlineData("BB", "GG", "LR", 12, 80)]
    [InlineData("BB", "RR", "HHHHRL", 7, 80)]
    [InlineData("BB", "GG", "HHHHHHHHLR", 3, 80)]
    [InlineData("-", "", "L", 11, 200)]
    [InlineData("-B*", "*", "L", 10, 550)]
    [InlineData("r", "", "L", 12, 500)]
    [InlineData("**", "", "L", 10, 1050)]
    [InlineData("**", "BB", "HHHL", 8, 1050)]
    [InlineData("**", "BB", "HHHLR", 7, 1090)]
    [InlineData("", "", "HGA", 9, 0)]
    public void DucksFallShelfByShelf(string left, string right, string moves, int ducks, int score)
    {
        Start(Ducks, "duck", left, right);
        Make(moves);

        Assert.Equal((ducks, score), (LayersLeft, Board.mScore));
        AssertCollected(CollectGoal.DuckPat, 12 - ducks);
        // Ducks are hidden in the order of the parts, so those left are the last ones.
        Assert.Equal(Parts("Duck-m").Select(duck => duck.Name).TakeLast(ducks), Shown("Duck-m"));
    }

    [Fact]
    public void AMoveKnocksOffTwoDucksAtMost()
    {
        Start(Ducks, "duck");
        Board.TriggerMoveIncrease();
        for (int id = 100; id < 103; id++)
        {
            // Each strike has its own id, so the limit of two holds for the whole move and not for
            // one source.
            Cell(1, 0).CurrentBlock!.InformToBeExplodedBySpecialItem(id, Direction.None);
            Board.ExplodeCell(Cell(1, 0));
            RunFrames();
        }
        Assert.Equal(10, LayersLeft);
    }

    [Fact]
    public void TheEmptyStandCrashesAndComesBackWholeInALevelWithoutColours()
    {
        Start(Ducks, "duck", "GG", target: 5);
        // Eleven hits leave one green duck, which the green pair then knocks off.
        Make(new string('H', 11));
        Tap(0, 0);
        RunSeconds(0.85f);
        Assert.Equal("???", Picture[^1][1..4]);
        RunSeconds(0.2f);
        Assert.All(Picture[^3..], row => Assert.Equal("...", row[1..4]));
        Assert.Equal((5, 40), (Collected(CollectGoal.DuckPat), Board.mScore));

        // Kept before Start replaces the field, to prove that the same object is reused and that
        // its ducks, animation speed and opacity are restored.
        MultiCellItem first = mItem;
        Start([". . .", ". 115 .", ". . ."], "duck");
        Assert.Same(first, mItem);
        Assert.Equal((12, 1f), (Shown("Duck-m").Length, mItem.Scenelet.GetInChildren<Animator>()!.Speed));
        Assert.All(Parts("Duck-"), part => Assert.Equal(1f, part.Color.A));
    }

    [Fact]
    public void ACrashThatOutlivesItsLevelLeavesTheNextStandAlone()
    {
        Start(Ducks, "duck", "GG");
        Make(new string('H', 11));
        Tap(0, 0);
        RunFrames(20);

        Start(Ducks, "duck");
        RunSeconds(1.5f);
        Assert.Equal(12, LayersLeft);
    }

    private static void AssertCollected(CollectGoal goal, int count)
    {
        GoalUi slot = LevelManager.mInstance!.mGoalsBoard!.GetGoalUi(goal)!;
        // Compares both the board's count and what the slot has counted down, so a photo or duck
        // lost on its way fails here.
        Assert.Equal((count, count), (Collected(goal), Board.mCurrentLevel.GetGoalCount(goal) - slot.mCountLeft));
    }

    /// <summary>A pair out of everything's reach keeps the board from being reshuffled.</summary>
    private void Start(string[] item, string goal, string left = "", string right = "", int target = 20)
    {
        int size = item.Length;
        string holes = string.Join(' ', Enumerable.Repeat('#', size));
        IEnumerable<string> rows = Enumerable.Range(0, Height).Reverse().Select(y =>
            $"{At(left, y)} {(y < size ? item[size - 1 - y] : holes)} {At(right, y)} # {At("#######YY", y)}");
        Play(Sketch([.. rows]).With(goal, target));
        mRightColumn = size + 1;
        // Items start at column 1 and are at least two wide, so column 2 is inside each of them.
        mItem = ((PlaceholderItem)Cell(2, 0).CurrentBlock!).mMaster;

        static char At(string column, int y) => y < column.Length ? column[y] : '#';
    }

    private void Make(string moves)
    {
        foreach (char move in moves)
        {
            // Any letter besides L, R, H and G ends up as the anvil, so a mistyped move is not
            // reported.
            if (move is 'L' or 'R')
                Tap(move == 'L' ? 0 : mRightColumn, 0);
            else
                UseBooster(move switch { 'H' => "Hammer", 'G' => "RayGun", _ => "Yoyo" }, 1, 0);
            Rest();
        }
    }

    /// <summary>A photo holds no counter while it slides out of the camera.</summary>
    private void Rest()
    {
        Settle();
        // Settle can return while a photo is still sliding; this wait lets it set off, and the
        // second Settle sees it arrive.
        RunSeconds(0.4f);
        Settle();
    }

    private List<SpriteRenderer> Parts(string prefix)
    {
        List<SpriteRenderer> parts = [];
        mItem.Scenelet.GetAllInChildren(parts, includeInactive: true);
        return parts.FindAll(part => part.Name.StartsWith(prefix, StringComparison.Ordinal));
    }

    private string[] Shown(string prefix) =>
        [.. Parts(prefix).Where(part => part.Scenelet.IsActiveInTree).Select(part => part.Name)];
}
