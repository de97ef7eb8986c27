/*
 * Collects the pot and petal renderers in OnCreate and builds the table of sorting orders from the
 * same names. After that SetColors tints the collected parts, TransformState shows and places the
 * flowers for a layer count, and Sort applies the table, so OnCreate must have run before Sort.
 */
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The parts of a cactus: its pot and up to two flowers, which take its colour, and its body.</summary>
public sealed class CactusItemController : Behaviour
{
    private const int PetalOrder = 8;
    private const int PetalPatternOrder = 50;
    private const int MiddleOrder = 100;

    private static readonly string[] sFlowers = ["Cactus-flower-1", "Cactus-flower-2"];

    private static readonly (string Name, string Pattern)[] sPetals =
    [
        ("flower-left", "patt-01"), ("flower-right", "patt-01"), ("flower-up", "patt-01"),
        ("flower-down-01", "patt-01"), ("flower-down-02", "patt-02"),
    ];

    private readonly List<SpriteRenderer?> mTinted = [];
    private SortedParts mParts = null!;
    private Transform? mCactusFlower1;
    private Transform? mCactusFlower2;

    /// <summary>
    /// Hidden flowers are tinted as well, so showing one later needs no new tint. A part that was
    /// not found is a null entry and is skipped.
    /// </summary>
    public void SetColors(Color color)
    {
        foreach (SpriteRenderer? part in mTinted)
            part?.Color = color;
    }

    /// <summary>Shows a flower for each layer.</summary>
    public void TransformState(int layers)
    {
        // One layer shows the first flower, two show both, and any other count shows neither.
        mCactusFlower1?.Scenelet.Active = layers is 1 or 2;
        mCactusFlower2?.Scenelet.Active = layers == 2;
        if (layers == 2)
        {
            Place(mCactusFlower1, -10, 40, 0.82f);
            Place(mCactusFlower2, 12, 38, 0.72f);
        }
        else
        {
            // Undoes the shifted, smaller placing of the pair, so that the flower left after a
            // drop from 2 to 1 stands in the middle at full size.
            Place(mCactusFlower1, 0, 40, 1);
        }
    }

    public void Sort(Sorting sorting) => mParts.Sort(sorting);

    protected override void OnCreate() => InitFlowerSpritesList();

    private void InitFlowerSpritesList()
    {
        mCactusFlower1 = Transform.Find(sFlowers[0]);
        mCactusFlower2 = Transform.Find(sFlowers[1]);
        mTinted.Add(Transform.Find<SpriteRenderer>("Cactus-base"));

        List<(string, int)> orders = [("Cactus-base", 2), ("Cactus-base/cover", 4), ("SpriteRenderer", 6)];
        // Runs on across both flowers, so no two petals share an order. The first flower's petals
        // get 8 to 12 and its patterns 50 to 54, the second's 13 to 17 and 55 to 59. All patterns
        // thus lie above all petals and below the middles at 100.
        int index = 0;
        foreach (string flower in sFlowers)
        {
            orders.Add(($"{flower}/flower-middle", MiddleOrder));
            foreach ((string name, string pattern) in sPetals)
            {
                string petal = $"{flower}/{name}";
                orders.AddRange((petal, PetalOrder + index), ($"{petal}/{pattern}", PetalPatternOrder + index));
                mTinted.Add(Transform.Find<SpriteRenderer>(petal));
                index++;
            }
        }
        mParts = new SortedParts(Transform, [.. orders]);
    }

    private static void Place(Transform? flower, float x, float y, float scale)
    {
        flower?.LocalPosition = new Vector3(x, y, 0);
        flower?.LocalScale = new Vector3(scale);
    }
}
