/*
 * Switches from one scene to the next as a coroutine: an optional fade to black, then unloading,
 * reading the scene's lists, loading assets and building the scene, in that order. Load drives the
 * steps through RunStep, and they hand their results on through fields: first the names to load,
 * then the assets by name. Loading is spread over frames by a queue of requests, and Progress can
 * be read between frames. Dispose must wait until the build is over, because the build takes its
 * templates from the held assets.
 */
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Lobby;
using Grelvo.LuaHost;
using static Grelvo.Core.CoroutineTool;

namespace Grelvo.App;

/// <summary>One switch of scenes, step by step. It holds what it has loaded until it is disposed.</summary>
internal sealed class SceneLoadInfo : IDisposable
{
    private const int MaxOutstandingRequests = 40;
    private const float FadeInSeconds = 0.3f;
    private const float FadeOutSeconds = 1;
    private const float FadeOutDelay = 0.2f;

    private readonly List<string> mLoadNames = [];
    private readonly Dictionary<string, Asset> mCacheDic = new(20);
    private readonly Queue<Request> mRequestQueue = new(50);
    private string[] mGuiNames = [];
    private string[] mGameNodeNames = [];
    private bool mHasPreScene;
    private float mPrevProgress;
    private float mNextProgress;
    private float mStepProgress;

    /// <summary>
    /// RunStep makes the last mark the start of the next stretch, so even a failed step does not
    /// take the progress back. Halfway through loading, which runs from 0.03 to 0.9, this gives
    /// 0.465.
    /// </summary>
    public float Progress => Maths.Clamp01(float.Lerp(mPrevProgress, mNextProgress, mStepProgress));

    /// <summary>True from the start of the fade to black until the fade back has begun.</summary>
    public bool IsCoveringScreen { get; private set; }

    public IEnumerator Load(bool blackScreen)
    {
        bool isBlack = false;
        if (blackScreen)
        {
            IsCoveringScreen = true;
            CameraFade.StartAlphaFade(0, 1, FadeInSeconds, 0, () => isBlack = true);
            yield return waitForSeconds_0_5;
        }
        yield return waitForEndOfFrame;
        yield return WaitForUnloadUnusedAssets();

        // Read before the new scene takes its place in mScene0, since LoadAssetCallback still
        // needs the answer.
        mHasPreScene = SceneLoad.mScene0 != null;
        if (mHasPreScene)
            yield return RunStep(UnloadCallback(), 0.01f);
        Scene1 scene = SceneLoad.mScene0 = new Scene1();
        yield return RunStep(LoadConfigCallback(), 0.03f);
        yield return RunStep(LoadAssetCallback(), 0.9f);
        yield return RunStep(BuildSceneCallback(scene), 1);

        if (!blackScreen)
            yield break;
        // Loading may finish before the fade does, and the fade back has to start from full black.
        while (!isBlack)
            yield return null;
        IsCoveringScreen = false;
        CameraFade.StartAlphaFade(1, 0, FadeOutSeconds, FadeOutDelay);
    }

    public void Dispose()
    {
        mCacheDic.Clear();
        // Collect releases the requests that it is given, so only those still in the queue are
        // left to release here.
        while (mRequestQueue.TryDequeue(out Request? request))
            request.Release();
    }

    /// <summary>Runs a step, taking the progress up to a mark. A failure is logged and ends only the step.</summary>
    private IEnumerator RunStep(IEnumerator step, float mark)
    {
        (mPrevProgress, mNextProgress, mStepProgress) = (mNextProgress, mark, 0);
        while (TryAdvance(step))
            yield return step.Current;
    }

    /// <summary>
    /// Stands apart from RunStep because C# allows no yield return inside a try that has a catch.
    /// False means finished or failed, and either ends the step.
    /// </summary>
    private static bool TryAdvance(IEnumerator step)
    {
        try
        {
            return step.MoveNext();
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
            return false;
        }
    }

    private static IEnumerator UnloadCallback()
    {
        // The scripts are told where they are going, not what they are leaving.
        VardoUI2DParent.CallOnEvent("SCENE_UNLOAD", SceneDataTool.mNameId);
        yield return SceneLoad.UnloadRoutine();
    }

    private IEnumerator LoadConfigCallback()
    {
        string folder = SceneDataTool.mScenePath;
        mGuiNames = Array.ConvertAll(SceneDataTool.mInfo.GUI, name => $"{folder}/gui/{name}");
        mGameNodeNames = Array.ConvertAll(SceneDataTool.mInfo.GameNode, name => $"{folder}/independent/{name}");
        mLoadNames.AddRange([.. mGuiNames, .. mGameNodeNames]);
        yield return waitForEndOfFrame;
    }

    private IEnumerator LoadAssetCallback()
    {
        // Held from now on, what the two scenes share survives the unload below.
        foreach (string name in mLoadNames)
        {
            if (PkgBundleMgr.Load<Asset>(name) is { } asset)
                mCacheDic[name] = asset;
        }

        if (mHasPreScene)
        {
            PrefabManager.Clear();
            AssetPoolManager.Clear();
            yield return waitForEndOfFrame;
            if (!GameGlobal.IsGmGlobalFlag("DisablePreUnloadAssets"))
            {
                PkgBundleMgr.UnloadUnusedAssets();
                yield return WaitForUnloadUnusedAssets();
            }
        }

        // The names tried above are requested again along with the preloads, and a later result
        // replaces the earlier one under the same name.
        mLoadNames.AddRange(SceneLoad.TakePreloads());
        for (int loaded = LoadForOneFrame(0); loaded < mLoadNames.Count; loaded = LoadForOneFrame(loaded))
            yield return EndFrameAt((float)loaded / mLoadNames.Count);

        using (new TinyPerf(nameof(GameGlobal)))
        {
            AudioSettings.OnBeginScene();
            LocalSave.OnBeginScene();
        }
        yield return EndFrameAt(1);
    }

    /// <summary>Posts and collects in order until a request or the budget says wait. Returns how many are in.</summary>
    private int LoadForOneFrame(int loaded)
    {
        int start = Clock.Tick;
        bool HasTime() => Clock.Tick - start <= SceneLoad.mTickLimit;

        while (loaded < mLoadNames.Count)
        {
            // The request at place i of the queue belongs to the name at loaded + i: with 10 in
            // and 3 waiting, the next to be posted is index 13. One is posted before the time is
            // checked, so Peek below finds a request.
            while (mRequestQueue.Count < Math.Min(MaxOutstandingRequests, mLoadNames.Count - loaded))
            {
                mRequestQueue.Enqueue(PkgBundleMgr.LoadAsyncBoost(mLoadNames[loaded + mRequestQueue.Count]));
                if (!HasTime())
                    break;
            }
            // Collecting goes in order, so an unfinished first request holds back any finished
            // ones behind it.
            if (!mRequestQueue.Peek().IsDone)
                break;
            Collect(mRequestQueue.Dequeue(), mLoadNames[loaded++]);
            if (!HasTime())
                break;
        }
        return loaded;
    }

    private void Collect(Request request, string name)
    {
        // A failed asset is logged and still counts as in, so one bad name does not stop the load.
        if (request.asset is { } asset)
            mCacheDic[name] = asset;
        else
            FWDebugUtil.LogError("SceneLoad {0} : failed load async asset {1} ", SceneDataTool.mScenePath, name);
        request.Release();
    }

    private IEnumerator BuildSceneCallback(Scene1 scene)
    {
        // This root joins the scene before the GUI root but is filled after it.
        Transform? gameNode = CreateRoot(scene, "GameNode", mGameNodeNames);
        yield return EndFrameAt(0.35f);

        Populate(CreateRoot(scene, "GUI", mGuiNames), mGuiNames);
        yield return EndFrameAt(0.52f);
        yield return EndFrameAt(0.74f);

        Populate(gameNode, mGameNodeNames);
        yield return EndFrameAt(0.95f);
        yield return EndFrameAt(1);
    }

    /// <summary>An empty group gets no root.</summary>
    private static Transform? CreateRoot(Scene1 scene, string name, string[] templates)
    {
        if (templates.Length == 0)
            return null;
        var root = new Scenelet(name);
        scene.Add(root);
        return root.Transform;
    }

    private void Populate(Transform? root, string[] templates)
    {
        // The root is null only when the list is empty, and then the loop does nothing. A name
        // that failed to load, or whose asset is no Template, is skipped.
        foreach (string name in templates)
            (mCacheDic.GetValueOrDefault(name) as Template)?.Instantiate(root);
    }

    private Wait EndFrameAt(float stepProgress)
    {
        mStepProgress = stepProgress;
        return waitForEndOfFrame;
    }
}
