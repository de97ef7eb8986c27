using Grelvo.Boards;

namespace Grelvo.Tests.Scene;

public sealed class RandomPlayTests : LevelTest
{
    private const int Size = 7;
    private const int Games = 20;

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
            RunUntil(() => Sent("PUZZLE_CLEARED") == Sent("PUZZLE_CLEARSTART"));
        }
    }

    private static int Sent(string eventName) => Events.Count(name => name == eventName);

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
        RunFrames(random.Next(50));
    }
}
