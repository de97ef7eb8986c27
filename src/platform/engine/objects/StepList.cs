namespace Grelvo.Platform.Engine;

/// <summary>
/// The components of one kind that the engine steps every frame, in the order in which they joined. They may join and
/// leave during a pass; one that joins is still stepped in it, unless it has had its step already.
/// </summary>
internal sealed class StepList<T>(Action<T> step) where T : Component
{
    private readonly List<T?> mMembers = [];
    private readonly Dictionary<T, int> mPlaces = [];
    private bool mHasGaps;

    public void Add(T member)
    {
        if (mPlaces.TryGetValue(member, out int place))
        {
            mMembers[place] = member;
            return;
        }
        mPlaces.Add(member, mMembers.Count);
        mMembers.Add(member);
    }

    /// <summary>Its place is kept until the end of the next pass, in case it joins again.</summary>
    public void Remove(T member)
    {
        if (!mPlaces.TryGetValue(member, out int place))
            return;
        mMembers[place] = null;
        mHasGaps = true;
    }

    public void Run()
    {
        for (int place = 0; place < mMembers.Count; place++)
        {
            if (mMembers[place] is not { } member)
                continue;
            try
            {
                step(member);
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, member);
            }
        }

        if (mHasGaps)
            CloseGaps();
    }

    private void CloseGaps()
    {
        mHasGaps = false;
        mMembers.RemoveAll(static member => member is null);
        mPlaces.Clear();
        for (int place = 0; place < mMembers.Count; place++)
            mPlaces.Add(mMembers[place]!, place);
    }
}
