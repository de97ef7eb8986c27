namespace Grelvo.Platform.Tweens;

/// <summary>The way from a start position through a list of points, measured to be walked at an even pace.</summary>
internal sealed class MeasuredPath
{
    private const int SamplesPerSegment = 10;

    private readonly List<Vector3> mStops = [];
    private readonly List<Vector3> mPoints = [];
    private readonly List<float> mDistances = [];
    private PathKind mKind;

    public float Length => mDistances[^1];

    public void Set(ReadOnlySpan<Vector3> points, PathKind kind)
    {
        mStops.Clear();
        mStops.AddRange(points);
        mKind = kind;
    }

    public void StartFrom(Vector3 start)
    {
        mPoints.Clear();
        if (mStops.Count == 0 || Vector3.DistanceSquared(start, mStops[0]) > 1e-10f)
            mPoints.Add(start);
        mPoints.AddRange(mStops);

        mDistances.Clear();
        mDistances.Add(0);
        for (int sample = 1; sample <= (mPoints.Count - 1) * SamplesPerSegment; sample++)
            mDistances.Add(Length + Vector3.Distance(AtSample(sample - 1), AtSample(sample)));
    }

    /// <summary>The position after that share of the whole length.</summary>
    public Vector3 At(float progress)
    {
        float distance = progress * Length;
        if (distance >= Length)
            return mPoints[^1];
        if (distance <= 0)
            return mPoints[0];

        int next = Search(distance);
        if (next >= 0)
            return AtSample(next);
        next = ~next;
        return AtSample(next - (mDistances[next] - distance) / (mDistances[next] - mDistances[next - 1]));
    }

    /// <summary>
    /// As the list's own binary search: a sample's index, or the complement of the first greater one. The library's
    /// search over floats is compiled at run time, in the frame of the first use.
    /// </summary>
    private int Search(float distance)
    {
        (int low, int high) = (0, mDistances.Count - 1);
        while (low <= high)
        {
            int middle = low + ((high - low) >> 1);
            int order = mDistances[middle].CompareTo(distance);
            if (order == 0)
                return middle;
            if (order < 0)
                low = middle + 1;
            else
                high = middle - 1;
        }
        return ~low;
    }

    private Vector3 AtSample(float sample)
    {
        int segment = Math.Min((int)(sample / SamplesPerSegment), mPoints.Count - 2);
        float t = sample / SamplesPerSegment - segment;
        Vector3 from = mPoints[segment];
        Vector3 to = mPoints[segment + 1];
        if (mKind == PathKind.Linear)
            return Vector3.Lerp(from, to, t);

        Vector3 before = segment > 0 ? mPoints[segment - 1] : 2 * from - to;
        Vector3 after = segment + 2 < mPoints.Count ? mPoints[segment + 2] : 2 * to - from;
        Vector3 square = 2 * before - 5 * from + 4 * to - after;
        Vector3 cube = 3 * (from - to) + after - before;
        return from + 0.5f * t * (to - before + t * (square + t * cube));
    }
}
