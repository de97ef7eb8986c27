namespace Grelvo.Assets;

public static partial class PkgBundleMgr
{
    private const int ValueLifeFrames = 5000;

    private static readonly Dictionary<EngineObject, LinkedListNode<ObjectValueCache>> mObjectValueCache = new(100);
    private static readonly LinkedList<ObjectValueCache> sValuesByUse = [];
    private static readonly Stack<LinkedListNode<ObjectValueCache>> mObjectValueCacheFree = [];

    /// <summary>A place to keep data derived from an engine object. It is freed after long disuse.</summary>
    public static ObjectValueCache GetValueCache(EngineObject obj)
    {
        if (mObjectValueCache.TryGetValue(obj, out LinkedListNode<ObjectValueCache>? node))
        {
            sValuesByUse.Remove(node);
        }
        else
        {
            node = mObjectValueCacheFree.TryPop(out var spare) ? spare : new(new ObjectValueCache());
            (node.Value.asset, node.Value.name) = (obj, obj.Name);
            mObjectValueCache[obj] = node;
        }

        node.Value.frame = Clock.Frame;
        sValuesByUse.AddLast(node);
        return node.Value;
    }

    public static void ClearCacheValue() => FreeValuesUnusedFor(0);

    private static void UpdateValueCache() => FreeValuesUnusedFor(ValueLifeFrames);

    private static void FreeValuesUnusedFor(int frames)
    {
        while (sValuesByUse.First is { Value: var oldest } node && Clock.Frame - oldest.frame >= frames)
        {
            sValuesByUse.Remove(node);
            mObjectValueCache.Remove(oldest.asset!);
            (oldest.asset, oldest.name, oldest.data) = (null, null, null);
            mObjectValueCacheFree.Push(node);
        }
    }

    /// <summary>One entry of the value cache.</summary>
    public sealed class ObjectValueCache
    {
        public EngineObject? asset { get; internal set; }

        /// <summary>The object's name when the entry was made.</summary>
        public string? name { get; internal set; }

        /// <summary>Whatever its user keeps here.</summary>
        public object? data { get; set; }

        /// <summary>The frame of the last access.</summary>
        public int frame { get; internal set; }
    }
}
