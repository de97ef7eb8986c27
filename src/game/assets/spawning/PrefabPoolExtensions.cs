namespace Grelvo.Assets;

/// <summary>How game code gets scene objects from templates, and hands them back.</summary>
public static class PrefabPoolExtensions
{
    /// <summary>
    /// An instance of a template at its parent's origin, unturned and at scale one; null when the template cannot be
    /// loaded. In everything else a reused instance is as its last user left it.
    /// </summary>
    public static Scenelet? SpawnScenelet(Transform? parent, string file) => SpawnAt(parent, file, Vector3.Zero);

    /// <summary>As <see cref="SpawnScenelet"/>, at a local position, giving one of the instance's components.</summary>
    public static T? Spawn<T>(Transform? parent, string file, Vector3 position = default) where T : class =>
        SpawnAt(parent, file, position)?.Get<T>();

    /// <summary>
    /// Hands an object back to the pool. One that is not handed out now is destroyed, unless its
    /// <see cref="PrefabDestroyer"/> says that it is in the pool already.
    /// </summary>
    public static void GreenRecycle(this Scenelet? obj)
    {
        if (PrefabManager.mObjectsPool is not { } pool || !obj.IsAlive())
            return;

        PrefabDestroyer? marker = obj.Get<PrefabDestroyer>();
        if (pool.TryRecycle(obj))
        {
            marker?.mIsDestroy = true;
        }
        else if (marker is not { mIsDestroy: true })
        {
            obj.Transform.SetParent(null, keepWorld: true);
            obj.Destroy();
        }
    }

    /// <summary>Makes the pool forget an object that is being destroyed.</summary>
    public static void GreenDestroyer(this Scenelet obj) => PrefabManager.mObjectsPool?.Forget(obj);

    /// <summary>Hands a spent effect back to the pool.</summary>
    public static void EffectCache(this Scenelet? obj) => obj.GreenRecycle();

    /// <summary>The object's component of that type, added when it has none.</summary>
    public static T GetComponentOrAdd<T>(this Scenelet obj) where T : Component, new() => obj.GetOrAdd<T>();

    private static Scenelet? SpawnAt(Transform? parent, string file, Vector3 position)
    {
        if (PrefabManager.mObjectsPool?.Spawn(file, parent)?.mGo is not { } instance)
            return null;
        instance.Transform.LocalPosition = position;
        instance.Transform.LocalAngles = Vector3.Zero;
        instance.Transform.LocalScale = Vector3.One;
        return instance;
    }
}
