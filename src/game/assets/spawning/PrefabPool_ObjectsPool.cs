namespace Grelvo.Assets;

/// <summary>The pool that the game spawns from. It knows the objects that it has handed out.</summary>
public sealed class PrefabPool_ObjectsPool(PrefabManager owner) : PrefabPool(owner, "ObjectsPool")
{
    private readonly Dictionary<Scenelet, PrefabItem> mObjectToPrefabDict = new(20);

    /// <summary>False when the object is not one that is handed out now.</summary>
    public bool TryRecycle(Scenelet obj)
    {
        if (!mObjectToPrefabDict.TryGetValue(obj, out PrefabItem? item))
            return false;
        Recycle(item);
        mObjectToPrefabDict.Remove(obj);
        return true;
    }

    /// <summary>Forgets a handed-out object that will not come back.</summary>
    public void Forget(Scenelet obj)
    {
        if (!mObjectToPrefabDict.Remove(obj, out PrefabItem? item))
            return;
        item.cache?.freeObjects.Remove(item);
        item.cache?.spawnedObjects.Remove(item);
    }

    public override void RetrySection()
    {
        base.RetrySection();
        mObjectToPrefabDict.Clear();
    }

    protected override void PrefabPool_OnSpawnItem(PrefabItem item) => mObjectToPrefabDict.TryAdd(item.ReSpawn, item);

    protected override void OnItemLost(PrefabItem item) => mObjectToPrefabDict.Remove(item.ReSpawn);
}
