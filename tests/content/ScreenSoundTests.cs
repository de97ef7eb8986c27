using Grelvo.Assets;

namespace Grelvo.Tests.Scripts;

/// <summary>The sounds and music of the shipped screens, as a change between them plays them.</summary>
public sealed class ScreenSoundTests : GameTest
{
    private const string LobbyMusic = "music-lobby", LevelMusic = "music-level";

    /// <summary>
    /// The level's music started only after the frame that opened the level, which takes long, and its clip loaded
    /// over frames after that, with the lobby's music already stopped: a hole at every level's door.
    /// </summary>
    [Fact]
    public void AtALevelsDoorTheMusicChangesInOneFrameBehindTheCoverBeforeTheLevelOpens()
    {
        Game.RunSeconds(1);
        Assert.Equal([LobbyMusic], MusicPlaying());

        Game.Lua("Screens.ShowLevel(1)", "test");
        List<string> heard = [LobbyMusic];
        bool isLevelOpen = false;
        while (Game.Evaluate<bool>("Screens.IsChanging()"))
        {
            Game.RunFrames();
            string[] playing = MusicPlaying();
            Assert.Single(playing);
            if (playing[0] == LevelMusic && heard[^1] == LobbyMusic)
                isLevelOpen = Game.Find("Level") is not null;
            heard.Add(playing[0]);
        }
        Assert.Equal(LevelMusic, heard[^1]);
        Assert.False(isLevelOpen, "The music changed only once the level had opened.");
    }

    /// <summary>
    /// Clips loaded only when first played, about ten a frame, so that the first sounds of a screen came frames late.
    /// They stay loaded past the pool's idle expiry and an unload of what nothing holds.
    /// </summary>
    [Fact]
    public void EverySoundPlaysInTheFrameThatAsksForItTheFirstTimeAndLaterToo()
    {
        Game.RunUntil("the lobby", () => Game.Find("Lobby") is not null && !Game.Evaluate<bool>("Screens.IsChanging()"));
        Game.RunSeconds(150);
        PkgBundleMgr.UnloadUnusedAssets();
        Game.RunUntil("the unload", () => !PkgBundleMgr.UnloadUnusedAssetsPosted);
        Game.Lua("""
            ids = {}
            for _, row in ipairs(Design.Table("sound_list")) do
                if row.id ~= Sound.LOBBY_MUSIC and row.id ~= Sound.LEVEL_MUSIC then
                    ids[row.id] = Talvik.Game_PlaySound(row.id)
                end
            end
            """, "test");
        Game.RunFrames();
        string late = Game.Evaluate<string>("""
            (function()
            local late = {}
            for id, playId in pairs(ids) do
                if not Talvik.Game_IsSoundPlaying(playId) then table.insert(late, id) end
            end
            return table.concat(late, " ")
            end)()
            """)!;
        Assert.Equal("", late);
        Assert.True(Game.Evaluate<int>("#Design.Table('sound_list')") > 80);
    }

    private static string[] MusicPlaying() =>
    [
        .. AudioSourceMgr.mInstance!.Transform.Children.ToArray()
            .Select(node => node.Scenelet.Get<AudioSource>())
            .Where(source => source is { IsPlaying: true, Clip: { } clip } && clip.Name.Contains("music-"))
            .Select(source => Path.GetFileName(source!.Clip!.Name)),
    ];
}
