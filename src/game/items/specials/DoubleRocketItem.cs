/*
 * Sends four rocket heads out from one cell and holds falls until they are done. OnCreate
 * registers the heads, CoExplodeCells launches them, and the score is raised once, after the
 * flight. A ComboMembers adds the merged scores and keeps the members' cells reserved until then.
 */
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>Two rockets combined: four heads clear its row and its column at once.</summary>
public sealed class DoubleRocketItem : RocketBaseItem, IComboSpecialItem
{
    private const float TrailFadeTime = 0.52f;

    [Authored] public Transform HeadDown = null!;
    [Authored] public Transform HeadLeft = null!;
    [Authored] public Transform HeadRight = null!;
    [Authored] public Transform HeadUp = null!;

    private readonly ComboMembers mMembers = new();

    public override BlockType AsBlockType() => BlockType.DoubleRocket;

    public override int GetScore() => 200 + mMembers.mComboMergeScores;

    public void SetComboGroup(MatchGroup group) => mMembers.SetComboGroup(group);

    public void AddScore(int score) => mMembers.AddScore(score);

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        // Both looks stay hidden until the launch shows them together.
        ShowLooks(horizontal: false, vertical: false);
    }

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        mMembers.Clear();
    }

    protected override void OnCreate() => FindHeads(HeadLeft, HeadRight, HeadUp, HeadDown);

    protected override void OnExplodeSelf() =>
        Glim_TrailParticlePlayer.PlayAt(ComboCreationParticle, Origin.mFrozenPosition, 3f);

    protected override IEnumerator CoExplodeCells()
    {
        // The sum opens with 200 plus the merged scores, so those must be added before this runs.
        mScoreGained = GetScore();
        PauseFalls();
        yield return CoroutineTool.waitForSeconds_0_1;

        ParentContainer?.Active = false;
        ShowLooks(horizontal: true, vertical: true);
        BoardSound.Rocket.Play();
        // Relies on Heads keeping the order given in OnCreate: left, right, up, down becomes up,
        // down, left, right.
        RocketHead[] upDownLeftRight = [.. Heads[2..], .. Heads[..2]];
        float flightTime = Launch(upDownLeftRight, hitsOwnCell: true, TrailFadeTime);
        yield return Wait.Seconds(flightTime + StraightFlight.Afterglow);

        // Opens the members' cells before falls resume. The Clear on removal then finds no group
        // and just resets the score.
        mMembers.Release();
        CurrentBoard?.TriggerRaiseScore(mScoreGained);
        ResumeFalls();
        yield return CoroutineTool.waitForSeconds_0_42;

        ReCycledSelf();
    }
}
