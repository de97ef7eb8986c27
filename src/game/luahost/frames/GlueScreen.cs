using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>Sits on a scene's UI root: makes it the home of the frames, and may open the start-up frame.</summary>
public sealed class GlueScreen : Behaviour
{
    /// <summary>The setting with which a new UI root opens the start-up frame.</summary>
    public const int k_acct_app1st = 11000;

    public const int k_l10n_change = 2;
    public const int k_0 = 0;

    private const string GxPREFAB = "addons/glue/GlueScreen";
    private const string StartFrame = "Backstage.glue";

    /// <summary>The setting that the next UI root takes.</summary>
    public static int glue_conf_s { get; set; } = k_acct_app1st;

    /// <summary>The setting of the current UI root.</summary>
    public static int glue_conf { get; private set; } = 1;

    public static Transform? STrans => VardoUI2DParent.ParentCanvas?.Transform;

    protected override void OnCreate()
    {
        GameAppLogic.ResetResolution();
        VardoUI2DParent.Clear();
        VardoUI2DParent.ParentCanvas = Scenelet;
        if (Scenelet.Get<UiRoot>() is { } root)
            VardoUI2DParent.AdaptZorpPortrait(root);

        // Of two things that tie in sorting, the upper one is drawn over the lower.
        Camera.SortAxis = new Vector3(0, -1, 0);
        FWDebugUtil.Log("camera.aspect, {0}", (float)Viewport.Width / Viewport.Height);

        glue_conf = glue_conf_s;
        if (glue_conf == k_acct_app1st)
            Run(CoOpenStartFrame());
    }

    protected override void OnDestroy()
    {
        // Destruction is deferred, so the next scene's root may have taken over already.
        if (VardoUI2DParent.ParentCanvas != Scenelet)
            return;
        glue_conf = k_0;
        VardoUI2DParent.ParentCanvas = null;
        VardoUI2DParent.Clear();
    }

    private static IEnumerator CoOpenStartFrame()
    {
        if (!PkgBundleMgr.Exists(GxPREFAB) || PkgBundleMgr.Load<Template>(GxPREFAB) is not { } template)
            yield break;
        yield return null;

        LuaCSFrame? frame = VardoUI2DParent.GetOrCreateFrame(StartFrame, template.Root);
        frame?.SetFrameStrata((int)ZorpFrameStrata.BACKGROUND);
        frame?.BringToFront(0);
        if (glue_conf == k_acct_app1st)
            VardoUI2DParent.CallOnEvent("SCENE_ACCOUNT_LOGIN");
    }
}
