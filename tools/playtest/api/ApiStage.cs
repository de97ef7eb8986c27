using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Lobby;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Services;
using Grelvo.Platform.Ui;
using Grelvo.Scene;

namespace Grelvo.Playtest;

/// <summary>A screen of the running game, with the values that are passed to the functions there.</summary>
internal sealed class ApiStage
{
    private const string Lobby = "lobby";
    private const string Level = "level";
    private const int LevelWithoutTutorial = 5;

    private static readonly string[] sNumbers =
        ["0", "1", "-1", "3", "0.5", "1e-30", "1e5", "1e9", "2^31", "-2^31", "2^53", "1e30", "-1e308", "1/0", "-1/0", "0/0"];

    private static readonly string[] sPlainValues =
    [
        "nil", "false", "true", "''", "'text'", @"'\0'", @"'\255\254'", "('long '):rep(20000)", "'2147483648'",
        "'{0:D999999999}'", "'F999999999'", "'c2147483647'", "{}", "{ 1, 'text', {} }",
        "setmetatable({}, { __index = error, __tostring = error })", "function() end", "error",
        "coroutine.create(function() end)", "newproxy(true)", "require('cjson').null",
    ];

    private static readonly string[] sGameValues =
    [
        "Vector3(1, 2, 3)", "Vector3(0/0, 0/0, 0/0)", "Vector3(1e30, -1/0, 1e9)", "Color(0/0, 1e30, -1, 1/0)",
        "sample.row", "sample.row.list", "sample.row.group", "sample.columns.id", "('bytes'):ToByteArray()",
        "TextureGraphic.GetClassType()", "Talvik.CacheAsset('addons/cookies/RADIO')",

        // These take a call past the check of a name, to the argument behind it.
        "'OnClick'", "'OnDragDropStart'", "'addons/cookies/RADIO'", "'main'",
    ];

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

    private readonly HeadlessGame mGame;
    private readonly string mName;
    private Component[] mComponents = [];

    private ApiStage(HeadlessGame game, string name)
    {
        (mGame, mName, L) = (game, name, LuaToAddonMgr.m_L);
        Functions = ApiFunction.FindAll(L, out int[] unreached);

        // One is gone for good: the message handler that the start scripts have replaced with their own.
        if (unreached.Length > 1)
            throw new PlaytestException($"the functions numbered {string.Join(", ", unreached)} were not found");
        Numbers = [.. sNumbers.Select(Expression)];
        Values = [.. Numbers, .. sPlainValues.Concat(sGameValues).Select(Expression), .. MakeDestroyedHandles()];
    }

    public static string[] Names { get; } = [Lobby, Level];

    public LuaStack L { get; }
    public List<ApiFunction> Functions { get; }
    public ApiArgument[] Numbers { get; }

    /// <summary>What does not depend on the screen, the numbers included.</summary>
    public ApiArgument[] Values { get; }

    /// <summary>A live component of every kind that the screen has.</summary>
    public ApiArgument[] Components { get; private set; } = [];

    /// <summary>False once calls have destroyed, hidden or moved away any of the <see cref="Components"/>.</summary>
    public bool IsWhole => mComponents is not [] && mComponents.All(component =>
        component.IsAlive() && component.Transform.IsWithin(GlueScreen.STrans ?? component.Transform));

    public static ApiStage Start(string name, string dataFolder, out HeadlessGame game)
    {
        game = HeadlessGame.Start(dataFolder);
        game.RunUntilOpen("Lobby");
        return new ApiStage(game, name);
    }

    /// <summary>Opens the screen afresh.</summary>
    public void Set()
    {
        mGame.Lua(SampleTable);
        if (mName == Lobby)
            OpenLobby();
        else
            OpenLevel();

        Transform top = mGame.Evaluate<Transform>("Frame.Top().scenelet")!;
        foreach (Type[] widget in sSpareWidgets)
        {
            var holder = new Scenelet("Spare", top);
            Array.ForEach(widget, type => holder.Add(type));
        }
        mGame.RunSeconds(0.5);

        List<LuaCSFrame> frames = [];
        VardoUI2DParent.ParentCanvas!.GetAllInChildren(frames);
        mComponents = [.. frames.SelectMany(ComponentsOf).Reverse().DistinctBy(component => component.GetType())];
        Components = [.. mComponents.Select(ApiArgument.Of)];
    }

    /// <summary>Live objects of the function's own class; none for a function of a module.</summary>
    public IEnumerable<ApiArgument> SelvesOf(ApiFunction function)
    {
        object[] all =
        [
            .. mComponents, .. mComponents.Select(component => component.Scenelet).Distinct(),
            new HttpRequest(new Uri("http://localhost")),
        ];
        return all.Select(ApiArgument.Of).Where(self => ClassOf(self) == function.Class).ToArray();
    }

    private void OpenLobby()
    {
        mGame.Lua("Screens.ShowLobby()");
        mGame.RunUntilOpen("Lobby");
        mGame.Lua("Frame.Open('LevelStart', 1) Frame.Open('LuckySpin')");
    }

    private void OpenLevel()
    {
        Board? earlier = LevelManager.CurrentBoard;
        mGame.Lua($"Screens.ShowLevel({LevelWithoutTutorial})");
        mGame.RunUntil("the board", () => LevelManager.CurrentBoard != earlier && !mGame.Holds("Screens.IsChanging()"));
        mGame.Lua("Talvik.LoadAsset('addons/frames/LevelWon', function(won) Velum.CreateFrame('Won', won) end)");
        mGame.Lua("Talvik.LoadAsset('addons/frames/Tutorial', function(guide) Velum.CreateFrame('Guide', guide) end)");
    }

    private ApiArgument Expression(string text) => ApiArgument.Of(L, text);

    private nint ClassOf(ApiArgument handle)
    {
        using GuardStack guard = L.Guard();
        handle.Push();
        return L.GetMetatable(-1) ? L.ToPointer(-1) : -1;
    }

    private static ApiArgument[] MakeDestroyedHandles()
    {
        var doomed = new Scenelet("Doomed");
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
