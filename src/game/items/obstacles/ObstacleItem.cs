using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.LuaHost;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>
/// An obstacle or goal item that fills one cell. Unless its class says otherwise it stays where it is, refuses taps
/// and is hit by any group beside it.
/// </summary>
public abstract class ObstacleItem : SpriteBaseItem
{
    protected const string CubeAtlas = SharedSpriteLibrary.CubeAtlas;
    protected const string ItemAtlas = "BlocksItem";

    /// <summary>What a sprite clip is taken to last while it is still loading.</summary>
    private const float UnloadedClipLength = 0.62f;

    /// <summary>Puts a clip that plays on the item in front of the two rows above it.</summary>
    private const int ClipOrder = 500;

    public override bool CanFall() => false;

    public override bool CanBeTapped() => false;

    public override bool CanBeEffectedByWindBall() => false;

    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) => true;

    protected void ShowSprite(string atlas, string name) =>
        CurrentSpriteRenderer.Sprite = AssetPoolSprite.GetSprite(atlas, name);

    /// <summary>For sounds that give way to those of a special item or booster.</summary>
    protected void PlayUnlessBlasted(BoardSound sound, AudioSourceMgr.PlayMode mode = AudioSourceMgr.PlayMode.Frame)
    {
        if (mExplodedByReason == ExplodeReason.None)
            sound.Play(mode);
    }

    protected Glim_TrailParticlePlayer? PlayEffect(string template, float lifetime) =>
        Glim_TrailParticlePlayer.PlayAt(template, Transform.Position, lifetime);

    /// <summary>Plays a sprite clip on a child of an effect, which lives in world units.</summary>
    protected static void PlayClipIn(Component? effect, string child, int poolId, string clip, float speed)
    {
        if (effect?.Transform.Find<SpriteAnim>(child) is not { } player)
            return;

        player.Transform.LocalScale = new Vector3(BoardFooter.PixSpriteScale * BoardFooter.Pix2InvScrHeight);
        player.Init(poolId);
        player.PlayAndFade(clip, speed, Color.White, UnloadedClipLength);
    }

    /// <summary>Plays a sprite clip on one of the item's own children.</summary>
    protected void PlayClipInFront(SpriteAnim? player, string clip, Color tint)
    {
        player?.CahcedSpriteRenderer.SetSorting(GetSorting(), ClipOrder);
        player?.PlayAndFade(clip, 1, tint, UnloadedClipLength);
    }
}
