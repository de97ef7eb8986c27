using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Lobby;
using Grelvo.LuaHost;
using Grelvo.Platform.Services;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;
using Grelvo.Scene;
using static Grelvo.Core.CoroutineTool;

namespace Grelvo.App;

/// <summary>
/// The updater's screen. It runs the script that downloads and installs updates, which fills the first half of the
/// bar; then it starts the game behind itself, which fills the second, and gives way at a tap.
/// </summary>
public sealed partial class GameUpdater : Behaviour
{
    private const int Chinese = 1;
    private const int OtherLanguage = 2;
    private const int Japanese = 3;

    private const string EnglishPrompt = "Tap to continue";
    private const string JapanesePrompt = "をタップして続行します";
    private const string ChinesePrompt = "点击开始";

    /// <summary>The text of the version line, and the place in it of the version, as the updater's script uses it.</summary>
    private const string VersionTextId = "update.version";
    private const string VersionMark = "%s";

    private const float ScriptShare = 0.5f;
    private const int BarSteps = 10;
    private const float RocketGrowSeconds = 0.32f;
    private const float BobSeconds = 0.42f;
    private const float BobRestSeconds = 0.52f;
    private const float FadeSeconds = 0.2f;
    private const float DarkSeconds = 0.3f;

    private static readonly Vector3 BobOffset = new(-8, 4, 0);

    private Label? mTapToTitle;
    private Scenelet? mRocket1Go;
    private Scenelet? mRocket2Go;

    public static GameUpdater? mInstance { get; private set; }

    [Authored] public Label m_VersionLabel { get; set; } = null!;
    [Authored] public Label m_ProgressText { get; set; } = null!;
    [Authored] public Label m_PromptTitle { get; set; } = null!;
    [Authored] public ProgressBar m_ProgressBar { get; set; } = null!;
    [Authored] public Scenelet? m_LOGO_zh { get; set; }
    [Authored] public Scenelet? m_LOGO_us { get; set; }
    [Authored] public Scenelet? m_LOGO_jp { get; set; }

    /// <summary>Holds "ROCKET-01" and "ROCKET-02".</summary>
    [Authored] public Scenelet? m_ROCKET { get; set; }

    /// <summary>Holds the label "TEXT". Without it, the screen goes as soon as the game is ready.</summary>
    [Authored] public Scenelet? m_TapToContinue { get; set; }

    /// <summary>The script's buttons, shown from the first task that keeps the player waiting.</summary>
    [Authored] public Scenelet? m_Buttons { get; set; }

    /// <summary>The prompt's characters that the game's own font lacks. The content build packs a font for them.</summary>
    public static string PromptsInOtherScripts => JapanesePrompt + ChinesePrompt;

    /// <summary>The fields of a screen that its template leaves unset, though the screen cannot do without them.</summary>
    public IEnumerable<string> MissingFields() => new (string Name, object? Value)[]
        {
            (nameof(m_VersionLabel), m_VersionLabel), (nameof(m_ProgressText), m_ProgressText),
            (nameof(m_PromptTitle), m_PromptTitle), (nameof(m_ProgressBar), m_ProgressBar),
        }
        .Where(field => field.Value is null).Select(field => field.Name);

    /// <summary>The class of the device's language: 1 Chinese, 3 Japanese, 2 any other.</summary>
    public static int IsCN() =>
        GameAppVers.IsChinese ? Chinese : Device.Language == Language.Japanese ? Japanese : OtherLanguage;

    /// <summary>Shows the script's progress, from 0 to 1. A negative one leaves the bar as it is.</summary>
    public void SetProgress(float percent, string text)
    {
        if (percent >= 0)
            m_ProgressBar.Value = percent * ScriptShare;
        m_PromptTitle.Text = text;
    }

    /// <summary>Names the version in the version line, in the words of the updater's texts.</summary>
    public void ShowVersion(string version) =>
        m_VersionLabel.Text = GameAppVers.GetLocaleText(VersionTextId).Replace(VersionMark, version);

    protected override void OnCreate()
    {
        mInstance = this;
        m_ProgressBar.Changed.Add(OnProgressChange);
        OnProgressChange();
        ToLuaInject();
        TapToPrepare();
    }

    protected override void OnDestroy()
    {
        OnDestroyLua();
        asynTask?.finished();
        StreamCopyHelper.StopAndClear();
        mBundleUpdater?.Unload(destroyAssets: true);
        (mBundleUpdater, mInstance) = (null, null);
    }

    /// <summary>In English also where neither the label's font nor its fallback has the language's characters.</summary>
    private static string TapPrompt(int language, Label label)
    {
        string prompt = language switch
        {
            Japanese => JapanesePrompt,
            OtherLanguage => EnglishPrompt,
            _ => ChinesePrompt,
        };
        return label.Covers(prompt) ? prompt : EnglishPrompt;
    }

    private static void PopIn(Scenelet? rocket)
    {
        if (rocket is null)
            return;
        rocket.Transform.LocalScale = Vector3.Zero;
        rocket.Active = true;
        Tween.KillAll(rocket.Transform);
        rocket.Transform.TweenScale(1, RocketGrowSeconds).WithEase(Ease.OutBack);
    }

    private void OnProgressChange() => m_ProgressText.Text = $"{m_ProgressBar.Value:0%}";

    private void TapToPrepare()
    {
        mTapToTitle = VardoUIPrefs.FindCallText(m_TapToContinue, "TEXT");
        mRocket1Go = VardoUIPrefs.GO_FindCall_X(m_ROCKET, "ROCKET-01");
        mRocket2Go = VardoUIPrefs.GO_FindCall_X(m_ROCKET, "ROCKET-02");
        foreach (Scenelet? later in (Scenelet?[])[m_TapToContinue, mRocket1Go, mRocket2Go, m_Buttons])
            later?.Active = false;
    }

    /// <summary>Starts a run of the script: the first, and each retry.</summary>
    private void sendVoidOpRetryUpdate()
    {
        int language = IsCN();
        m_VersionLabel.Text = "";
        m_LOGO_us?.Active = language == OtherLanguage;
        m_LOGO_zh?.Active = language == Chinese;
        m_LOGO_jp?.Active = language == Japanese;
        mTapToTitle?.Text = TapPrompt(language, mTapToTitle);

        if (DoLoadUpdate())
            this.X_StartBoostCoroutine("CoroutineGameUpdater", doUpdate());
    }

    private IEnumerator Waiting2Game()
    {
        m_Buttons?.Active = false;
        yield return RaiseBar((int)MathF.Ceiling((ScriptShare - m_ProgressBar.Value) * BarSteps));
        m_ProgressBar.Value = ScriptShare;
        yield return null;
        SendVoidOpSwitch2Game();
    }

    private void SendVoidOpSwitch2Game()
    {
        OnDestroyLua();
        if (GameGlobal.IsAppStarted)
        {
            Scenelet.Destroy();
            return;
        }
        this.X_StartBoostCoroutine(nameof(Waiting2Glue), Waiting2Glue());
        GameAppLoad.StartLoad();
    }

    private IEnumerator Waiting2Glue()
    {
        yield return FollowSceneLoad();
        FWDebugUtil.LogNote("SceneLoad {0} done : time={1}ms, dad3 handle={2}, dep ab={3}", "PkgUnpack",
            Clock.Tick - SceneDataTool.mTickStart, PkgFunctions.countOfFileOpened(), PkgBundleMgr.BundleCount);
        m_ProgressBar.Value = 1;
        yield return waitForSeconds_0_1;

        m_ProgressBar.Scenelet.Active = false;
        yield return waitForSeconds_0_15;

        PopIn(mRocket1Go);
        PopIn(mRocket2Go);
        yield return waitForSeconds_0_05;

        if (mRocket2Go != null)
            Glim_TweenUpDown.Create(mRocket2Go, BobSeconds, BobRestSeconds, BobOffset);
        yield return waitForSeconds_0_2;

        if (m_TapToContinue is null)
        {
            Scenelet.Destroy();
            yield break;
        }
        m_TapToContinue.Active = true;
        UiListener.On(m_TapToContinue).Click = GiveWay;
    }

    private IEnumerator FollowSceneLoad()
    {
        while (!SceneLoad.mIsLoadScene)
            yield return null;
        while (SceneLoad.mIsLoadScene)
        {
            float target = float.Lerp(ScriptShare, 1, SceneLoad.progress);
            yield return RaiseBar((int)((target - m_ProgressBar.Value) * BarSteps));
            yield return null;
        }
    }

    private IEnumerator RaiseBar(int steps)
    {
        float start = m_ProgressBar.Value;
        for (int step = 1; step <= steps; step++)
        {
            yield return waitForSeconds_0_05;
            m_ProgressBar.Value = start + (float)step / BarSteps;
        }
    }

    private void GiveWay(Scenelet prompt)
    {
        UiListener.On(prompt).Click = null;
        CameraFade.StartAlphaFade(0, 1, FadeSeconds, 0, () =>
        {
            Scenelet.Destroy();
            VardoUI2DParent.CallOnEvent("GRELVO_STARTGAME");
            CameraFade.StartAlphaFade(1, 0, FadeSeconds, DarkSeconds);
        });
    }
}
