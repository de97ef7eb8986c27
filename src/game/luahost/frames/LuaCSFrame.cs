using Grelvo.Core;

namespace Grelvo.LuaHost;

/// <summary>A page or popup that a script module drives. Hidden, it stays active beyond the far clip plane.</summary>
public sealed class LuaCSFrame : LuaToVariables
{
    private const int HeightWithoutRoot = 640;

    private FrameStrataInt? mStrata;

    /// <summary>The strata that the frame had when it gave its record back, which tells a screen from a popup.</summary>
    private int mLastStrata = (int)ZorpFrameStrata.BACKGROUND;

    /// <summary>True while the frame is hidden.</summary>
    public bool BACKGROUND { get; private set; }

    /// <summary>The time in seconds at which it was hidden; the largest integer while it shows.</summary>
    public int FadeOutTime { get; private set; } = int.MaxValue;

    /// <summary>Whether the last request for its name created it.</summary>
    public bool BeCreate { get; internal set; }

    public int GetFrameStrata() => mStrata?.frameStrata ?? (int)ZorpFrameStrata.BACKGROUND;

    public void SetFrameStrata(int strata) => mStrata?.frameStrata = strata;

    public int GetFrameLevel() => mStrata?.frameLevel ?? 0;

    public void SetFrameLevel(int level) => mStrata?.frameLevel = level;

    /// <summary>Shows the frame, that many world units behind the camera's plane.</summary>
    public void BringToFront(float value)
    {
        VardoUI2DParent.EndClosings();
        PlaceAtDepth(value);
        BACKGROUND = false;
        FadeOutTime = int.MaxValue;
    }

    public void BringToBack()
    {
        PlaceAtDepth(Viewport.DepthRange + 1);
        BACKGROUND = true;
        FadeOutTime = ze_rovuduza.GetCurTime();
    }

    /// <summary>Gives the strata record back; from now on the frame ignores strata and level.</summary>
    internal void DoFadeInDestroy()
    {
        if (mStrata != null)
        {
            mLastStrata = mStrata.frameStrata;
            FrameStrataInt.PutStrata(mStrata);
        }
        mStrata = null;
    }

    protected override void OnCreate()
    {
        Init();
        mStrata = FrameStrataInt.GetStrata();
        mStrata.Init(Scenelet);
        CallOnLoadFunction();
    }

    protected override void OnDestroy()
    {
        VardoUI2DParent.Forget(this);
        // What the next screen does not draw need not wait in the device; it is read again from its package when it
        // is shown. Popups and what lies over a screen come and go too often for that. By now the frame has given
        // its strata back, so the one it had is asked.
        if (mLastStrata < (int)ZorpFrameStrata.HIGH)
            Graphics.FreeUndrawnTextures();
        base.OnDestroy();
    }

    private void PlaceAtDepth(float worldDepth)
    {
        int height = VardoUI2DParent.GetZorpRoot()?.ActiveHeight ?? HeightWithoutRoot;
        Transform.LocalPosition = new Vector3(0, 0, height * worldDepth * 0.5f);
    }
}
