using Grelvo.Assets;
using Grelvo.LuaHost;
using Grelvo.Scene;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.Lobby;

/// <summary>A segment of the stage map: ten level buttons along a drawn path. The scripts lay it out.</summary>
public sealed class LevelUiStage : Behaviour
{
    /// <summary>The level buttons of a segment.</summary>
    public const int COUNT = 10;

    private const string libName = "BlockStage";
    private const string ButtonTemplate = "addons/cookies/RADIO";
    private const string CloudUri = "png/COME-SOON";
    private const int CloudWidth = 900;

    /// <summary>How many rows of the path table take turns.</summary>
    private const int PathCount = 2;

    /// <summary>The screen that a segment fits at scale one.</summary>
    private static readonly Vector2 sFittedSize = new(720, 400);

    private static readonly string[] sStarPaths = ["STAR-3/1", "STAR-3/2", "STAR-3/3"];

    /// <summary>The parent of the buttons.</summary>
    [Authored] public Scenelet? Container;

    /// <summary>The cloud that stands for levels still to come.</summary>
    [Authored] public Scenelet? TexCloud;

    private ZorpLazyTexture? mTexLine1;

    /// <summary>The level buttons; null where one could not be spawned.</summary>
    public Scenelet?[] radio { get; } = new Scenelet?[COUNT];

    private static LevelUiStage? Self => GetComponent<LevelUiStage>(1);

    public static void Register()
    {
        using (RgsClass<LevelUiStage, Component>(libName))
        {
            ClassType<LevelUiStage>();
            FunctionX("SetLinePosition", () => Self?.SetLinePosition(Get<int>(2)));
            FunctionX("SetItemGainStar", () => Self?.SetItemGainStar(Get<int>(2), Get<int>(3)));

            // No level looks special, but scripts may say which are.
            FunctionX("SetItemSpecial", () => { });
            FunctionX("GetRadioArray", L => LuaRuntimeMgr.PushVarObject(L, Self?.radio));
            FunctionX("SetComeSoon", () => Self?.SetComeSoon(Get<bool>(2)));
        }
    }

    /// <summary>Lays the segment out as the one of that index. Without a path for it, no button shows.</summary>
    public void SetLinePosition(int index)
    {
        MBDataLvlpathList? row = MBDataLvlpathList.Find(index % PathCount + 1);
        int[][] points = row?.path ?? [];
        for (int place = 0; place < COUNT; place++)
        {
            int[]? point = points.ElementAtOrDefault(place);
            radio[place]?.Active = point is { Length: >= 2 };
            if (point is [int x, int y, ..])
                radio[place]?.Transform.LocalPosition = new Vector3(x, y, 0);
        }

        if (row is null)
            return;
        mTexLine1?.fileUri = row.pngaddr;
        if (CameraSizer.main is { } screen)
        {
            Vector2 room = new Vector2(screen.mDesignWidth, screen.mDesignHeight) / sFittedSize;
            Transform.LocalScale = new Vector3(MathF.Min(room.X, room.Y));
        }
    }

    /// <exception cref="IndexOutOfRangeException">There is no button of that place.</exception>
    public void SetItemGainStar(int place, int stars)
    {
        Scenelet? button = radio[place];
        for (int i = 0; i < sStarPaths.Length; i++)
            VardoUIPrefs.FindCallSprite(button, sStarPaths[i])?.SpriteName = i < stars ? "BIGSTAR-01" : "BIGSTAR-02";
    }

    public void SetComeSoon(bool show)
    {
        TexCloud?.Active = show;
        if (TexCloud?.Get<ZorpLazyTexture>() is { } cloud)
            (cloud.fileUri, cloud.Width) = (CloudUri, CloudWidth);
    }

    protected override void OnCreate()
    {
        for (int place = 0; place < COUNT; place++)
        {
            radio[place] = PrefabPoolExtensions.SpawnScenelet(Container?.Transform, ButtonTemplate);
            radio[place]?.Name = $"RADIO-{place + 1}";
        }

        mTexLine1 = VardoUIPrefs.FindCallLazySprite(Scenelet, "BOX-1");
        SetComeSoon(false);
    }
}
