/*
 * Runs a round of the prize wheel through Lua calls and reports its stages as GRELVO_LUCKYSPIN
 * events. GameTurnPrepare fills the sectors' pictures and enters the waiting state; ClickStop
 * draws a sector, and StopAt turns the wheel to it and calls PopUpPrize once it rests. The
 * pop-up's delayed callback offers the claim, and CoClose hands the prize over. These steps share
 * mForceReward, mIsGain and mIsSecondChance, which EnterWaitingState resets, so it has to run
 * before each new spin.
 */
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;
using Grelvo.Scene;
using static Grelvo.LuaHost.LuaRgsHelper;
using static Grelvo.LuaHost.VardoUIPrefs;

namespace Grelvo.Lobby;

/// <summary>
/// The lucky spin's popup. The wheel turns until it is stopped, comes to rest on a drawn prize and shows it; claiming
/// or closing reports the prize, which the scripts grant.
/// </summary>
public sealed partial class LuckySpinHandler : Behaviour
{
    private const string libName = "LuckySpinPopup";
    private const string IconGoldUri = "addons/textures/ICON-GOLD";
    private const int NoSector = -1;
    /// <summary>
    /// The index of "WindBall" in WheelSector.All; it has to move with that entry if the list is
    /// reordered, or another picture gets the special size.
    /// </summary>
    private const int WindBallSector = 5;
    private const int CoinsInFlight = 5;
    private const int FlightSound = 516;

    /// <summary>The part that turns.</summary>
    [Authored] public Scenelet wheel = null!;

    /// <summary>Holds the sectors' pictures, "coinItem-1" to "coinItem-8".</summary>
    [Authored] public Scenelet wheelCircle = null!;

    /// <summary>Holds the lights, "t1" to "t17".</summary>
    [Authored] public Scenelet wheelLight = null!;

    /// <summary>The pointer.</summary>
    [Authored] public Scenelet probeAni = null!;

    /// <summary>Where the prize flies to.</summary>
    [Authored] public Scenelet TopItem = null!;

    /// <summary>Pops up with the prize.</summary>
    [Authored] public Scenelet LuckyReward = null!;

    /// <summary>The parent of what flies.</summary>
    [Authored] public Scenelet coinsBoard = null!;

    [Authored] public Scenelet stopButton = null!;
    [Authored] public Scenelet claimButton = null!;
    [Authored] public Scenelet closeButton = null!;
    [Authored] public Scenelet watchButton = null!;

    private ZorpLazyTexture? mItemTexture;
    private ZorpLazyTexture? mTopItemTex;
    private Label? mItemCountText;
    /// <summary>
    /// True once the prize has been reported; EnterWaitingState clears it, ClickStop does not.
    /// </summary>
    private bool mIsGain;
    private bool mIsSecondChance;

    [Flags]
    private enum Buttons
    {
        None = 0,
        Stop = 1,
        Claim = 2,
        Close = 4,
        Watch = 8,
    }

    /// <summary>The sector drawn in this spin; -1 until there is one.</summary>
    public int mForceReward { get; private set; } = NoSector;

    /// <summary>
    /// Argument 1 of each Lua call is the popup's object, so further arguments start at 2; without
    /// a handler there, the call does nothing.
    /// </summary>
    private static LuckySpinHandler? Self => GetComponent<LuckySpinHandler>(1);

    private WheelSector? Prize => mForceReward == NoSector ? null : WheelSector.All[mForceReward];

    public static void Register()
    {
        using (RgsM(libName))
        {
            FunctionX("ClickStop", () => Self?.ClickStop());
            FunctionX("GameTurnPrepare", () => Self?.GameTurnPrepare());
            FunctionX("ClickClosePopup", () => Self?.Claim("CoClose", isClose: true));
            FunctionX("ClickClaim", () => Self?.Claim("CoClaim", isClose: false));
            FunctionX("ClickToSpinState", SCRIPT_ClickToSpinState);
            FunctionX("SetSpinOneMore", () => Self?.SetSpinOneMore());
        }
    }

    protected override void OnCreate()
    {
        FindLights();
        mTopItemTex = FindCallLazySprite(TopItem, "GOLD");
        mItemTexture = FindCallLazySprite(LuckyReward, "GOLD");
        mItemCountText = FindCallText(LuckyReward, "TEXT");
        HidePrize();
    }

    protected override void OnDisable() => KillTweens();

    private static int SCRIPT_ClickToSpinState(LuaStack L)
    {
        // A missing or non-boolean argument counts as false.
        Self?.EnterWaitingState(isSecondChance: L.TypeAt(2) == LuaType.Boolean && Get<bool>(2));
        return 0;
    }

    /// <summary>
    /// Sizes the picture once its texture is set; callers that want another size set it after this
    /// call, so that theirs stays.
    /// </summary>
    private static void ShowPicture(ZorpLazyTexture? picture, string uri)
    {
        picture?.fileUri = uri;
        picture?.MakePixelPerfect();
    }

    private void GameTurnPrepare()
    {
        foreach ((int index, WheelSector sector) in WheelSector.All.Index())
        {
            // Objects are numbered from 1 and sectors from 0: index 5 fills "coinItem-6" with "x1"
            // at height 90.
            Scenelet? item = GO_FindCall_X(wheelCircle, $"coinItem-{index + 1}");
            ZorpLazyTexture? picture = item?.Get<ZorpLazyTexture>();
            ShowPicture(picture, sector.Picture);
            picture?.Height = sector.IsBooster ? 90 : 64;
            FindCallText(item, "TEXT")?.Text = $"x{sector.Count}";
        }

        EnterWaitingState(isSecondChance: false);
    }

    /// <summary>
    /// Clearing the draw makes Prize null, so a pop-up callback still pending does nothing;
    /// StartIdling then stops a turn under way, whose end would call PopUpPrize.
    /// </summary>
    private void EnterWaitingState(bool isSecondChance)
    {
        (mForceReward, mIsGain, mIsSecondChance) = (NoSector, false, isSecondChance);
        HidePrize();
        ShowButtons(Buttons.Stop | Buttons.Close);
        StartIdling();
    }

    private void ClickStop()
    {
        HidePrize();
        ShowButtons(Buttons.None);
        // The result is settled before the wheel moves, which only displays it: sector 5, with 5
        // of the 32 shares, brings the wheel to 5 * 45 = 225 degrees.
        mForceReward = WheelSector.Draw();
        StopAt(mForceReward, PopUpPrize);
    }

    /// <summary>
    /// Leaves mForceReward and mIsGain alone: after a claim, closing from here reports only the
    /// close, not the prize again.
    /// </summary>
    private void SetSpinOneMore()
    {
        HidePrize();
        (claimButton.Active, watchButton.Active, closeButton.Active) = (false, true, true);
    }

    private void ShowButtons(Buttons shown)
    {
        stopButton.Active = shown.HasFlag(Buttons.Stop);
        claimButton.Active = shown.HasFlag(Buttons.Claim);
        closeButton.Active = shown.HasFlag(Buttons.Close);
        watchButton.Active = shown.HasFlag(Buttons.Watch);
    }

    private void HidePrize() => TopItem.Active = LuckyReward.Active = false;

    private void PopUpPrize()
    {
        closeButton.Active = true;
        TopItem.Active = Prize is not null;
        if (Prize is { } prize)
            SetRewardItem(prize);

        Transform popup = LuckyReward.Transform;
        // Ends an earlier pop-up, whose sequence WithTarget ties to this transform. The scale goes
        // to 0 before activation, so that the prize does not flash up at full size.
        Tween.KillAll(popup);
        popup.LocalScale = Vector3.Zero;
        LuckyReward.Active = true;
        Sequence.Create().WithTarget(popup)
            .Append(popup.TweenScale(1, 0.3f).WithEase(Ease.OutSine))
            .CallAt(0.8f, CoAnimationRewardCompleteCallback);
    }

    private void SetRewardItem(WheelSector prize)
    {
        ShowPicture(mItemTexture, prize.Picture);
        mItemCountText?.Text = $"x{prize.Count}";
        if (mForceReward == WindBallSector)
            mItemTexture?.Resize(144, 144);

        ShowPicture(mTopItemTex, prize.IsBooster ? prize.Picture : IconGoldUri);
        // The lock comes before the height is set below, so that the width follows in proportion.
        mTopItemTex?.AspectLock = AspectLock.BasedOnHeight;
        mTopItemTex?.Transform.LocalPosition = new Vector3(-74, 0, 0);
        mTopItemTex?.Height = prize.IsBooster ? 82 : 72;
        // Announces only which prize came up; the count goes out with GRELVO_LUCKYSPIN_REWARD.
        VardoUI2DParent.CallOnEvent("GRELVO_LUCKYSPIN_GAINITEM", prize.Id);
    }

    private void CoAnimationRewardCompleteCallback()
    {
        // The close button shows earlier, so the prize may have been taken or a new spin begun by now.
        if (mIsGain || Prize is null)
            return;
        claimButton.Active = true;
        if (!mIsSecondChance)
            VardoUI2DParent.CallOnEvent("GRELVO_LUCKYSPIN_CLAIM");
    }

    private void Claim(string routineName, bool isClose) => this.X_StartBoostCoroutine(routineName, CoClose(isClose));

    /// <summary>
    /// Both buttons end here. A prize not yet taken is handed over whichever was pressed; otherwise
    /// a claim does nothing and a close is reported at once.
    /// </summary>
    private IEnumerator CoClose(bool isClose)
    {
        if (!mIsGain && Prize is { } prize)
        {
            // Set before the event and the wait, so that another press in the meantime cannot
            // report the prize twice.
            mIsGain = true;
            VardoUI2DParent.CallOnEvent("GRELVO_LUCKYSPIN_REWARD", prize.Id, prize.Count);
            Run(CoFlyPrize(prize));
            // Leaves time for the flight: the last of five coins starts after about 0.4 s and
            // lands 0.52 s later, near 0.92 s.
            yield return CoroutineTool.waitForSeconds_2;
            VardoUI2DParent.CallOnEvent(mIsSecondChance ? "GRELVO_LUCKYSPIN_CLOSE" : "GRELVO_LUCKYSPIN_ONEMORE");
        }
        else if (isClose)
        {
            VardoUI2DParent.CallOnEvent("GRELVO_LUCKYSPIN_CLOSE");
        }
    }

    private IEnumerator CoFlyPrize(WheelSector prize)
    {
        TopItem.Active = true;
        yield return Wait.EndOfFrame;
        // The reward is already reported by now, so a missing picture costs only the flight.
        if (mItemTexture is null || mTopItemTex is null)
            yield break;

        Vector3 place = mItemTexture.Transform.LocalPosition with { Z = 0 };
        coinsBoard.Transform.LocalPosition = place with { Z = -1 };
        AudioSourceMgr.PlaySound(FlightSound, mode: AudioSourceMgr.PlayMode.Frame);
        // The number of coins in flight does not depend on the count: 50 and 5 both send five.
        for (int left = prize.IsBooster ? 1 : CoinsInFlight; left > 0; left--)
        {
            // A shape that could not be made is skipped together with its pause.
            if (Glim_CoinRouteeCtrl.CreateShape(coinsBoard.Transform, prize.Shape) is not { } shape)
                continue;
            shape.Transform.LocalPosition = place;
            (Vector3 from, Vector3 to) = (shape.Transform.Position, mTopItemTex.Transform.Position);
            Vector3 bend = (from + to) / 2 + new Vector3(-0.16f, 0, 0);
            shape.Transform.TweenPath([from, bend, to], 0.52f, PathKind.CatmullRom)
                .WithEase(Ease.OutSine)
                .WhenDone(shape.GreenRecycle);
            yield return CoroutineTool.waitForSeconds_0_1;
        }
    }
}
