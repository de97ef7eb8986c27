using Grelvo.Core;
using Grelvo.Platform.Lua;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.Scene;

/// <summary>Measures the design size of the screen, between two markers pinned to opposite corners.</summary>
public sealed class CameraSizer : Behaviour
{
    private const string libName = "BlockFlowing";

    /// <summary>Carries the <see cref="StretchedSticker"/> that the markers follow.</summary>
    [Authored] public Scenelet? Container;

    [Authored] public Scenelet topPosition = null!;
    [Authored] public Scenelet bottomPosition = null!;

    public static CameraSizer? main { get; private set; }

    public int mDesignWidth { get; private set; } = 2;
    public int mDesignHeight { get; private set; } = 2;

    /// <summary>Registers the Lua module that gives the scripts points on the screen's edges.</summary>
    public static void Register()
    {
        using (RgsM(libName))
        {
            FunctionX("GetTopPosition", SCRIPT_GetTopPosition);
            FunctionX("GetBottomPosition", SCRIPT_GetBottomPosition);
        }
    }

    /// <summary>A random point on the edge with negative y. The scripts rely on that, whatever the name says.</summary>
    public Vector2 GetTopPosition() => RandomPointAt(-0.5f * mDesignHeight);

    /// <summary>A random point on the edge with positive y.</summary>
    public Vector2 GetBottomPosition() => RandomPointAt(0.5f * mDesignHeight);

    public void DoSticker()
    {
        Vector3 span = StickerMarkers.Take(Transform, topPosition) - StickerMarkers.Take(Transform, bottomPosition);
        int height = StickerMarkers.Length(span.Y);
        mDesignWidth = StickerMarkers.Length(span.X);
        mDesignHeight = height + (height & 1);
    }

    protected override void OnCreate()
    {
        main = this;
        if (Container?.Get<StretchedSticker>() is { } sticker)
            sticker.AddOnAfterStretched(DoSticker, sticker.runOnlyOnce);
    }

    protected override void OnDestroy()
    {
        if (main == this)
            main = null;
    }

    private static int SCRIPT_GetTopPosition(LuaStack L) => PutPoint(main?.GetTopPosition());

    private static int SCRIPT_GetBottomPosition(LuaStack L) => PutPoint(main?.GetBottomPosition());

    private static int PutPoint(Vector2? point) => point is { } p ? Put(p.X, p.Y) : 0;

    private Vector2 RandomPointAt(float y)
    {
        float reach = mDesignWidth / 2;
        return new Vector2(GameAppLogic.Random(-reach, reach), y);
    }
}
