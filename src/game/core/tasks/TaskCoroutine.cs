namespace Grelvo.Core;

/// <summary>A routine that can be stopped from outside and tells its owner once that it has ended.</summary>
public sealed class TaskCoroutine
{
    private readonly TaskManager.TaskState mTask;
    private bool mIsFinishCalled;

    /// <summary>Starts the routine in the next frame, or the delay in seconds after that.</summary>
    public TaskCoroutine(IEnumerator? routine, float delay = 0f) : this(routine, autoStart: true, delay)
    {
    }

    public TaskCoroutine(IEnumerator? routine, bool autoStart, float delay = 0f)
    {
        mTask = TaskManager.CreateTask(routine, delay);
        mTask.Finished += TaskFinished;
        if (autoStart)
            Start();
    }

    public TaskCoroutine(IEnumerator? routine, bool autoStart, string name, float delay = 0f)
        : this(routine, autoStart, delay) => mTaskName = name;

    /// <param name="manual">True when the task was stopped, false when its routine ran to the end.</param>
    public delegate void FinishedHandler(bool manual, TaskCoroutine task);

    /// <summary>Raised at most once; never when the routine throws or the host is destroyed.</summary>
    public event FinishedHandler? OnFinishedEvents;

    /// <summary>For diagnostics.</summary>
    public string? mTaskName { get; }

    public bool GetIsRunning => mTask.mIsRunning;

    public bool GetIsPaused => mTask.Paused;

    /// <summary>For a task that did not start by itself; once.</summary>
    public void Start() => mTask.Start();

    /// <summary>Takes effect when the current wait, the start delay included, is over.</summary>
    public void Stop() => mTask.Stop();

    public void Pause() => mTask.Pause();

    public void Unpause() => mTask.Unpause();

    /// <summary>Reports the end now, as a stop, and lets the routine run on.</summary>
    public void OnComplete() => TaskFinished(manual: true);

    private void TaskFinished(bool manual)
    {
        if (mIsFinishCalled)
            return;
        mIsFinishCalled = true;
        OnFinishedEvents?.Invoke(manual, this);
    }
}
