namespace Grelvo.Platform.Engine;

/// <summary>
/// A component that the engine calls back and that can own routines. An exception in a callback is logged and the
/// frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool mEnabled = true;
    private bool mIsCreated;

    /// <summary>A disabled behaviour gets no per-frame callbacks; its routines go on.</summary>
    [Authored]
    public bool Enabled
    {
        get => mEnabled;
        set
        {
            mEnabled = value;
            FollowActivity();
        }
    }

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    /// <summary>Lower orders are updated first; equal ones in the order of their creation. Must not change.</summary>
    protected internal virtual int UpdateOrder => 0;

    internal bool HasSeenFirstFrame { get; set; }

    /// <summary>How many unfinished routines this behaviour owns.</summary>
    internal int RoutineCount { get; set; }

    /// <summary>
    /// Starts a routine and runs its first step. It ends early when the scene object is deactivated or destroyed.
    /// </summary>
    public Routine Run(IEnumerator steps) => Routine.Start(this, steps);

    public void StopRoutines() => Routine.StopAllOf(this);

    /// <summary>Once, when the scene object is first active, after all authored members are set.</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    /// <summary>Once, before the first update or late update.</summary>
    protected virtual void OnFirstFrame() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    /// <summary>Every <see cref="Clock.FixedStep"/> seconds of scaled time.</summary>
    protected virtual void OnFixedStep() { }

    protected virtual void OnFocus(bool hasFocus) { }

    protected virtual void OnQuit() { }

    protected virtual void OnLowMemory() { }

    /// <summary>Only after <see cref="OnCreate"/> has run. The object still reads as alive.</summary>
    protected virtual void OnDestroy() { }

    internal void CreateIfDue()
    {
        if (mIsCreated || IsDying || !Scenelet.IsActiveInTree)
            return;
        mIsCreated = true;
        Invoke(EngineCallback.Create);
    }

    /// <summary>Runs the enable or disable callback when the state it stands for has changed.</summary>
    internal void FollowActivity()
    {
        bool canRun = mIsCreated && Scenelet.IsActiveInTree && !IsDying;
        if ((canRun && mEnabled) != IsActiveAndEnabled)
        {
            IsActiveAndEnabled = !IsActiveAndEnabled;
            Schedule.Follow(this);
            Invoke(IsActiveAndEnabled ? EngineCallback.Enable : EngineCallback.Disable);
        }

        // A neighbour's creation callback can start a routine here before this one's has run.
        if (RoutineCount > 0 && (!Scenelet.IsActiveInTree || IsDying))
            StopRoutines();
    }

    /// <summary>Runs the last callbacks of a behaviour that is being destroyed.</summary>
    internal void Retire()
    {
        FollowActivity();
        if (mIsCreated)
            Invoke(EngineCallback.Destroy);
    }

    internal void Invoke(EngineCallback callback)
    {
        try
        {
            switch (callback)
            {
                case EngineCallback.Create: OnCreate(); break;
                case EngineCallback.Enable: OnEnable(); break;
                case EngineCallback.Disable: OnDisable(); break;
                case EngineCallback.FirstFrame: OnFirstFrame(); break;
                case EngineCallback.Update: OnUpdate(); break;
                case EngineCallback.LateUpdate: OnLateUpdate(); break;
                case EngineCallback.FixedStep: OnFixedStep(); break;
                case EngineCallback.FocusGained: OnFocus(true); break;
                case EngineCallback.FocusLost: OnFocus(false); break;
                case EngineCallback.Quit: OnQuit(); break;
                case EngineCallback.LowMemory: OnLowMemory(); break;
                case EngineCallback.Destroy: OnDestroy(); break;
            }
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, this);
        }
    }

    private protected sealed override void TearDown()
    {
        Retire();
        base.TearDown();
    }
}
