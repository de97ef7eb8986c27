/*
 * Plays the combined blast as one coroutine: it pauses falls, swells to twice its size, waits, and
 * then lets the inherited Blast hit the cells before falls resume and it recycles itself. A
 * ComboMembers keeps the merged scores and the reserved cells until the item is removed.
 */
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>Two bombs combined: shakes the board and blows up the 7 by 7 square around it.</summary>
public sealed class DoubleBombItem : BombItem, IComboSpecialItem
{
    private readonly ComboMembers mMembers = new();

    public override BlockType AsBlockType() => BlockType.DoubleBomb;

    /// <summary>
    /// Blast opens its sum with this, so merged scores must be added before it runs: 700 merged
    /// makes it start at 1050.
    /// </summary>
    public override int GetScore() => base.GetScore() + mMembers.mComboMergeScores;

    public override bool CanBeCapturedByJelly() => false;

    public void SetComboGroup(MatchGroup group) => mMembers.SetComboGroup(group);

    public void AddScore(int score) => mMembers.AddScore(score);

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        // Opens the members' cells to falls and zeroes the merged score, so that a reused item is
        // worth 350 again.
        mMembers.Clear();
    }

    /// <summary>Always in front of the board.</summary>
    public override void ArrangeSortingOrders(Sorting sorting) =>
        base.ArrangeSortingOrders(DefinedSorting.SpecialCombo.GetSorting());

    protected override void OnExplodeSelf() =>
        Glim_TrailParticlePlayer.PlayAt(ComboCreationParticle, Transform.Position, 3f);

    protected override IEnumerator CoExplodeCells()
    {
        BoardSound.DoubleBomb.Play();
        PauseFalls();
        ArrangeToFrontDecor();
        yield return Swell(2f, Ease.InSine);
        yield return CoroutineTool.waitForSeconds_1;

        PlayDoubleBombExplodeParticle();
        ParentContainer?.Active = false;
        yield return CoroutineTool.waitForSeconds_0_2;

        Blast(radius: 3);
        yield return CoroutineTool.waitForSeconds_0_1;

        ResumeFalls();
        ReCycledSelf();
    }

    /// <summary>
    /// Replaces the single bomb's scoring rule; Blast calls it just for cells that hold an item.
    /// </summary>
    protected override int BlastItem(AbstractBlock item, BlockSpace cell) => HitForScore(cell);

    private void PlayDoubleBombExplodeParticle()
    {
        Glim_TrailParticlePlayer.PlayAt("Game/DoubleBombExplodeParticle", Transform.Position, 3f);
        ShakeAnimation.ShakeBoard(0.2f, 12f, 8f, ShakeAnimation.Direction.XY);
    }
}
