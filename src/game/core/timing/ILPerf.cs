using System.Globalization;
using System.Text;

namespace Grelvo.Core;

/// <summary>
/// Counts the entries into one piece of code in a frame, and the ticks of the outermost. For one thread.
/// </summary>
public sealed class ILPerf
{
    private readonly ILPerfMgr mManager;
    private readonly string perf_name;
    private long perf_timenow;
    private long perf_totaltime;
    private long perf_currenttime;
    private int perf_count;
    private int perf_calltick;
    private int perf_maxlevel;
    private int perf_level;

    internal ILPerf(ILPerfMgr manager, string name) => (mManager, perf_name) = (manager, name);

    /// <summary>Enters.</summary>
    public void Mark()
    {
        if (perf_calltick != ILPerfMgr.Tick)
            BeginFrame();
        perf_count++;
        perf_maxlevel = Math.Max(perf_maxlevel, ++perf_level);
        if (perf_level == 1)
            perf_timenow = TinyPerf.GetTick();
    }

    /// <summary>Leaves.</summary>
    public void OnPostMark()
    {
        if (perf_level <= 0 || --perf_level > 0)
            return;
        perf_currenttime = TinyPerf.GetTick() - perf_timenow;
        perf_totaltime += perf_currenttime;
    }

    /// <summary>Appends name, share of the given ticks, entries, deepest nesting, last ticks and total ticks.</summary>
    public void Dump(StringBuilder builder, long mDeltaTick)
    {
        double percent = (double)perf_totaltime / (mDeltaTick == 0 ? 1 : mDeltaTick) * 100;
        builder.Append(CultureInfo.InvariantCulture,
            $"{perf_name}\t{percent:f4}%\t{perf_count}\t{perf_maxlevel}\t{perf_currenttime}\t{perf_totaltime}\r\n");
    }

    /// <summary>Forgets entries that were never left.</summary>
    public void Clear() => perf_level = 0;

    private void BeginFrame()
    {
        perf_calltick = ILPerfMgr.Tick;
        perf_totaltime = perf_currenttime = 0;
        perf_count = perf_maxlevel = perf_level = 0;
        mManager.NoteEntered(this);
    }
}
