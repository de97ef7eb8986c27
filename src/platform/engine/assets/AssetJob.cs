namespace Grelvo.Platform.Engine;

/// <summary>Work that <see cref="AssetLoading"/> does at the start of a later frame. Poll it or yield it.</summary>
public class AssetJob : IWaitCondition
{
    private Action? mWork;

    internal AssetJob(Action work)
    {
        mWork = work;
        AssetLoading.Enqueue(this);
    }

    public bool IsDone => mWork is null;

    bool IWaitCondition.IsOver => IsDone;

    /// <summary>Does the work now, unless it has been done.</summary>
    internal void Finish()
    {
        Action? work = mWork;
        mWork = null;
        work?.Invoke();
    }

    internal void Abandon() => mWork = null;
}
