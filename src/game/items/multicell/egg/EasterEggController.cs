/*
 * Finds the five eggs and the straw in OnCreate, then paints, shakes and sorts them by egg index.
 * An egg that is not found stays null, and calls for it do nothing. EasterEggItem paints the egg
 * at its layer count less one, and asks GetPosition where to play the effects.
 */
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The picture of the egg basket. Egg 0 lies furthest back.</summary>
public sealed class EasterEggController : Behaviour
{
    public const int EggCount = 5;

    private const int FirstEggOrder = 16;
    private const int OrdersPerEgg = 6;
    private const int StrawTopOrder = 50;

    private readonly EggSprite?[] mSpritesArray = new EggSprite?[EggCount];
    private SpriteRenderer? mStrawTopSprite;

    public void SetColorsFill(int eggIndex, Color color) => mSpritesArray[eggIndex]?.SetColor(color);

    /// <summary>Paints an egg and lets it wobble.</summary>
    public void SetEggShake(int eggIndex, MatchColorType color)
    {
        SetColorsFill(eggIndex, color.AsColoredSprite());
        mSpritesArray[eggIndex]?.Shake();
    }

    /// <summary>
    /// A missing egg gives the basket's own position.
    /// </summary>
    public Vector3 GetPosition(int eggIndex) => mSpritesArray[eggIndex]?.Position ?? Transform.Position;

    public void Sort(Sorting sorting)
    {
        // Egg 4 gets 16 + 6 * 4 = 40, which is still below the straw's 50.
        for (int i = 0; i < EggCount; i++)
            mSpritesArray[i]?.Sort(sorting, FirstEggOrder + OrdersPerEgg * i);
        mStrawTopSprite?.SetSorting(sorting, StrawTopOrder);
    }

    protected override void OnCreate()
    {
        mStrawTopSprite = Transform.Find<SpriteRenderer>("TopStraw");
        for (int i = 0; i < EggCount; i++)
            mSpritesArray[i] = Transform.Find<SpriteRenderer>($"Egg{i + 1}") is { } shell ? new EggSprite(shell) : null;
    }
}
