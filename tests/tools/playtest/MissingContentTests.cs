/*
 * Asks the running game for content that does not exist, one kind after another, and expects a
 * line in Game.Errors that names it. Each pair holds the name to look for and the call that causes
 * the miss. The names must differ, so that the error of an earlier pair cannot pass for that of a
 * later one.
 */
using Grelvo.Assets;
using Grelvo.Platform.Ui;

namespace Grelvo.Tests.Tools;

/// <summary>The tour and the bot vouch for the content only if each kind of miss reaches the game's errors.</summary>
public sealed class MissingContentTests : GameTest
{
    [Fact]
    public void EveryKindOfMissCountsAsAnError()
    {
        var icon = Game.Find("Lobby/RADIO-1/Face")!.Get<SpriteWidget>()!;
        (string Name, Action Use)[] misses =
        [
            ("Game/NoTemplate", () => PrefabPoolExtensions.SpawnScenelet(null, "Game/NoTemplate")),
            ("NoSheet", () => AssetPoolSprite.GetSprite("NoSheet", "any")),
            ("no-item-sprite", () => AssetPoolSprite.GetSprite("BlocksItem", "no-item-sprite")),
            ("no-widget-sprite", () => icon.SpriteName = "no-widget-sprite"),
            ("png/NoTexture", () => AssetPoolManager.mTexturesPool!.LoadAsync("png/NoTexture")),
            ("NoClip", () => new Scenelet("Player").Add<SpriteAnim>().PlayAnimation("NoClip")),
            ("NoState", () => Game.Find("Lobby/PLAY")!.Get<Animator>()!.Play("NoState")),
            ("98765", () => Lua("Sound.Play(98765)")),
            ("98766", () => Lua("Sound.PlayMusic(98766)")),
            ("NoRecipe", () => AudioSourceMgr.PlaySound("NoRecipe", 1)),
            ("lobby.no-script-text", () => Lua("Text.Get('lobby.no-script-text')")),
            ("lobby.no-program-text", () => MBLocalization.Find("lobby.no-program-text")),
        ];

        foreach ((string name, Action use) in misses)
        {
            use();
            // A load such as LoadAsync need not fail within the call, so the game runs on a little
            // before the errors are read.
            Game.RunSeconds(0.2);
            Assert.Contains(Game.Errors, line => line.Contains(name, StringComparison.OrdinalIgnoreCase));
        }
        TakeLog(LogLevel.Error);
    }
}
