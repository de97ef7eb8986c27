using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Scene;

namespace Grelvo.Tests;

/// <summary>The base of tests that play a level by touch on the real level screen, with the shipped content.</summary>
public abstract class LevelTest : LuaTest
{
    /// <summary>A level on which every booster is unlocked and none is free, and which has no tutorial.</summary>
    protected const int PlainLevelNo = 20;

    private const string Recorder = """
        _G.Events = ""
        function OnEvent(self, name, value)
            _G.Events = _G.Events .. name:gsub("^GRELVO_", "") .. (value and " " .. value or "") .. "\n"
        end
        """;

    private static readonly string[] RecordedEvents =
    [
        "PUZZLE_READY", "INIT_TUTORIAL", "USEITEM", "GAINSTAR", "PUZZLE_CLEARSTART", "PUZZLE_CLEARED", "PUZZLE_FAIL",
        "FLUSH_STARGAIN",
    ];

    /// <param name="modules">Script modules of the test's own, in place of any shipped ones of their names.</param>
    protected LevelTest(params (string Name, string Source)[] modules)
    {
        foreach ((string name, string source) in modules)
            AddModule(name, source);
        AddModule("recorder", Recorder);
        _ = Stack;
        TouchInputProvider.Init();
        LevelManager.CreateInstance();

        Root = CreateUiRoot().Transform;
        LuaCSFrame recorder = new Scenelet("Recorder", Root).Add<LuaCSFrame>();
        recorder.m_addon = "recorder";
        recorder.Init();
        foreach (string name in RecordedEvents)
            VardoUI2DParent.BindEventAndFrame("GRELVO_" + name, recorder);

        Screen = PkgBundleMgr.Load<Template>("Game/LevelScreen")!.Instantiate(Root).Get<BoardUiPuzzle>()!;
        RunFrames(3);
    }

    protected static Board Board => LevelManager.CurrentBoard!;

    /// <summary>The events sent to the scripts so far, as in "GAINSTAR 2".</summary>
    protected static string[] Events
    {
        get
        {
            Stack.RawGetField(Platform.Lua.LuaStack.Globals, "Events");
            string text = LuaRgsHelper.Get<string>(-1)!;
            Stack.Pop(1);
            return text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    /// <summary>The board in the letters of a <see cref="LevelSketch"/>, top row first; other items are "?".</summary>
    protected static string[] Picture =>
    [
        .. Enumerable.Range(0, Board.CurrentBlockSpaceGrid.YLength).Reverse().Select(y => string.Concat(
            Enumerable.Range(0, Board.CurrentBlockSpaceGrid.XLength).Select(x => LetterOf(Cell(x, y))))),
    ];

    protected Transform Root { get; }
    protected BoardUiPuzzle Screen { get; }

    public override void Dispose()
    {
        BlockGlobal.CurrentLevelNo = 1;
        BlockGlobal.HammerItemCount = BlockGlobal.RayGunItemCount = 0;
        BlockGlobal.PinataItemCount = BlockGlobal.YoyoItemCount = 0;
        base.Dispose();
    }

    /// <summary>Row 0 is the bottom row.</summary>
    protected static BlockSpace Cell(int x, int y) => Board.CurrentBlockSpaceGrid[x, y];

    protected static int Collected(CollectGoal goal) =>
        Board.CurrentBoardItemsCounter.GetUsedGoalsCount(goal.AsBoardUsedGoal());

    /// <summary>A sketch with moves to spare and a goal out of reach, and no refills.</summary>
    protected static LevelSketch Sketch(params string[] rows) =>
        new LevelSketch(rows).With("maxMoves", 20).With("orangecube", 999);

    /// <summary>Starts a level in place of the running one, and runs until it is ready.</summary>
    protected void Play(LevelSketch sketch, int levelNo = PlainLevelNo)
    {
        BlockGlobal.CurrentLevelNo = levelNo;
        Lua("BlockPuzzle.ClearBoadUi()");
        Screen.StartLevel(sketch.ToLevel(), levelNo);
        Lua("BlockPuzzle.ClickToBoosterPrepre()");
        RunFrames(2);
    }

    /// <summary>Presses and releases over a cell. The move has been made when this returns.</summary>
    protected void Tap(int x, int y)
    {
        Mouse.Press(PixelOf(x, y));
        RunFrames();
        Mouse.Release(PixelOf(x, y));
        RunFrames();
    }

    /// <summary>Gives the player a "Hammer", "RayGun", "Yoyo" or "Pinata", arms it and taps a cell.</summary>
    protected void UseBooster(string name, int x, int y)
    {
        BlockGlobal.HammerItemCount = BlockGlobal.RayGunItemCount = 1;
        BlockGlobal.PinataItemCount = BlockGlobal.YoyoItemCount = 1;
        Lua($"BlockPuzzle.ClickToUse{name}()");
        Tap(x, y);
    }

    protected static Vector2 PixelOf(int x, int y) => Viewport.ToPixel(Cell(x, y).mFrozenPosition.AsVector2());

    /// <summary>Runs until the board is at rest, and checks that nothing is held and all items are in place.</summary>
    protected void Settle()
    {
        int quietFrames = 0;
        RunUntil(() => (quietFrames = IsBusy() ? 0 : quietFrames + 1) > 20, limitSeconds: 60);

        Assert.True(Board.mTapIsUserInteractionEnabled || Board.mInWinState, "A tap blocker is still held.");
        Assert.False(LevelManager.mInstance!.IceSpreadAnimationController.AreThereSpecialItemsInAction());
        foreach (BlockSpace cell in Board.CurrentBlockSpaceGrid.WalkOnExistings())
        {
            Assert.True(cell.CanItemFallInside(), $"{cell} is still reserved.");
            if (cell.CurrentBlock is { } item)
                Assert.True(item.mCurrentCell == cell && !item.mIsReCycled, $"{cell} holds a stray item.");
        }

        static bool IsBusy() => FallDownManager.AreThereActiveAnimations() || FallDownManager.AreFallsBlocked()
            || FallDownManager.mInstance!.mIsStarted;
    }

    private static char LetterOf(BlockSpace cell) => cell.CurrentBlock switch
    {
        null => cell.GetIsNormal ? '.' : '#',
        SolidColorItem cube => "YRBGPO"[(int)cube.GetMatchType()],
        RotorRocketItem rocket => rocket.mRotorIsHorizontal ? '-' : '|',
        BombItem => '*',
        WindBallItem ball => "yrbgpo"[(int)ball.mEffectedByType],
        _ => '?',
    };
}
