/*
 * Checks two effects that work on a sheet of frames: one steps a sprite's material through them,
 * the other draws a beam that grows, follows its hinges and scrolls its texture. Each test adds
 * the components to an inactive scenelet, sets their fields and then activates it, because the
 * effects begin when they are enabled. Most share one sheet material, which shows whether an
 * effect writes to its renderer's own copy or to the shared one.
 */
using Grelvo.Scene;
using FrameLoop = Grelvo.Scene.Glim_ParticleKFAnimation.LoopType;
using LineLoop = Grelvo.Scene.Glim_LineBBParticle.LoopType;

namespace Grelvo.Tests.Scene;

public sealed class SheetEffectTests : EngineTest
{
    private readonly Scenelet mEffect = new("Effect") { Active = false };

    /// <summary>
    /// Two columns by two rows make four frames, numbered 0 to 3.
    /// </summary>
    private readonly Material mSheet = new()
    {
        Name = "sheet",
        Values = { [Material.ColumnsKey] = 2, [Material.RowsKey] = 2, [Material.FrameKey] = 0 },
    };

    [Theory]
    [InlineData(FrameLoop.Once, "01233333")]
    [InlineData(FrameLoop.Loop, "01230123")]
    [InlineData(FrameLoop.PingPong, "01232101")]
    [InlineData(FrameLoop.SpecifyFrame, "22222222")]
    public void FramesStepInRealTimeOnTheRenderersOwnMaterial(FrameLoop loop, string frames)
    {
        SpriteRenderer renderer = mEffect.Add<SpriteRenderer>();
        renderer.SharedMaterial = mSheet;
        Glim_ParticleKFAnimation animation = mEffect.Add<Glim_ParticleKFAnimation>();
        (animation.mLoopType, animation.mSpecifyFrame) = (loop, 2);
        mEffect.Active = true;
        // With the time scale at 0 game time stands still, so frames that go on changing must be
        // driven by real time.
        Clock.TimeScale = 0;

        // Half a step ahead of the 30 frames between checks, so each one falls in the middle of a
        // frame's time and not on its edge.
        RunFrames(15);
        foreach (char frame in frames)
        {
            Assert.Equal(frame - '0', renderer.Material.GetValue(Material.FrameKey));
            RunFrames(30);
        }
        Assert.Equal(0, mSheet.GetValue(Material.FrameKey));
    }

    [Fact]
    public void ABeamGrowsAfterEachEnableAndFollowsItsHinges()
    {
        (Glim_LineBBParticle beam, LineRenderer line) = Beam();
        (beam.mIsUseHange, beam.mExtendTime) = (true, 0.3f);
        (beam.mStartHinge, beam.mEndHinge) = (new Scenelet("Start").Transform, new Scenelet("End").Transform);
        beam.mEndHinge.Position = Vector3.UnitX;

        // The second life must grow from the start again, which shows that disabling resets the
        // growth as well as the points.
        for (int life = 0; life < 2; life++)
        {
            mEffect.Active = true;
            RunFrames(10);
            Assert.Equal(0.5f, line.Points[^1].X, 0.01f);
            RunFrames(10);
            Assert.Equal([Vector3.Zero, Vector3.UnitX / 2, Vector3.UnitX], line.Points);
            mEffect.Active = false;
            Assert.Empty(line.Points);
        }

        mEffect.Active = true;
        RunFrames(20);
        beam.mStartHinge.Position = -Vector3.UnitX;
        RunFrames();
        // With the hinges at -1 and 1 the effect itself moves to the middle between them, 0, while
        // the line starts at the moved hinge.
        Assert.Equal((-Vector3.UnitX, Vector3.Zero), (line.Points[0], mEffect.Transform.Position));
    }

    [Theory]
    [InlineData(LineLoop.Once, 1)]
    [InlineData(LineLoop.Loop, 0.25f)]
    [InlineData(LineLoop.PingPong, 0.75f)]
    public void ABeamsTextureScrolls(LineLoop loop, float offset)
    {
        (Glim_LineBBParticle beam, LineRenderer line) = Beam();
        (beam.mUVAnimType, beam.mLoopType) = (Glim_LineBBParticle.UVAnimation.Roll, loop);
        beam.rollSpeed = new Vector2(1, 0.2f);
        mEffect.Active = true;

        // At speed 1 the texture has travelled 1.25 in x: Once stops at 1, Loop wraps to 0.25 and
        // PingPong turns back to 0.75. In y it is 1.25 * 0.2 = 0.25, still below 1 and so the same
        // in each mode.
        RunSeconds(1.25f);
        Assert.Equal(offset, line.Material.TextureOffset.X, 0.03f);
        Assert.Equal(0.25f, line.Material.TextureOffset.Y, 0.01f);
    }

    [Fact]
    public void AMaterialWithoutFramesIsRefusedOnce()
    {
        mSheet.Values.Remove(Material.FrameKey);
        (Glim_LineBBParticle beam, LineRenderer line) = Beam();
        beam.mEndPos = Vector3.UnitX;
        mEffect.Active = true;
        AssertError("[LineBBParticle]检测到非法Shader!Scenelet路径: /Effect|材质: sheet");

        // The beam has an end point and a whole second to grow, yet draws nothing after the
        // refusal.
        RunSeconds(1);
        Assert.Empty(line.Points);
    }

    [Fact]
    public void AShaderWithoutATextureLeavesTheSheetAndTheScrollAlone()
    {
        // Without a main texture there is nothing to step or scroll. Both effects run for longer
        // than they need to show a change, and frame and offset must stay at 0.
        mSheet.Shader = new Shader { Name = "flat", HasMainTexture = false };
        SpriteRenderer renderer = mEffect.Add<SpriteRenderer>();
        renderer.SharedMaterial = mSheet;
        mEffect.Add<Glim_ParticleKFAnimation>().mLoopType = FrameLoop.Loop;
        var beamObject = new Scenelet("Beam") { Active = false };
        LineRenderer line = beamObject.Add<LineRenderer>();
        line.SharedMaterial = mSheet;
        Glim_LineBBParticle beam = beamObject.Add<Glim_LineBBParticle>();
        (beam.mUVAnimType, beam.rollSpeed) = (Glim_LineBBParticle.UVAnimation.Roll, Vector2.One);
        (mEffect.Active, beamObject.Active) = (true, true);

        RunSeconds(1.25f);
        Assert.Equal(0, renderer.Material.GetValue(Material.FrameKey));
        Assert.Equal(Vector2.Zero, line.Material.TextureOffset);
    }

    private (Glim_LineBBParticle, LineRenderer) Beam()
    {
        LineRenderer line = mEffect.Add<LineRenderer>();
        line.SharedMaterial = mSheet;
        return (mEffect.Add<Glim_LineBBParticle>(), line);
    }
}
