using Grelvo.Platform.Lua;

namespace Grelvo.Playtest;

/// <summary>A Lua state behind a screen of the running game, with the values to pass to its functions.</summary>
internal abstract class ApiStage
{
    private const string Lobby = "lobby";
    private const string Level = "level";
    private const string Updater = "updater";

    private static readonly string[] sNumbers =
    [
        "0", "1", "-1", "3", "0.5", "1e-30", "1e5", "1e9", "2^31", "-2^31", "2^53", "1e30", "-1e308", "1/0", "-1/0",
        "0/0",
    ];

    private static readonly string[] sPlainValues =
    [
        "nil", "false", "true", "''", "'text'", @"'\0'", @"'\255\254'", "('long '):rep(20000)", "'2147483648'",
        "'{0:D999999999}'", "'F999999999'", "'c2147483647'", "{}", "{ 1, 'text', {} }",
        "setmetatable({}, { __index = error, __tostring = error })", "function() end", "error",
        "coroutine.create(function() end)", "newproxy(true)", "require('cjson').null",
    ];

    protected ApiStage(HeadlessGame game, LuaStack state)
    {
        (Game, L) = (game, state);
        Numbers = [.. sNumbers.Select(Expression)];
        Values = [.. Numbers, .. sPlainValues.Select(Expression)];
    }

    public static string[] Names { get; } = [Lobby, Level, Updater];

    public HeadlessGame Game { get; }
    public LuaStack L { get; }
    public List<ApiFunction> Functions { get; protected init; } = [];
    public ApiArgument[] Numbers { get; }

    /// <summary>What does not depend on the screen, the numbers included.</summary>
    public ApiArgument[] Values { get; protected init; }

    /// <summary>A live component of every kind that the screen has.</summary>
    public ApiArgument[] Components { get; protected set; } = [];

    /// <summary>False once calls have destroyed or taken away any of the <see cref="Components"/>.</summary>
    public virtual bool IsWhole => true;

    public static ApiStage Start(string name, string dataFolder) => name == Updater
        ? UpdaterStage.Start(dataFolder)
        : ScreenStage.Start(dataFolder, isLevel: name == Level);

    /// <summary>Opens the screen afresh; false when the scripts can no longer do that.</summary>
    public virtual bool TrySet() => true;

    /// <summary>Live objects of a method's own class.</summary>
    public virtual IEnumerable<ApiArgument> SelvesOf(ApiFunction method) => [];

    protected ApiArgument Expression(string text) => ApiArgument.Of(L, text);
}
