using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Items;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;

namespace Grelvo.Scene;

public sealed partial class BoosterManager
{
    private const int AnvilCellsAboveBoard = 4;
    private const float AnvilSecondsPerUnit = 0.52f;
    private const float AnvilFirstHit = 0.01f;
    private const float RaySecondsPerUnit = 0.256f;
    private const float RayFirstHit = 0.44f;
    private const float PinataFuse = 0.42f;

    /// <summary>How long an actor stays after its sequence has ended.</summary>
    private const float ActorLinger = 0.2f;

    /// <summary>A booster's hit on a cell, to be made later. A jail takes it in the item's place.</summary>
    private static Action ExplodeLater(BlockSpace cell, Direction direction, long boosterId, ExplodeReason reason) =>
        () =>
        {
            if (Board.CheckIfJailDestroyNeeded(cell) || cell.CurrentBlock is not { } item)
                return;

            item.mExplodedByReason = reason;
            item.InformToBeExplodedBySpecialItem(boosterId, direction);
            cell.CurrentGrid.CurrentBoard.ExplodeCell(cell, null);
            item.mExplodedByReason = ExplodeReason.None;
        };

    /// <summary>
    /// A row or column of cells. Not a query over a range: selecting from numbers is compiled at run time, in the frame
    /// of the first booster.
    /// </summary>
    private static BlockSpace[] Line(int length, Func<int, BlockSpace> cellAt)
    {
        var cells = new BlockSpace[length];
        for (int i = 0; i < length; i++)
            cells[i] = cellAt(i);
        return cells;
    }

    /// <summary>Times the hits of a sweep. A cell that is passed over takes no time.</summary>
    private static void InsertHits(
        Sequence sequence, IEnumerable<BlockSpace> cells, float start, float interval, Func<BlockSpace, Action> hitOn)
    {
        foreach (BlockSpace cell in cells)
        {
            if (cell.CurrentBlock is not { } item || !(cell.HasJail() || item.CanBeExplodedByBooster()))
                continue;

            sequence.CallAt(start, hitOn(cell));
            start += interval;
        }
    }

    /// <param name="hitsLanded">Lets the board fall before the routine ends; the routine's end does it otherwise.</param>
    private IEnumerator RoutineOf(BoosterButton button, BlockSpace cell, Action hitsLanded) => button.Booster.State switch
    {
        BoosterState.InHammer => UseHammer(cell, button.Position, hitsLanded),
        BoosterState.InYoyoAnvil => UseYoyoAnvil(cell),
        BoosterState.InRayGun => UseRayGun(cell),
        _ => UsePinataYoyo(cell),
    };

    /// <summary>The actor stays until the running routine ends, or is stopped.</summary>
    private T? SpawnActor<T>(string template, Vector3 position) where T : BoosterActor
    {
        var actor = PrefabPoolExtensions.Spawn<T>(Transform, template, Vector3.Zero);
        actor?.Transform.Position = position;
        actor?.mIdForBoosterItem = LevelManager.GenerateIdForSpeicalItem();
        mBoosterInBusy?.OnFinishedEvents += (_, _) => actor.OrNull()?.Scenelet.GreenRecycle();
        return actor;
    }

    /// <summary>The hammer's one hit is all it does: what stood above the cell falls at once, not as the hammer goes.</summary>
    private IEnumerator UseHammer(BlockSpace cell, Vector3 from, Action hitsLanded)
    {
        if (SpawnActor<Hammer2DBooster>("Game/Hammer2DItem", from) is not { } hammer)
            yield break;

        Action hit = ExplodeLater(cell, Direction.None, hammer.mIdForBoosterItem, ExplodeReason.Hammer);
        IEnumerator strike = hammer.PlayIn(cell.mFrozenPosition, () =>
        {
            hit();
            hitsLanded();
        });
        while (strike.MoveNext())
            yield return strike.Current;
        yield return CoroutineTool.waitForSeconds_0_12;
    }

    private IEnumerator UseYoyoAnvil(BlockSpace cell)
    {
        BlockSpaceGrid grid = cell.CurrentGrid;
        Vector3 start = grid[cell.X, grid.YLength - 1].mFrozenPosition;
        start.Y += AnvilCellsAboveBoard * BoardFooter.CellWorldSize;
        if (SpawnActor<YoyoAnvilBooster>("Game/YoyoAnvil", start) is not { } anvil)
            yield break;

        float floor = grid[cell.X, 0].mFrozenPosition.Y;
        float screenTop = BoardUiPuzzle.main?.grid?.mTopLeftVector.Y ?? 1f;
        float travelTime = (screenTop - floor) * AnvilSecondsPerUnit;
        anvil.TrailSmokeParticle?.Play();
        Sequence drop = Sequence.Create()
            .Append(anvil.Transform.TweenMoveY(floor, travelTime).WithEase(Ease.OutBack))
            .Call(anvil.ShakeScreen)
            .Append(anvil.Transform.TweenMoveY(screenTop, travelTime).WithEase(Ease.InBack));
        InsertHits(
            drop, Line(grid.YLength, y => grid[cell.X, grid.YLength - 1 - y]),
            AnvilFirstHit, (start.Y - floor) * AnvilSecondsPerUnit / grid.YLength,
            target => ExplodeLater(target, Direction.Up, anvil.mIdForBoosterItem, ExplodeReason.Anvil));
        yield return Wait.Seconds(drop.Duration + ActorLinger);
    }

    private IEnumerator UseRayGun(BlockSpace cell)
    {
        BlockSpaceGrid grid = cell.CurrentGrid;
        Vector3 start = grid[0, cell.Y].mFrozenPosition;
        start.X -= 0.5f * BoardFooter.CellWorldSize;
        if (SpawnActor<RayGunBooster>("Game/RayGunItem", start) is not { } gun)
            yield break;

        float end = grid[grid.XLength - 1, cell.Y].mFrozenPosition.X;
        float travelTime = (end - start.X) * RaySecondsPerUnit;
        gun.AfterPoolInit();
        Sequence shot = Sequence.Create()
            .Append(gun.mRayGun.TweenScale(new Vector3(0.92f, 1.2f, 1f), 0.2f).WithEase(Ease.Linear))
            .Append(gun.mRayGun.TweenScale(new Vector3(1.4f, 0.92f, 1f), 0.12f).WithEase(Ease.Linear))
            .Append(gun.mRayFireSprite.TweenMoveX(end, travelTime).WithEase(Ease.InSine))
            .Call(gun.ShakeScreen)
            .CallAt(0.3f, gun.PlayRayFireAnimation)
            .CallAt(0.4f, gun.PlayRayLightAnimation);
        InsertHits(
            shot, Line(grid.XLength, x => grid[x, cell.Y]),
            RayFirstHit, travelTime / grid.XLength,
            target => ExplodeLater(target, Direction.Left, gun.mIdForBoosterItem, ExplodeReason.RayGun));
        yield return Wait.Seconds(shot.Duration + ActorLinger);
    }

    /// <summary>Replaces the cube with a wind ball of its colour, which goes off by itself.</summary>
    private IEnumerator UsePinataYoyo(BlockSpace cell)
    {
        if (cell.CurrentBlock is not { } cube)
            yield break;

        MatchColorType colour = cube.GetMatchType();
        Board.CheckIfJailDestroyNeeded(cell);
        cube.mExplodedByReason = ExplodeReason.Anvil;
        cell.CurrentGrid.CurrentBoard.ExplodeCell(cell, null);

        BoardUi? boardUi = CurrentLevelManager?.mCurrentBoardUi;
        if (boardUi?.CreateSpecialItem(GeneratedSpecialItemType.Puzzle, colour, cell) is not { } windBall)
            yield break;

        windBall.StartAnimation();
        cell.CurrentBlock = windBall;
        bool hasEnded = false;
        windBall.RunAutoExplode(() => hasEnded = true, PinataFuse);
        while (!hasEnded)
            yield return null;
    }
}
