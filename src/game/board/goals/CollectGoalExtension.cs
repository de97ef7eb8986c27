/*
 * Maps goals to counters and match colours by pure switches, so no state is kept. Where a family
 * of goals has a run of counters, AsBoardUsedGoal adds the goal's distance from the first of its
 * family to the first counter: a goal two places past ToyGoal1 is counted in ToyBlock1 + 2. Both
 * enums must therefore list such a family in the same order and without gaps. A goal that matches
 * no arm falls through to SolidColorBlock, not None, so a new goal without an arm would quietly
 * read that counter.
 */
using Grelvo.Items;
using static Grelvo.Boards.CollectGoal;

namespace Grelvo.Boards;

/// <summary>Translations between goals, their counters and the cube colours.</summary>
public static class CollectGoalExtension
{
    /// <summary>The counter in which the goal is counted.</summary>
    public static BoardUsedGoal AsBoardUsedGoal(this CollectGoal goal) => goal switch
    {
        <= GreenCube => BoardUsedGoal.BlueCubeBlock + (goal - BlueCube),
        Coconut => BoardUsedGoal.CoconutBlock,
        Mail => BoardUsedGoal.Mail,
        JapanDollsToy => BoardUsedGoal.JapanDollsToyBlock,
        Waffle => BoardUsedGoal.WaffleBlock,
        JailCage => BoardUsedGoal.JailCageBlock,
        Piggy => BoardUsedGoal.PiggyBlock,
        Balloon => BoardUsedGoal.BalloonBlock,
        EasterEgg => BoardUsedGoal.EasterEggBlock,
        Pumpkin => BoardUsedGoal.PumpkinBlock,
        WoodStrip => BoardUsedGoal.WoodStripBlock,
        CarvingCastle => BoardUsedGoal.SandCastleBlock,
        DriftBottle => BoardUsedGoal.DriftBottleBlock,
        WoodLego => BoardUsedGoal.WoodLegoBlock,
        Rotor => BoardUsedGoal.RotorBlock,
        Windball => BoardUsedGoal.WindBallBlock,
        Bomb => BoardUsedGoal.Bomb,
        Ice => BoardUsedGoal.IceBlock,
        SuperIce => BoardUsedGoal.PenguinBlock,
        SnowGlobe => BoardUsedGoal.SnowGlobeBlock,
        ColoredPotion => BoardUsedGoal.ColoredPotionBlock,
        DuckPat => BoardUsedGoal.DuckPatBlock,
        Vase => BoardUsedGoal.VaseToyBlock,
        Mimic => BoardUsedGoal.MimicToyBlock,
        JarPhoto => BoardUsedGoal.JarPhotoBlock,
        ColoredMagent => BoardUsedGoal.ColoredMagentBlock,
        BinaryBag => BoardUsedGoal.BinaryBagBlock,
        >= YellowCactus and <= OrangeCactus => BoardUsedGoal.YellowCactusBlock + (goal - YellowCactus),
        ColoredCactus => BoardUsedGoal.ColoredCactusBlock,
        >= YellowBalloon and <= OrangeBalloon => BoardUsedGoal.YellowBalloonBlock + (goal - YellowBalloon),
        ColoredBalloon => BoardUsedGoal.ColoredBalloon,
        >= ToyGoal1 and <= ToyGoal8 => BoardUsedGoal.ToyBlock1 + (goal - ToyGoal1),
        DragonGoal => BoardUsedGoal.DragonBlock,
        None => BoardUsedGoal.None,
        _ => BoardUsedGoal.SolidColorBlock,
    };

    /// <summary>
    /// The single upper bound works only while the cube goals come first in the enum. None lies
    /// above GreenCube, so it is not a cube goal.
    /// </summary>
    public static bool IsCubeGoal(this CollectGoal goal) => goal <= GreenCube;

    /// <summary>Whether the goal is a balloon of one colour; the any-colour goal is not.</summary>
    public static bool GoalIsColoredBalloon(this CollectGoal goal) => goal is >= YellowBalloon and <= OrangeBalloon;

    /// <summary>
    /// Each colour is named, so this does not depend on the order of either enum. Goals for
    /// coloured items other than cubes, such as YellowBalloon, give None.
    /// </summary>
    public static MatchColorType AsMatchType(this CollectGoal goal) => goal switch
    {
        BlueCube => MatchColorType.Blue,
        RedCube => MatchColorType.Red,
        YellowCube => MatchColorType.Yellow,
        PurpleCube => MatchColorType.Purple,
        OrangeCube => MatchColorType.Orange,
        GreenCube => MatchColorType.Green,
        _ => MatchColorType.None,
    };

    /// <summary>
    /// A null block gives None, so a cell's block can be passed without a check.
    /// </summary>
    public static CollectGoal AsCollectGoal(this AbstractBlock? item) => item?.AsGoal() ?? None;
}
