/*
 * Lets the monkey loose on the levels in shuffled order until the game clock runs out, and fails
 * at the first visit that leaves an error. It then prints what was reached, and has the bot win
 * level 1 to show that the game still works.
 */
using Grelvo.Bench;
using Grelvo.Playtest;
using Xunit.Abstractions;

namespace Grelvo.Tests.Faults;

public sealed class MonkeyTests(ITestOutputHelper output) : GameTest
{
    [Fact]
    public void RandomInputRaisesNoErrorAndTheGameStillAnswers()
    {
        var random = new Random(FaultRun.Seed);
        var monkey = new Monkey(Game, Time, random);
        Graphics.Device = new CountingDevice();
        int[] levels = [.. Enumerable.Range(1, Game.Evaluate<int>("Design.LevelCount()"))];
        random.Shuffle(levels);

        // The clock is read only between visits, so the last one may run past the 60 or 3600
        // seconds of game time.
        for (int visit = 0; Clock.Time < 60 * FaultRun.Size(share: 1, full: 60); visit++)
        {
            monkey.Visit(levels[visit % levels.Length]);
            Assert.True(Game.Errors is [], $"Visit {visit}:\n{string.Join('\n', TakeLog(LogLevel.Error).Take(5))}");
            TakeLog(LogLevel.Info);
        }
        output.WriteLine($"{Clock.Time:0} s of game time");
        foreach (IGrouping<string, string> kind in monkey.Coverage.GroupBy(s => s.Split(':')[0], s => s.Split(':')[1]))
            output.WriteLine($"{kind.Key} ({kind.Distinct().Count()}): {FaultRun.Tally(kind)}");

        Game.Tap("Lobby/SETTING");
        Game.Tap("Settings/Close");
        Game.Lua("Frame.Open('LevelStart', 1)");
        Game.Tap("LevelStart/Play");
        Assert.Equal(Outcome.Won, Bot.PlayOn(Game));
    }
}
