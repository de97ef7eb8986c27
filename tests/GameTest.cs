using System.Text;
using Grelvo.App;
using Grelvo.Core;
using Grelvo.Playtest;

namespace Grelvo.Tests;

/// <summary>The base of tests that start the whole game in this process, on the shipped content, and play it.</summary>
public abstract class GameTest() : ContentTest(startsOnShippedContent: false)
{
    private HeadlessGame? mGame;

    /// <summary>Unless <see cref="Launch"/> came first, the first use starts it and runs it up to the lobby.</summary>
    protected HeadlessGame Game
    {
        get
        {
            if (mGame is null)
                Launch().RunUntilOpen("Lobby");
            return mGame!;
        }
    }

    public override void Dispose()
    {
        mGame?.Dispose();
        base.Dispose();
    }

    /// <summary>Quits as closing the window does: the quit callbacks run, and the engine stops.</summary>
    protected void Quit()
    {
        mGame?.Dispose();
        mGame = null;
    }

    /// <summary>Starts the game without running a frame. Files put into the data folder before this count.</summary>
    protected HeadlessGame Launch(GameChoose mode = GameChoose.Develop)
    {
        AssetBundleUri.Locate();
        return mGame = new HeadlessGame(Time, Mouse, mode);
    }

    /// <summary>Runs a chunk, which may check with <c>same</c> and <c>fails</c> as a Lua test does.</summary>
    protected void Lua(string chunk)
    {
        Game.Lua(LuaTest.Checks, "checks");
        Game.Lua(chunk, "test");
    }

    /// <summary>Lays a text over a packaged file, as in "lua/src/appload.bytes". Call it before the launch.</summary>
    protected void Replace(string file, string text) => WriteFile("res/" + file, Encoding.UTF8.GetBytes(text));
}
