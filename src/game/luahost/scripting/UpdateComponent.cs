using Grelvo.Core;

namespace Grelvo.LuaHost;

/// <summary>Calls a Lua function once a frame. One that fails is reported, and called again next frame.</summary>
public sealed class UpdateComponent : Behaviour
{
    /// <summary>Setting it releases the function before.</summary>
    public LuaFunction? fnUpdate
    {
        get;
        set
        {
            field?.Dispose();
            field = value;
        }
    }

    public static UpdateComponent CheckArg(Scenelet target) => target.GetOrAdd<UpdateComponent>();

    protected override void OnUpdate()
    {
        if (fnUpdate != null)
            LuaRgsHelper.VCall(fnUpdate);
    }

    protected override void OnDestroy()
    {
        if (!GameGlobal.IsAppExit)
            fnUpdate = null;
    }
}
