using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.LuaHost;

namespace Grelvo.Scene;

/// <summary>
/// The booster bar: arms a booster, and uses it on the next cell that is tapped. The scripts keep the counts; the bar
/// only tells them when one has been spent.
/// </summary>
public sealed partial class BoosterManager : Behaviour
{
    /// <summary>The parent of the sparkle on the armed booster's button.</summary>
    [Authored] public Scenelet? PositionFixer;

    [Authored] public Scenelet YoyoBoosterButton = null!;
    [Authored] public Scenelet PinataBoosterButton = null!;
    [Authored] public Scenelet HammerBoosterButton = null!;
    [Authored] public Scenelet RayGunBoosterButton = null!;

    private BoosterButton[] mButtons = [];
    private TaskCoroutine? mBoosterInBusy;
    private ParticleSystem? mBoosterUseParticle;

    /// <summary>Which booster is armed, or that one is at work, or neither.</summary>
    public enum BoosterState
    {
        InHammer = 0,
        InYoyoAnvil = 1,
        InRayGun = 2,
        InPinata = 3,
        Busy = 5,
        InGamePlay = 6,
    }

    public BoosterState mCurrentState { get; private set; } = BoosterState.InGamePlay;

    /// <summary>
    /// Whether a booster waits for its cell. One that has been given its cell is at work, whatever the state says.
    /// </summary>
    public bool IsArmed => mCurrentState is not (BoosterState.Busy or BoosterState.InGamePlay)
        && mBoosterInBusy is not { GetIsRunning: true };
    public LevelManager? CurrentLevelManager { get; set; }

    private Level? CurrentLevel => CurrentLevelManager?.mCurrentLevel;

    public static bool IsBoosterLocked(InventoryItemType id) => BlockGlobal.CurrentLevelNo < UnlockLevel(id);

    /// <summary>A booster is free on the level that unlocks it.</summary>
    public static bool IsBoosterUnlimit(InventoryItemType id) => BlockGlobal.CurrentLevelNo == UnlockLevel(id);

    /// <summary>Disarms, and shows the locks and counts for the current level.</summary>
    public void ArrangeBoosterBar()
    {
        ExitBoosterUseState();
        CheckLockStateOfBoosterButton();
        CheckAmountOfBoosterButton();
    }

    public void CheckLockStateOfBoosterButton()
    {
        foreach (BoosterButton button in mButtons)
            button.LockStateOfBoosterButtonAtScene();
    }

    public void CheckAmountOfBoosterButton()
    {
        foreach (BoosterButton button in mButtons)
            button.ShowAmount();
    }

    public void HammerBoosterButtonTapped() => BoosterButtonTapped(Booster.Hammer);

    public void RotorBoosterButtonTapped() => BoosterButtonTapped(Booster.RayGun);

    public void PinataBoosterButtonTapped() => BoosterButtonTapped(Booster.Pinata);

    public void YoyoBoosterButtonTapped() => BoosterButtonTapped(Booster.Anvil);

    /// <summary>Arms the booster if the board is free, or disarms it if it is the armed one.</summary>
    public void BoosterButtonTapped(Booster booster)
    {
        CurrentLevel?.ResetTurnDataForBlockGroups();
        if (BoardUiPuzzle.main?.CurrentTouchState == booster.TouchState)
        {
            ExitBoosterUseState();
        }
        else if (CurrentLevel is { } level && BoardUiPuzzle.IsFree(level.CurrentBoard))
        {
            EnterBoosterUseState(booster);
            BoardSound.BoosterArmed.Play();
        }
    }

    // Each of these four uses whichever booster is armed.
    public void HammerBoosterUsedAtPoint(BlockSpace cell) => BoosterUsedAtPoint(cell);

    public void YoyoBoosterUsedAtPoint(BlockSpace cell) => BoosterUsedAtPoint(cell);

    public void RotorBoosterUsedAtPoint(BlockSpace cell) => BoosterUsedAtPoint(cell);

    public void PinataBoosterUsedAtPoint(BlockSpace cell) => BoosterUsedAtPoint(cell);

    public void ExitBoosterUseState()
    {
        HideUseParticle();
        mCurrentState = BoosterState.InGamePlay;
        BoardUiPuzzle.main?.SwitchBooster(UserTouchState.Normal);
        foreach (BoosterButton button in mButtons)
            button.SelectedStateOfBoosterButton(false);
    }

    protected override void OnCreate() => mButtons =
    [
        new(Booster.Hammer, HammerBoosterButton),
        new(Booster.RayGun, RayGunBoosterButton),
        new(Booster.Pinata, PinataBoosterButton),
        new(Booster.Anvil, YoyoBoosterButton),
    ];

    protected override void OnDisable() => mBoosterInBusy?.Stop();

    private static int? UnlockLevel(InventoryItemType id) => id switch
    {
        InventoryItemType.Bomb => 6,
        InventoryItemType.Hammer => 11,
        InventoryItemType.RayGun => 13,
        InventoryItemType.Pinata => 16,
        InventoryItemType.YoyoBall => 19,
        _ => null,
    };

    private void EnterBoosterUseState(Booster booster)
    {
        mCurrentState = booster.State;
        FadeBoard(booster);
        BoardUiPuzzle.main?.SwitchBooster(booster.TouchState);
    }

    /// <summary>Singles the armed booster's button out.</summary>
    private void FadeBoard(Booster booster)
    {
        foreach (BoosterButton button in mButtons)
        {
            button.SelectedStateOfBoosterButton(button.Booster == booster);
            if (button.Booster == booster)
                ShowUseParticle(button.Position);
        }
    }

    private void ShowUseParticle(Vector3 position)
    {
        mBoosterUseParticle ??=
            PrefabPoolExtensions.Spawn<ParticleSystem>(PositionFixer?.Transform, "Game/BoosterUseParticle", default);
        mBoosterUseParticle?.Transform.Position = position;
        mBoosterUseParticle?.Scenelet.Active = true;
        mBoosterUseParticle?.Play();
    }

    private void HideUseParticle()
    {
        mBoosterUseParticle?.Stop();
        mBoosterUseParticle?.Scenelet.Active = false;
    }

    /// <summary>The booster stays armed when the cell's item refuses it.</summary>
    private void BoosterUsedAtPoint(BlockSpace cell)
    {
        if (cell.HasBlock() && cell.CurrentBlock is { } item && !item.IsSpecialItem())
            TryUseBooster(cell, item);
    }

    private void TryUseBooster(BlockSpace cell, AbstractBlock item)
    {
        BoosterButton? armed = Array.Find(mButtons, button => button.Booster.State == mCurrentState);
        if (armed == null)
            ExitBoosterUseState();
        else if (armed.Booster.Accepts(item))
            UseBooster(armed, cell);
    }

    private void UseBooster(BoosterButton button, BlockSpace cell)
    {
        Board board = cell.CurrentGrid.CurrentBoard;
        HideUseParticle();
        button.SelectedStateOfBoosterButton(false);
        mBoosterInBusy?.Stop();

        bool hasStarted = false, holdsFalls = false, holdsShow = false;
        board.IncreaseBlockerCount();
        mBoosterInBusy = new TaskCoroutine(CoUse());
        mBoosterInBusy.OnFinishedEvents += (_, _) =>
        {
            if (hasStarted && board == CurrentLevel?.CurrentBoard)
            {
                ReleaseFalls();
                if (holdsShow)
                    FallDownManager.DecreaseMechanicAnimation();
                if (!IsDestroyed)
                    ExitBoosterUseState();
            }
            board.DecreaseBlockerCount();
        };

        if (!button.Booster.IsUnlimited)
            VardoUI2DParent.CallOnEvent("GRELVO_USEITEM", button.Booster.UsedName);

        IEnumerator CoUse()
        {
            if (cell.CurrentBlock is not { } item || !CanStartOn(button.Booster, item))
                yield break;

            mCurrentState = BoosterState.Busy;
            FallDownManager.IncreaseWaitFallBlocker();
            hasStarted = holdsFalls = true;
            if (button.Booster == Booster.Anvil)
                BoardSound.Anvil.Play();
            yield return null;

            board.TriggerBoosterByMovesLeft();
            for (IEnumerator steps = RoutineOf(button, cell, LetTheBoardFall); steps.MoveNext();)
                yield return steps.Current;
        }

        // Once its last hit has landed, the board may fall and fill while the actor still finishes its show. The show
        // counts as the board's own animation until then, so that nothing takes the board for settled and at rest, nor
        // starts the won sequence under it.
        void LetTheBoardFall()
        {
            if (!holdsFalls || board != CurrentLevel?.CurrentBoard)
                return;
            FallDownManager.IncreaseMechanicAnimation();
            holdsShow = true;
            ReleaseFalls();
        }

        void ReleaseFalls()
        {
            if (!holdsFalls || board != CurrentLevel?.CurrentBoard)
                return;
            holdsFalls = false;
            CurrentLevelManager?.IceSpreadAnimationController.ResetExplodeCounter();
            board.ExplodeEnded();
            FallDownManager.DecreaseWaitFallBlocker();
            FallDownManager.StartRunning();
        }
    }

    private static bool CanStartOn(Booster booster, AbstractBlock item) =>
        booster == Booster.Pinata ? item.AsBlockType().IsSolidColorBlockType() : booster.Accepts(item);
}
