using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>A balloon: it falls and is shuffled as a cube is, and pops with one hit.</summary>
public abstract class BalloonBaseItem : ObstacleItem
{
    private const int BurstPoolId = 33001;
    private const int BurstOrder = 200;
    private const float BurstLifetime = 2f;
    private const float UnloadedBurstLength = 0.64f;
    private const float DipSpeed = -1f;

    /// <summary>The colour that pops it; none for a balloon that any colour pops.</summary>
    protected MatchColorType mColoredMatchType { get; set; } = MatchColorType.None;

    public override bool CanFall() => true;

    public override bool CanBeShuffled() => true;

    public override bool CanBeReplacedByBooster() => true;

    public override void ReactToUpperFall()
    {
        if (!mIsFalling)
            GetFallListener()?.EndFall(DipSpeed);
    }

    public override void PlayOnExplodeStartedAnimation() => PlayColoredBalloonExplodeParticle(
        Transform, CurrentBlockSpace?.mFrozenPosition ?? Transform.Position, mColoredMatchType.AsColoredSprite(),
        GetSorting());

    /// <summary>The burst takes its scale from the parent, and is then set free of it.</summary>
    private static void PlayColoredBalloonExplodeParticle(
        Transform parent, Vector3 position, Color color, Sorting sorting)
    {
        if (PrefabPoolExtensions.SpawnScenelet(parent, "Game/BalloonExplodeParticle") is not { } burst)
            return;

        if (burst.Get<SpriteAnim>() is { } blast)
        {
            blast.Init(BurstPoolId);
            blast.CahcedSpriteRenderer.SetSorting(sorting, BurstOrder);
            blast.PlayAndFade("explode-cube-blast", 1, color, UnloadedBurstLength);
        }

        burst.Transform.Find<ParticleSystem>("Shreds")?.StartColor = color;
        burst.Get<Glim_TrailParticlePlayer>()?.PlayAt(position, BurstLifetime);
    }
}
