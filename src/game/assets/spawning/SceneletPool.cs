using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>A reuse list of plain scene objects, the oldest first. They keep the components they were given.</summary>
public sealed class SceneletPool : Behaviour
{
    private static SceneletPool? sInstance;

    private readonly Queue<Scenelet> mObjects = [];

    /// <summary>The pool, once it exists.</summary>
    public static SceneletPool? Instance => sInstance;

    public static void Init() => sInstance ??= new Scenelet(nameof(SceneletPool)).Add<SceneletPool>();

    /// <summary>An active root object of that name.</summary>
    public static Scenelet Spawn(string name)
    {
        while (sInstance is not null && sInstance.mObjects.TryDequeue(out Scenelet? obj))
        {
            if (obj.IsDestroyed)
                continue;
            obj.Active = true;
            obj.Transform.SetParent(null, keepWorld: true);
            obj.Name = name;
            return obj;
        }
        return new Scenelet(name);
    }

    public static void DeSpawn(Scenelet? obj)
    {
        if (GameGlobal.IsAppExit || !obj.IsAlive() || sInstance is null || sInstance.mObjects.Contains(obj))
            return;
        obj.Transform.SetParent(sInstance.Transform, keepWorld: true);
        obj.Active = false;
        sInstance.mObjects.Enqueue(obj);
    }

    protected override void OnDestroy() => sInstance = null;
}
