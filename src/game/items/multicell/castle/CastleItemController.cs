using Grelvo.Assets;
using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>The picture of the sand castle: five stages, of which the fullest flies a flag.</summary>
public sealed class CastleItemController : Behaviour
{
    /// <summary>The layer count that shows the last stage.</summary>
    public const int FullCastle = 6;

    /// <summary>The layer count that shows stage 0.</summary>
    private const int SmallestCastle = 2;

    private const float FlagSpeed = 1.2f;
    private const string FlagPath = "CastleStage4/FlagLoop";

    private static readonly (string Path, int Order)[] sParts =
    [
        ("CastleStage0", 4),
        ("CastleStage1", 4), ("CastleStage1/02", 6), ("CastleStage1/04", 6), ("CastleStage1/05", 8),
        ("CastleStage2", 4),
        ("CastleStage3", 4), ("CastleStage3/03", 2), ("CastleStage3/04", 6),
        ("CastleStage4", 4), ("CastleStage4/03", 2), ("CastleStage4/04", 2), ("CastleStage4/05", 4),
        ("CastleStage4/07", 10), ("CastleStage4/08", 8), (FlagPath, 20),
    ];

    private readonly Scenelet?[] mStages = new Scenelet?[FullCastle - SmallestCastle + 1];
    private SortedParts mParts = null!;
    private SpriteAnim? mFlagLoop;

    /// <summary>Shows the stage of a layer count, or none below the smallest.</summary>
    public void TransformState(int layerCount)
    {
        for (int stage = 0; stage < mStages.Length; stage++)
            mStages[stage]?.Active = stage == layerCount - SmallestCastle;

        if (layerCount == FullCastle)
            mFlagLoop?.PlayAnimation("explode-castle-flagloop", FlagSpeed);
        else
            mFlagLoop?.Stop();
    }

    public void Sort(Sorting sorting) => mParts.Sort(sorting);

    protected override void OnCreate()
    {
        for (int stage = 0; stage < mStages.Length; stage++)
            mStages[stage] = Transform.Find($"CastleStage{stage}")?.Scenelet;
        mParts = new SortedParts(Transform, sParts);
        mFlagLoop = Transform.Find<SpriteAnim>(FlagPath);
    }
}
