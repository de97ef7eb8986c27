/*
 * Runs particle systems through simulated frames and checks what they emit, either by particle
 * count or by the colours in the drawn picture. Each test adds a system under the root, sets it up
 * and runs frames. A move or `Play` is followed by frames before the check, while `Clear` is
 * checked at once.
 */
namespace Grelvo.Tests.Engine;

public class ParticleTests : PictureTest
{
    /// <summary>
    /// Without the loop, bursts of 4 + 13 and 1.02 s at 10 per second give 17 + 10 = 27. With it,
    /// 2.4 s less the delay leave 2.15 s: two full rounds of 17, the opening 4 of a third and 21 by
    /// rate make 59.
    /// </summary>
    [Theory]
    [InlineData(5, false, 27)]
    [InlineData(100, false, 27)]
    [InlineData(5, true, 59)]
    [InlineData(100, true, 59)]
    public void BurstsAndRatesEmitTheSameAtAnyFrameLength(int milliseconds, bool loop, int expected)
    {
        ParticleSystem system = Add<ParticleSystem>();
        system.Enabled = false;
        (system.Delay, system.Duration, system.Loop, system.Lifetime) = (0.25f, 1.02f, loop, 100);
        (system.Burst, system.Bursts, system.Rate) = (4, [new(0.5f, 13)], 10);
        system.Enabled = true;

        for (int elapsed = 0; elapsed < 2400; elapsed += milliseconds)
            RunFrameOf(TimeSpan.FromMilliseconds(milliseconds));
        Assert.Equal((expected, loop), (system.ParticleCount, system.IsEmitting));
    }

    [Fact]
    public void StoppingLetsParticlesLiveOnAndReachesTheSystemsBelow()
    {
        ParticleSystem parent = Add<ParticleSystem>();
        ParticleSystem child = new Scenelet("Child", parent.Transform).Add<ParticleSystem>();
        (child.Loop, child.Rate, child.Lifetime, child.MaxParticles) = (true, 600, 0.5f, 40);
        RunFrames(10);
        parent.Stop();
        RunFrames(10);
        Assert.Equal(40, child.ParticleCount);
        // One lifetime after the stop the last particles are gone, and only then does the child
        // cease to play.
        RunSeconds(0.5);
        Assert.False(child.IsPlaying);

        parent.Play();
        RunFrames();
        Assert.NotEqual(0, child.ParticleCount);
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void APooledEffectBurstsOnceWhereItIsPlaced()
    {
        ParticleSystem system = Add<ParticleSystem>();
        (system.Burst, system.Size, system.WorldSpace, system.RatePerDistance) = (3, 20, true, 1);
        RunFrames();

        system.Scenelet.Active = false;
        system.Scenelet.Active = true;
        system.Transform.LocalPosition = new Vector3(200, 0, 0);
        system.StartColor = Red;
        system.Play();
        RunFrames();
        // Neither the burst from before the pause nor the 200 units moved, at one particle per
        // unit, may add to the 3.
        Assert.Equal(3, system.ParticleCount);
        AssertShows((0, 0, Color.Black), (200, 0, Red));
    }

    [Theory]
    [InlineData(false, 200)]
    [InlineData(true, 0)]
    public void ParticlesFlyAndFallInLocalUnitsInEitherSpace(bool worldSpace, int carried)
    {
        ParticleSystem system = Add<ParticleSystem>();
        (system.Burst, system.Size, system.Lifetime, system.WorldSpace) = (1, 20, 2, worldSpace);
        (system.Speed, system.Direction, system.Spread, system.Gravity) = (100, 180, 0, 400);
        (system.SizeOverLife, system.ColorOverLife) = ([1, 3], [Red, Green, Blue]);
        RunFrames();
        system.Transform.LocalPosition = new Vector3(200, 0, 0);
        RunSeconds(1);
        // After 1 s a particle has gone 100 left and 400 / 2 = 200 down. At half its life it is 20
        // × 2 = 40 wide, so it reaches 20 to each side of its centre, and has the middle colour.
        AssertShows((carried - 115, -200, Green), (carried - 125, -200, Color.Black));
    }

    [Fact]
    public void AFastEmitterStrewsParticlesAlongItsWay()
    {
        ParticleSystem system = Add<ParticleSystem>();
        (system.RatePerDistance, system.Size, system.WorldSpace) = (0.02f, 10, true);
        RunFrames();
        system.Transform.LocalPosition = new Vector3(204, 0, 0);
        RunFrames();
        // A rate of 0.02 per unit is one particle every 50 units. Each reaches 5 to either side,
        // so 75 falls in a gap.
        AssertShows((51, 0, Color.White), (75, 0, Color.Black), (153, 0, Color.White));
    }
}
