using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>A balloon that, of the groups beside it, only those of its colour pop.</summary>
public sealed class ColoredBalloonItem : BalloonBaseItem
{
    // The palette of everything that is tinted by match colour.
    public static readonly Color ColorYellow = Color.FromBytes(254, 230, 56);
    public static readonly Color ColorRed = Color.FromBytes(255, 80, 74);
    public static readonly Color ColorBlue = Color.FromBytes(38, 182, 255);
    public static readonly Color ColorGreen = Color.FromBytes(60, 208, 12);
    public static readonly Color ColorPurple = Color.FromBytes(162, 72, 224);
    public static readonly Color ColorOrange = Color.FromBytes(255, 168, 36);

    /// <summary>By <see cref="MatchColorType"/>.</summary>
    private static readonly string[] sSprites =
    [
        "Blocks-Balloon-yellow", "Blocks-Balloon-red", "Blocks-Balloon-blue",
        "Blocks-Balloon-green", "Blocks-Balloon-purple", "Blocks-Balloon-orange",
    ];

    public override BlockType AsBlockType() => BlockType.YellowBalloon + (int)mColoredMatchType;

    public override CollectGoal AsGoal() => mColoredMatchType == MatchColorType.None
        ? CollectGoal.ColoredBalloon
        : CollectGoal.YellowBalloon + (byte)mColoredMatchType;

    public override int GetScore() => 50;

    public override bool CanExplodeDueToExplodeInNeigbour(MatchColorType color) => color == mColoredMatchType;

    /// <summary>Any type but a coloured balloon's gives a blue one.</summary>
    public void SetData(BlockType type)
    {
        bool isBalloon = type is >= BlockType.YellowBalloon and <= BlockType.OrangeBalloon;
        mColoredMatchType = isBalloon ? type.AsMatchType() : MatchColorType.Blue;
        ShowSprite(CubeAtlas, sSprites[(int)mColoredMatchType]);
    }

    public override void PlayExplodeAudio() => BoardSound.BalloonPop.Play();
}
