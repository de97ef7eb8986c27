using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>
/// The mail jar never leaves the board. It sends a mail to the goal for each hit, and stops for good at the first hit
/// that finds no mail needed.
/// </summary>
public sealed class Jar2InboxItem : HitCappedItem
{
    private const float ThrowDelay = 0.12f;

    private static readonly int mThrowHash = Animator.Hash("Base Layer.JarInboxOpenAnimation");
    private static readonly Vector3 sFootPosition = new(2, -34, 0);

    /// <summary>Its object also carries the <see cref="Jar2InboxController"/>.</summary>
    [Authored] public Animator? CurrentAnimator;

    private Jar2InboxController? mJar2InboxCtrl;

    public override BlockType AsBlockType() => BlockType.JarInbox;

    public override CollectGoal AsGoal() => CollectGoal.Mail;

    public override bool CanBeEffectedByWindBall() => true;

    public override bool CanBeInsideBubble() => false;

    protected override bool PaysOwnScore => true;

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        CachedParentItem?.Find("PositionFixer")?.LocalPosition = sFootPosition;
    }

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);
        mJar2InboxCtrl?.Sort(sorting);
    }

    /// <summary>Opens the door and sends one mail. The jar stays.</summary>
    public override void StartCollect(GoalUi? goalUi)
    {
        StopFallAnimation();
        BoardSound.MailSent.Play();
        CurrentAnimator?.Play(mThrowHash);
        _ = new TaskCoroutine(CoPlayCollectAnimation(goalUi, Life), ThrowDelay);
    }

    protected override bool TakeHit()
    {
        if (CurrentBoard is not { } board || !board.CanBeCollectGoal(CollectGoal.Mail))
            mIsExploded = true;
        else if (TrySpendHit())
            SendMail(board);
        return false;
    }

    protected override void OnCreate() => mJar2InboxCtrl = CurrentAnimator?.Scenelet.Get<Jar2InboxController>();

    private void SendMail(Board board)
    {
        if (board.CurrentLevelManager?.mGoalsBoard.OrNull()?.GetGoalUi(CollectGoal.Mail) is { } slot)
        {
            board.CurrentBoardItemsCounter.IncreaseGoalCount(AsGoal().AsBoardUsedGoal());
            StartCollect(slot);
        }
        board.TriggerRaiseScore(GetScore());
    }

    private IEnumerator CoPlayCollectAnimation(GoalUi? goalUi, int life)
    {
        if (IsLiving(life))
            SendCopyTo(goalUi);
        yield break;
    }
}
