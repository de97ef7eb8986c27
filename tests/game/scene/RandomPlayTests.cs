/*
 * Plays twenty seeded games of random taps and boosters on each of two kinds of board, without
 * waiting for one action to finish before the next. Nothing is checked about the score: a test
 * passes when the board settles and a won sequence that began also ends. Rows come from RandomRow
 * and actions from Act, both drawing on the game's own Random, so a seed gives the same choices
 * again.
 */
using Grelvo.Boards;

namespace Grelvo.Tests.Scene;

public sealed class RandomPlayTests : LevelTest
{
    private const int Size = 7;
    private const int Games = 20;

    /// <summary>
    /// A repeated letter is a weight: of the 19 entries each colour has 4, '*' has 2 and the others
    /// one each.
    /// </summary>
    private static readonly string[] Items = [.. "RRRRBBBBGGGG-|**rb#".Select(letter => letter.ToString())];
    private static readonly string[] Overlays = ["+jail", "+jail2", "+waffle", "+bag", "+openbag"];
    private static readonly string[] Boosters = ["Hammer", "RayGun", "Yoyo", "Pinata"];

    [Fact]
    public void ImpatientPlayOnBoardsFullOfSpecialItemsAlwaysComesToRest()
    {
        BlockGlobal.HammerItemCount = BlockGlobal.RayGunItemCount = 1;
        BlockGlobal.PinataItemCount = BlockGlobal.YoyoItemCount = 1;
        for (int seed = 0; seed < Games; seed++)
        {
            var random = new Random(seed);
            string[] rows = [.. Enumerable.Range(0, Size).Select(_ => RandomRow(random))];
            Play(new LevelSketch(rows).With("maxMoves", 25).With("redcube", 45).Drops("RBG"));
            for (int action = 0; action < 30; action++)
                Act(random);

            Settle();
            // True at once if no won sequence was started. Otherwise it waits until each start has
            // its end, counted over the games so far.
            RunUntil(() => Sent("PUZZLE_CLEARED") == Sent("PUZZLE_CLEARSTART"));
        }
    }

    [Fact]
    public void ImpatientPlayAmongLargeItemsLawnmowersAndPlanesAlwaysComesToRest()
    {
        BlockGlobal.HammerItemCount = BlockGlobal.RayGunItemCount = 1;
        BlockGlobal.PinataItemCount = BlockGlobal.YoyoItemCount = 1;
        for (int seed = 0; seed < Games; seed++)
        {
            var random = new Random(seed);
            string[][] cells =
                [.. Enumerable.Range(0, Size).Select(_ => RandomRow(random).Replace('#', 'R').Split(' '))];
            // These may land on one another. The fixed tiles are set afterwards, so they are
            // present on every board even if a random one hit their cell.
            foreach (string tile in (string[])["142", "153", "164", "172", "55", "55"])
                cells[random.Next(Size)][random.Next(Size)] = tile;
            (cells[1][0], cells[4][1], cells[1][4], cells[5][5]) = ("51", "28", seed % 2 == 0 ? "81" : "85", "115");
            cells[4][4] = "R+duck:R";

            // The events of earlier seeds stay in the list, so a win in this game shows only as a
            // rise above this count.
            int clearedBefore = Sent("PUZZLE_CLEARED");
            Play(new LevelSketch([.. cells.Select(row => string.Join(' ', row))])
                .With("maxMoves", 25).With("planeHP", 6).With("photo", 3).With("duck", 6).Drops("RBG"));
            for (int action = 0; action < 30; action++)
                Act(random);

            // Every third level is left in the middle of whatever is going on.
            if (seed % 3 == 0)
                continue;
            RunSeconds(2);
            Settle();
            RunUntil(() => !Board.mInWinState || Sent("PUZZLE_CLEARED") > clearedBefore);
        }
    }

    private static int Sent(string eventName) => Events.Count(name => name == eventName);

    /// <summary>
    /// One in eight items gets an overlay on average, but a hole never does.
    /// </summary>
    private static string RandomRow(Random random) => string.Join(' ', random.GetItems(Items, Size).Select(
        item => item != "#" && random.Next(8) == 0 ? item + Overlays[random.Next(Overlays.Length)] : item));

    private void Act(Random random)
    {
        (int x, int y) = (random.Next(Size), random.Next(Size));
        if (random.Next(6) == 0)
            Lua($"BlockPuzzle.ClickToUse{Boosters[random.Next(Boosters.Length)]}()");

        // A move made behind the touch controller's back stands for the release of a press that was held.
        if (random.Next(5) == 0 && !Cell(x, y).HasJail())
            Board.UserPerfomedTouchOnCell(Cell(x, y));
        else
            Tap(x, y);
        // The wait is 0 to 49 frames, so the next action often falls into a running animation.
        RunFrames(random.Next(50));
    }
}
