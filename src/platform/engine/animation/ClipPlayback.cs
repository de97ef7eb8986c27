namespace Grelvo.Platform.Engine;

/// <summary>Runs one clip at a time on an object: its clock, its pose and its events.</summary>
internal sealed class ClipPlayback(Scenelet root)
{
    /// <summary>Each round fires its events, so at an absurd speed a step would never end.</summary>
    private const int MostRoundsInAStep = 100;

    private readonly Dictionary<Address, PoseChannel?> mByAddress = [];
    private readonly List<PoseChannel> mChannels = [];
    private AnimationClip? mClip;
    private float mTime;
    private float mBlendLength;
    private float mBlendTime;
    private int mNextEvent;

    /// <summary>Counts the starts, since an event or an activated object may start another clip mid-step.</summary>
    private int mRun;

    /// <summary>True once a clip that does not loop has shown its last pose.</summary>
    public bool IsOver { get; private set; } = true;

    /// <summary>Starts a clip, or none. What the last one drove and this one does not goes back to rest.</summary>
    public void Start(AnimationClip? clip, float blendSeconds = 0)
    {
        mRun++;
        mClip = clip;
        mTime = mBlendTime = mNextEvent = 0;
        mBlendLength = blendSeconds;
        IsOver = false;

        foreach (PoseChannel channel in mChannels)
            channel.Follow(null);
        foreach (PoseCurve curve in clip?.Curves ?? [])
            ChannelOf(curve)?.Follow(curve);
    }

    /// <summary>Ends the clip and leaves everything as it stands.</summary>
    public void Abandon()
    {
        mRun++;
        mClip = null;
        IsOver = true;
        foreach (PoseChannel channel in mChannels)
            channel.Abandon();
    }

    /// <returns>Whether the clip reached its end in this step; a looping one does at each round.</returns>
    public bool Advance(float seconds)
    {
        if (IsOver && mBlendTime >= mBlendLength)
            return false;

        int run = mRun;
        float length = mClip?.Length ?? 0;
        bool loops = mClip is { Loop: true } && length > 0;
        if (loops)
            seconds = Math.Min(seconds, length * MostRoundsInAStep);
        mTime += seconds;
        mBlendTime += seconds;
        bool isAtEnd = !IsOver && mTime >= length;
        while (loops && mTime >= length)
        {
            FireEventsUpTo(float.MaxValue);
            if (run != mRun)
                return false;
            mTime -= length;
            mNextEvent = 0;
        }

        IsOver |= isAtEnd && !loops;
        float weight = mBlendTime < mBlendLength ? mBlendTime / mBlendLength : 1;
        for (int i = 0; i < mChannels.Count && run == mRun; i++)
            mChannels[i].Apply(Math.Min(mTime, length), weight);
        if (run == mRun)
            FireEventsUpTo(IsOver ? float.MaxValue : mTime);
        return isAtEnd && run == mRun;
    }

    private void FireEventsUpTo(float time)
    {
        int run = mRun;
        AnimationEvent[] events = mClip?.Events ?? [];
        while (run == mRun && mNextEvent < events.Length && events[mNextEvent].Time <= time)
        {
            AnimationEvent due = events[mNextEvent++];
            if (!root.Send(due.Method, due.Argument))
                EngineLog.Warning($"Nothing on {root.Name} receives the animation event {due.Method}.");
        }
    }

    /// <summary>Null for a missing object: templates may share a clip without sharing every part.</summary>
    private PoseChannel? ChannelOf(PoseCurve curve)
    {
        var address = new Address(curve.Path, curve.Property);
        if (mByAddress.TryGetValue(address, out PoseChannel? channel))
            return channel;

        if ((curve.Path == "" ? root.Transform : root.Transform.Find(curve.Path)) is { } target)
            mChannels.Add(channel = new PoseChannel(target.Scenelet, curve.Property));
        return mByAddress[address] = channel;
    }

    /// <summary>
    /// What a curve drives. A tuple with the enum in it would do, but the dictionary's code shared over the string
    /// boxes the enum to hash and compare it, wherever that code was not compiled afresh for this key.
    /// </summary>
    private readonly struct Address(string path, PoseProperty property) : IEquatable<Address>
    {
        private readonly string mPath = path;
        private readonly PoseProperty mProperty = property;

        public bool Equals(Address other) => mProperty == other.mProperty && mPath == other.mPath;

        public override bool Equals(object? other) => other is Address address && Equals(address);

        public override int GetHashCode() => HashCode.Combine(mPath, (int)mProperty);
    }
}
