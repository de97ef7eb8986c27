using Grelvo.Assets;
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The sprites of cubes, their hint faces and wind balls, by colour number (a match colour's value).</summary>
public static class SharedSpriteLibrary
{
    public const string CubeAtlas = "BlocksCube";

    private const int ColourCount = (int)MatchColorType.ArrayCount;

    private static readonly Sprite?[] mColors = new Sprite?[ColourCount];
    private static readonly Sprite?[] mRotorHintColors = new Sprite?[ColourCount];
    private static readonly Sprite?[] mBombHintColors = new Sprite?[ColourCount];
    private static readonly Sprite?[] mWindballHintColors = new Sprite?[ColourCount];
    private static readonly Sprite?[] mWindballColors = new Sprite?[ColourCount];

    private static readonly CubeExplodeColor[] mCubeExplodeColors =
    [
        CubeExplodeColor.Yellow, CubeExplodeColor.Red, CubeExplodeColor.Blue,
        CubeExplodeColor.Green, CubeExplodeColor.Purple, CubeExplodeColor.Orange,
    ];

    /// <summary>Looks the sprites up, unless those of an earlier call are still loaded.</summary>
    public static void InitBlockUiColorSprite()
    {
        if (mColors[0].IsAlive())
            return;

        for (int i = 0; i < ColourCount; i++)
        {
            var colour = (MatchColorType)i;
            mColors[i] = AssetPoolSprite.GetSprite(CubeAtlas, $"Blocks-Cube-{colour}-0");
            mRotorHintColors[i] = AssetPoolSprite.GetSprite(CubeAtlas, $"Blocks-Cube-{colour}-1");
            mBombHintColors[i] = AssetPoolSprite.GetSprite(CubeAtlas, $"Blocks-Cube-{colour}-2");
            mWindballHintColors[i] = AssetPoolSprite.GetSprite(CubeAtlas, $"Blocks-Cube-{colour}-3");
            mWindballColors[i] = AssetPoolSprite.GetSprite("WindMill", $"WindMill-{colour}");
        }
    }

    /// <summary>The plain cube. Like its siblings it draws no random number, whatever its name says.</summary>
    public static Sprite? GetRandomBlockColorSprite(int colour) => Pick(mColors, colour);

    public static Sprite? GetRandomRotorHintSprite(int colour) => Pick(mRotorHintColors, colour);

    public static Sprite? GetRandomBombHintSprite(int colour) => Pick(mBombHintColors, colour);

    /// <summary>The cube with the wind ball's hint face.</summary>
    public static Sprite? GetRandomPinataHintSprite(int colour) => Pick(mWindballHintColors, colour);

    public static CubeExplodeColor GetRandomCubeExplodeColor(int colour) => Pick(mCubeExplodeColors, colour);

    public static void FillSolidColorBlock(SpriteRenderer renderer, int colour) =>
        renderer.Sprite = GetRandomBlockColorSprite(colour);

    public static void FillWindballDiscBlock(SpriteRenderer renderer, int colour) =>
        renderer.Sprite = Pick(mWindballColors, colour);

    /// <summary>Marks a cube with the special item that its group would make.</summary>
    public static void FillSpecialItemHintSprite(
        SpriteRenderer? renderer, BlockType blockType, GeneratedSpecialItemType hint)
    {
        if (renderer == null || hint == GeneratedSpecialItemType.None || !blockType.IsSolidColorBlockType())
            return;

        int colour = (int)blockType.AsMatchType();
        renderer.Sprite = hint switch
        {
            GeneratedSpecialItemType.Rotor => GetRandomRotorHintSprite(colour),
            GeneratedSpecialItemType.Bomb => GetRandomBombHintSprite(colour),
            GeneratedSpecialItemType.Puzzle => GetRandomPinataHintSprite(colour),
            _ => null,
        };
    }

    /// <summary>Flips and turns a sprite to face one of the four quarter turns, given in degrees.</summary>
    public static void FillRotateSpriteBlock(SpriteRenderer renderer, int rotation)
    {
        renderer.FlipX = rotation == 90;
        renderer.FlipY = rotation is 90 or 180 or 270;
        renderer.Transform.LocalAngles = new Vector3(0f, 0f, rotation is 90 or 270 ? rotation : 0f);
    }

    private static T? Pick<T>(T[] table, int colour) => (uint)colour < ColourCount ? table[colour] : default;
}
