/*
 * Checks the mail jar, which stays on the board and sends mail when it is hit. Three limits are
 * covered: two mails in a move, one for each special item however many moves pass, and no more
 * than the goal still needs. Tests hit it with groups, items, boosters or bare strikes by id, and
 * compare the mail collected and the score.
 */
using Grelvo.Boards;
using Grelvo.Items;

namespace Grelvo.Tests.Items;

public sealed class MailJarTests : ItemTest
{
    /// <summary>
    /// The jar pays 50 for a mail, and a group that touches it earns 50 more each time; a special item earns nothing
    /// for it.
    /// </summary>
    [Theory]
    [InlineData("R R 7", "# # #", null, PairScore + 100)]
    [InlineData("# R 7", "# R R", null, 60 + 150)]
    [InlineData("# - 7", "# # #", null, RocketScore + 50)]
    [InlineData("# * 7", "# # #", null, BombScore + 50)]
    [InlineData("# # 7", "# # #", "Hammer", 50)]
    [InlineData("# # 7", "# # #", "Yoyo", 50)]
    public void AHitSendsOneMailAndTheJarStays(string top, string bottom, string? booster, int score)
    {
        // Three reds below and to the left touch the jar twice, which gives 60 for the cubes, 50
        // for the mail and 2 times 50 for the touches.
        Play(Sketch($"{top} # # #", $"{bottom} # G G").With("mailbox", 5));

        Hit(2, 1, booster);

        Assert.IsType<Jar2InboxItem>(Cell(2, 1).CurrentBlock);
        Assert.Equal(score, Board.mScore);
        AssertCollected(1, CollectGoal.Mail);
    }

    [Fact]
    public void AMoveSendsTwoMailsAtMostAndASpecialItemOneInItsLife()
    {
        Play(Sketch("R R 7 # B B G G").With("mailbox", 9));

        Tap(0, 0);
        RunFrames();
        Strike(2, 0, id: 1);
        // The tap and id 1 have used up this move, so id 2 is refused but not spent.
        Strike(2, 0, id: 2);
        Assert.Equal(2, Collected(CollectGoal.Mail));

        // This pair does not touch the jar; it only starts a new move. Id 1 stays refused, as it
        // has sent its mail, and id 2 now sends the third.
        Tap(4, 0);
        RunFrames();
        Strike(2, 0, id: 1);
        Strike(2, 0, id: 2);
        Settle();
        AssertCollected(3, CollectGoal.Mail);
    }

    /// <summary>Each rocket sets off the next and crosses the jar; the third one's hit is refused, and scores nothing.</summary>
    [Fact]
    public void ThreeRocketsInAMoveSendTwoMailsAndScoreOnlyTheJarsOwnPoints()
    {
        Play(Sketch("- G - G - 7").With("mailbox", 9));

        Move(0, 0);

        Assert.Equal(3 * RocketScore + 2 * 20 + 2 * 50, Board.mScore);
        AssertCollected(2, CollectGoal.Mail);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ItSendsNoMoreThanIsNeeded(int needed)
    {
        LevelSketch sketch = Sketch("7 G G");
        Play(needed > 0 ? sketch.With("mailbox", needed) : sketch);

        // With a need of 1, the second hammer sends and scores nothing; without a goal, neither
        // does.
        Boost("Hammer", 0, 0);
        Boost("Hammer", 0, 0);

        Assert.Equal((needed, 50 * needed), (Collected(CollectGoal.Mail), Board.mScore));
    }

    [Fact]
    public void MailThatHasNotLeftYetDoesNotReachTheNextLevel()
    {
        Play(Sketch("7 G G").With("mailbox", 5));
        Strike(0, 0, id: 1);
        Strike(0, 0, id: 2);

        // No frame runs between the strikes and the new level, so both mails are still waiting
        // when it starts.
        Play(Sketch("7 G G").With("mailbox", 5));
        Settle();

        AssertCollected(0, CollectGoal.Mail);
    }
}
