/*
 * Checks in which order the kit opens and closes its frames and which of them gets the input. The
 * constructor swaps in a module list, four bare templates and four Lua scripts that add a word to
 * the global notes when something happens to them. A test then acts through Lua, taps and keys,
 * and compares the notes with the expected sequence. TakeNotes empties them as it reads, so an
 * assertion covers just what came after the previous one.
 */
using System.Text.Json.Nodes;
using Grelvo.Assets;

namespace Grelvo.Tests.Scripts;

/// <summary>The kit under two bare screens and two popups, each of which notes what happens to it.</summary>
public class FrameKitTests : GameTest
{
    public FrameKitTests()
    {
        JsonObject manifest = [];
        foreach (string module in (string[])["lua_core", "appload", "Loading", "Lobby", "Level", "Ask", "Confirm"])
            manifest[module] = new JsonObject { ["files"] = new JsonArray("lua/src/" + module) };
        Replace("lua/src/module.json", manifest.ToJsonString());

        var templates = new BundleWriter();
        AddFrame(templates, "Lobby", "Frame");
        AddFrame(templates, "Level", "Frame");
        AddFrame(templates, "Ask", "Popup");
        AddFrame(templates, "Confirm", "Popup");
        WriteUpdate("frames.bytes", templates.ToArray());

        // Screens fail here on purpose, which would set a new update aside.
        Probation.Vouch();
        // Throws away what the start has noted, so that the lobby's own opening turns up in no
        // test.
        TakeNotes();
    }

    [Fact]
    public void TapsAndTheBackKeyGoToTheTopmostFrameAlone()
    {
        // The second opening of Ask, with 3, leaves no note: a popup that is already open is not
        // opened again. The event then reaches the three frames in the order in which they were
        // opened.
        Lua("Frame.Open('Ask', 1) Frame.Open('Confirm', 2) Frame.Open('Ask', 3) Progress.AddCoins(1)");
        Assert.Equal("Ask.open(1) Confirm.open(2) Lobby.heard Ask.heard Confirm.heard", TakeNotes());

        // Opened again, a popup lies above the one that it was under.
        Lua("Frame.Get('Ask'):Close() Frame.Open('Ask', 4)");
        Game.Tap("Ask/Button");
        Game.Press(Key.Back);
        Game.Tap("Confirm/Button");
        Assert.Equal("Ask.close Ask.open(4) Ask.click Ask.close Confirm.click", TakeNotes());

        Game.Press(Key.Back);
        Game.Press(Key.Back);
        Assert.Equal("Confirm.close Lobby.back", TakeNotes());
    }

    [Theory]
    [InlineData("Frame.Open('Confirm')")]
    [InlineData("Screens.ShowLevel(1)")]
    public void AButtonThatIsCoveredWhileItIsHeldDoesNothing(string cover)
    {
        Lua("Frame.Open('Ask')");
        Game.Tap("Ask/Button");
        // Shows that the button does answer a plain tap, and clears the notes for the check at the
        // end.
        Assert.Contains("Ask.click", TakeNotes());

        Mouse.Press(Viewport.Size / 2);
        RunFrames();
        Lua(cover);
        Mouse.Release(Viewport.Size / 2);
        RunFrames();
        Assert.DoesNotContain("click", TakeNotes());
    }

    [Fact]
    public void AChangeOfScreensClosesEverythingAndKeepsThePlayerOut()
    {
        Lua("Frame.Open('Ask', 1) Screens.ShowLevel(7)");
        RunFrames(2);
        // Both inputs come while the screens are changing, so neither a click nor a Lobby.back may
        // show in the notes.
        Game.TapWorld(Vector3.Zero);
        Game.Press(Key.Back);
        Game.RunUntilOpen("Level");
        Assert.Equal("Ask.open(1) Ask.close Lobby.close Level.open(7)", TakeNotes());

        Lua("Screens.ShowLevel(8)");
        Game.RunUntilOpen("Level");
        Game.Tap("Level/Button");
        Assert.Equal("Level.close Level.open(8) Level.click", TakeNotes());
    }

    [Fact]
    public void AScreenThatFailsToOpenCanStillTurnBack()
    {
        // The module is loaded first so that its OnOpen can be replaced before the screen opens.
        // The replacement writes no note, hence a Level.close without a Level.open.
        Lua("""
            Talvik.LoadModule("Level")
            function Level:OnOpen()
                Screens.ShowLobby("sorry")
                error("bad level")
            end
            Screens.ShowLevel(1)
            """);
        Game.RunUntilOpen("Lobby");
        AssertError("bad level");
        Assert.Equal("Lobby.close Level.close Lobby.open(sorry)", TakeNotes());
    }

    private string TakeNotes()
    {
        string notes = Game.Evaluate<string>("notes")!;
        Lua("notes = ''");
        return notes.Trim();
    }

    private void AddFrame(BundleWriter templates, string name, string kind)
    {
        templates.AddData($"Assets/Data/addons/frames/{name}.json", $$"""
            { "Panel": {}, "LuaCSFrame": { "m_addon": "{{name}}" }, "/Button": { "BoxCollider": { "Size": 99 } } }
            """);
        // The kind is pasted in as a Lua global, so a popup's last condition reads "Popup ==
        // Frame": it gets no OnBack, and the back key closes it instead.
        Replace($"lua/src/{name}.bytes", $$"""
            {{kind}}.Define(_M)
            local function note(what) _G.notes = (_G.notes or "") .. " {{name}}." .. what end

            function _M:OnOpen(argument)
                note(("open(%s)"):format(tostring(argument)))
                self:Button("Button", function() note("click") end)
            end
            function _M:OnClose() note("close") end
            function Events:PROGRESS_CHANGED() note("heard") end
            if {{kind}} == Frame then
                function _M:OnBack() note("back") end
            end
            """);
    }
}
