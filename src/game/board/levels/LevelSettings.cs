using System.Text.Json;
using static Grelvo.Boards.CollectGoal;

namespace Grelvo.Boards;

/// <summary>Reads a map's properties: the level's goals, move limit and star scores.</summary>
public static class LevelSettings
{
    private const int DefaultLawnmowerHP = 15;

    // The star scores for each move of the limit, in a level that does not give all three.
    private const int StarOnePerMove = 80;
    private const int StarTwoPerMove = 800;
    private const int StarThreePerMove = 1600;

    // A won level turns each move left into a rocket, or into a frame of counting, and the star bar divides by the
    // scores: beyond these a level would never end, or its scores would overflow. A limit far below zero, which means
    // none, wraps the moves left round to a huge count.
    /// <summary>The most moves a level may have left, as the won sequence spends each of them.</summary>
    public const int MaxMoveGoal = 999;
    private const int MaxStarScore = 99_999_999;

    /// <summary>
    /// The most that a goal may ask for at the start. A slot below zero would count up while nothing was left, and a
    /// target near the top of the range would wrap round as spreading ice raises it, and count as reached.
    /// </summary>
    public const int MaxGoalTarget = 9_999;

    private static readonly (CollectGoal Goal, string[] Keys)[] sGoalKeys =
    [
        // The first four dolls are numbered like their tiles, which is not like the toy types.
        (ToyGoal3, ["doll1Goal", "toy1"]),
        (ToyGoal4, ["doll2Goal", "toy2"]),
        (ToyGoal1, ["doll3Goal", "toy3"]),
        (ToyGoal2, ["doll4Goal", "toy4"]),
        (ToyGoal5, ["bigDoll5Goal", "toy5"]),
        (ToyGoal6, ["doll6Goal", "toy6"]),
        (ToyGoal7, ["doll7Goal", "toy7"]),
        (ToyGoal8, ["doll8Goal", "toy8"]),
        (DragonGoal, ["dragonGoal", "dragon"]),
        (Ice, ["iceGoal", "ice"]),
        (EasterEgg, ["eggGoal", "egg"]),
        (Pumpkin, ["pumpkinGoal", "pumpkin"]),
        (Mail, ["mailboxGoal", "mailbox"]),
        (Coconut, ["nutGoal", "coconut"]),
        (Balloon, ["balloonGoal", "ballGoal", "balloon"]),
        (Waffle, ["bubbleGoal", "waffleGoal", "bubble"]),
        (WoodLego, ["woodboxGoal", "woodbox", "woodboxLego"]),
        (YellowBalloon, ["yellowBalloonGoal", "yellowBalloon"]),
        (RedBalloon, ["redBalloonGoal", "redBalloon"]),
        (BlueBalloon, ["blueBalloonGoal", "blueBalloon"]),
        (GreenBalloon, ["greenBalloonGoal", "greenBalloon"]),
        (PurpleBalloon, ["purpleBalloonGoal", "purpleBalloon"]),
        (OrangeBalloon, ["orangeBalloonGoal", "orangeBalloon"]),
        (ColoredBalloon, ["colorBalloonGoal", "colorBalloon"]),
        (JailCage, ["cageGoal", "jailGoal", "jail", "cage"]),
        (BlueCube, ["blueCubeGoal", "bluecube"]),
        (RedCube, ["redCubeGoal", "redcube"]),
        (GreenCube, ["greenCubeGoal", "greencube"]),
        (YellowCube, ["yellowCubeGoal", "yellowcube"]),
        (PurpleCube, ["purpleCubeGoal", "purplecube"]),
        (OrangeCube, ["orangeCubeGoal", "orangecube"]),
        (Rotor, ["rotorGoal", "rotor"]),
        (Bomb, ["bombGoal", "bomb"]),
        (Windball, ["pinataGoal", "puzzleGoal", "puzzle"]),
        (Piggy, ["rockGoal", "piggyGoal", "piggy"]),
        (YellowCactus, ["yellowCactusGoal", "yellowCactus"]),
        (RedCactus, ["redCactusGoal", "redCactus"]),
        (BlueCactus, ["blueCactusGoal", "blueCactus"]),
        (GreenCactus, ["greenCactusGoal", "greenCactus"]),
        (PurpleCactus, ["purpleCactusGoal", "purpleCactus"]),
        (OrangeCactus, ["orangeCactusGoal", "orangeCactus"]),
        (ColoredCactus, ["colorCactusGoal", "colorCactus"]),
        (DuckPat, ["duckGoal", "duck"]),
        (CarvingCastle, ["castleGoal", "castle"]),
        (DriftBottle, ["mailGoal", "mailBottle"]),
        (WoodStrip, ["woodcrossGoal", "woodcross"]),
        (JapanDollsToy, ["matryGoal", "japanDolls", "matry"]),
        (Vase, ["vaseGoal", "vase"]),
        (Mimic, ["mimicGoal", "mimic"]),
        (SnowGlobe, ["snowGoal", "snowglobe"]),
        (SuperIce, ["penguinGoal", "penguin"]),
        (JarPhoto, ["cameraGoal", "photo"]),
        (ColoredMagent, ["magnetGoal", "magnet"]),
        (BinaryBag, ["bagGoal", "bag"]),
    ];

    private static readonly Dictionary<string, CollectGoal> mTilePropertiesDic = TileProperties();

    /// <summary>Every map property that sets a goal, for tools that write levels.</summary>
    public static IEnumerable<string> GoalKeys => mTilePropertiesDic.Keys;

    // A loop, as a query over the rows' tuples is compiled at run time, in the frame that reads the first level.
    private static Dictionary<string, CollectGoal> TileProperties()
    {
        Dictionary<string, CollectGoal> goals = [];
        foreach ((CollectGoal goal, string[] keys) in sGoalKeys)
        {
            foreach (string key in keys)
                goals.Add(key, goal);
        }
        return goals;
    }

    /// <summary>Applies the properties in file order, so a later one overrides an earlier one.</summary>
    public static void InitializeLevelProperties(Level level, JsonElement properties)
    {
        level.LawnmowerHP = DefaultLawnmowerHP;
        foreach (JsonProperty property in properties.EnumerateObject())
            Apply(level, property.Name, property.Value);

        if (Math.Abs((long)level.MoveGoal) > MaxMoveGoal)
            throw new FormatException($"\"maxMoves\" {level.MoveGoal} is beyond {MaxMoveGoal}.");
        if (level.StarOne == 0 || level.StarTwo == 0 || level.StarThree == 0)
        {
            level.ScoreGoal = level.StarOne = StarOnePerMove * level.MoveGoal;
            level.StarTwo = StarTwoPerMove * level.MoveGoal;
            level.StarThree = StarThreePerMove * level.MoveGoal;
        }
        RequireSaneStar("star1", level.StarOne);
        RequireSaneStar("star2", level.StarTwo);
        RequireSaneStar("star3", level.StarThree);

        // The key to name is the last one that set a refused goal, as its value is the one that stands.
        (string Key, int Target)? refused = null;
        foreach (JsonProperty property in properties.EnumerateObject())
        {
            if (mTilePropertiesDic.TryGetValue(property.Name, out CollectGoal goal)
                && level.mCollectGoalsDic[goal] is < 0 or > MaxGoalTarget)
            {
                refused = (property.Name, level.mCollectGoalsDic[goal]);
            }
        }
        if (refused is var (key, target))
            throw new FormatException($"\"{key}\" {target} is beyond 0 to {MaxGoalTarget}.");
    }

    private static void RequireSaneStar(string key, int score)
    {
        if (Math.Abs((long)score) > MaxStarScore)
            throw new FormatException($"\"{key}\" {score} is beyond {MaxStarScore}.");
    }

    private static void Apply(Level level, string key, JsonElement value)
    {
        switch (key)
        {
            case "ground":
                level.GroundImageName = value.ReadString();
                break;
            case "background":
                level.BackgroundImageName = value.ReadString();
                break;
            case "fullColumnBlaster" or "fullVacuum":
                level.FullColumnBlaster = value.ReadBoolean("yes");
                break;
            case "percentGoal" or "percent":
                level.PercentGoal = value.ReadInt();
                break;
            case "scoreGoal" or "score":
                level.ScoreGoal = value.ReadInt();
                break;
            case "maxMoves":
                level.MoveGoal = value.ReadInt();
                break;
            case "star1":
                level.ScoreGoal = level.StarOne = value.ReadInt();
                break;
            case "star2":
                level.StarTwo = value.ReadInt();
                break;
            case "star3":
                level.StarThree = value.ReadInt();
                break;
            case "planeHP":
                level.LawnmowerHP = value.ReadInt();
                break;
            default:
                if (mTilePropertiesDic.TryGetValue(key, out CollectGoal goal))
                    level.mCollectGoalsDic[goal] = value.ReadInt();
                break;
        }
    }
}
