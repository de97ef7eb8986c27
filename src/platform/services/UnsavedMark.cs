namespace Grelvo.Platform.Services;

/// <summary>
/// Set on a stored record while the record in memory is newer than its file, as its last write failed. The owner
/// writes with its next change, and there may be none before the program ends, so the quit tries every marked
/// record once more.
/// </summary>
/// <param name="retry">Writes the record as it is now; false when it cannot.</param>
public sealed class UnsavedMark(Func<bool> retry)
{
    private static readonly List<UnsavedMark> sMarked = [];

    /// <summary>Whether any record is newer than its file.</summary>
    public static bool IsAnySet => sMarked.Count > 0;

    public bool IsSet { get; private set; }

    /// <summary>Takes the outcome of a write of the record, and hands it back.</summary>
    public bool Note(bool isSaved)
    {
        if (IsSet == isSaved)
        {
            IsSet = !isSaved;
            if (IsSet)
                sMarked.Add(this);
            else
                sMarked.Remove(this);
        }
        return isSaved;
    }

    /// <summary>Tries once more to write the record if it is marked. False when it still cannot be written.</summary>
    public bool SaveUnsaved() => !IsSet || retry();

    /// <summary>Tries once more to write every marked record. False when one still cannot be written.</summary>
    public static bool SaveAllUnsaved()
    {
        bool isAllSaved = true;
        // A retry takes its record off the list.
        foreach (UnsavedMark mark in sMarked.ToArray())
            isAllSaved &= mark.SaveUnsaved();
        return isAllSaved;
    }

    /// <summary>The state of a new run, whose records know nothing of the last one's.</summary>
    internal static void Reset()
    {
        foreach (UnsavedMark mark in sMarked)
            mark.IsSet = false;
        sMarked.Clear();
    }
}
