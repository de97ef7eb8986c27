using Grelvo.Core;

namespace Grelvo.LuaHost;

/// <summary>Drives Lua from frame to frame: runs the timers, frees dropped references, steps the collector.</summary>
public sealed class GlobalTimer : Behaviour
{
    public enum TimerType
    {
        Update,
        LateUpdate,
        FixedUpdate,
    }

    private const int DefaultGCTrigger = 1000;
    private const int DefaultGCStep = 64;

    private readonly List<LuaRgsTimer> mTimerUpdaters = new(8);
    private int timerTickerSeed;
    private bool unloaded;

    public GlobalTimer() => instance = this;

    public static GlobalTimer? instance { get; private set; }

    public int tickUpdate { get; private set; }

    public int tickLateUpdate { get; private set; }

    public int tickFixedUpdate { get; private set; }

    /// <summary>The collector is stepped while its last cycle lies more weak pushes back than this.</summary>
    public int luaGCTrigger { get; set => field = Math.Clamp(value, 100, 10000); } = DefaultGCTrigger;

    public int luaGCStep { get; set => field = Math.Clamp(value, 2, 4096); } = DefaultGCStep;

    public bool luaGCLogEnable { get; set; }

    /// <summary>Calls the function at every tick of that type for as long as it returns true.</summary>
    public void CreateTimer(LuaFunction update, string? name, TimerType type) =>
        mTimerUpdaters.Add(new LuaRgsTimer(++timerTickerSeed, name, type, update));

    /// <summary>Drops all timers and stops driving Lua until <see cref="Resume"/>.</summary>
    public static void Unload()
    {
        if (instance is null)
            return;
        instance.mTimerUpdaters.Clear();
        instance.unloaded = true;
    }

    public static void Resume() => instance?.unloaded = false;

    /// <summary>Takes the collector's settings back to those of a new run, whatever the scripts made of them.</summary>
    public static void ResetCollector()
    {
        if (instance is not { } driver)
            return;
        (driver.luaGCTrigger, driver.luaGCStep, driver.luaGCLogEnable) = (DefaultGCTrigger, DefaultGCStep, false);
    }

    protected override void OnUpdate()
    {
        if (unloaded)
            return;
        tickUpdate++;
        LuaRuntimeMgr.refGCList.ReleaseAll();
        TickUpdater(TimerType.Update);
    }

    protected override void OnLateUpdate()
    {
        if (unloaded)
            return;
        tickLateUpdate++;
        TickUpdater(TimerType.LateUpdate);
        if (LuaToAddonMgr.Weak.TypeInfo_Weak.weakPush > luaGCTrigger)
            StepCollector();
    }

    protected override void OnFixedStep()
    {
        if (unloaded)
            return;
        tickFixedUpdate++;
        TickUpdater(TimerType.FixedUpdate);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Newest first, so a timer made during the walk waits for the next one.</summary>
    private void TickUpdater(TimerType type)
    {
        for (int i = mTimerUpdaters.Count - 1; i >= 0; i--)
        {
            LuaRgsTimer timer = mTimerUpdaters[i];
            if (timer.Type != type)
                continue;
            bool goesOn = LuaRgsHelper.RCall<bool>(timer.Update);
            if (unloaded)
                return;
            if (goesOn)
                continue;
            mTimerUpdaters.RemoveAt(i);
            timer.Update.Dispose();
        }
    }

    // A handle is a few bytes to Lua, so its collector sees no reason to hurry while the handle table fills up.
    private void StepCollector()
    {
        HandleTranslator handles = LuaToAddonMgr.mTranslator;
        int before = handles.Count;
        using (new TinyPerf("Weak force GC", luaGCLogEnable))
        {
            if (LuaToAddonMgr.m_L.CollectStep(luaGCStep))
                LuaToAddonMgr.Weak.TypeInfo_Weak.weakPush = 0;
        }
        if (luaGCLogEnable)
            FWDebugUtil.LogNote("Weak force GC diff : {0}/{1}", before - handles.Count, handles.Count);
    }

    private readonly record struct LuaRgsTimer(int Id, string? Name, TimerType Type, LuaFunction Update);
}
