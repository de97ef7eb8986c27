using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>
/// The photo jar, a camera that never leaves the board. It takes one hit a round, and two in the level's first: the
/// first arms it, the next takes a photo. It stops for good when the level has all its photos.
/// </summary>
public sealed class JarCameraItem : HittableMultiCellItem
{
    private const int HitsBeforeFirstRound = 2;
    private const float SnapshotSpeed = 2f;

    /// <summary>How long the photo takes to slide out of the camera.</summary>
    private const float ThrowDelay = 0.54f;

    private static readonly Vector3 sMiddle = new(32f, 35f, 0f);
    private static readonly int mSnapshotThrowHash = Animator.Hash("Base Layer.Snapshot");

    /// <summary>Its object holds the camera's parts.</summary>
    [Authored] public Animator CurrentAnimator = null!;

    private SortedParts mParts = null!;
    private SpriteRenderer? mLansRenderer;
    private SpriteRenderer? mRedLansFixer;
    private SpriteRenderer? mIrisFlashSpot;
    private Transform? mPhotoBlank;

    /// <summary>The hits that the jar may still take in this round.</summary>
    private int mBeHittedByOneMove = 1;

    /// <summary>A round has begun since the jar was placed.</summary>
    private bool mHasHadRound;

    /// <summary>The latest hit took effect, and scores for whoever made it.</summary>
    private bool mHitScores;

    /// <summary>The camera is armed.</summary>
    public bool mIsExplodeRecording { get; private set; }

    protected override bool AcceptsSpecialHit => !mIsExploded && mBeHittedByOneMove > 0;

    public override BlockType AsBlockType() => BlockType.JarCameraBlock;

    public override CollectGoal AsGoal() => CollectGoal.JarPhoto;

    public override int GetScore() => 50;

    public override bool CanGenerateScoreOnEachTryExplode() => true;

    /// <summary>Asked right after a hit: one that has no effect scores for nobody.</summary>
    public override bool CanGenerateScoreThisTurn() => mHitScores && mLatestExplode == Clock.Frame;

    public override void AfterPoolInit()
    {
        base.AfterPoolInit();
        mBeHittedByOneMove = HitsBeforeFirstRound;
        mHasHadRound = mHitScores = false;
    }

    public void SetData()
    {
        CurrentAnimator.Rebind();
        mIrisFlashSpot?.Color = Color.White with { A = 0f };
        mPhotoBlank?.LocalPosition = Vector3.Zero;
        SetArmed(false);
    }

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        CachedParentItem?.Find("PositionFixer")?.LocalPosition = sMiddle;
    }

    public override void RoundPrepare(int movesLeft)
    {
        base.RoundPrepare(movesLeft);

        // The first round keeps the two hits that the jar starts with, so that the first move can arm it and shoot.
        if (mHasHadRound)
            mBeHittedByOneMove = 1;
        mHasHadRound = true;
    }

    public override bool ExplodeBy()
    {
        mHitScores = false;
        if (!TryStartHit() || CurrentBoard is not { } board)
            return EndHitInPlace();

        if (!board.CanBeCollectGoal(CollectGoal.JarPhoto))
        {
            mIsExploded = true;
            if (mIsExplodeRecording)
                TransformToLayer();
        }
        else if (!mShouldSkipExplode && mBeHittedByOneMove > 0)
        {
            mBeHittedByOneMove--;
            mHitScores = true;
            TransformToLayer();
            if (!mIsExplodeRecording)
                TakePhoto(board);
        }
        return EndHitInPlace();
    }

    /// <summary>Throws a photo to the slot; the jar itself stays.</summary>
    public override void StartCollect(GoalUi? goalUi)
    {
        StopFallAnimation();
        BoardSound.CameraShutter.Play();
        CurrentAnimator.Play(mSnapshotThrowHash);
        CurrentAnimator.Speed = SnapshotSpeed;

        // An earlier photo that is still on its way out has been counted too, so its task is left to run.
        _ = new TaskCoroutine(WhileLevelRuns(CoPlayCollectAnimation(goalUi, Life)), ThrowDelay);
    }

    public override void ArrangeSortingOrders(Sorting sorting)
    {
        base.ArrangeSortingOrders(sorting);
        mParts.Sort(sorting);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Transform camera = CurrentAnimator.Transform;
        mParts = new SortedParts(
            camera, ("jar-polaroid-bottom", 2), ("jar-photo", 4), ("jar-lans/inside", 8), ("jar-lans", 10),
            ("jar-polaroid-top", 12), ("jar-iris-frame/iris", 12), ("jar-iris-frame", 14),
            ("jar-iris-frame/flash", 16), ("jar-iris-frame/red", 16));
        mLansRenderer = camera.Find<SpriteRenderer>("jar-lans");
        mRedLansFixer = camera.Find<SpriteRenderer>("jar-iris-frame/red");
        mIrisFlashSpot = camera.Find<SpriteRenderer>("jar-iris-frame/flash");
        mPhotoBlank = camera.Find("jar-photo");
    }

    /// <summary>Arms an idle camera, or disarms an armed one.</summary>
    private void TransformToLayer()
    {
        BoardSound.CameraLens.Play();
        SetArmed(!mIsExplodeRecording);
    }

    private void SetArmed(bool isArmed)
    {
        mIsExplodeRecording = isArmed;
        mRedLansFixer?.Scenelet.Active = isArmed;
        mLansRenderer?.Color = isArmed ? Color.White : Color.Black;
    }

    private void TakePhoto(Board board)
    {
        if (board.CurrentLevelManager?.mGoalsBoard.OrNull()?.GetGoalUi(CollectGoal.JarPhoto) is { } slot)
        {
            board.CurrentBoardItemsCounter.IncreaseGoalCount(AsGoal().AsBoardUsedGoal());
            StartCollect(slot);
        }
        board.TriggerRaiseScore(GetScore());
    }

    private IEnumerator CoPlayCollectAnimation(GoalUi? goalUi, int life)
    {
        if (!IsLiving(life) || !goalUi.IsAlive() || mCurrentCell is not { } cell)
            yield break;

        CollectManager.GetJarCollectItem(goalUi.CollectGoal, cell, (mPhotoBlank ?? Transform).Position)
            ?.PlayStartAnimation(cell.CurrentGrid.CurrentBoard, goalUi);
    }
}
