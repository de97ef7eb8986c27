namespace Grelvo.Core;

/// <summary>The one component on which all tasks run. When it is destroyed they end without telling anyone.</summary>
public sealed class TaskManager : Behaviour
{
    public static TaskManager? mInstance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>Makes the host when there is none.</summary>
    public static TaskManager Prepare() => mInstance ??= new Scenelet("TaskManager").Add<TaskManager>();

    /// <summary>A task that has not been started.</summary>
    public static TaskState CreateTask(IEnumerator? routine, float delay)
    {
        Prepare();
        return new TaskState(routine, delay);
    }

    /// <summary>Steps one routine.</summary>
    public sealed class TaskState(IEnumerator? routine, float delay)
    {
        private bool mIsPaused;
        private bool mIsStopped;

        public delegate void FinishedHandler(bool manual);

        public event FinishedHandler? Finished;

        public bool mIsRunning { get; private set; }

        public bool Paused => mIsPaused;

        public void Start()
        {
            mIsRunning = true;
            Prepare().Run(CoRun());
        }

        public void Stop() => (mIsRunning, mIsStopped) = (false, true);

        public void Pause() => mIsPaused = true;

        public void Unpause() => mIsPaused = false;

        private IEnumerator CoRun()
        {
            // An empty frame lets the owner add its handlers before the task can end.
            yield return null;
            if (delay > 0f)
                yield return CoroutineTool.GetWaitForSeconds(delay);

            while (mIsRunning)
            {
                if (mIsPaused)
                    yield return null;
                else if (routine != null && routine.MoveNext())
                    yield return routine.Current;
                else
                    mIsRunning = false;
            }
            Finished?.Invoke(mIsStopped);
        }
    }
}
