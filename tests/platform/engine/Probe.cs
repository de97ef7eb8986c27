/*
 * Records the order in which the engine calls its components, for tests to compare as one string.
 * The journal is static, so entries of several probes interleave just as their callbacks ran. It
 * also outlives each probe, and TakeJournal must be called to drop earlier entries before a new
 * stretch is examined.
 */
namespace Grelvo.Tests.Engine;

/// <summary>Writes each callback it gets into a shared journal, as "name:callback".</summary>
internal sealed class Probe : Behaviour
{
    [Authored] public List<Probe> Links = [];
    [Authored] public Transform? Outside;

    public static List<string> Journal { get; } = [];

    public Action? Updating { get; set; }

    /// <summary>
    /// Counted in OnCreate, which shows whether Links was already filled by then.
    /// </summary>
    public int LinksAtCreation { get; private set; }

    /// <summary>Empties the journal and returns its entries, separated by spaces.</summary>
    public static string TakeJournal()
    {
        string entries = string.Join(' ', Journal);
        Journal.Clear();
        return entries;
    }

    public void Note(string what) => Journal.Add($"{Name}:{what}");

    protected override void OnCreate()
    {
        LinksAtCreation = Links.Count;
        Note("create");
    }

    protected override void OnEnable() => Note("enable");

    protected override void OnDisable() => Note("disable");

    protected override void OnFirstFrame() => Note("first");

    protected override void OnFixedStep() => Note("fixed");

    protected override void OnUpdate()
    {
        Note("update");
        // Runs after the note, so whatever it sets off is journalled behind "update".
        Updating?.Invoke();
    }

    protected override void OnLateUpdate() => Note("late");

    protected override void OnDestroy() => Note("destroy");
}
