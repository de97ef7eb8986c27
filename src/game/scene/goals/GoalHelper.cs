/*
 * Decides which of a level's goals get a place on screen and finds the icon for each.
 * GoalBoardPanel and GoalBoardBanner both walk GetShownGoals and fill their slots in the order it
 * yields, so the level screen and the popups rank goals alike, apart from the special items.
 * GetGoalSprite is a separate lookup that needs no level. The tables are static, and no call
 * changes them.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using static Grelvo.Boards.CollectGoal;

namespace Grelvo.Scene;

/// <summary>How goals are shown: their icons, and their order in a row of slots.</summary>
public static class GoalHelper
{
    /// <summary>
    /// GoalBoardBanner indexes four slot names and five x offsets by the number of goals it is
    /// given, so a larger value here would run past both arrays. GoalBoardPanel stops at its own
    /// four slots.
    /// </summary>
    public const int SlotCount = 4;

    private const string Cubes = "BlocksCube";
    private const string Items = "BlocksItem";

    /// <summary>
    /// The order matters: these take the first slots in this sequence, whatever the order of the
    /// level's own goals.
    /// </summary>
    private static readonly CollectGoal[] sOverlayGoals = [Waffle, JailCage, BinaryBag];
    /// <summary>
    /// GetShownGoals takes these out of the general items and puts them back behind them, in this
    /// order, only on request.
    /// </summary>
    private static readonly CollectGoal[] sSpecialItemGoals = [Rotor, Bomb, Windball];

    /// <summary>
    /// The atlas is given for each goal because the sprite's name does not tell it:
    /// "Blocks-Item-Lego-0" is looked up in the cube atlas. A goal missing here gets a null sprite,
    /// not an exception.
    /// </summary>
    private static readonly Dictionary<CollectGoal, (string Atlas, string Sprite)> sIcons = new()
    {
        [BlueCube] = (Cubes, "Blocks-Cube-Blue-0"),
        [RedCube] = (Cubes, "Blocks-Cube-Red-0"),
        [YellowCube] = (Cubes, "Blocks-Cube-Yellow-0"),
        [PurpleCube] = (Cubes, "Blocks-Cube-Purple-0"),
        [OrangeCube] = (Cubes, "Blocks-Cube-Orange-0"),
        [GreenCube] = (Cubes, "Blocks-Cube-Green-0"),
        [Coconut] = (Cubes, "Blocks-coconut-1"),
        [Mail] = (Items, "Blocks-jar"),
        [JapanDollsToy] = (Items, "Blocks-Item-ball-r-3"),
        [Waffle] = (Items, "Blocks-Item-Bubble-1"),
        [JailCage] = (Items, "Blocks-Item-bars-1"),
        [Balloon] = (Cubes, "Blocks-Ball-1"),
        [EasterEgg] = (Items, "Blocks-Item-EasterEgg"),
        [Pumpkin] = (Items, "Blocks-Item-Pumpkin"),
        [WoodStrip] = (Items, "Blocks-Item-wood-3"),
        [CarvingCastle] = (Items, "Blocks-Item-castle"),
        [DriftBottle] = (Items, "Blocks-Item-bottle-1"),
        [WoodLego] = (Cubes, "Blocks-Item-Lego-0"),
        [Ice] = (Items, "Blocks-Item-Ice-1"),
        [SuperIce] = (Items, "Blocks-Item-SuperIce"),
        [SnowGlobe] = (Items, "Blocks-Item-SnowGlobe"),
        [DuckPat] = (Items, "Blocks-Item-Duck-Goal"),
        [Vase] = (Items, "Blocks-Item-Vase-3"),
        [Mimic] = (Cubes, "Blocks-Item-Mimic-cube"),
        [JarPhoto] = (Items, "Blocks-jar-r"),
        [ColoredMagent] = (Items, "Blocks-Item-Magent"),
        [BinaryBag] = (Items, "Blocks-Item-BinaryStone"),
        [YellowCactus] = (Cubes, "Blocks-Cactus-Yellow"),
        [RedCactus] = (Cubes, "Blocks-Cactus-Red"),
        [BlueCactus] = (Cubes, "Blocks-Cactus-Blue"),
        [GreenCactus] = (Cubes, "Blocks-Cactus-Green"),
        [PurpleCactus] = (Cubes, "Blocks-Cactus-Purple"),
        [OrangeCactus] = (Cubes, "Blocks-Cactus-Orange"),
        [YellowBalloon] = (Cubes, "Blocks-Balloon-yellow"),
        [RedBalloon] = (Cubes, "Blocks-Balloon-red"),
        [BlueBalloon] = (Cubes, "Blocks-Balloon-blue"),
        [GreenBalloon] = (Cubes, "Blocks-Balloon-green"),
        [PurpleBalloon] = (Cubes, "Blocks-Balloon-purple"),
        [OrangeBalloon] = (Cubes, "Blocks-Balloon-orange"),
        [ColoredBalloon] = (Cubes, "Blocks-Item-Balloon-any"),
        [ToyGoal1] = (Items, "Blocks-Item-Toy-1"),
        [ToyGoal2] = (Items, "Blocks-Item-Toy-2"),
        [ToyGoal3] = (Items, "Blocks-Item-Toy-3"),
        [ToyGoal4] = (Items, "Blocks-Item-Toy-4"),
        [ToyGoal5] = (Items, "Blocks-Item-Toy-Goal-5"),
        [ToyGoal6] = (Items, "Blocks-Item-Toy-6"),
        [ToyGoal7] = (Items, "Blocks-Item-Toy-7"),
        [ToyGoal8] = (Items, "Blocks-Item-Toy-8"),
    };

    /// <summary>The goal's icon; null for a goal that has none.</summary>
    public static Sprite? GetGoalSprite(CollectGoal goal) =>
        sIcons.TryGetValue(goal, out (string Atlas, string Sprite) icon)
            ? AssetPoolSprite.GetSprite(icon.Atlas, icon.Sprite)
            : null;

    /// <summary>
    /// The goals that get a slot: overlays first, then items, special items and cubes. Any beyond the last slot still
    /// have to be reached.
    /// </summary>
    public static IEnumerable<CollectGoal> GetShownGoals(Level level, bool withSpecialItems)
    {
        // The query below runs only as a caller enumerates it, and each new loop works the goals
        // out again.
        IEnumerable<CollectGoal> goals = level.mCollectGoalsDic.Keys;
        // Special items are removed from the general items even when they are not wanted, so they
        // use up no slot. With the keys Waffle, Mail, Bomb, RedCube and BlueCube in that order,
        // the level screen gets Waffle, Mail, Bomb and RedCube, while the popups get Waffle, Mail,
        // RedCube and BlueCube.
        return sOverlayGoals.Where(level.HasGoal)
            .Concat(goals.Where(goal => !goal.IsCubeGoal()).Except(sOverlayGoals).Except(sSpecialItemGoals))
            .Concat(withSpecialItems ? sSpecialItemGoals.Where(level.HasGoal) : [])
            .Concat(goals.Where(goal => goal.IsCubeGoal()))
            .Take(SlotCount);
    }
}
