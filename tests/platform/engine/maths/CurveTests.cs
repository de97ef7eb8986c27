/*
 * Checks how a curve orders the keys it is given, and what it returns between keys and after the
 * last one.
 */
namespace Grelvo.Tests.Engine;

public class CurveTests
{
    [Fact]
    public void KeysGoByTimeAndKeysOfOneTimeKeepTheirOrder()
    {
        var curve = new Curve(new CurveKey(2, 30), new CurveKey(1, 10), new CurveKey(0, 0), new CurveKey(1, 20));

        Assert.Equal([(0f, 0f), (1f, 10f), (1f, 20f), (2f, 30f)],
            curve.Keys.ToArray().Select(key => (key.Time, key.Value)));
        Assert.Equal(5, curve.At(0.5f), 0.001f);
        // Past the last key the curve holds that key's value.
        Assert.Equal(30, curve.At(3));
    }

    [Fact]
    public void AKeyWhoseTimeIsNotANumberGoesFirstAndTheOthersStillGoByTime()
    {
        var curve = new Curve(new CurveKey(2, 30), new CurveKey(float.NaN, 99), new CurveKey(1, 10),
            new CurveKey(float.NegativeInfinity, 5));

        // NaN sorts even before negative infinity. As every `<` with NaN is false, a plain
        // comparison could leave the other keys unsorted.
        Assert.Equal([99f, 5f, 10f, 30f], curve.Keys.ToArray().Select(key => key.Value));
    }
}
