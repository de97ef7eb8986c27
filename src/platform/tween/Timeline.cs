namespace Grelvo.Platform.Tweens;

/// <summary>What a <see cref="Sequence"/> handle stands for: parts and callbacks, each at its time.</summary>
/// <remarks>
/// The cues of nested sequences are copied into the outermost one, loops unrolled, so that it fires them all from one
/// list in time order.
/// </remarks>
internal sealed class Timeline : Playable
{
    private readonly List<(long Start, Playable Part)> mParts = [];
    private readonly List<Cue> mCues = [];

    /// <summary>Where the part appended last begins, which is where a joined one goes.</summary>
    public long JoinTime { get; set; }

    /// <summary>True once it plays or lies inside another sequence: its length is relied on from then on.</summary>
    public bool IsSealed { get; private set; }

    // A sequence outlives the objects of its parts, as its callbacks are still owed. An endless one would never go.
    public override bool IsOrphaned => base.IsOrphaned || (IsEndless && HasOnlyOrphans());

    protected override int CueCount => mCues.Count;

    public void Extend(long time) => Length = Math.Max(Length, time);

    public void Add(long time, Action callback)
    {
        AddCue(new Cue(time, CueKind.Callback, Callback: callback));
        Extend(time);
    }

    public void Add(long time, Playable part)
    {
        TweenRunner.Withdraw(part);
        part.IsPart = true;
        part.Measure();

        long start = time + part.Delay;
        long end = start + part.Duration;
        int place = mParts.Count;
        while (place > 0 && mParts[place - 1].Start > start)
            place--;
        mParts.Insert(place, (start, part));

        AddCue(new Cue(start, CueKind.PartBegins, part));
        if (part is Timeline nested)
            nested.CopyCuesTo(this, start);
        AddCue(new Cue(end, CueKind.PartEnds, part));
        Extend(end);
    }

    public override void Revive()
    {
        base.Revive();
        JoinTime = 0;
        IsSealed = false;
    }

    public override void Kill()
    {
        base.Kill();
        foreach ((_, Playable part) in mParts)
            part.Kill();
    }

    public override void Release()
    {
        base.Release();
        foreach ((_, Playable part) in mParts)
            part.Release();
        mParts.Clear();
        mCues.Clear();
        TweenRunner.Return(this);
    }

    protected override void Prepare() => IsSealed = true;

    protected override Cue CueAt(int index) => mCues[index];

    // Where parts share a property, the one nearest to the new time must write last.
    protected override void Show(long time, bool isRewinding)
    {
        for (int i = 0; i < mParts.Count; i++)
        {
            (long start, Playable part) = mParts[isRewinding ? mParts.Count - 1 - i : i];
            part.PoseAsPart(time - start);
        }
    }

    // Cues of one moment stay in the order in which they were added.
    private void AddCue(Cue cue)
    {
        int place = mCues.Count;
        while (place > 0 && mCues[place - 1].Time > cue.Time)
            place--;
        mCues.Insert(place, cue);
    }

    private void CopyCuesTo(Timeline outer, long start)
    {
        IsSealed = true;
        for (int pass = 0; pass < Passes; pass++, start += Length)
        {
            for (int i = 0; i < mCues.Count; i++)
            {
                if (!IsBackwards(pass))
                    outer.AddCue(mCues[i] with { Time = start + mCues[i].Time });
                else if (mCues[^(i + 1)] is { Kind: CueKind.Callback } cue)
                    outer.AddCue(cue with { Time = start + Length - cue.Time });
            }
        }
    }

    private bool HasOnlyOrphans()
    {
        foreach ((_, Playable part) in mParts)
        {
            if (!part.IsOrphaned)
                return false;
        }
        return mParts.Count > 0;
    }
}
