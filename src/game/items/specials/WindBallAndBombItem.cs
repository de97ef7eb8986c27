using Grelvo.Boards;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>A wind ball and a bomb combined: each ray turns its item into a bomb, and they all go off.</summary>
public sealed class WindBallAndBombItem : WindBallAndRocketItem
{
    public override BlockType AsBlockType() => BlockType.WindBallAndBomb;

    protected override SpecialItem? CreateSpecialItem(BoardUi boardUi, BlockSpace cell) =>
        boardUi.CreateSpecialItemWithoutBlockSpace(
            GeneratedSpecialItemType.Bomb, MatchColorType.None, cell.mFrozenPosition);
}
