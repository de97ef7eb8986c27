/*
 * Readies a headless game in which the functions found in its main Lua state can be called with
 * chosen arguments. Start boots the game to the lobby once, and the constructor then gathers the
 * functions and the argument values. TrySet opens the screen, adds spare widgets and records one
 * live component of each type; it can be run again on the same game. IsWhole and SelvesOf work
 * from that record, so both mean little before a TrySet that returned true.
 */
using Grelvo.Boards;
using Grelvo.Lobby;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Services;
using Grelvo.Platform.Ui;
using Grelvo.Scene;

namespace Grelvo.Playtest;

/// <summary>The main state, with the lobby or a level open and popups over it.</summary>
internal sealed class ScreenStage : ApiStage
{
    private const int LevelWithoutTutorial = 5;

    /// <summary>
    /// Lua expressions, in which 0/0 is NaN and 1/0 is infinity. Those that start with "sample"
    /// depend on the global that SampleTable sets, so they have a value only once TrySet has run
    /// it.
    /// </summary>
    private static readonly string[] sGameValues =
    [
        "Vector3(1, 2, 3)", "Vector3(0/0, 0/0, 0/0)", "Vector3(1e30, -1/0, 1e9)", "Color(0/0, 1e30, -1, 1/0)",
        "sample.row", "sample.row.list", "sample.row.group", "sample.columns.id", "('bytes'):ToByteArray()",
        "TextureGraphic.GetClassType()", "Talvik.CacheAsset('addons/cookies/RADIO')",

        // These take a call past the check of a name, to the argument behind it.
        "'OnClick'", "'OnDragDropStart'", "'addons/cookies/RADIO'", "'main'",
    ];

    /// <summary>
    /// The row's three tab-separated cells match the three fields in order: 7 for id, 1#2 for list,
    /// a for group. Running it on each TrySet replaces a sample that a script has changed.
    /// </summary>
    private const string SampleTable = """
        local function field(name, kind, index) return { name = name, type = kind, index = index } end
        local fields = { field("id", "int"), field("list", "int[]"), field("group", "string", 1) }
        local columns, rows = Talvik.MB.LoadData(json.encode { fields = fields, ignoreTitle = 0 }, "7\t1#2\ta")
        columns.__index = Talvik.MB.Index
        sample = { columns = columns, row = rows[1] }
        """;

    // The shipped screens have none, or too few, of these.
    private static readonly Type[][] sSpareWidgets =
    [
        [typeof(Label), typeof(Typewriter), typeof(BoxCollider), typeof(TextInput)],
        [typeof(SpriteWidget), typeof(BoxCollider), typeof(Toggle), typeof(DragDropItem)],
        [typeof(Panel), typeof(Slider), typeof(Glim_TweenUpDown), typeof(Glim_TweenPudding)],
        [typeof(ZorpHttpTexture)],
    ];

    private readonly bool mIsLevel;
    /// <summary>
    /// Empty until a TrySet succeeds, and a failed one leaves the earlier components here.
    /// </summary>
    private Component[] mComponents = [];

    private ScreenStage(HeadlessGame game, bool isLevel) : base(game, LuaToAddonMgr.m_L)
    {
        mIsLevel = isLevel;
        Functions = ApiFunction.FindAll(L, out int[] unreached);

        // One is gone for good: the message handler that the start scripts have replaced with their own.
        if (unreached.Length > 1)
            throw new PlaytestException($"the functions numbered {string.Join(", ", unreached)} were not found");
        Values = [.. Values, .. sGameValues.Select(Expression), .. MakeDestroyedHandles()];
    }

    /// <summary>
    /// Notices only the recorded components: if a screen has three labels, losing one of the two
    /// that were not recorded leaves this true.
    /// </summary>
    public override bool IsWhole => GlueScreen.STrans is { } root
        && mComponents.All(component => component.IsAlive() && component.Transform.IsWithin(root));

    /// <summary>
    /// The lobby must be open before the constructor runs, since that takes the Lua state and
    /// searches it as it stands at that moment.
    /// </summary>
    public static ScreenStage Start(string dataFolder, bool isLevel)
    {
        HeadlessGame game = HeadlessGame.Start(dataFolder);
        game.RunUntilOpen("Lobby");
        return new ScreenStage(game, isLevel);
    }

    public override bool TrySet()
    {
        try
        {
            Game.Lua(SampleTable);
            if (mIsLevel)
                OpenLevel();
            else
                OpenLobby();
        }
        catch (Exception failure) when (failure is PlaytestException or LuaScriptException)
        {
            // A script may well load a scene that does not exist, or name a package that has no levels.
            return false;
        }

        if (Game.Evaluate<Transform>("Frame.Top() and Frame.Top().scenelet") is not { } top)
            return false;
        foreach (Type[] widget in sSpareWidgets)
        {
            var holder = new Scenelet("Spare", top);
            Array.ForEach(widget, type => holder.Add(type));
        }
        Game.RunSeconds(0.5);

        List<LuaCSFrame> frames = [];
        VardoUI2DParent.ParentCanvas!.GetAllInChildren(frames);
        // Reversing first makes DistinctBy keep the last component found of each exact type: of
        // labels A, B and C, found in that order, C stays. It also drops the repeats that arise
        // when one frame lies inside another.
        mComponents = [.. frames.SelectMany(ComponentsOf).Reverse().DistinctBy(component => component.GetType())];
        Components = [.. mComponents.Select(ApiArgument.Of)];
        return true;
    }

    public override IEnumerable<ApiArgument> SelvesOf(ApiFunction method)
    {
        object[] all =
        [
            .. mComponents, .. mComponents.Select(component => component.Scenelet).Distinct(),
            new HttpRequest(new Uri("http://localhost")),
        ];
        // The array makes the comparisons, which push onto the Lua stack, happen now and not while
        // the caller enumerates.
        return all.Select(ApiArgument.Of).Where(self => ClassOf(self) == method.Class).ToArray();
    }

    private void OpenLobby()
    {
        Game.Lua("Screens.ShowLobby()");
        Game.RunUntilOpen("Lobby");
        Game.Lua("Frame.Open('LevelStart', 1) Frame.Open('LuckySpin')");
    }

    private void OpenLevel()
    {
        Board? earlier = LevelManager.CurrentBoard;
        Game.Lua($"Screens.ShowLevel({LevelWithoutTutorial})");
        // A level from an earlier TrySet may still be open, so a board that is merely present
        // proves nothing; it has to be a different object from the earlier one.
        Game.RunUntil("the board", () => LevelManager.CurrentBoard != earlier && !Game.Holds("Screens.IsChanging()"));
        Game.Lua("Talvik.LoadAsset('addons/frames/LevelWon', function(won) Velum.CreateFrame('Won', won) end)");
        Game.Lua("Talvik.LoadAsset('addons/frames/Tutorial', function(guide) Velum.CreateFrame('Guide', guide) end)");
    }

    /// <summary>
    /// Identifies a class by the address of its metatable, with -1 for a value that has none.
    /// </summary>
    private nint ClassOf(ApiArgument handle)
    {
        using GuardStack guard = L.Guard();
        handle.Push();
        return L.GetMetatable(-1) ? L.ToPointer(-1) : -1;
    }

    private static ApiArgument[] MakeDestroyedHandles()
    {
        var doomed = new Scenelet("Doomed");
        // Both handles have to be made while the scenelet and its label still exist; destroying it
        // afterwards is what leaves them dangling.
        ApiArgument[] handles = [ApiArgument.OfDoomed(doomed), ApiArgument.OfDoomed(doomed.Add<Label>())];
        doomed.DestroyNow();
        return handles;
    }

    private static List<Component> ComponentsOf(LuaCSFrame frame)
    {
        List<Component> components = [];
        frame.Scenelet.GetAllInChildren(components, includeInactive: true);
        return components;
    }
}
