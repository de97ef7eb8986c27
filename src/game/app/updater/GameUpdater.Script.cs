using System.Globalization;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using static Grelvo.Core.CoroutineTool;

namespace Grelvo.App;

// Running the script, in a Lua state of its own. During a run the stack holds the error handler and at most one value.
public sealed partial class GameUpdater
{
    private const int Handler = 1;
    private const int StartGame = 0;
    private const int RunAgain = 1;

    /// <summary>
    /// How many answers in a row the script may give, functions or 1, with no task running in between. A script that
    /// goes on waiting for nothing would hold the player on this screen for ever.
    /// </summary>
    private const int IdleAnswersLimit = 20;

    /// <summary>How long the runs of one start may take in all. Each download has bounds of its own besides.</summary>
    private const double RunsSeconds = 600;

    private int mIdleAnswers;
    private double mRunsEnd = double.NaN;

    private LuaState? m_luaState;

    /// <summary>The task that the script is waiting for.</summary>
    public AsyncTask? asynTask { get; private set; }

    private LuaStack L => m_luaState!.L;

    /// <summary>Tells the script that one of the screen's buttons was pressed.</summary>
    public static void DialogButtonClick(string functionName)
    {
        if (mInstance?.m_luaState?.L is not { } state)
            return;
        using GuardStack guard = state.Guard();
        if (!PushGlobal(state, "onDialogButtonClick"))
            return;
        state.Push(functionName);
        state.SetBudget();
        state.PCall(1, 0);
    }

    /// <summary>Makes a task the current one, and stops the one before it.</summary>
    public void WaitFor(AsyncTask task)
    {
        if (asynTask != task)
            asynTask?.finished();
        asynTask = task;
    }

    /// <summary>Pushes a global; true when it is a function.</summary>
    private static bool PushGlobal(LuaStack state, string name)
    {
        state.RawGetField(LuaStack.Globals, name);
        return state.TypeAt(-1) == LuaType.Function;
    }

    private void ToLuaInject()
    {
        m_luaState = new LuaState();
        L.OpenJson();
        LuaRaw.PushFunction(L, "print", _ => 0);
        L.SetField(LuaStack.Globals, "print");
        UpdateAuxFunc.Register(L);
        L.SetField(LuaStack.Globals, "v3aux");
    }

    private void OnDestroyLua()
    {
        m_luaState?.Dispose();
        m_luaState = null;
    }

    /// <summary>Runs the extra script, and leaves the main one on the stack.</summary>
    private bool DoLoadUpdate()
    {
        L.SetTop(0);
        if (scriptFile is not { } script)
            return Report("there is no update script");
        m_luaState!.PushTraceBack(L);
        return (extraScript is null || (Load(extraScript, "updater_extra") && Call(0, 0)))
            && Load(script, "updateScript");
    }

    /// <summary>One run: the chunk, and then each function that the script hands back when a task has ended.</summary>
    private IEnumerator doUpdate()
    {
        yield return null;
        if (double.IsNaN(mRunsEnd))
            mRunsEnd = Clock.SinceStart + RunsSeconds;
        using (var copier = new StreamCopyHelper())
        {
            do
            {
                if (!Call(0, 0))
                    yield break;
                yield return waitForFixedUpdate;
                bool isIdle = asynTask is not { IsRunning: true };
                yield return PollTask(copier);
                if (!AskWhatFollows() || IsStuck(isIdle))
                    yield break;
            }
            while (L.TypeAt(-1) == LuaType.Function);
        }

        // Truncated as a number, not cast: a cast turns NaN into 0, and so into a start.
        double outcome = L.TypeAt(-1) == LuaType.Number ? Math.Truncate(L.ToNumber(-1)) : double.NaN;
        if (outcome == StartGame)
            this.X_StartBoostCoroutine(nameof(Waiting2Game), Waiting2Game());
        else if (outcome == RunAgain)
            this.X_StartBoostCoroutine(nameof(Waiting2Retry), Waiting2Retry());
        else
            Report($"onDownloadFinished answered {DescribeTop()}, which is neither a function, 0 nor 1");
    }

    /// <summary>Ends the updater as failed once it waits for nothing or runs too long, and starts the game.</summary>
    private bool IsStuck(bool isIdle)
    {
        mIdleAnswers = isIdle ? mIdleAnswers + 1 : 0;
        string? why = mIdleAnswers > IdleAnswersLimit
            ? $"the script has answered {IdleAnswersLimit} times with no task running"
            : Clock.SinceStart > mRunsEnd ? $"the updater has run for {RunsSeconds} s" : null;
        if (why is null)
            return false;
        mIdleAnswers = 0;
        mRunsEnd = Clock.SinceStart + RunsSeconds;
        asynTask?.finished();
        asynTask = null;
        bool isDownloaded = IsScriptDownloaded;
        Report(why);
        if (!isDownloaded)
            this.X_StartBoostCoroutine(nameof(Waiting2Game), Waiting2Game());
        return true;
    }

    private IEnumerator PollTask(StreamCopyHelper copier)
    {
        while (asynTask is { IsRunning: true })
        {
            yield return waitForSeconds_0_2;
            if (asynTask == copier)
                TellProgress(copier.countOfFinished);
            if (asynTask.IsRunning)
                m_Buttons?.Active = true;
        }
    }

    private void TellProgress(int bytes)
    {
        using GuardStack guard = L.Guard();
        if (!PushGlobal(L, "onProgress"))
            return;
        L.Push(bytes);
        L.SetBudget();
        L.PCall(1, 0, Handler);
    }

    /// <summary>Leaves the script's answer to the task's end on the stack. A plain value is its own answer.</summary>
    private bool AskWhatFollows()
    {
        // Any other value stands for its own answer.
        if (!PushGlobal(L, "onDownloadFinished"))
            return L.TypeAt(-1) != LuaType.Nil || Report("there is no function onDownloadFinished");
        if (asynTask is null)
            L.PushNil();
        else
            L.Push(asynTask.hasError);
        L.Push(asynTask?.errstr);
        return Call(2, 1);
    }

    /// <summary>For the rest of this start; the next start tries the downloaded scripts again, or their repair.</summary>
    private void GiveWayToShippedScripts()
    {
        Probation.Fail("its updater script fails");
        if (sIsBundleDownloaded && (sBundledScript ?? extraScript) is not null)
        {
            FWDebugUtil.LogError("[GameUpdater] set aside for this start, the scripts of {0} : they fail",
                AssetBundleUri.m_dir_update + PkgBundleMgr.mUpdateGameBundleName);
            Bundle? shipped = OpenShippedBundle();
            (sBundledScript, extraScript) = shipped is null ? (null, null) : ScriptsOf(shipped);
            shipped?.Unload(destroyAssets: false);
            sIsBundleDownloaded = false;
        }
        if (!GameAppVers.IsDownloaded || GameAppVers.SetAsideDownload("its updater script fails"))
            this.X_StartBoostCoroutine(nameof(Waiting2Retry), RunAfresh());
    }

    /// <summary>A run in a state of its own, which nothing of the failed script's globals reaches.</summary>
    private IEnumerator RunAfresh()
    {
        yield return waitForSeconds_0_5;
        asynTask?.finished();
        asynTask = null;
        OnDestroyLua();
        ToLuaInject();
        sendVoidOpRetryUpdate();
    }

    private IEnumerator Waiting2Retry()
    {
        yield return waitForSeconds_0_5;
        sendVoidOpRetryUpdate();
    }

    private string DescribeTop() => L.TypeAt(-1) switch
    {
        LuaType.Number => L.ToNumber(-1).ToString(CultureInfo.InvariantCulture),
        LuaType.String => $"\"{L.ToText(-1)}\"",
        LuaType type => type.ToString().ToLowerInvariant(),
    };

    private bool Load(byte[] chunk, string name) => L.Load(chunk, name) || Report(L.PopError());

    /// <remarks>Each call has a budget: a script that came with an update may loop for ever.</remarks>
    private bool Call(int arguments, int results)
    {
        L.SetBudget();
        return L.PCall(arguments, results, Handler) || Report(L.PopError());
    }

    /// <summary>
    /// Says why the run ends: all of it in the log, and without the traceback on the screen. A script that came with an
    /// update is the one that would fetch its own repair, so the shipped one takes over instead.
    /// </summary>
    private bool Report(string error)
    {
        FWDebugUtil.LogError("[GameUpdater]script error : {0}", error);
        if (IsScriptDownloaded)
        {
            GiveWayToShippedScripts();
            return false;
        }
        m_PromptTitle.Text = error.Split('\n')[0];
        m_Buttons?.Active = false;
        return false;
    }
}
