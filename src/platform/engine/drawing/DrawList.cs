namespace Grelvo.Platform.Engine;

/// <summary>
/// One frame's geometry. Sources hand it over in any order, each piece after a <see cref="Begin"/>; the list sorts
/// the pieces and joins them into as few draw calls as leave the picture unchanged.
/// </summary>
public sealed class DrawList
{
    /// <summary>How many draw calls a piece may slip behind, where it overlaps none, to join one of its kind.</summary>
    private const int LookBack = 24;

    private const int None = -1;

    private readonly GrowingArray<Vertex> mVertices = new();
    private readonly GrowingArray<int> mIndices = new();
    private readonly GrowingArray<Piece> mPieces = new();
    private readonly GrowingArray<SortKey> mKeys = new();
    private readonly GrowingArray<Batch> mBatches = new();
    private readonly GrowingArray<Vertex> mBatchVertices = new();
    private readonly GrowingArray<int> mBatchIndices = new();
    private Matrix3x2 mWorldToPixels;
    private PixelBox mScreen;
    private bool mIsGrey;

    /// <summary>The piece's geometry above this pixel row is cut away; negative infinity keeps it whole.</summary>
    private float mClipPixelY = float.NegativeInfinity;

    internal DrawList()
    {
    }

    /// <summary>Starts a piece. False when the camera does not see it: add nothing then.</summary>
    /// <param name="order">Its place in the frame.</param>
    /// <param name="layer">The <see cref="Scenelet.Layer"/> of its owner.</param>
    /// <param name="texture">Null for plain colour.</param>
    /// <param name="mode">How it is laid over what is behind it.</param>
    /// <param name="clipTop">The world height above which nothing of the piece shows.</param>
    public bool Begin(in DrawOrder order, int layer, Texture? texture, ShaderMode mode,
        float clipTop = float.PositiveInfinity)
    {
        bool isSeen = Viewport.SeesDepth(order.Position.Z) && (Camera.CullingMask & (1 << layer)) != 0;
        if (!isSeen || texture is { IsDestroyed: true })
            return false;

        mIsGrey = mode == ShaderMode.Grey;
        mClipPixelY = float.IsPositiveInfinity(clipTop)
            ? float.NegativeInfinity
            : Vector2.Transform(new Vector2(0, clipTop), mWorldToPixels).Y;
        mKeys.Add(new SortKey(order.SortingLayer, order.SortingOrder, order.RenderQueue,
            -Vector3.Dot(order.Position, Camera.SortAxis), order.Tie, mPieces.Count));
        mPieces.Add(new Piece
        {
            State = new DrawState(mIsGrey ? texture?.Greyed() : texture, mode == ShaderMode.Additive),
            FirstVertex = mVertices.Count,
            FirstIndex = mIndices.Count,
            Bounds = PixelBox.Empty,
            Next = None,
        });
        return true;
    }

    /// <summary>Adds quads of four vertices each, given in order round the quad in either direction.</summary>
    public void AddQuads(ReadOnlySpan<Vertex> vertices, in Matrix4x4 toWorld)
    {
        int corner = AddVertices(vertices, toWorld);
        if (IsClipping)
        {
            for (int end = corner + vertices.Length / 4 * 4; corner < end; corner += 4)
            {
                AddClippedTriangle(corner, corner + 1, corner + 2);
                AddClippedTriangle(corner, corner + 2, corner + 3);
            }
            return;
        }

        Span<int> indices = AddIndices(vertices.Length / 4 * 6);
        for (int at = 0; at < indices.Length; at += 6, corner += 4)
        {
            indices[at] = indices[at + 3] = corner;
            indices[at + 1] = corner + 1;
            indices[at + 2] = indices[at + 4] = corner + 2;
            indices[at + 5] = corner + 3;
        }
    }

    /// <summary>Adds one upright rectangle.</summary>
    public void AddRect(Rect area, Rect uv, Color color, in Matrix4x4 toWorld) => AddQuads(
        [
            new Vertex(new Vector2(area.X, area.Y), new Vector2(uv.X, uv.Y), color),
            new Vertex(new Vector2(area.X, area.Max.Y), new Vector2(uv.X, uv.Max.Y), color),
            new Vertex(new Vector2(area.Max.X, area.Max.Y), new Vector2(uv.Max.X, uv.Max.Y), color),
            new Vertex(new Vector2(area.Max.X, area.Y), new Vector2(uv.Max.X, uv.Y), color),
        ], toWorld);

    /// <summary>Adds triangles of three indices into <paramref name="vertices"/> each.</summary>
    public void AddTriangles(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in Matrix4x4 toWorld)
    {
        if (indices.Length % 3 != 0 || indices.ContainsAnyExceptInRange(0, vertices.Length - 1))
            throw new ArgumentException("The indices do not make triangles of these vertices.", nameof(indices));
        int first = AddVertices(vertices, toWorld);
        if (IsClipping)
        {
            for (int at = 0; at < indices.Length; at += 3)
                AddClippedTriangle(first + indices[at], first + indices[at + 1], first + indices[at + 2]);
            return;
        }

        Span<int> added = AddIndices(indices.Length);
        for (int at = 0; at < added.Length; at++)
            added[at] = first + indices[at];
    }

    /// <summary>Empties the list for a picture of this many pixels.</summary>
    internal void Start(int width, int height)
    {
        Clear();
        mScreen = new PixelBox(Vector2.Zero, new Vector2(width, height));
        mWorldToPixels = new Matrix3x2(height / 2f, 0, 0, -height / 2f, width / 2f, height / 2f);
    }

    /// <summary>Sorts the pieces, draws them and lets go of their textures.</summary>
    /// <returns>The number of draw calls.</returns>
    internal int Flush(IGraphicsDevice device, TextureUploads uploads)
    {
        mKeys.Items.Sort();
        foreach (ref SortKey key in mKeys.Items)
        {
            if (mPieces[key.Piece].Bounds.Overlaps(mScreen))
                Join(key.Piece);
        }

        foreach (ref Batch batch in mBatches.Items)
        {
            if (batch.State.Texture is { } texture)
                uploads.Prepare(texture);
        }

        foreach (ref Batch batch in mBatches.Items)
        {
            Gather(batch);
            Texture? texture = batch.State.Texture;
            device.Draw(texture is null ? 0 : uploads.HandleOf(texture), texture?.Filter ?? TextureFilter.Point,
                texture?.Wrap ?? TextureWrap.Clamp, batch.State.Additive, mBatchVertices.Items, mBatchIndices.Items);
        }

        int drawCalls = mBatches.Count;
        Clear();
        return drawCalls;
    }

    private void Clear()
    {
        mVertices.Clear();
        mIndices.Clear();
        mPieces.Clear();
        mKeys.Clear();
        mBatches.Clear();
    }

    /// <returns>The index of the first of them within the piece.</returns>
    private int AddVertices(ReadOnlySpan<Vertex> vertices, in Matrix4x4 toWorld)
    {
        Matrix3x2 toPixels = new Matrix3x2(toWorld.M11, toWorld.M12, toWorld.M21, toWorld.M22, toWorld.M41, toWorld.M42)
            * mWorldToPixels;
        ref Piece piece = ref mPieces[mPieces.Count - 1];
        (Vector2 min, Vector2 max) = piece.Bounds;
        Span<Vertex> added = mVertices.Append(vertices.Length);
        for (int at = 0; at < added.Length; at++)
        {
            (Vector2 position, Vector2 uv, Color color) = vertices[at];
            position = Vector2.Transform(position, toPixels);
            min = Vector2.MinNative(min, position);
            max = Vector2.MaxNative(max, position);
            added[at] = new Vertex(position, new Vector2(uv.X, 1 - uv.Y), mIsGrey ? Greyed(color) : color);
        }

        piece.Bounds = new PixelBox(min, max);
        piece.VertexCount += vertices.Length;
        if (piece.State.Texture is { IsScreenPicture: true } picture)
            Want(picture, added);
        return piece.VertexCount - vertices.Length;
    }

    /// <summary>Notes how many texels of the whole picture these vertices show on as many pixels.</summary>
    private static void Want(Texture picture, ReadOnlySpan<Vertex> vertices)
    {
        (Vector2 min, Vector2 max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        (Vector2 uvMin, Vector2 uvMax) = (min, max);
        foreach ((Vector2 position, Vector2 uv, _) in vertices)
        {
            (min, max) = (Vector2.Min(min, position), Vector2.Max(max, position));
            (uvMin, uvMax) = (Vector2.Min(uvMin, uv), Vector2.Max(uvMax, uv));
        }
        Vector2 uvSize = uvMax - uvMin;
        if (uvSize.X > 0 && uvSize.Y > 0)
            picture.WantedSize = Vector2.Max(picture.WantedSize, (max - min) / uvSize);
    }

    private bool IsClipping => !float.IsNegativeInfinity(mClipPixelY);

    /// <summary>
    /// Adds the part of a triangle of the piece's vertices that lies below the clip row: the whole of it, none, or a
    /// fan of the polygon that the row cuts from it, whose new corners share out position, texture and colour.
    /// </summary>
    private void AddClippedTriangle(int a, int b, int c)
    {
        int first = mPieces[mPieces.Count - 1].FirstVertex;
        Span<int> corners = [a, b, c];
        int kept = 0;
        foreach (int corner in corners)
            kept += IsKept(mVertices[first + corner]) ? 1 : 0;
        if (kept == 0)
            return;
        if (kept == 3)
        {
            corners.CopyTo(AddIndices(3));
            return;
        }

        Span<int> polygon = stackalloc int[4];
        int count = 0;
        for (int at = 0; at < 3; at++)
        {
            (int from, int to) = (corners[at], corners[(at + 1) % 3]);
            (Vertex start, Vertex end) = (mVertices[first + from], mVertices[first + to]);
            if (IsKept(start))
                polygon[count++] = from;
            if (IsKept(start) != IsKept(end))
                polygon[count++] = AddCut(start, end);
        }
        for (int at = 2; at < count; at++)
        {
            Span<int> triangle = AddIndices(3);
            (triangle[0], triangle[1], triangle[2]) = (polygon[0], polygon[at - 1], polygon[at]);
        }
    }

    private bool IsKept(in Vertex vertex) => vertex.Position.Y >= mClipPixelY;

    /// <returns>The index within the piece of a new vertex where the edge crosses the clip row.</returns>
    private int AddCut(in Vertex start, in Vertex end)
    {
        float share = (mClipPixelY - start.Position.Y) / (end.Position.Y - start.Position.Y);
        mVertices.Add(new Vertex(Vector2.Lerp(start.Position, end.Position, share) with { Y = mClipPixelY },
            Vector2.Lerp(start.Uv, end.Uv, share), Color.Lerp(start.Color, end.Color, share)));
        return mPieces[mPieces.Count - 1].VertexCount++;
    }

    private Span<int> AddIndices(int count)
    {
        mPieces[mPieces.Count - 1].IndexCount += count;
        return mIndices.Append(count);
    }

    private void Join(int index)
    {
        ref Piece piece = ref mPieces[index];
        for (int at = mBatches.Count - 1; at >= Math.Max(0, mBatches.Count - 1 - LookBack); at--)
        {
            ref Batch batch = ref mBatches[at];
            if (batch.State == piece.State)
            {
                mPieces[batch.Last].Next = index;
                batch.Last = index;
                batch.Bounds = batch.Bounds.Union(piece.Bounds);
                return;
            }
            if (batch.Bounds.Overlaps(piece.Bounds))
                break;
        }
        mBatches.Add(new Batch { State = piece.State, Bounds = piece.Bounds, First = index, Last = index });
    }

    private void Gather(in Batch batch)
    {
        mBatchVertices.Clear();
        mBatchIndices.Clear();
        for (int index = batch.First; index != None; index = mPieces[index].Next)
        {
            ref Piece piece = ref mPieces[index];
            int first = mBatchVertices.Count;
            Span<Vertex> vertices = mBatchVertices.Append(piece.VertexCount);
            mVertices.Items.Slice(piece.FirstVertex, vertices.Length).CopyTo(vertices);
            Span<int> indices = mBatchIndices.Append(piece.IndexCount);
            for (int at = 0; at < indices.Length; at++)
                indices[at] = first + mIndices[piece.FirstIndex + at];
        }
    }

    private static Color Greyed(Color color)
    {
        float brightness = Texture.Brightness(color.R, color.G, color.B);
        return new Color(brightness, brightness, brightness, color.A);
    }

    private struct Piece
    {
        public DrawState State;
        public PixelBox Bounds;
        public int FirstVertex;
        public int VertexCount;
        public int FirstIndex;
        public int IndexCount;

        /// <summary>The piece after this one in its batch.</summary>
        public int Next;
    }

    private struct Batch
    {
        public DrawState State;
        public PixelBox Bounds;
        public int First;
        public int Last;
    }

    private readonly record struct SortKey(int Layer, int Order, int Queue, float Nearness, int Tie, int Piece)
        : IComparable<SortKey>
    {
        public int CompareTo(SortKey other) =>
            Layer != other.Layer ? Layer.CompareTo(other.Layer)
            : Order != other.Order ? Order.CompareTo(other.Order)
            : Queue != other.Queue ? Queue.CompareTo(other.Queue)
            : !Nearness.Equals(other.Nearness) ? Nearness.CompareTo(other.Nearness)
            : Tie != other.Tie ? Tie.CompareTo(other.Tie)
            : Piece.CompareTo(other.Piece);
    }
}
