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
    private readonly Vector4[] mRow;
    private Vector4[] mCurrent;
    private Vector4[] mNext;
    private int mSourceRow;

    public RowShrinker(int sourceWidth, int sourceHeight, int width, int height)
    {
        (Width, Height) = (width, height);
        mAcross = new Axis(sourceWidth, width);
        mDown = new Axis(sourceHeight, height);
        mRow = new Vector4[width];
        mCurrent = new Vector4[width];
        mNext = new Vector4[width];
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
            var tinted = new Vector4(pixel[0] * alpha, pixel[1] * alpha, pixel[2] * alpha, alpha);
            (int target, float weight) = (mAcross.Target[x], mAcross.Weight[x]);
            mRow[target] += tinted * weight;
            if (weight < 1)
                mRow[target + 1] += tinted * (1 - weight);
        }

        int row = mDown.Target[mSourceRow];
        float share = mDown.Weight[mSourceRow];
        for (int at = 0; at < mRow.Length; at++)
            mCurrent[at] += mRow[at] * share;
        if (share < 1)
        {
            for (int at = 0; at < mRow.Length; at++)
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

    private void Finish(Span<byte> finished)
    {
        float area = mAcross.Scale * mDown.Scale;
        for (int x = 0; x < Width; x++)
        {
            Vector4 sum = mCurrent[x];
            Vector4 colour = sum.W > 0 ? sum / sum.W : Vector4.Zero;
            Span<byte> pixel = finished.Slice(x * Channels, Channels);
            (pixel[0], pixel[1], pixel[2], pixel[3]) =
                (ToByte(colour.X), ToByte(colour.Y), ToByte(colour.Z), ToByte(sum.W / area));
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
                // The last pixel of the result takes all that is left, whatever rounding says.
                Weight[at] = target == length - 1 ? 1 : Math.Clamp((target + 1) * Scale - at, 0, 1);
            }
        }

        public int SourceLength { get; }

        public float Scale { get; }

        public int[] Target { get; }

        public float[] Weight { get; }
    }
}
