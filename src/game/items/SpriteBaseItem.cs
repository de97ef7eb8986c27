/*
 * Gives single-sprite items their default answers to the board's questions, and the way they leave
 * play. ReCycledSelf runs the removal hook and then hands the object back for reuse; OnDisable
 * ends the tweens and puts the root back in its neutral pose.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Platform.Tweens;

namespace Grelvo.Items;

/// <summary>An item drawn by one main sprite.</summary>
public abstract class SpriteBaseItem : AbstractBlock
{
    private const int DefaultScore = 10;

    [Authored]
    public SpriteRenderer CurrentSpriteRenderer { get; set; } = null!;

    public override BlockType AsBlockType() => BlockType.Empty;

    public override CollectGoal AsGoal() => CollectGoal.None;

    public override MatchColorType GetMatchType() => MatchColorType.None;

    public override int GetScore() => DefaultScore;

    public override bool CanFall() => true;

    public override Sorting GetSorting() => CurrentSpriteRenderer.GetSorting();

    public override void ArrangeSortingOrders(Sorting sorting) => CurrentSpriteRenderer.SetSorting(sorting);

    public override void ReCycledSelf()
    {
        OnBeforeRemove();
        // The removal hook has just run, so the object is checked again before it is recycled.
        if (this.IsAlive())
            Scenelet.GreenRecycle();
    }

    /// <summary>Leaves nothing of this life's animations for the next one.</summary>
    protected override void OnDisable()
    {
        Tween.CompleteAll(Transform);
        if (CachedParentItem is not { } root)
            return;

        // Completing jumps a tween to its end values, so it must come before the resets below,
        // which would otherwise be overwritten.
        Tween.CompleteAll(root);
        root.Angles = Vector3.Zero;
        root.LocalPosition = Vector3.Zero;
        root.LocalScale = Vector3.One;
    }
}
