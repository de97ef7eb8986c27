namespace Grelvo.App;

/// <summary>Something that the updater's script waits for. A plain one is ended by the script itself.</summary>
public class AsyncTask
{
    private volatile bool mIsRunning = true;

    /// <summary>Once this reads false, the outcome is final and the task's file is closed.</summary>
    public bool IsRunning { get => mIsRunning; protected set => mIsRunning = value; }

    public bool hasError { get; protected set; }

    public string? errstr { get; protected set; }

    /// <summary>Held while the task stops, and by a worker while it touches what stopping releases.</summary>
    protected Lock Gate { get; } = new();

    public void finished() => Stop(isError: false, errstr);

    public void fireError(string msg) => Stop(isError: true, msg);

    /// <summary>Ends whatever work is still going on.</summary>
    protected virtual void Release()
    {
    }

    private void Stop(bool isError, string? message)
    {
        lock (Gate)
        {
            Release();
            (hasError, errstr) = (isError, message);
            IsRunning = false;
        }
    }
}
