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
        using (RgsM(libName))
        {
            FunctionX("SetGameSaveToJson", _ => Put(ClickToBlockGameSave(Get<string>(1) ?? "")));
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

    /// <summary>Sets the save text and writes it at once; false when it cannot be written.</summary>
    public static bool ClickToBlockGameSave(string text)
    {
        Save.mJsonGameSave = text;
        return Save.Flush();
    }

    /// <summary>Whether the progress in memory is newer than the files, which the last save could not write.</summary>
    public static bool IsUnsaved => mJsonGameSave?.IsUnsaved == true;

    public static void DoSyncGameProgress() => mArchiveIsLoaded |= mJsonGameSave != null;

    /// <summary>The state of a new run.</summary>
    internal static void Reset() => (mJsonGameSave, mArchiveIsLoaded) = (null, false);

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
