/*
 * Turns tile ids into items or overlays, mostly by adding an id's distance from the start of its
 * range to the first enum member, so those members must stay consecutive and in tile order.
 * Describe picks out the lawnmowers and two-layer cacti, then leaves other ids to PlainType: 153
 * becomes YellowLawnmower + 2 facing 270, and 157, with index 6, ColoredLawnmower. The layer
 * decides which lookup applies, as one id can mean two things: 39 is an EasterEgg to Describe but
 * Waffle2 to MapNegativeValue.
 */
using static Grelvo.Boards.BlockType;

namespace Grelvo.Boards;

/// <summary>What the tiles of the level editor's tileset stand for.</summary>
public static class TileIds
{
    /// <summary>The item of a grid tile or group object; null for an id that names none.</summary>
    public static BlockDescription? Describe(int id) => id switch
    {
        >= 141 and <= 147 => Lawnmower(id - 141, degrees: 0),
        >= 151 and <= 157 => Lawnmower(id - 151, degrees: 270),
        >= 161 and <= 167 => Lawnmower(id - 161, degrees: 180),
        >= 171 and <= 177 => Lawnmower(id - 171, degrees: 90),
        >= 181 and <= 186 => new BlockDescription(YellowCactus + (id - 181), mLayerCount: 2),
        _ => PlainType(id) is { } type ? new BlockDescription(type) : null,
    };

    /// <summary>The overlay of a tile in any of the overlay layers.</summary>
    public static NegativeEffect MapNegativeValue(int id) => id switch
    {
        24 => NegativeEffect.JailCage,
        26 => NegativeEffect.JailLocked,
        37 => NegativeEffect.Waffle,
        39 => NegativeEffect.Waffle2,
        >= 131 and <= 136 => NegativeEffect.DuckColorYellow + (id - 131),
        195 => NegativeEffect.BinaryBagClose,
        196 => NegativeEffect.BinaryBagOpen,
        _ => NegativeEffect.None,
    };

    /// <summary>Each facing has seven tiles: the six colours, then the colourless one.</summary>
    private static BlockDescription Lawnmower(int index, int degrees) =>
        new(index == 6 ? ColoredLawnmower : YellowLawnmower + index, degrees);

    /// <summary>
    /// The arm for 115 must stand before the range 111 to 119 that contains it: 115 is the
    /// generator, and the other eight ids become its faked blocks. Id 0 gives Ghost rather than
    /// null, so a missing tile is a hole, which ReadGroupItem refuses in a group. Ids 71 to 76 give
    /// the same cacti as 181 to 186, but with the default single layer.
    /// </summary>
    private static BlockType? PlainType(int id) => id switch
    {
        0 => Ghost,
        >= 1 and <= 6 => SolidColor1 + (id - 1),
        7 => JarInbox,
        8 => DriftBottle,
        9 => WoodStrip,
        14 => Pumpkin,
        15 or 39 or 85 => EasterEgg,
        21 => Coconut,
        23 => Bomb,
        25 => JapanDollsToy,
        27 => SnowGlobe,
        28 => JarCameraBlock,
        >= 29 and <= 31 => JarCameraFakedBlock,
        34 => LegoBlock,
        35 => Balloon,
        36 => Rotor,
        38 => RotorVertical,
        >= 41 and <= 46 => WindBall1 + (id - 41),
        51 => Toy5,
        52 => BigDollToyU,
        53 => BigDollToyUR,
        54 => BigDollToyR,
        55 => PaperPlane,
        56 => Ice,
        57 => SuperIce,
        58 => Vase,
        59 => MimicToy,
        61 => Toy3,
        62 => Toy4,
        63 => Toy1,
        64 => Toy2,
        >= 66 and <= 68 => Toy6 + (id - 66),
        >= 71 and <= 76 => YellowCactus + (id - 71),
        81 => SandCastleBlock,
        >= 82 and <= 84 => SandCastleFakedBlock,
        >= 86 and <= 88 => EasterEggFakedBlock,
        >= 90 and <= 99 => Group1 + (id - 90),
        101 => Empty,
        115 => DuckGenerator,
        >= 111 and <= 119 => DuckGeneratorFakedBlock,
        >= 122 and <= 127 => YellowBalloon + (id - 122),
        191 => Magent1x1,
        202 => FallArrow,
        _ => null,
    };
}
