/*
 * Picks random replaceable cells and drops one special item on each in a staggered tween sequence.
 * The entry method filters and shuffles the cells, then queues one stamp per item and reports each
 * use to the script side at once, without waiting for the animation. The cells change hands later,
 * in callbacks of that sequence, so the board still holds its old blocks when the entry method
 * returns. Taps and gravity stay blocked until the sequence is done.
 */
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Scene;

namespace Grelvo.Boards;

/// <summary>Stamps the special items bought before a level onto random cells, one after another.</summary>
internal static class PreLevelItems
{
    private const float StartScale = 2.2f;

    /// <summary>How far into its stamp an item takes the cell.</summary>
    private const float SwapTime = 0.2f;

    // The items come faster and faster.
    private const float FirstGap = 0.4f;
    private const float GapShrink = 0.03f;
    private const float ShortestGap = 0.25f;

    private const float ParticleLifetime = 3;

    public static void CreateSelectedSpecialItems(
        Board board, BoardUi view, SharedList<GeneratedSpecialItemType> kinds, TutorialBase? tutorial)
    {
        SharedList<BlockSpace> cells = FindCandidates(board, tutorial);
        // Kinds beyond the number of usable cells are neither stamped nor announced; with none to
        // place, the board is never blocked.
        int count = Math.Min(cells.Count, kinds.Count);
        if (count > 0)
        {
            BlockRandom.ShuffleSharedList(cells);
            Sequence stamps = HoldBoardDuringSequence(board, view);
            float start = 0;
            for (int i = 0; i < count; i++)
            {
                stamps.Insert(start, Stamp(view, kinds[i], cells[i], playCreationParticle: tutorial == null));
                // Start times run 0, 0.37, 0.71, 1.02, 1.30, 1.55, and then rise by 0.25 each. A
                // stamp takes 0.68 in all, so neighbouring stamps overlap.
                start += Math.Max(ShortestGap, FirstGap - GapShrink * (i + 1));
            }

            for (int i = 0; i < count; i++)
                AnnounceUse(kinds[i]);
        }
        // The pooled list can go back before the stamps play, as each callback captured its own
        // cell and not the list.
        SharedList<BlockSpace>.PutList(cells);
    }

    /// <summary>
    /// The list comes from the pool, and the caller must put it back.
    /// </summary>
    private static SharedList<BlockSpace> FindCandidates(Board board, TutorialBase? tutorial)
    {
        SharedList<BlockSpace> cells = SharedList<BlockSpace>.GetList();
        foreach (BlockSpace cell in board.CurrentBlockSpaceGrid.WalkOnExistings())
        {
            // Without a tutorial both tests are false, so no cell is held back.
            bool isTaught = cell == tutorial?.GetClickedCell() || tutorial?.mHighlightCells?.Contains(cell) == true;
            if (!isTaught
                && cell.HasBlock()
                && cell.CurrentBlock.CanBeReplacedByBooster()
                && board.mCurrentLevel.ContainsBlockTypeInGroups(cell.CurrentBlock.AsBlockType()))
            {
                cells.Add(cell);
            }
        }
        return cells;
    }

    /// <summary>A sequence that holds off taps and gravity until it ends, and ends early with the view.</summary>
    private static Sequence HoldBoardDuringSequence(Board board, BoardUi view)
    {
        // Both counters go up here and down in the callback, so they must stay paired or the board
        // remains blocked.
        board.IncreaseBlockerCount();
        FallDownManager.IncreaseWaitFallBlocker();
        return Sequence.Create().WithTarget(view).WhenDone(() =>
        {
            board.DecreaseBlockerCount();
            FallDownManager.DecreaseWaitFallBlocker();
        });
    }

    private static Tween Stamp(BoardUi view, GeneratedSpecialItemType kind, BlockSpace cell, bool playCreationParticle)
    {
        // The special item takes the colour of the block it replaces, or a random one if there is
        // no block or it has no colour.
        MatchColorType color = cell.CurrentBlock?.GetMatchType() ?? MatchColorType.None;
        if (color == MatchColorType.None)
            color = (MatchColorType)Rng.Range(0, (int)MatchColorType.ArrayCount);
        if (view.CreateSpecialItem(kind, color, cell) is not { } special)
            return default;

        Transform root = special.CachedParentItem ?? special.Transform;
        root.LocalScale = new Vector3(StartScale);
        special.ArrangeToFrontDecor();
        // The swap at 0.2 falls within the first shrink, when the item is still at about 1.98
        // scale and covers the change of blocks.
        return Sequence.Create()
            .Append(root.TweenScale(0.72f, 0.38f).WithEase(Ease.InCubic))
            .Append(root.TweenScale(1.12f, 0.1f).WithEase(Ease.OutSine))
            .Append(root.TweenScale(0.92f, 0.1f).WithEase(Ease.InOutSine))
            .Append(root.TweenScale(1, 0.1f).WithEase(Ease.OutSine))
            .CallAt(SwapTime, () => TakeCell(special, cell, playCreationParticle));
    }

    /// <summary>
    /// Reads the old block before the assignment overwrites it, and recycles it only once the cell
    /// holds the special item.
    /// </summary>
    private static void TakeCell(SpecialItem special, BlockSpace cell, bool playCreationParticle)
    {
        AbstractBlock? replaced = cell.CurrentBlock;
        cell.CurrentBlock = special;
        replaced?.ReCycledSelf();
        if (playCreationParticle)
            PlaySpecialCreationParticle(cell);
    }

    private static void PlaySpecialCreationParticle(BlockSpace cell) =>
        Glim_TrailParticlePlayer.PlayAt(SpecialItem.ComboCreationParticle, cell.mFrozenPosition, ParticleLifetime);

    private static void AnnounceUse(GeneratedSpecialItemType kind)
    {
        string? name = kind switch
        {
            GeneratedSpecialItemType.Rotor => "ROCKET",
            GeneratedSpecialItemType.Bomb => "BOMB",
            GeneratedSpecialItemType.Puzzle => "WINDBALL",
            _ => null,
        };
        if (name != null)
            VardoUI2DParent.CallOnEvent("GRELVO_USEITEM", name);
    }
}
