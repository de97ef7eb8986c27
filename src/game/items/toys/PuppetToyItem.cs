using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>A toy that nothing hits. It is rescued once it has fallen to the floor of its column.</summary>
public sealed class PuppetToyItem : ObstacleItem
{
    private const float RescueWait = 0.42f;

    /// <summary>Toys whose rescues start within this time of each other leave this far apart.</summary>
    private const float RescueStagger = 0.1f;

    private static readonly string[] sSprites = [.. Enumerable.Range(1, 8).Select(toy => $"Blocks-Item-Toy-{toy}")];

    /// <summary>By toy; the later ones are silent.</summary>
    private static readonly (BoardSound Rescued, BoardSound Tapped)[] sVoices =
    [
        (BoardSound.Toy1Rescued, BoardSound.Toy1Refuse), (BoardSound.Toy2Rescued, BoardSound.Toy2Refuse),
        (BoardSound.Toy3Rescued, BoardSound.Toy3Refuse), (BoardSound.Toy4Rescued, BoardSound.Toy4Refuse),
    ];

    private static int mDelayerCount;
    private static double mLastestActionTime;

    private readonly ToyRescue mRescue;
    private BlockType mPuppetToyType = BlockType.Toy1;

    public PuppetToyItem() => mRescue = new ToyRescue(this);

    private int ToyIndex => mPuppetToyType - BlockType.Toy1;
    private bool IsJailed => mCurrentCell?.HasJail() ?? false;

    public override BlockType AsBlockType() => mPuppetToyType;

    public override CollectGoal AsGoal() => mPuppetToyType.AsToyGoal();

    public override int GetScore() => 500;

    public override bool CanFall() => true;

    public override bool CanBeCollectedWithAnimation() => true;

    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) => false;

    public override bool CanBeExplodedBySpecialItem() => false;

    public override bool CanBeExplodedByBooster() => IsJailed;

    public override bool BoosterHammerCanBeUsed() => IsJailed;

    public override bool BoosterAnvilCanBeUsed() => IsJailed;

    public override bool BoosterRayGunCanBeUsed() => false;

    /// <summary>Any type but a toy's changes nothing.</summary>
    public void SetData(BlockType type)
    {
        if (!type.IsToy())
            return;
        mPuppetToyType = type;
        ShowSprite(ItemAtlas, sSprites[ToyIndex]);
    }

    public override void OnBlockUiCreated(Level level)
    {
        base.OnBlockUiCreated(level);
        mRescue.Reset();
    }

    public override void OnBeforeRemove()
    {
        base.OnBeforeRemove();
        mRescue.Cancel();
    }

    public override void OnFallDownEnded() => mRescue.Land();

    public override void PlayExplodeAudio()
    {
        if (ToyIndex < sVoices.Length)
            sVoices[ToyIndex].Rescued.Play();
    }

    public override void PlayWrongMoveAnimation()
    {
        if (ToyIndex < sVoices.Length)
            sVoices[ToyIndex].Tapped.Play();
    }

    protected override void OnUpdate()
    {
        if (LevelManager.ShouldPass() || !AwaitsRescue())
            return;

        // Toys that land together go in the order of their cells: that of their updates depends on the pool's past.
        foreach (BlockSpace cell in mCurrentCell!.CurrentGrid.WalkOnExistings())
        {
            if (cell.CurrentBlock is PuppetToyItem toy && toy.AwaitsRescue())
                toy.mRescue.Start(RescueWait + RescueStagger * GetToyDelayerCount());
        }
    }

    private bool AwaitsRescue() =>
        !mRescue.mInExplodeState && !mIsFalling && mCurrentCell is { GetIsFloor: true } && !IsJailed;

    /// <summary>How many rescues came before this one in the present burst.</summary>
    private static int GetToyDelayerCount()
    {
        mDelayerCount = Math.Abs(Clock.Time - mLastestActionTime) > RescueStagger ? 0 : mDelayerCount + 1;
        mLastestActionTime = Clock.Time;
        return mDelayerCount;
    }
}
