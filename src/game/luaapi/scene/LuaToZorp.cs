using Grelvo.Core;
using Grelvo.Lobby;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Services;
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua module "Velum", the scripts' entry to the UI. It also holds each frame under its name.</summary>
public static class LuaToZorp
{
    private const int JpegQuality = 100;

    public static void Register()
    {
        Stack<string> frameStack = [];
        using (RgsM(VardoUI2DParent.ScriptTable))
        {
            FunctionX("CreateFrame", CreateFrame);
            FunctionX("DestroyFrame", DestroyFrame);
            FunctionX("GetZorpParent", _ => Put(VardoUI2DParent.ParentCanvas));
            FunctionX("SendZorpEvent", SendZorpEvent);
            FunctionX("PushFrameStack", () =>
            {
                if (Get<string>(1) is { Length: > 0 } name)
                    frameStack.Push(name);
            });
            FunctionX("PopFrameStack", _ => frameStack.TryPop(out string? name) ? Put(name) : PutNil());
            FunctionX("WorldToScreenPoint", L => Project(L, Viewport.ToPixel));
            FunctionX("ScreenToWorldPoint", L => Project(L, Viewport.ToWorld));
            FunctionX("GetTouchPos", L => UiInput.Current is { } touch ? LuaRuntimeMgr.Push(L, touch.Position) : 0);
            FunctionX("GetLastTouchPos",
                L => UiInput.Current is { } touch ? LuaRuntimeMgr.Push(L, touch.LastPosition) : 0);
            FunctionX("ScreenSnapshot", ScreenSnapshot);
        }
    }

    private static int CreateFrame(LuaStack L)
    {
        const string Usage = "Usage: CreateFrame(\"name\", \"prefab\")";
        luaL_argcheck(L, 2, Usage);
        // A name that is no text would make a frame that no name reaches.
        string name = Get<string>(1) ?? throw new LuaError(Usage);
        if (GetScenelet(2) is not { } template || VardoUI2DParent.GetOrCreateFrame(name, template) is not { } frame)
            return PutNil();
        if (name.Length > 0)
        {
            using (RgsM(VardoUI2DParent.ScriptTable))
            {
                frame.PushSelf();
                L.RawSetField(-2, name);
            }
        }
        return frame.PushSelf();
    }

    private static int DestroyFrame(LuaStack L)
    {
        luaL_argcheck(L, 1, "Usage: DestroyFrame(\"frameName\")");
        if (Get<string>(1) is { } name)
            VardoUI2DParent.DestroyCSFrame(name);
        return 0;
    }

    /// <summary>
    /// Sends the event, with no values, to the frames that listen for it. A missing name, read as "", reached those of
    /// "". Values after the name are let be, as Lua lets be what a function does not take.
    /// </summary>
    private static int SendZorpEvent(LuaStack L)
    {
        VardoUI2DParent.CallOnEvent(Get<string>(1) ?? throw new LuaError("Usage: SendZorpEvent(\"eventName\")"));
        return 0;
    }

    /// <summary>The camera sits at the origin, so depth is the same on both sides. No UI root, no result.</summary>
    private static int Project(LuaStack L, Func<Vector2, Vector2> convert)
    {
        if (!VardoUI2DParent.ParentCanvas.IsAlive())
            return 0;
        Vector3 point = LuaRuntimeMgr.GetVector3(L, 1);
        return LuaRuntimeMgr.Push(L, new Vector3(convert(point.AsVector2()), point.Z));
    }

    /// <summary>(object, path, alpha, isolate, camera): saves what the object's widgets cover of the screen.</summary>
    private static int ScreenSnapshot(LuaStack L)
    {
        // There is only one camera, and any live object stands for it.
        bool cameraMissing = IsArg(5) && !IsNil(5) && GetScenelet(5) is null;
        if (GetScenelet(1) is not { } target || cameraMissing)
            return 0;
        string path = LuaRuntimeMgr.GetString(L, 2);
        if (UiSnapshot.Take(target, transparent: Get<bool>(3), isolate: Get<bool>(4)) is not { } picture)
            return 0;
        try
        {
            AssetBundleUri.VerifyFileDir(path);
            bool jpeg = path.EndsWith("jpg", StringComparison.OrdinalIgnoreCase);
            byte[] encoded = jpeg ? picture.EncodeJpeg(JpegQuality) : picture.EncodePng();
            AtomicFile.Write(path, encoded, ZorpHttpTexture.FileSizeLimit);
            return Put(picture.Width, picture.Height);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new LuaError($"fail save file {path} : {exception.Message}");
        }
        finally
        {
            picture.DestroyNow();
        }
    }
}
