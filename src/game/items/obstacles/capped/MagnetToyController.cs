/*
 * Looks up the base and shadow renderers of each side once, in OnCreate, so that Prepare and
 * CleanColor can recolour a side by its direction. Prepare also starts the repeating shake, which
 * runs until StopMagnetShake or until the magnet is no longer alive.
 */
using Grelvo.Boards;
using Grelvo.Core;

namespace Grelvo.Items;

/// <summary>Tints and sorts a magnet's three sides, and shakes the magnet every few seconds.</summary>
public sealed class MagnetToyController : Behaviour
{
    private const float FirstShakeDelay = 0.2f;

    private static readonly (Direction Side, string Path, int BaseOrder)[] sSides =
        [(Direction.Left, "LeftColor", 4), (Direction.Up, "TopColor", 6), (Direction.Right, "RightColor", 4)];

    private readonly Dictionary<Direction, (SpriteRenderer? Base, SpriteRenderer? Shadow)> mTinted = [];
    private SortedParts mParts = null!;
    private TaskCoroutine? mMagnetShakeTask;

    public void Prepare(Magnet1x1Item magnet)
    {
        foreach (Direction side in mTinted.Keys)
            Tint(side, magnet.GetSideColor(side).AsColoredSprite());

        // Ends the loop of an earlier Prepare; otherwise two would shake the same magnet.
        StopMagnetShake();
        mMagnetShakeTask = new TaskCoroutine(CoMagnetToyShakeAnimation(magnet), FirstShakeDelay);
    }

    public void CleanColor(Direction side) => Tint(side, Color.White);

    public void Sort(Sorting sorting) => mParts.Sort(sorting);

    public void StopMagnetShake()
    {
        mMagnetShakeTask?.Stop();
        mMagnetShakeTask = null;
    }

    protected override void OnCreate()
    {
        List<(string, int)> orders = [];
        foreach ((Direction side, string path, int baseOrder) in sSides)
        {
            orders.AddRange(($"{path}/Base", baseOrder), ($"{path}/Shadow", 8), ($"{path}/Pattern", 12));
            Transform? parts = Transform.Find(path);
            mTinted[side] = (parts?.Find<SpriteRenderer>("Base"), parts?.Find<SpriteRenderer>("Shadow"));
        }
        mParts = new SortedParts(Transform, [.. orders]);
    }

    private static IEnumerator CoMagnetToyShakeAnimation(Magnet1x1Item magnet)
    {
        // The wait comes before the shake, so the first shake falls one full wait after the start
        // delay.
        while (magnet.IsAlive())
        {
            yield return CoroutineTool.waitForSeconds_5;
            magnet.PlayMagnetShakeAnimation();
        }
    }

    /// <summary>
    /// The side must be one of the three in sSides, since the dictionary's indexer throws for any
    /// other. A renderer that the prefab lacks is skipped.
    /// </summary>
    private void Tint(Direction side, Color color)
    {
        mTinted[side].Base?.Color = color;
        mTinted[side].Shadow?.Color = color;
    }
}
