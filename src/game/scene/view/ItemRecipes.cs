/*
 * Turns a BlockDescription into a pooled board item that is ready to be placed. The static
 * constructor calls Add for each item class, and Add stores one spawning function under every
 * block type that the class serves. Create looks the type up and runs that function, which spawns
 * the template, scales it, resets it and applies the description. The item comes back unplaced, so
 * BoardUi still has to position it and hand it its level.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Items;
using Grelvo.LuaHost;
using static Grelvo.Boards.BlockType;

namespace Grelvo.Scene;

/// <summary>Which template and item class each block type gets, and how the item is set up.</summary>
internal static class ItemRecipes
{
    private static readonly Dictionary<BlockType, Func<Transform, BlockDescription, AbstractBlock?>> sRecipes = [];

    static ItemRecipes()
    {
        Add<SolidColorItem>(Span(SolidColor1, SolidColor6), "Game/SolidColorItem", (item, d) => item.SetData(d.mType));
        // The direction is carried by the block type: Rotor passes true and RotorVertical false,
        // in step with BoardUi.CreateRotorRocket, which asks for Rotor when it wants a horizontal
        // rocket.
        Add<RotorRocketItem>([Rotor, RotorVertical], "Game/RotorRocketItem",
            (item, d) => item.SetRocketDirection(d.mType == Rotor));
        Add<BombItem>([Bomb], "Game/BombItem");
        Add<WindBallItem>(Span(WindBall1, WindBall6), "Game/WindBallItem", (item, d) => item.SetData(d.mType));
        Add<DollToy5Item>([Toy5], "Game/BigDollToy5Item", (item, _) => item.SetData());
        Add<DuckPatItem>([DuckGenerator], "Game/DuckPatItem");
        Add<EasterEggItem>([EasterEgg], "Game/EasterEggItem");
        Add<SandCastleItem>([SandCastleBlock], "Game/SandCastleItem", (item, _) => item.SetData());
        Add<JarCameraItem>([JarCameraBlock], "Game/Jar2CameraItem", (item, _) => item.SetData());
        Add<LawnmowerItem>(Span(ColoredLawnmower, OrangeLawnmower), "Game/LawnmowerItem",
            (item, d) => item.SetData(d.mType, d.mDegree));
        Add<PaperPlaneItem>([PaperPlane], "Game/PaperPlaneItem", (item, _) => item.SetData());
        // The combinations take nothing from the description. BoardUi.CreateComboItem gives them
        // their match group afterwards through a cast to IComboSpecialItem, so a class used for
        // one must implement it.
        Add<WindBallAndRocketItem>([WindBallAndRocket], "Game/WindBallAndRocketItem");
        Add<WindBallAndBombItem>([WindBallAndBomb], "Game/WindBallAndBombItem");
        Add<DoubleWindBallItem>([DoubleWindBall], "Game/DoubleWindBallItem");
        Add<DoubleBombItem>([DoubleBomb], "Game/DoubleBombItem");
        Add<DoubleRocketItem>([DoubleRocket], "Game/DoubleRocketItem");
        Add<RocketAndBombItem>([RocketAndBomb], "Game/RocketAndBombItem");

        Add<WoodStripItem>([WoodStrip], "Game/WoodStripItem", (item, _) => item.SetData());
        Add<VaseToyItem>([Vase], "Game/VaseToyItem", (item, _) => item.SetData());
        Add<CoconutItem>([Coconut], "Game/CoconutItem", (item, _) => item.SetData());
        Add<DriftBottleItem>([DriftBottle], "Game/DriftBottleItem", (item, _) => item.SetData());
        Add<JapanDollsToyItem>([JapanDollsToy], "Game/JapanDollsToyItem", (item, _) => item.SetData());
        Add<WoodLegoItem>([LegoBlock], "Game/WoodLegoItem", (item, _) => item.SetData());
        Add<SnowGlobeItem>([SnowGlobe], "Game/SnowGlobeItem", (item, _) => item.SetData());
        Add<IceBlockItem>([Ice], "Game/IceCubeItem", (item, _) => item.SetData());
        Add<PenguinItem>([SuperIce], "Game/PenguinItem", (item, _) => item.SetData());
        // Where CachedParentItem is set, it takes the scale and angles in place of the item's own
        // transform.
        Add<DyeingMimicItem>([MimicToy], "Game/MimicToyItem", (item, _) => item.SetData(),
            scaled: item => item.CachedParentItem ?? item.Transform);
        Add<Magnet1x1Item>([Magent1x1], "Game/MagnetToyItem");
        Add<Jar2InboxItem>([JarInbox], "Game/Jar2InboxItem");
        // Toy5 is left out because it has its own class above; listing it here as well would add
        // its key twice.
        Add<PuppetToyItem>([Toy1, Toy2, Toy3, Toy4, Toy6, Toy7], "Game/PuppetToyItem",
            (item, d) => item.SetData(d.mType));
        Add<BalloonItem>([Balloon], "Game/BalloonItem", (item, _) => item.SetData());
        Add<ColoredBalloonItem>(Span(YellowBalloon, OrangeBalloon), "Game/ColoredBalloonItem",
            (item, d) => item.SetData(d.mType));
        Add<ColoredCactusItem>(Span(YellowCactus, OrangeCactus), "Game/ColoredCactusItem",
            (item, d) => item.SetData(d.mType, d.mLayerCount));
    }

    /// <summary>Whether the type has an item, with its template named.</summary>
    public static bool Has(BlockType type) => sRecipes.ContainsKey(type);

    /// <summary>A fresh item that is in no cell yet; null for a type without an item or a missing template.</summary>
    public static AbstractBlock? Create(Transform parent, BlockDescription description) =>
        sRecipes.GetValueOrDefault(description.mType)?.Invoke(parent, description);

    /// <param name="setUp">Runs after the item's reset.</param>
    /// <param name="scaled">The part that takes the board's item scale, when that is not the item itself.</param>
    private static void Add<T>(
        BlockType[] types, string template,
        Action<T, BlockDescription>? setUp = null, Func<T, Transform>? scaled = null)
        where T : AbstractBlock
    {
        // Dictionary.Add throws on a key it already holds, so a block type listed in two calls
        // makes the static constructor fail, and with it every use of this class.
        foreach (BlockType type in types)
            sRecipes.Add(type, Spawn);

        AbstractBlock? Spawn(Transform parent, BlockDescription description)
        {
            // A type can therefore pass Has and still get null from Create, which callers have to
            // handle.
            if (PrefabPoolExtensions.Spawn<T>(parent, template, Vector3.Zero) is not { } item)
                return null;

            Transform part = scaled?.Invoke(item) ?? item.Transform;
            part.LocalScale = new Vector3(BoardFooter.zoomTree);
            part.Angles = Vector3.Zero;
            // The set-up comes last so that what it takes from the description is not undone by
            // the reset.
            item.AfterPoolInit();
            setUp?.Invoke(item, description);
            return item;
        }
    }

    /// <summary>
    /// Selects by enum value with both ends included, so a BlockType member given a value between
    /// WindBall1 and WindBall6 would get the wind ball recipe too. Ends in the wrong order give an
    /// empty array, and Add then registers nothing.
    /// </summary>
    private static BlockType[] Span(BlockType first, BlockType last) =>
        [.. Enum.GetValues<BlockType>().Where(type => type >= first && type <= last)];
}
