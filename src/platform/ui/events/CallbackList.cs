namespace Grelvo.Platform.Ui;

/// <summary>Callbacks that run in order. They may change the list or throw without disturbing the others.</summary>
public sealed class CallbackList
{
    // Replaced on every change, so that a run in progress keeps the entries it started with.
    private CallbackEntry[] mEntries = [];

    public IReadOnlyList<CallbackEntry> Entries => mEntries;

    /// <summary>Does nothing when the action is listed already.</summary>
    public void Add(Action action, bool oneShot = false)
    {
        if (!Array.Exists(mEntries, entry => entry.Action == action))
            Add(new CallbackEntry(action, oneShot));
    }

    public void Add(CallbackEntry entry) => mEntries = [.. mEntries, entry];

    /// <summary>Makes the action the only entry.</summary>
    public void Set(Action action, bool oneShot = false) => mEntries = [new CallbackEntry(action, oneShot)];

    public void Remove(Action action) => mEntries = Array.FindAll(mEntries, entry => entry.Action != action);

    public void Remove(CallbackEntry entry) => mEntries = Array.FindAll(mEntries, other => other != entry);

    public void Clear() => mEntries = [];

    /// <summary>The first entry of the given kind.</summary>
    public T? Find<T>() where T : CallbackEntry => mEntries.OfType<T>().FirstOrDefault();

    /// <summary>Runs the entries. Those that are methods of a destroyed object are dropped instead.</summary>
    public void Invoke()
    {
        foreach (CallbackEntry entry in mEntries)
        {
            if (Array.IndexOf(mEntries, entry) < 0)
                continue;

            bool orphaned = entry.Action.Target is EngineObject { IsDestroyed: true };
            if (orphaned || entry.OneShot)
                Remove(entry);
            if (!orphaned)
                Run(entry);
        }
    }

    private static void Run(CallbackEntry entry)
    {
        try
        {
            entry.Action();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception);
        }
    }
}
