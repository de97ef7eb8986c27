/*
 * Keeps, for each of three per-frame callbacks, a sorted list of the enabled behaviours whose type
 * overrides it. Follow enters or removes a behaviour once its IsActiveAndEnabled has flipped, and
 * queues it if its first frame is still due. RunFirstFrames empties that queue; Run skips those it
 * has not yet marked.
 */
using System.Reflection;

namespace Grelvo.Platform.Engine;

/// <summary>The behaviours that want one per-frame callback, in the order in which they get it.</summary>
internal sealed class Schedule(EngineCallback callback)
{
    public static readonly Schedule Updates = new(EngineCallback.Update);
    public static readonly Schedule LateUpdates = new(EngineCallback.LateUpdate);
    public static readonly Schedule FixedSteps = new(EngineCallback.FixedStep);

    /// <summary>
    /// Must stay below the three fields: static initialisers run in textual order.
    /// </summary>
    private static readonly Schedule[] sAll = [Updates, LateUpdates, FixedSteps];
    private static readonly Dictionary<Type, Schedule[]> sByType = [];
    private static readonly Queue<Behaviour> sNewcomers = new();

    /// <summary>
    /// Instance ids are unique, so no two members tie and a binary search finds exactly the one
    /// sought.
    /// </summary>
    private static readonly Comparer<Behaviour> sOrder = Comparer<Behaviour>.Create(
        (a, b) => (a.UpdateOrder, a.InstanceId).CompareTo((b.UpdateOrder, b.InstanceId)));

    private readonly List<Behaviour> mMembers = [];
    private readonly List<Behaviour> mThisPass = [];

    private string MethodName => "On" + callback;

    /// <summary>Enters a behaviour that was just enabled, or removes one that was just disabled.</summary>
    public static void Follow(Behaviour behaviour)
    {
        if (behaviour.IsActiveAndEnabled && !behaviour.HasSeenFirstFrame)
            sNewcomers.Enqueue(behaviour);

        foreach (Schedule schedule in WantedBy(behaviour.GetType()))
        {
            // A missing behaviour gives the complement of its insertion index: at equal order, id
            // 7 between 5 and 9 gives -2, and ~(-2) is 1.
            int index = schedule.mMembers.BinarySearch(behaviour, sOrder);
            if (behaviour.IsActiveAndEnabled)
                schedule.mMembers.Insert(~index, behaviour);
            else
                schedule.mMembers.RemoveAt(index);
        }
    }

    public static void RunFirstFrames()
    {
        while (sNewcomers.TryDequeue(out Behaviour? behaviour))
        {
            // Disabling and re-enabling before this runs queues a behaviour twice; the second
            // entry is dropped here.
            if (behaviour.HasSeenFirstFrame || !behaviour.IsActiveAndEnabled)
                continue;
            behaviour.HasSeenFirstFrame = true;
            behaviour.Invoke(EngineCallback.FirstFrame);
        }
    }

    public void Run()
    {
        // Callbacks may change mMembers, so the loop walks a copy; behaviours enabled meanwhile
        // wait for the next pass.
        mThisPass.AddRange(mMembers);
        foreach (Behaviour behaviour in mThisPass)
        {
            if (behaviour.IsActiveAndEnabled && behaviour.HasSeenFirstFrame)
                behaviour.Invoke(callback);
        }

        mThisPass.Clear();
    }

    private static Schedule[] WantedBy(Type type)
    {
        if (!sByType.TryGetValue(type, out Schedule[]? schedules))
            sByType[type] = schedules = FindOverridden(type);
        return schedules;
    }

    /// <summary>
    /// Update looks up OnUpdate, whose DeclaringType is Behaviour until a subclass overrides it.
    /// </summary>
    private static Schedule[] FindOverridden(Type type) => Array.FindAll(sAll, schedule =>
        type.GetMethod(schedule.MethodName, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!
            .DeclaringType != typeof(Behaviour));
}
