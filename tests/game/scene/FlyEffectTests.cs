/*
 * Checks the timing and bookkeeping of icons, coins and stars that fly or twinkle over the UI.
 * Give starts a currency flight whose callbacks fill mShares and count mFinishes; the tests then
 * run the clock and compare positions and totals at chosen moments. Later tests call the coin and
 * star controllers directly and watch pooled objects through their Active flag.
 */
using Grelvo.LuaHost;
using Grelvo.Scene;
using static Grelvo.Scene.Glim_CurrencyFlyCtrl;

namespace Grelvo.Tests.Scene;

public sealed class FlyEffectTests : LuaTest
{
    private static readonly Vector3 Start = new(-0.3f, -0.5f, 0);
    private static readonly Vector3 End = new(0.4f, 0.8f, 0);

    private readonly Transform mRoot;
    /// <summary>
    /// Amounts in the order they were paid out. The coin test also uses it to record the type it is
    /// handed.
    /// </summary>
    private readonly List<long> mShares = [];
    private int mFinishes;

    public FlyEffectTests() => mRoot = CreateUiRoot().Transform;

    [Theory]
    [InlineData(3, 2.12f, new long[] { 1, 1, 1 })]
    [InlineData(25, 2.4f, new long[] { 2, 3, 2, 3, 2, 3, 2, 3, 2, 3 })]
    public void IconsScatterThenLandWithTheirShares(long count, float seconds, long[] shares)
    {
        Assert.Equal(seconds, Give(CurrencyType.Gold, count), 3);
        // Copied into an array now, so the same icons can still be checked after they have landed.
        Transform[] icons = [.. mRoot.Children];
        Assert.Equal(shares.Length, icons.Length);

        RunSeconds(0.75f);
        // The lower bound proves that the icons have left the start, the upper one that they are
        // still scattered around it.
        Assert.All(icons, icon => Assert.InRange(Vector3.Distance(icon.Position, Start), 0.001f, 0.18f));
        RunSeconds(1f);
        Assert.Equal(0, Vector3.Distance(icons[0].Position, End), 3);
        // At 1.75 seconds the first icon has arrived, yet nothing is paid out until later.
        Assert.Empty(mShares);

        RunSeconds(seconds - 1.75f);
        Assert.Equal(shares, mShares);
        Assert.Equal(1, mFinishes);
        Assert.All(icons, icon => Assert.False(icon.Scenelet.Active));
    }

    [Fact]
    public void TheWholeCountArrivesWhateverItsSizeAndWhenTheSceneGoes()
    {
        // This is 2^24 + 1, the first whole number a float can't hold; a share computed in floats
        // would lose the one.
        const long TooBigForAFloat = 16_777_217;
        Give(CurrencyType.Hammer, TooBigForAFloat);
        RunSeconds(0.5f);
        // The canvas goes while the icons are in the air. The full amount and the single finish
        // call must arrive all the same.
        VardoUI2DParent.ParentCanvas!.Destroy();
        RunSeconds(2);

        Assert.Equal((TooBigForAFloat, 1), (mShares.Sum(), mFinishes));
    }

    [Theory]
    [InlineData(CurrencyType.Gold, 0)]
    [InlineData(CurrencyType.Gold, -4)]
    [InlineData((CurrencyType)7, 5)]
    public void NothingToGiveShowsNothing(CurrencyType type, long count)
    {
        // Zero, a negative count and an undefined type take the same way out: a short 0.1 second
        // wait, no icons and no finish call.
        Assert.Equal(0.1f, Give(type, count));
        Assert.Empty(mRoot.Children.ToArray());
        RunSeconds(3);
        Assert.Equal(0, mFinishes);
    }

    [Fact]
    public void EveryShapeIsShipped()
    {
        // The position in this list is the shape's number, so the order matters, and the index
        // just past the end must give null.
        string[] names = ["Gold", "Bomb", "Rocket", "WindBall", "Hammer", "RayGun", "Pinata", "Yoyo"];
        for (int shape = 0; shape < names.Length; shape++)
            Assert.StartsWith(names[shape] + "Shape", Glim_CoinRouteeCtrl.CreateShape(mRoot, shape)!.Name);
        Assert.StartsWith("CoinShape", Glim_CoinRouteeCtrl.CreateCoin(mRoot, 0)!.Name);
        Assert.Null(Glim_CoinRouteeCtrl.CreateShape(mRoot, names.Length));
    }

    [Fact]
    public void ACoinFliesAtItsSpeedWithATrailAndBothReturnToThePool()
    {
        Scenelet trail = Glim_CoinRouteeCtrl.CreateStarFlow(null)!;
        // Ending the trail at once sends it back to the pool, so the coin below picks up this same
        // object and the test can follow it.
        trail.Get<Glim_TrailParticlePlayer>()!.DeadToInstantly();
        // One unit at speed 2 takes 0.5 seconds: the coin is still under way at 0.4 and has landed
        // at 0.55.
        Glim_CoinRouteeCtrl.AnimationCoin(mRoot, 0, Vector3.Zero, Vector3.UnitX, 2, 7, type => mShares.Add(type));
        Transform coin = Assert.Single(mRoot.Children.ToArray());

        RunSeconds(0.4f);
        // The negative y shows that the path bends below the straight line between its ends.
        Assert.True(coin.Position is { X: > 0.5f and < 1, Y: < 0 });
        Assert.Equal(0, Vector3.Distance(coin.Position, trail.Transform.Position), 3);
        RunSeconds(0.15f);
        Assert.Equal([7], mShares);
        // The coin is recycled on landing, while the trail is left to fade and goes later.
        Assert.Equal((false, true), (coin.Scenelet.Active, trail.Active));
        RunSeconds(4);
        Assert.False(trail.Active);
    }

    [Fact]
    public void AStarWaitsItsLeastDelayThenTwinklesOneWayRound()
    {
        // The maximum is deliberately below the minimum, and the minimum still has to hold.
        Glim_TweenStarCtrl star = new Scenelet("Star").Add<Glim_TweenStarCtrl>();
        (star.DelayTime_min, star.DelayTime_max) = (2, 1);

        (float, float, float)[] poses = [(1.9f, 0, 0), (0.6f, 0.5f, 90), (1, 0.5f, 270)];
        // The waits add up to 1.9, 2.5 and 3.5 seconds. With a start at 2, the star has turned 90
        // degrees after half a second and 270 after one and a half, which is 180 degrees a second
        // in one direction.
        foreach ((float wait, float scale, float angle) in poses)
        {
            RunSeconds(wait);
            Assert.Equal(scale, star.Transform.LocalScale.X, 0.05f);
            Assert.Equal(angle, Maths.WrapAngle(star.Transform.Angles.Z), 8f);
        }
    }

    private float Give(CurrencyType type, long count) =>
        PlayGet(type, count, Start, End, mShares.Add, () => mFinishes++);
}
