/*
 * Converts between types and colours by position inside enum ranges: subtracting a range's first
 * member gives the colour's number, and adding that number to another range's first member gives
 * the matching type there. AsMatchType goes from type to colour, AsSolidColor and AsWindBallType
 * from colour to type. This holds only while the coloured ranges of BlockType stay contiguous and
 * list the colours in the order of MatchColorType. Special kinds, explode reasons and tints come
 * from plain switches with a fallback for unlisted values.
 */
using Grelvo.Items;
using static Grelvo.Boards.BlockType;

namespace Grelvo.Boards;

/// <summary>Translations between block types, colours, special item kinds and explode reasons.</summary>
public static class BlockTypeExtension
{
    public static bool IsSolidColorBlockType(this BlockType type) => type is >= SolidColor1 and <= SolidColor6;

    /// <summary>Whether the type stands for a pick from a drop group.</summary>
    public static bool IsGroup(this BlockType type) => type is >= Group1 and <= Group10;

    public static bool IsToy(this BlockType type) => type is >= Toy1 and <= Toy8;

    /// <summary>The cube of a wind ball's, coloured balloon's or cactus's colour; other types are unchanged.</summary>
    public static BlockType AsSolidColor(this BlockType type)
    {
        MatchColorType color = type.AsMatchType();
        bool isLawnmower = type is >= YellowLawnmower and <= OrangeLawnmower;
        // Lawnmowers have a colour too, so they need their own exception to stay unchanged.
        // WindBall3, for example, has colour number 2 and becomes SolidColor3.
        return color == MatchColorType.None || isLawnmower ? type : color.AsSolidColor();
    }

    /// <summary>
    /// Values from ArrayCount up name no cube; adding them would land on an unrelated type, so they
    /// give Ghost.
    /// </summary>
    public static BlockType AsSolidColor(this MatchColorType color) =>
        color < MatchColorType.ArrayCount ? SolidColor1 + (int)color : Ghost;

    /// <summary>
    /// The fallback is itself a wind ball type, WindBall3, so the result does not tell a caller
    /// that the colour was out of range.
    /// </summary>
    public static BlockType AsWindBallType(this MatchColorType color) =>
        color < MatchColorType.ArrayCount ? WindBall1 + (int)color : WindBall3;

    public static MatchColorType AsMatchType(this BlockType type) => type switch
    {
        >= SolidColor1 and <= SolidColor6 => (MatchColorType)(type - SolidColor1),
        >= WindBall1 and <= WindBall6 => (MatchColorType)(type - WindBall1),
        >= YellowBalloon and <= OrangeBalloon => (MatchColorType)(type - YellowBalloon),
        >= YellowCactus and <= OrangeCactus => (MatchColorType)(type - YellowCactus),
        >= YellowLawnmower and <= OrangeLawnmower => (MatchColorType)(type - YellowLawnmower),
        _ => MatchColorType.None,
    };

    /// <summary>
    /// A type outside these arms gives None, which MatchGroup.Summarize counts toward no
    /// combination.
    /// </summary>
    public static GeneratedSpecialItemType AsGeneratedSpecialItemType(this BlockType type) => type switch
    {
        >= WindBall1 and <= WindBall6 => GeneratedSpecialItemType.Puzzle,
        Rotor or RotorVertical => GeneratedSpecialItemType.Rotor,
        Bomb => GeneratedSpecialItemType.Bomb,
        _ => GeneratedSpecialItemType.None,
    };

    /// <summary>The reason that an item records when an item of this type hits it.</summary>
    public static ExplodeReason AsExplodeReasonComboSpecial(this BlockType type) => type switch
    {
        Bomb => ExplodeReason.Bomb,
        Rotor or (>= YellowLawnmower and <= OrangeLawnmower) => ExplodeReason.Rocket,
        DoubleWindBall => ExplodeReason.PuzzlePuzzleCombo,
        DoubleBomb => ExplodeReason.BombBombCombo,
        DoubleRocket => ExplodeReason.RocketRocketCombo,
        RocketAndBomb => ExplodeReason.RocketBombCombo,
        PaperPlane => ExplodeReason.PaperPlane,
        _ => ExplodeReason.None,
    };

    /// <summary>The tint that paints a white sprite in this colour.</summary>
    public static Color AsColoredSprite(this MatchColorType color) => color switch
    {
        MatchColorType.Yellow => ColoredBalloonItem.ColorYellow,
        MatchColorType.Red => ColoredBalloonItem.ColorRed,
        MatchColorType.Blue => ColoredBalloonItem.ColorBlue,
        MatchColorType.Green => ColoredBalloonItem.ColorGreen,
        MatchColorType.Purple => ColoredBalloonItem.ColorPurple,
        MatchColorType.Orange => ColoredBalloonItem.ColorOrange,
        MatchColorType.None => Color.FromBytes(198, 225, 238),
        _ => new Color(1, 1, 1, 0),
    };
}
