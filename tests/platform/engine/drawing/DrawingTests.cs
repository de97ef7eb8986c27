/*
 * Small scenes are drawn and single pixels compared with the colours they should have. Points are
 * measured from the middle of the picture with Y upwards, and a plain square is 100 units wide, so
 * one at the origin spans -50 to 50. AddSquare and Add place objects under Root, and AssertShows
 * takes the points with their expected colours. The last tests put a CountingDevice in place of
 * the real one and look at textures, quads and allocated bytes instead of colours.
 */
using System.Runtime.CompilerServices;
using Grelvo.Bench;
using Grelvo.Platform.Ui;

namespace Grelvo.Tests.Engine;

public class DrawingTests : PictureTest
{
    /// <summary>
    /// The font must be installed at this path, or the tests that build the busy scene fail when
    /// reading it.
    /// </summary>
    private const string FontFile = "/usr/share/fonts/opentype/dosis/Dosis-ExtraBold.otf";

    [Fact]
    public void EachSortingRuleOverridesThoseAfterIt()
    {
        // Red and blue share one place, and with all else equal the one added later is in front.
        // Each step below leaves the earlier settings as they are and adds a stronger rule that
        // turns the result round, so the order of the steps is the order of precedence.
        SpriteRenderer red = AddSquare(Red);
        SpriteRenderer blue = AddSquare(Blue);
        AssertShows((0, 0, Blue));

        Camera.SortAxis = new Vector3(0, -1, 0);
        // Along the sort axis red now stands at -10 against blue's 0, which brings it to the
        // front.
        red.Transform.LocalPosition = new Vector3(0, 10, 0);
        AssertShows((0, 0, Red));
        blue.Material.RenderQueue++;
        AssertShows((0, 0, Blue));
        blue.SortingOrder = -1;
        AssertShows((0, 0, Red));
        // Whatever its name suggests, this layer lies in front of the one red is in, and it
        // outweighs blue's lower order.
        blue.SortingLayer = "Background";
        AssertShows((0, 0, Blue));
        // An unknown name no longer lifts blue above red.
        blue.SortingLayer = "No such layer";
        AssertShows((0, 0, Red));
    }

    [Fact]
    public void PanelsSortAmongSpritesAndParticles()
    {
        ColorWidget widget = Add<ColorWidget>();
        (widget.Width, widget.Height, widget.Color) = (200, 200, Green);
        // Red spans -150 to -50, the panel -100 to 100 and the particle 50 to 150. The points at
        // -80 and 80 lie where two of them overlap, so they show which is in front.
        AddSquare(Red, -100).SortingOrder = -1;
        ParticleSystem particles = Add<ParticleSystem>(100);
        (particles.Burst, particles.Size, particles.StartColor, particles.SortingOrder) = (1, 100, Blue, 1);

        RunFrames();
        AssertShows((-120, 0, Red), (-80, 0, Green), (80, 0, Blue));
    }

    [Fact]
    public void WhatIsHiddenIsNotDrawn()
    {
        // Each red square is hidden in a way of its own, and all cover the middle, so a single one
        // that is drawn spoils the black there. The layer 5 square depends on the culling mask set
        // below. The green one lies within the depth range and proves that drawing works at all.
        AddSquare(Red).Transform.Position = new Vector3(0, 0, Viewport.DepthRange + 1);
        AddSquare(Red).Enabled = false;
        AddSquare(Red).Scenelet.Active = false;
        AddSquare(Red).Sprite = null;
        AddSquare(Red).Scenelet.Layer = 5;
        AddSquare(Green, 200).Transform.Position += new Vector3(0, 0, -1);
        Camera.CullingMask = 1;
        AssertShows((0, 0, Color.Black), (200, 0, Green));
    }

    [Fact]
    public void JoiningDrawCallsNeverChangesWhatIsInFront()
    {
        // Neighbours in the order often differ in texture, so joining their draw calls means
        // moving some past others. That is allowed only where they do not overlap.
        Sprite[] pages = [Square, Stripes(Color.White), Stripes(Color.White)];
        var squares = new List<SpriteRenderer>();
        for (int i = 0; i < 80; i++)
        {
            SpriteRenderer square = AddSquare(new Color(Rng.Value, Rng.Value, Rng.Value),
                Rng.Range(-15, 15) * 20, Rng.Range(-30, 30) * 20);
            (square.Sprite, square.SortingOrder) = (pages[Rng.Range(0, pages.Length)], i);
            squares.Add(square);
        }

        // The square expected at a point is the last in the list that covers it, as the sorting
        // order is the index. Positions are multiples of 20 and half a square is 50, so no centre
        // lies closer than 10 units to another square's edge.
        AssertShows([.. squares.Select(square => square.Transform.LocalPosition.AsVector2()).Select(point =>
            ((int)point.X, (int)point.Y, squares.Last(square =>
                Rect.Around(square.Transform.LocalPosition.AsVector2(), Square.Size).Contains(point)).Color))]);
    }

    [Fact]
    public void ABoardWithEffectsOnEveryCellTakesFewDrawCalls()
    {
        Sprite spark = Stripes(Color.White);
        // The grid is 9 by 9 at 68 units, so the 100 unit squares overlap their neighbours. The
        // cells of a row share the same four sorting orders, and nine rows of four make 36 groups,
        // which is close to the limit of 40 for 324 objects.
        for (int cell = 0; cell < 81; cell++)
        {
            (int x, int y, int order) = ((cell % 9 - 4) * 68, (cell / 9 - 4) * 68, 400 + cell / 9 * 200);
            AddSquare(Red, x, y).SortingOrder = order;
            AddSquare(Blue, x, y).SortingOrder = order + 2;
            foreach (bool additive in new[] { false, true })
            {
                ParticleSystem effect = Add<ParticleSystem>(x, y);
                (effect.Sprites, effect.Burst, effect.Size, effect.Additive) = ([spark], 8, 20, additive);
                effect.SortingOrder = order + (additive ? 12 : 10);
            }
        }

        RunFrames();
        Graphics.Capture();
        Assert.InRange(Graphics.DrawCalls, 1, 40);
    }

    /// <summary>Upright, turned a quarter and turned an eighth, where the cut runs across its triangles.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(45)]
    public void AClipTopCutsWhatLiesAboveItAndLeavesTheRestAsItWas(float angle)
    {
        SpriteRenderer square = AddSquare(Color.White);
        (square.Sprite, square.Transform.LocalAngles) = (Stripes(Red, Green, Blue), new Vector3(0, 0, angle));
        // This square starts at 150, above its clip top of 140, so nothing of it may be left at
        // 170 or 210.
        AddSquare(Green, 0, 200).ClipTop = Root.ToWorld(new Vector3(0, 140, 0)).Y;
        (int X, int Y)[] points = [.. Enumerable.Range(0, 81).Select(at => (at % 9 * 10 - 40, at / 9 * 10 - 40))];
        // The picture before the cut is the reference, which spares working out the stripes for
        // each angle. Rows of a picture count downwards, hence the minus for Y.
        Texture whole = Graphics.Capture();
        Color Before((int X, int Y) point) => whole.GetPixel(whole.Width / 2 + point.X, whole.Height / 2 - point.Y);

        // The cut at 5 runs between the rows of points at 0 and 10, so no point sits on the edge.
        // ClipTop is a world height, hence the conversion.
        square.ClipTop = Root.ToWorld(new Vector3(0, 5, 0)).Y;
        AssertShows([.. points.Select(point => (point.X, point.Y, point.Y < 5 ? Before(point) : Color.Black)),
            (0, 170, Color.Black), (0, 210, Color.Black)]);
    }

    [Theory]
    [InlineData(Side.Left, -1, 0)]
    [InlineData(Side.Right, 1, 0)]
    [InlineData(Side.Bottom, 0, -1)]
    [InlineData(Side.Top, 0, 1)]
    public void AFillCropsWithoutSqueezing(Side from, int x, int y)
    {
        SpriteRenderer bar = AddSquare(Color.White);
        bar.Sprite = Stripes(Red, Green, Green, Green, Blue);
        bar.Material.FillFrom = from;
        // A fill of 0.3 leaves the 30 units next to the chosen side. From the right that is 20 to
        // 50: blue at 35, green at 25, nothing at 15. Squeezing all five stripes into the same
        // space would make them 6 units wide and show green at 35.
        bar.Material.SetValue(Material.FillKey, 0.3f);
        AssertShows((x * 35, y * 35, x < 0 ? Red : x > 0 ? Blue : Green), (x * 25, y * 25, Green),
            (x * 15, y * 15, Color.Black));
    }

    [Fact]
    public void SpritesFlipSliceAndShowSheetFrames()
    {
        Sprite stripes = Stripes(Red, Green, Green, Blue);
        // With the pivot on its left edge, the flipped sprite reaches from 0 to -100, so red, its
        // first stripe, lies next to the pivot.
        SpriteRenderer flipped = AddSquare(Color.White, 0, 200);
        (flipped.Sprite, flipped.FlipX) = (new Sprite(stripes.Texture, stripes.Region) { Pivot = new(0, 0.5f) }, true);

        SpriteRenderer sliced = AddSquare(Color.White);
        // The borders keep their 25 units while the middle stretches to fill 400: red ends at -175
        // and blue starts at 175. Plain stretching would make each stripe 100 wide and show red at
        // -170.
        sliced.Sprite = new Sprite(stripes.Texture, stripes.Region) { Border = new Vector4(25, 0, 25, 0) };
        sliced.Size = new Vector2(400, 100);

        SpriteRenderer sheet = AddSquare(Color.White, 0, -200);
        sheet.Sprite = stripes;
        // Frames count from 0, so 3 is the blue stripe. It is drawn at its own width of 25, which
        // is why 20 is already outside.
        sheet.Material.Values = new() { [Material.ColumnsKey] = 4, [Material.RowsKey] = 1, [Material.FrameKey] = 3 };

        AssertShows((-10, 200, Red), (-90, 200, Blue), (10, 200, Color.Black),
            (-180, 0, Red), (-170, 0, Green), (170, 0, Green), (180, 0, Blue),
            (-10, -200, Blue), (20, -200, Color.Black));
    }

    [Fact]
    public void ModesBlendAndAnOwnMaterialLeavesTheSharedOneAlone()
    {
        var shared = new Material { Mode = ShaderMode.Additive };
        AddSquare(Red);
        AddSquare(Blue).SharedMaterial = shared;
        SpriteRenderer grey = AddSquare(Color.White, 200);
        (grey.Sprite, grey.SharedMaterial) = (Stripes(Green), shared);
        // Reading Material gives this renderer one of its own, so the new shader must not reach
        // the shared one. Blue still uses that, and still has to add up with red to magenta.
        grey.Material.Shader = Shader.Find("Unlit/GrayShader")!;
        AssertShows((0, 0, new Color(1, 0, 1)), (200, 0, new Color(0.59f, 0.59f, 0.59f)));
    }

    [Fact]
    public void LinesAndMeshesAreDrawn()
    {
        // In world space the points ignore the object's own place at 300, so the line runs through
        // the middle. The second point lies close to the end, so the colours meet half way only if
        // the texture is spread by length and not by the number of points.
        LineRenderer line = Add<LineRenderer>(0, 300);
        (line.Sprite, line.Width, line.WorldSpace) = (Stripes(Red, Blue), 20, true);
        line.Points = [new(-0.25f, 0, 0), new(0.2f, 0, 0), new(0.25f, 0, 0)];
        AssertShows((-10, 5, Red), (10, -5, Blue), (10, 15, Color.Black));

        // The long side joins (100, 0) and (0, 100), so a point is inside while its X and Y add up
        // to less than 100.
        Add<MeshRenderer>().Mesh = new Mesh { Points = [new(0), new(100, 0), new(0, 100)], Triangles = [0, 1, 2] };
        AssertShows((30, 30, Color.White), (70, 70, Color.Black));
    }

    [Fact]
    public void ATrailFollowsItsObjectAndFadesFromItsTail()
    {
        TrailRenderer trail = Add<TrailRenderer>(-200);
        (trail.Width, trail.Lifetime, trail.Color) = (20, 1, Red);
        for (int frame = 0; frame < 40; frame++)
        {
            RunFrames();
            // Moving after the frame leaves the last recorded point at 190 while the object ends
            // at 200.
            trail.Transform.LocalPosition += new Vector3(10, 0, 0);
        }
        AssertShows((-190, 0, Red), (180, 5, Red), (180, 15, Color.Black));

        // A lifetime of one second is 60 frames. After 80 frames in all, the points from the first
        // 20 or so have gone, which are those left of 0: -50 has faded and 50 is still there.
        RunFrames(40);
        AssertShows((-50, 0, Color.Black), (50, 0, Red));
        trail.Clear();
        AssertShows((50, 0, Color.Black));
    }

    [Fact]
    public void ATransparentCaptureHasStraightAlpha()
    {
        AddSquare(Red with { A = 0.5f });
        Texture picture = Graphics.Capture(transparent: true);
        Color middle = picture.GetPixel(picture.Width / 2, picture.Height / 2);
        Assert.Equal(0, picture.GetPixel(0, 0).A);
        // Straight alpha keeps red at full strength beside an alpha of 0.5. Multiplied by its
        // alpha, it would be 0.5 as well.
        Assert.Equal(1, middle.R, 0.02);
        Assert.Equal(0.5, middle.A, 0.02);
    }

    [Fact]
    public void ChangesToATextureReachTheScreen()
    {
        AddSquare(Red);
        // Drawn once first, so that the device already holds the texture and the change has to be
        // sent after it.
        AssertShows((0, 0, Red));
        // One zero byte for each pixel cuts a hole of 20 by 20. Texture rows count from the top,
        // so its centre at (70, 20) is (20, 30) from the middle. The mirrored points below must
        // stay red, which rules out a flip either way.
        Square.Texture.SetPixels(new PixelRect(60, 10, 20, 20), new byte[20 * 20], PixelFormat.Alpha);
        AssertShows((20, 30, Color.Black), (20, -30, Red), (-20, 30, Red));
    }

    [Fact]
    public void TheDeviceKeepsNoCopyOfATextureThatIsGone()
    {
        var device = new CountingDevice();
        Graphics.Device = device;
        AddSquare(Red);
        AddSquare(Red).Material.Mode = ShaderMode.Grey;
        DrawOnce();
        Assert.Equal(3, device.Textures);

        // The textures go in two ways: the square's is destroyed outright, while the stripes are
        // merely dropped and need the collection. The frame after it gives the device its chance
        // to let go of both.
        Square.Texture.DestroyNow();
        GC.Collect();
        RunFrames();
        Assert.Equal(0, device.Textures);

        // Kept out of line so that its locals end with the call. Inlined, they could keep the
        // striped texture reachable, and the collection would leave it alive.
        [MethodImpl(MethodImplOptions.NoInlining)]
        void DrawOnce()
        {
            SpriteRenderer renderer = AddSquare(Red);
            renderer.Sprite = Stripes(Red);
            RunFrames();
            renderer.Sprite = null;
        }
    }

    [Fact]
    public void AFrameOfManySpritesLabelsAndEffectsAllocatesNothing()
    {
        CountingDevice device = AddBusyScene();
        // Buffers grow during the first frames, and the fountain takes half a second to reach its
        // steady number of particles, so one second runs before anything is counted.
        RunFrames(60);

        Assert.Equal(0, Allocations.Of(() => RunFrames(60)));
        // Guards against passing because nothing was drawn. Each label has at least the six
        // visible characters of "Level0", so with the sprites there must be more than 1300 quads.
        Assert.True(device.Quads > 1000 + 50 * "Level0".Length, $"Only {device.Quads} quads were drawn.");
    }

    /// <summary>Other threads' garbage sets off collections at any moment, which must not make a frame allocate.</summary>
    [Fact]
    public void FramesAllocateNothingWhileCollectionsRunInTheBackground()
    {
        AddBusyScene();
        RunFrames(60);

        bool isDone = false;
        var collector = new Thread(() =>
        {
            while (!Volatile.Read(ref isDone))
            {
                // A collection that does not block runs beside the frames instead of stopping them
                // until it is done, which is the situation under test.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
                Thread.Sleep(1);
            }
        });
        collector.Start();
        try
        {
            for (int round = 0; round < 30; round++)
                Assert.Equal(0, Allocations.Of(() => RunFrames(20)));
        }
        finally
        {
            // Runs when an assertion fails too. Otherwise the thread would go on forcing
            // collections during the tests that follow.
            Volatile.Write(ref isDone, true);
            collector.Join();
        }
    }

    /// <summary>A thousand sprites in seven orders, fifty labels, a fountain of particles and a spinning animation.</summary>
    private CountingDevice AddBusyScene()
    {
        var device = new CountingDevice();
        Graphics.Device = device;
        var font = new Font(File.ReadAllBytes(FontFile));
        // Neighbours differ in sorting order, so the sprites have to be sorted and cannot be drawn
        // as they were added.
        for (int i = 0; i < 1000; i++)
            AddSquare(Red, i % 30 * 20 - 300, i / 30 * 30 - 500).SortingOrder = i % 7;
        for (int i = 0; i < 50; i++)
        {
            Label label = Add<Label>(0, i * 24 - 600);
            (label.Font, label.Text) = (font, $"Level {i}");
        }
        // At 50 particles a second, each living half a second, about 25 are alive once it has
        // settled, with old ones ending and new ones starting all the time.
        ParticleSystem fountain = Add<ParticleSystem>();
        (fountain.Loop, fountain.Rate, fountain.Lifetime) = (true, 50, 0.5f);
        var spin = new AnimationTrack { Angle = [new(0, 0), new(0.5f, 360)] };
        Add<Animator>().Controller = new AnimationController
        {
            States = { ["Spin"] = new() { Clip = new AnimationClip { Loop = true, Tracks = { [""] = spin } } } },
        };
        return device;
    }
}
