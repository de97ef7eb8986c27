using Grelvo.Platform;
using Grelvo.Playtest;

namespace Grelvo.Bench;

/// <summary>What the game's frames allocate, drawing included. The bot's own garbage does not count.</summary>
internal static class AllocationRows
{
    /// <summary>Long enough for every idle animation to have played, and for the pools to have been swept.</summary>
    private const int SettleSeconds = 40;

    private const int RestSeconds = 30;
    private const int Games = 40;
    private const int FullCollection = 2;

    public static IEnumerable<Figure> AtRest(string folder)
    {
        using HeadlessGame game = Situations.StartAtLobby(folder, new CountingDevice());
        yield return new Figure($"in the lobby, over {RestSeconds} s", BytesAtRest(game), "B").AtMost(0);
        game.EnterFullBoard();
        game.PlayMiddle();
        yield return new Figure($"on the board, over {RestSeconds} s with suggestions", BytesAtRest(game), "B")
            .AtMost(0);
    }

    public static IEnumerable<Figure> InPlay(string folder)
    {
        using HeadlessGame game = Situations.StartAtLobby(folder, new CountingDevice());
        long frames = 0, bytes = 0, collections = 0, collectionsSeen = 0;
        game.FrameRunner = MeasureFrame;
        foreach (int levelNo in game.SpreadOfLevels(Games))
            game.PlayLevel(levelNo, seed: levelNo);

        yield return new Figure($"a frame, mean of {frames:N0}", (double)bytes / frames, "B").Under(2048);
        yield return new Figure($"full collections within {Games} levels", collections, "").AtMost(0);

        // Collections are counted between frames too, where the bot may set off one that the game had made due.
        void MeasureFrame()
        {
            bool isInLevel = Situations.IsInLevel;
            long before = GC.GetTotalAllocatedBytes(precise: true);
            MainLoop.RunFrame();
            if (isInLevel)
            {
                frames++;
                bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
                collections += GC.CollectionCount(FullCollection) - collectionsSeen;
            }
            collectionsSeen = GC.CollectionCount(FullCollection);
        }
    }

    /// <summary>Lets the game settle, and then counts what its thread allocates while nobody touches it.</summary>
    public static long BytesAtRest(HeadlessGame game)
    {
        game.RunSeconds(SettleSeconds);
        return Allocations.Of(() => game.RunSeconds(RestSeconds));
    }
}
