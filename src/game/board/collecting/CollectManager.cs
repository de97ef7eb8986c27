using Grelvo.Assets;
using Grelvo.Scene;

namespace Grelvo.Boards;

/// <summary>
/// Spawns the copies that fly to the goal slots, and staggers those that start in one frame for one slot so that they
/// leave in a wave. It also passes on to the slots what is counted without a flight.
/// </summary>
public sealed class CollectManager : Behaviour
{
    private static readonly string[] JarCollectUriDic =
        ["particles-jar-r-photo-1", "particles-jar-r-photo-2", "particles-jar-r-photo-3"];

    /// <summary>This frame's copies, by goal slot.</summary>
    private readonly List<CollectItemUi>[] mCollectsDic = [[], [], [], []];

    private LevelManager mCurrentLevelManager = null!;

    public static CollectManager? mInstance { get; private set; }

    private static GoalBoardPanel? Panel => mInstance?.mCurrentLevelManager.mGoalsBoard.OrNull();

    public static void CreateInstance(LevelManager levelManager)
    {
        if (mInstance != null)
            return;
        mInstance = new Scenelet(nameof(CollectManager), levelManager.Transform).Add<CollectManager>();
        mInstance.mCurrentLevelManager = levelManager;
    }

    /// <summary>A copy of the goal's icon over a cell, which the caller must set flying.</summary>
    public static CollectItemUi? GetCollectItem(CollectGoal goalType, BlockSpace currentCell) =>
        mInstance?.Spawn(
            "Game/GenericCollectItem", goalType, GoalHelper.GetGoalSprite(goalType), currentCell,
            currentCell.mFrozenPosition);

    /// <summary>One of the photo jar's photos, which the caller must set flying.</summary>
    public static CollectItemUi? GetJarCollectItem(CollectGoal goalType, BlockSpace currentCell, Vector3 fixedPosition)
    {
        string photo = JarCollectUriDic[Rng.Range(0, JarCollectUriDic.Length)];
        return mInstance?.Spawn(
            "Game/PhotoCollectItem", goalType, AssetPoolSprite.GetSprite("JarSnapshot", photo), currentCell,
            fixedPosition);
    }

    public static void CollectGoalInstantly(CollectGoal goal) => Panel?.OnGoalCollected(Panel.GetGoalUi(goal));

    public static void OnIncreaseCollectGoalEvents(CollectGoal goal) => Panel?.GetGoalUi(goal)?.GoalIncreased();

    protected override void OnDestroy() => mInstance = null;

    /// <summary>A flight's task idles for its first frame, so these delays are in place before it reads them.</summary>
    protected override void OnLateUpdate()
    {
        for (int slot = 0; slot < mCollectsDic.Length; slot++)
        {
            List<CollectItemUi> copies = mCollectsDic[slot];
            if (copies.Count > 0 && Panel?.mGoalUiList.ElementAtOrDefault(slot) is { } goalUi)
            {
                var batch = new CollectItem(copies, goalUi.Transform.Position);
                foreach (CollectItemUi copy in copies)
                    copy.InsertDelays(batch);
            }
            copies.Clear();
        }
    }

    private CollectItemUi? Spawn(string template, CollectGoal goal, Sprite? sprite, BlockSpace cell, Vector3 position)
    {
        if (mCurrentLevelManager.mCurrentBoardUi.OrNull()?.mBoardCenter is not { } centre)
            return null;
        if (PrefabPoolExtensions.SpawnScenelet(centre.Transform, template)?.Get<CollectItemUi>() is not { } copy)
            return null;

        copy.Transform.Position = position;
        Register(copy.Prepare(goal, sprite, cell));
        return copy;
    }

    private void Register(CollectItemUi copy) => mCollectsDic[Panel?.FindGoalIndex(copy.mGoalType) ?? 0].Add(copy);
}
