using System.Text;

namespace Grelvo.Core;

/// <summary>The registry of numbered profiling counters.</summary>
public sealed class ILPerfMgr
{
    public const int ILPerfMaxCount = 0x40000;

    private readonly Lock mLock = new();
    private readonly ILPerf?[] m_noneSymbolILPerf = new ILPerf?[ILPerfMaxCount];
    private readonly Stack<ILPerf> mEntered = new();

    private ILPerfMgr()
    {
    }

    public static ILPerfMgr? instance { get; private set; }

    /// <summary>The counters' frame number.</summary>
    public static int Tick { get; private set; } = 1;

    /// <summary>How many counters have been made.</summary>
    public int m_ilPerfCount { get; private set; }

    public static ILPerfMgr Create() => instance ??= new ILPerfMgr();

    public static void OnRelease() => instance = null;

    /// <summary>Enters the counter of that number and returns it; null without a registry or such a number.</summary>
    public static ILPerf? GetILPerfNoneSymbol(int idx)
    {
        ILPerf? counter = (uint)idx < ILPerfMaxCount ? instance?.CounterAt(idx) : null;
        counter?.Mark();
        return counter;
    }

    /// <summary>Leaves a counter.</summary>
    public static void PostMark(ILPerf? p)
    {
        if (instance != null)
            p?.OnPostMark();
    }

    /// <summary>Begins the next frame.</summary>
    public void OnUpdate()
    {
        lock (mLock)
        {
            Tick++;
            mEntered.Clear();
        }
    }

    /// <summary>Appends a line for each counter entered in this frame, newest first, and reports none twice.</summary>
    public void OnDump(StringBuilder builder, long tick)
    {
        lock (mLock)
        {
            while (mEntered.TryPop(out ILPerf? counter))
                counter.Dump(builder, tick);
        }
    }

    internal void NoteEntered(ILPerf counter)
    {
        lock (mLock)
            mEntered.Push(counter);
    }

    private ILPerf CounterAt(int index)
    {
        lock (mLock)
        {
            if (m_noneSymbolILPerf[index] is { } counter)
                return counter;
            m_ilPerfCount++;
            return m_noneSymbolILPerf[index] = new ILPerf(this, index.X_IntToString());
        }
    }
}
