namespace Grelvo.Platform.Ui;

/// <summary>A widget that shows a picture: stretched, sliced, tiled or partly filled.</summary>
public abstract class ImageWidget : Widget
{
    /// <summary>The whole of something, in fractions.</summary>
    public static readonly Rect Whole = new(0, 0, 1, 1);

    private const int Quarters = 4;

    private Picture mPicture;
    private Rect? mHole;

    [Authored] public ImageMode Mode { get; set => Change(ref field, value); }

    [Authored] public Flip Flip { get; set => Change(ref field, value); }

    [Authored] public FillDirection FillDirection { get; set => Change(ref field, value); }

    /// <summary>How much a filled picture shows, from 0 to 1.</summary>
    [Authored] public float FillAmount { get; set => Change(ref field, Maths.Clamp01(value)); } = 1;

    /// <summary>
    /// While that child is shown, a simple picture leaves its rectangle to it and lends it its colour. The child's own
    /// picture gives the hole its shape.
    /// </summary>
    [Authored] public Widget? CutOut { get; set; }

    /// <summary>The part of the widget, in fractions, into which the picture is squeezed.</summary>
    public Rect DrawRegion { get; set => Change(ref field, value); } = Whole;

    /// <summary>The rectangle that the picture covers, in the widget's own space.</summary>
    public Rect DrawnArea
    {
        get
        {
            // The borders keep their room however small the region gets.
            Rect area = Inset(Area);
            Vector2 borders = Vector2.Min(BorderRoom, area.Size);
            return Rect.Between(
                Vector2.Lerp(area.Min, area.Max - borders, DrawRegion.Min),
                Vector2.Lerp(area.Min + borders, area.Max, DrawRegion.Max));
        }
    }

    protected internal sealed override Texture? ShownTexture => mPicture.Texture;

    protected abstract Picture CurrentPicture { get; }

    protected override Vector2 NaturalSize => CurrentPicture.Size;

    /// <summary>The width and height that the borders claim.</summary>
    protected virtual Vector2 BorderRoom => Mode == ImageMode.Sliced && CurrentPicture.Border is var border
        ? new Vector2(border.X + border.Z, border.Y + border.W)
        : Vector2.Zero;

    /// <summary>A tiled widget and one that is really sliced keep their size.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (Mode != ImageMode.Tiled && (Mode != ImageMode.Sliced || CurrentPicture.Border == Vector4.Zero))
            TakeNaturalSize();
    }

    /// <summary>Takes off what the picture leaves free of the widget.</summary>
    protected virtual Rect Inset(Rect area) => area;

    protected override bool RefreshContent()
    {
        Change(ref mPicture, CurrentPicture);
        Change(ref mHole, CutOut is { IsActiveAndEnabled: true } ? MeasureHole(CutOut) : null);
        CutOut?.Color = Color;
        return mPicture.Texture.IsAlive();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        mPicture = default;
    }

    protected sealed override void Fill(QuadMesh mesh, Color tint)
    {
        (Texture? texture, Rect uv, Vector2 size, Vector4 border) = mPicture;
        if (Flip.HasFlag(Flip.Horizontal))
            (uv, border) = (uv with { X = uv.Max.X, Width = -uv.Width }, border with { X = border.Z, Z = border.X });
        if (Flip.HasFlag(Flip.Vertical))
            (uv, border) = (uv with { Y = uv.Max.Y, Height = -uv.Height }, border with { Y = border.W, W = border.Y });

        var brush = new Brush(mesh, new Picture(texture, uv, size, border), DrawnArea, tint);
        switch (Mode)
        {
            case ImageMode.Sliced: brush.Slice(); break;
            case ImageMode.Tiled: brush.Tile(); break;
            case ImageMode.Filled: brush.FillTo(FillAmount, FillDirection); break;
            case ImageMode.Simple when mHole is { } hole: brush.PaintAround(hole); break;
            default: brush.Paint(Whole, Whole); break;
        }
    }

    /// <summary>The part of the picture, in fractions, that a widget covers.</summary>
    private Rect MeasureHole(Widget cutOut)
    {
        Matrix3x2 toLocal = cutOut.Transform.FlatMatrixTo(Transform);
        Rect area = DrawnArea;
        return Rect.Between(FractionAt(cutOut.Area.Min), FractionAt(cutOut.Area.Max));

        Vector2 FractionAt(Vector2 corner) =>
            Vector2.Clamp((Vector2.Transform(corner, toLocal) - area.Min) / area.Size, Vector2.Zero, Vector2.One);
    }

    /// <summary>Lays parts of a picture over parts of an area, both given in fractions.</summary>
    private readonly record struct Brush(QuadMesh Mesh, Picture Picture, Rect Area, Color Tint)
    {
        public void Paint(Rect where, Rect what) =>
            Mesh.Add(Picture.Texture, Part(Area, where), Part(Picture.Uv, what), Tint, Tint);

        public void PaintAround(Rect hole)
        {
            ReadOnlySpan<Vector2> cuts = [Vector2.Zero, hole.Min, hole.Max, Vector2.One];
            for (int row = 0; row < 3; row++)
            {
                for (int column = 0; column < 3; column++)
                {
                    if ((column, row) != (1, 1))
                        Paint(Cell(cuts, column, row), Cell(cuts, column, row));
                }
            }
        }

        public void Slice()
        {
            Vector2 before = new(Picture.Border.X, Picture.Border.Y);
            Vector2 after = new(Picture.Border.Z, Picture.Border.W);
            Vector2 room = Vector2.Max(Vector2.Max(Area.Size, before + after), Vector2.One);
            ReadOnlySpan<Vector2> where = [Vector2.Zero, before / room, Vector2.One - after / room, Vector2.One];
            ReadOnlySpan<Vector2> what =
                [Vector2.Zero, before / Picture.Size, Vector2.One - after / Picture.Size, Vector2.One];
            for (int row = 0; row < 3; row++)
            {
                for (int column = 0; column < 3; column++)
                    Paint(Cell(where, column, row), Cell(what, column, row));
            }
        }

        public void Tile()
        {
            Vector2 tile = Vector2.Max(Picture.Size, Vector2.One);
            for (float y = 0; y < Area.Height; y += tile.Y)
            {
                for (float x = 0; x < Area.Width; x += tile.X)
                {
                    Vector2 from = new(x, y);
                    Vector2 to = Vector2.Min(from + tile, Area.Size);
                    Paint(Rect.Between(from / Area.Size, to / Area.Size), Rect.Between(default, (to - from) / tile));
                }
            }
        }

        public void FillTo(float amount, FillDirection direction)
        {
            Rect? part = direction switch
            {
                FillDirection.Right => Whole with { Width = amount },
                FillDirection.Left => Whole with { X = 1 - amount, Width = amount },
                FillDirection.Up => Whole with { Height = amount },
                FillDirection.Down => Whole with { Y = 1 - amount, Height = amount },
                _ => null,
            };
            if (part is { } straight)
                Paint(straight, straight);
            else
                Sweep(amount, direction == FillDirection.Clockwise ? 1 : -1);
        }

        private static Rect Part(Rect whole, Rect fractions) =>
            Rect.Between(whole.Min + whole.Size * fractions.Min, whole.Min + whole.Size * fractions.Max);

        private static Rect Cell(ReadOnlySpan<Vector2> cuts, int column, int row) =>
            Rect.Between(new Vector2(cuts[column].X, cuts[row].Y), new Vector2(cuts[column + 1].X, cuts[row + 1].Y));

        /// <summary>Whole quarters, then the one that the clock hand is in, cut along the hand.</summary>
        private void Sweep(float amount, int sense)
        {
            (float sin, float cos) = float.SinCosPi(2 * amount);
            var pastHand = new Vector2(sense * cos * Area.Height, -sin * Area.Width);
            for (int quarter = 0; quarter < amount * Quarters; quarter++)
            {
                bool isRight = quarter < 2 == sense > 0;
                var part = new Rect(isRight ? 0.5f : 0, quarter is 0 or 3 ? 0.5f : 0, 0.5f, 0.5f);
                if (quarter + 1 <= amount * Quarters)
                {
                    Paint(part, part);
                    continue;
                }

                Mesh.AddCut(Picture.Texture, Part(Area, part), Part(Picture.Uv, part), Tint, pastHand,
                    Vector2.Dot(Area.Center, pastHand));
            }
        }
    }
}
