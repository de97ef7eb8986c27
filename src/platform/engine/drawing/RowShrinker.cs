namespace Grelvo.Platform.Engine;

/// <summary>
/// Makes a smaller picture from rows of RGBA as they arrive, each pixel the average of the area it covers, so that the
/// whole picture is never in memory at its full size. Colours are weighed by their alpha, which keeps the edges of
/// what is transparent from darkening.
/// </summary>
internal sealed class RowShrinker
{
    private const int Channels = Texture.BytesPerPixel;

    private readonly Axis mAcross;
    private readonly Axis mDown;
    private readonly float[] mRow;
    private float[] mCurrent;
    private float[] mNext;
    private int mSourceRow;

    public RowShrinker(int sourceWidth, int sourceHeight, int width, int height)
    {
        (Width, Height) = (width, height);
        mAcross = new Axis(sourceWidth, width);
        mDown = new Axis(sourceHeight, height);
        mRow = new float[width * Channels];
        mCurrent = new float[width * Channels];
        mNext = new float[width * Channels];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>How many rows of the result are complete.</summary>
    public int Finished { get; private set; }

    /// <summary>Takes the next source row.</summary>
    /// <param name="finished">Receives the row of the result that this one completes, if any: row <see cref="Finished"/>.</param>
    /// <returns>The number of that row, or -1 when none was completed.</returns>
    public int Add(ReadOnlySpan<byte> source, Span<byte> finished)
    {
        Array.Clear(mRow);
        for (int x = 0; x < mAcross.SourceLength; x++)
        {
            ReadOnlySpan<byte> pixel = source.Slice(x * Channels, Channels);
            float alpha = pixel[3];
            (int target, float weight) = (mAcross.Target[x], mAcross.Weight[x]);
            Spread(mRow, target, weight, pixel, alpha);
            if (weight < 1 && target + 1 < Width)
                Spread(mRow, target + 1, 1 - weight, pixel, alpha);
        }

        int row = mDown.Target[mSourceRow];
        float share = mDown.Weight[mSourceRow];
        for (int at = 0; at < mRow.Length; at++)
        {
            mCurrent[at] += mRow[at] * share;
            mNext[at] += mRow[at] * (1 - share);
        }

        bool isLast = ++mSourceRow == mDown.SourceLength || mDown.Target[mSourceRow] != row;
        if (!isLast)
            return -1;
        Finish(finished);
        Finished++;
        (mCurrent, mNext) = (mNext, mCurrent);
        Array.Clear(mNext);
        return row;
    }

    private static void Spread(float[] row, int target, float weight, ReadOnlySpan<byte> pixel, float alpha)
    {
        int at = target * Channels;
        float tinted = weight * alpha;
        row[at] += pixel[0] * tinted;
        row[at + 1] += pixel[1] * tinted;
        row[at + 2] += pixel[2] * tinted;
        row[at + 3] += tinted;
    }

    private void Finish(Span<byte> finished)
    {
        float area = mAcross.Scale * mDown.Scale;
        for (int x = 0; x < Width; x++)
        {
            int at = x * Channels;
            float alpha = mCurrent[at + 3];
            float toColour = alpha > 0 ? 1 / alpha : 0;
            finished[at] = ToByte(mCurrent[at] * toColour);
            finished[at + 1] = ToByte(mCurrent[at + 1] * toColour);
            finished[at + 2] = ToByte(mCurrent[at + 2] * toColour);
            finished[at + 3] = ToByte(alpha / area);
        }
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(value + 0.5f, 0, byte.MaxValue);

    /// <summary>
    /// Where each source pixel of one direction goes. A result pixel covers more than one source pixel, so a source
    /// pixel falls into at most two: <see cref="Weight"/> of it into <see cref="Target"/>, the rest into the next.
    /// </summary>
    private sealed class Axis
    {
        public Axis(int sourceLength, int length)
        {
            SourceLength = sourceLength;
            Scale = (float)sourceLength / length;
            Target = new int[sourceLength];
            Weight = new float[sourceLength];
            for (int at = 0; at < sourceLength; at++)
            {
                int target = Math.Min((int)(at / Scale), length - 1);
                Target[at] = target;
                Weight[at] = Math.Clamp((target + 1) * Scale - at, 0, 1);
            }
        }

        public int SourceLength { get; }

        public float Scale { get; }

        public int[] Target { get; }

        public float[] Weight { get; }
    }
}
