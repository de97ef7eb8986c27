using System.Text.Json;
using Grelvo.Assets;
using Grelvo.Core;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.Boards;

/// <summary>What the scripts tell the board about the player and the level, and the loader of level files.</summary>
public static class BlockGlobal
{
    private const string libName = "BlockGlobal";
    private const string m_dir_package = "quib-package/";

    public static int HammerItemCount { get; set; }
    public static int RayGunItemCount { get; set; }
    public static int PinataItemCount { get; set; }
    public static int YoyoItemCount { get; set; }

    /// <summary>The level being played, which decides the tutorial and the booster locks.</summary>
    public static int CurrentLevelNo { get; set; } = 1;

    /// <summary>The scripts' name for the level package. It does not choose the folder.</summary>
    public static string mPackageName { get; set; } = "";

    /// <summary>The number of levels in the package.</summary>
    public static int CountOfPackage { get; set; }

    /// <summary>Registers the Lua module through which the scripts set these values.</summary>
    public static void Register()
    {
        using (RgsM(libName))
        {
            FunctionX("SetHammerItemCount", () => HammerItemCount = Get<int>(1));
            FunctionX("SetRayGunItemCount", () => RayGunItemCount = Get<int>(1));
            FunctionX("SetYoyoItemCount", () => YoyoItemCount = Get<int>(1));
            FunctionX("SetPinataItemCount", () => PinataItemCount = Get<int>(1));
            FunctionX("SetCurrentLevel", () => CurrentLevelNo = Get<int>(1));
            FunctionX("IsValidLevel", _ => Put(IsValidLevel(Get<int>(1))));
            FunctionX("LoadPackage", () => (mPackageName, CountOfPackage) = (Get<string>(1) ?? "", Get<int>(2)));
            FunctionX("GetPackageName", _ => Put(mPackageName));
        }
    }

    /// <summary>Forgets what the scripts set, as a new run has it before any script runs.</summary>
    public static void ResetScriptValues()
    {
        (HammerItemCount, RayGunItemCount, PinataItemCount, YoyoItemCount) = (0, 0, 0, 0);
        (CurrentLevelNo, mPackageName, CountOfPackage) = (1, "", 0);
    }

    public static bool IsValidLevel(int levelNo) =>
        (levelNo >= 1 && levelNo <= CountOfPackage) || (levelNo == 0 && CountOfPackage == 0);

    /// <summary>The asset name of a level's file, without its extension.</summary>
    public static string GetLevelName(int levelNo) => $"{m_dir_package}quib_{levelNo.X_IntToString().PadLeft(4, '0')}";

    /// <summary>The text of a level's file; empty when there is none.</summary>
    public static string GetLevelContent(int levelNo)
    {
        try
        {
            return PkgBundleMgr.ABLoadText(GetLevelName(levelNo), ".json") ?? "";
        }
        catch (FileNotFoundException exception)
        {
            FWDebugUtil.Exception(exception);
            return "";
        }
    }

    /// <summary>Reads a level afresh, leaving the running one alone; logs and gives null when it cannot.</summary>
    public static Level? LoadLevel(int levelNo)
    {
        try
        {
            string text = GetLevelContent(levelNo);
            return text.Length > 0
                ? new TiledExportLevelFactory().BuildLevel(text)
                : throw new FileNotFoundException("The level file is missing or empty.");
        }
        catch (Exception exception)
        {
            // A refused file says why, which is all that its designer needs; anything else is a fault of ours.
            string reason = exception is FormatException or JsonException or FileNotFoundException
                ? exception.Message
                : exception.ToString();
            FWDebugUtil.LogFault("Package Exception, {0}", $"{GetLevelName(levelNo)}: {reason}");
            return null;
        }
    }
}
