using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Scene;

namespace Grelvo.App;

/// <summary>
/// What the scripts set in the program beyond their own state, through the system table and the board's: its
/// switches, the frame rate, the server address, the drag force, the level and booster counts, the collector's
/// settings, the advertisements' ids and callback, and the dialogue read ahead for a level. A release that is set aside
/// must leave none of it behind, so a start that gives one up takes it all back to what a new run has before any script
/// runs; the content that serves then sets its own.
/// </summary>
/// <remarks>
/// The player's sound and music settings stay, as the player chose them and they are kept in the player's settings
/// file; so do the developer tool's, which are its user's. The scripts' module callbacks, timers and scene screen
/// settings go with their state.
/// </remarks>
public static class ScriptedValues
{
    /// <summary>The version of the content that serves: the shipped one while the installed release is set aside.</summary>
    public static string ServedVersion =>
        Probation.IsSetAside ? AssetBundleUri.shippedVersion : AssetBundleUri.currentVersion;

    /// <summary>Takes every value back, and lets the updater's version line name what serves now.</summary>
    public static void Reset()
    {
        GameGlobal.ResetScriptValues();
        GameApp.LoadFPS();
        GameDefine.ResetScriptValues();
        BlockGlobal.ResetScriptValues();
        GlobalTimer.ResetCollector();
        GoogleAdMobMgr.Drop();
        DialogueManager.ForgetPreload();
        GameUpdater.mInstance?.ShowVersion(ServedVersion);
    }
}
