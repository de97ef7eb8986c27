/*
 * Pools records that each collect a frame's panels in Init and rewrite their depths when strata or
 * level changes, until PutStrata empties the record for reuse.
 */
using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>Keeps the depths of a frame's panels at strata + level + the depth that each was authored with.</summary>
internal sealed class FrameStrataInt
{
    private static readonly Stack<FrameStrataInt> cachedItems = new(200);

    private readonly List<Panel> arrayPanel = [];
    private readonly List<int> SavedFrameLevel = [];
    private int mFrameStrata;
    private int mFrameLevel;

    public int frameStrata
    {
        get => mFrameStrata;
        set => Change(ref mFrameStrata, value);
    }

    public int frameLevel
    {
        get => mFrameLevel;
        set => Change(ref mFrameLevel, value);
    }

    public static FrameStrataInt GetStrata() => cachedItems.TryPop(out FrameStrataInt? record) ? record : new();

    public static void PutStrata(FrameStrataInt record)
    {
        // Resets the fields, not the properties, whose setters would move the departing frame's
        // panels.
        record.mFrameStrata = record.mFrameLevel = 0;
        record.arrayPanel.Clear();
        record.SavedFrameLevel.Clear();
        cachedItems.Push(record);
    }

    public void Init(Scenelet frame)
    {
        frame.GetAllInChildren(arrayPanel, includeInactive: true);
        foreach (Panel panel in arrayPanel)
            SavedFrameLevel.Add(panel.Depth);
    }

    private void Change(ref int setting, int value)
    {
        if (setting == value)
            return;
        setting = value;
        // Adds to the saved depth, not the current one, so repeated changes do not pile up:
        // authored 5, strata 200 and level 10 give 215. The loop reads the fields, so the new
        // value must be stored first.
        for (int i = 0; i < arrayPanel.Count; i++)
            arrayPanel[i].OrNull()?.Depth = mFrameStrata + SavedFrameLevel[i] + mFrameLevel;
    }
}
