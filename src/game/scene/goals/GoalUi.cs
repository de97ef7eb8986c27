/*
 * Keeps the count for one goal and shows each arrival on its icon and label. GoalBoardPanel
 * empties a slot with ResetGoalUi, fills it with Show and then reports landed copies one at a time
 * to ItemCollected. The count changes at once, while the label and tick follow when a pop or a
 * delayed call reaches CoUpdateGoalTextInstanly. That method reads the count as it stands when it
 * runs, so late or repeated calls still show the current number.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>One slot of the goals panel: an icon with the count still to collect, or a tick.</summary>
public sealed class GoalUi : Behaviour
{
    private const float IconPopStep = 0.08f;
    private const float CountPopStep = 0.12f;
    private const float CountPopScale = 1.2f;
    /// <summary>
    /// Comes to 0.22, which is later than the 0.12 at which a pop begun in the same frame rewrites
    /// the label.
    /// </summary>
    private const float IncreaseDelay = 0.1f + CountPopStep;
    private const int FramesBetweenBursts = 20;
    private const float BurstLifetime = 2;

    private static readonly Vector3 mImageScaleState1 = new(0.87f, 0.97f, 1);
    private static readonly Vector3 mImageScaleState2 = new(0.97f, 0.88f, 1);

    private Tween mIconPop;
    private Tween mCountPop;
    private int mLastestGoalExplodeParticle;

    [Authored]
    public SpriteRenderer? GoalImage { get; set; }

    [Authored]
    public SpriteRenderer? CompletedImage { get; set; }

    public CollectGoal CollectGoal { get; private set; } = CollectGoal.None;

    /// <summary>Drops as soon as an item arrives; the label follows during the pop.</summary>
    public int mCountLeft { get; private set; }

    public Label? mGoalDisplayer { get; private set; }

    public bool IsDone => GetIsGoalDone(mCountLeft);

    /// <summary>
    /// Liveness is tested first, so Scenelet is not read on a destroyed object.
    /// </summary>
    private bool IsShown => this.IsAlive() && Scenelet.Active;

    /// <summary>
    /// Below zero counts as done too, since ItemCollected subtracts without a floor.
    /// </summary>
    public static bool GetIsGoalDone(int count) => count <= 0;

    /// <summary>Empties and hides the slot.</summary>
    public void ResetGoalUi(Sprite? tick)
    {
        // The count is left as it was, so IsDone tells nothing about an emptied slot until Show
        // sets a new one.
        Scenelet.Active = false;
        CollectGoal = CollectGoal.None;
        CompletedImage?.Sprite = tick;
        CompletedImage?.Enabled = false;
    }

    public void Show(CollectGoal goal, int countLeft)
    {
        Scenelet.Active = true;
        CollectGoal = goal;
        mCountLeft = countLeft;
        GoalImage?.Sprite = GoalHelper.GetGoalSprite(goal);
        CoUpdateGoalTextInstanly();
    }

    public void CoUpdateGoalTextInstanly()
    {
        CompletedImage?.Enabled = IsDone;
        mGoalDisplayer?.Text = IsDone ? "" : mCountLeft.X_IntToString();
    }

    public void ItemCollected(int count)
    {
        mCountLeft -= count;
        // A hidden slot still counts, only without sound or motion.
        if (!IsShown)
            return;

        BoardSound.GoalHit.Play();
        PopCount();
        PopIcon();
        Burst();
    }

    /// <summary>Counts at once, since a slot at zero ignores arrivals; the label follows a moment later.</summary>
    public void GoalIncreased()
    {
        // A slot at 0 goes to 1 and accepts arrivals again, though its tick stays until the
        // delayed update.
        mCountLeft++;
        if (IsShown)
            Tween.After(IncreaseDelay, CoUpdateGoalTextInstanly).WithTarget(this);
    }

    /// <summary>Lifts the slot above a tutorial's darkened screen.</summary>
    public void ArrangeToGoalOrders() => SetLayer(DefinedSorting.GoalTutorial.GetSorting().LayerId);

    public void HandleToBack() => SetLayer(LayerManager.VeryFront);

    protected override void OnCreate()
    {
        mGoalDisplayer = Transform.Find<Label>("GoalNumber/TEXT");
        GoalImage?.Transform.LocalScale = new Vector3(BoardFooter.zoomGoal);
    }

    private void SetLayer(int layerId)
    {
        // Only the two sprites change layer here; GoalBoardPanel sets the layer of its own Panel
        // in the same call.
        GoalImage?.SortingLayerId = layerId;
        CompletedImage?.SortingLayerId = layerId;
    }

    private void PopCount()
    {
        if (mGoalDisplayer?.Transform is not { } label)
            return;

        // A pop lasts 0.24, so a quicker arrival finds one running. It is completed first, so that
        // two sequences never scale the label at once.
        mCountPop.Complete();
        mCountPop = Sequence.Create()
            .Append(label.TweenScale(CountPopScale, CountPopStep))
            .Call(CoUpdateGoalTextInstanly)
            .Append(label.TweenScale(1, CountPopStep));
    }

    private void PopIcon()
    {
        if (GoalImage?.Transform is not { } icon)
            return;

        mIconPop.Complete();
        // The update is called here as well as in PopCount, so a slot without a label still gets
        // its tick.
        mIconPop = Sequence.Create()
            .Append(icon.TweenScale(mImageScaleState1, IconPopStep))
            .Append(icon.TweenScale(mImageScaleState2, IconPopStep))
            .Call(CoUpdateGoalTextInstanly)
            .Append(icon.TweenScale(BoardFooter.zoomGoal, IconPopStep));
    }

    private void Burst()
    {
        // After a burst at frame 100, arrivals up to frame 119 show none, and one at frame 120
        // bursts again.
        if (Clock.Frame - mLastestGoalExplodeParticle < FramesBetweenBursts)
            return;

        // Stamped before the spawn, so an attempt that yields nothing also starts the wait.
        mLastestGoalExplodeParticle = Clock.Frame;
        Glim_TrailParticlePlayer? burst = PrefabPoolExtensions
            .SpawnScenelet(Transform, "addons/cookies/GoalExplodeParticle")?.Get<Glim_TrailParticlePlayer>();
        burst?.DeadToGreenRecycle(BurstLifetime);
        burst?.Play();
    }
}
