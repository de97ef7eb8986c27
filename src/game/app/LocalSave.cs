using System.Text.Json;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Services;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.App;

/// <summary>The Lua module "LocalSave", through which the scripts keep their progress as one text.</summary>
public static class LocalSave
{
    private const string libName = "LocalSave";

    /// <summary>Null until the first scene load has read the files.</summary>
    private static BlockGameSave? mJsonGameSave;

    public static bool mArchiveIsLoaded { get; private set; }

    private static BlockGameSave Save => BlockGameSave.GetInstance();

    public static void Register()
    {
        SaveSnapshot.OnScriptsStart();
        using (RgsM(libName))
        {
            FunctionX("SetGameSaveToJson", SetGameSaveToJson);
            FunctionX("GetBlockGameSave",
                _ => Save.mJsonGameSave is { Length: > 0 } text ? Put(true, text) : Put(false));
            FunctionX("GetUpLoadStream", _ => Put(Save.Serialize()));
            FunctionX("SyncLoadDataStream", SyncLoadDataStream);
            FunctionX("ClickToSyncGameLogic", DoSyncGameProgress);
        }
    }

    /// <summary>Part of every scene load. The first reads the saved game and the user's preferences.</summary>
    public static void OnBeginScene()
    {
        if (mJsonGameSave is null)
        {
            mJsonGameSave = Save;
            mJsonGameSave.Read();
            mArchiveIsLoaded = true;
            BlockGameSave.OnGameStart();
        }
        LevelManager.CreateInstance();
    }

    /// <summary>
    /// Answers whether the save text was written and, for one larger than a save may be, why not. Such a text is not
    /// taken: the progress in memory stays what was last given, as no later try could write it either.
    /// </summary>
    private static int SetGameSaveToJson(LuaStack L)
    {
        string text = Get<string>(1) ?? "";
        if (BlockGameSave.Fits(text))
            return Put(ClickToBlockGameSave(text));
        string problem =
            $"the progress is not saved, as it would be larger than its limit of {BlockGameSave.SaveSizeLimit} bytes";
        FWDebugUtil.LogError("BlockGameSave error : {0}", problem);
        return Put(false, problem);
    }

    /// <summary>
    /// Sets the save text and writes it at once; false when it cannot be written. The scripts of a release set aside
    /// write nothing, nor does a trial whose saved game could not be kept: to them that is a full disk.
    /// </summary>
    public static bool ClickToBlockGameSave(string text)
    {
        if (SaveSnapshot.HoldsWrites)
        {
            FWDebugUtil.LogWarning("[LocalSave] the progress is not saved: the update that is on probation or set " +
                "aside may not change the saved game now");
            return false;
        }
        Save.mJsonGameSave = text;
        return Save.Flush();
    }

    /// <summary>Whether the progress in memory is newer than the files, which the last save could not write.</summary>
    public static bool IsUnsaved => mJsonGameSave?.IsUnsaved == true;

    public static void DoSyncGameProgress() => mArchiveIsLoaded |= mJsonGameSave != null;

    /// <summary>The state of a new run.</summary>
    internal static void Reset()
    {
        (mJsonGameSave, mArchiveIsLoaded) = (null, false);
        SaveSnapshot.Reset();
    }

    /// <summary>Takes a downloaded record into memory. It reaches the files with the next save.</summary>
    private static int SyncLoadDataStream(LuaStack L)
    {
        try
        {
            if (Json.Parse(Get<string>(1)) is not { } record)
                return Put(false);
            Save.DeserializeOverwrite(record);
            return Put(true);
        }
        catch (JsonException failure)
        {
            FWDebugUtil.LogError("Sync, BriselSave error : {0}", failure.Message);
            return Put(false);
        }
    }
}
