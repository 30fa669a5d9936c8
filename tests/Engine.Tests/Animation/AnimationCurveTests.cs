/*
 * Checks AnimationCurve by building small curves from literal keys and comparing what Evaluate
 * returns with values worked out by hand. The two key sets below feed one theory that covers
 * linear and smooth interpolation inside and outside the key range. The other tests cover
 * overshoot, key order and duplicate times, curves with no key or a single one, and keys arriving
 * through ValueConverter or holding NaN.
 */
using System.Numerics;
using System.Text.Json;
using Convoy.Engine.Animation;
using Convoy.Engine.Data;

namespace Convoy.Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// The middle key is a turning point, so smooth mode gives it a zero slope; at t = 2 both modes
    /// then agree on 4, halfway between 10 and -2.
    /// </summary>
    private static readonly (float, float)[] PeakKeys = { (0, 0), (1, 10), (3, -2) };
    private static readonly (float, float)[] RisingKeys = { (0, 0), (1, 1), (2, 4) };

    [Theory]
    // Linear: straight segments, clamped outside the keys.
    [InlineData("peak", CurveInterpolation.Linear, -1f, 0f)]
    [InlineData("peak", CurveInterpolation.Linear, 0.5f, 5f)]
    [InlineData("peak", CurveInterpolation.Linear, 1f, 10f)]
    [InlineData("peak", CurveInterpolation.Linear, 2f, 4f)]
    [InlineData("peak", CurveInterpolation.Linear, 9f, -2f)]
    // Smooth: through every key; flat at the ends and at the peak, so the first segment eases (smoothstep).
    [InlineData("peak", CurveInterpolation.Smooth, -1f, 0f)]
    [InlineData("peak", CurveInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData("peak", CurveInterpolation.Smooth, 1f, 10f)]
    [InlineData("peak", CurveInterpolation.Smooth, 2f, 4f)]
    [InlineData("peak", CurveInterpolation.Smooth, 3f, -2f)]
    [InlineData("peak", CurveInterpolation.Smooth, 4f, -2f)]
    // Smooth on a rise: the middle key's slope runs through its neighbours (2 per second).
    [InlineData("rise", CurveInterpolation.Smooth, 0.5f, 0.25f)]
    [InlineData("rise", CurveInterpolation.Smooth, 1.5f, 2.75f)]
    [InlineData("rise", CurveInterpolation.Linear, 1.5f, 2.5f)]
    public void EvaluatesBetweenAndBeyondItsKeys(string keys, CurveInterpolation mode, float t, float expected)
    {
        // Every name other than "peak" selects the rising keys, so a misspelt row would silently
        // test the wrong curve.
        var curve = new AnimationCurve(keys == "peak" ? PeakKeys : RisingKeys, mode);
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void ASmoothCurveNeverOvershootsItsKeys()
    {
        // Unevenly spaced keys with a steep rise beside an almost flat step would make a plain
        // neighbour-slope spline shoot past 5.1 or below -3.
        var curve = new AnimationCurve(new (float, float)[] { (0, 0), (0.2f, 5), (0.4f, 5.1f), (2, -3), (2.1f, 4) });
        for (var t = 0f; t <= 2.1f; t += 0.005f)
            Assert.InRange(curve.Evaluate(t), -3f - 1e-4f, 5.1f + 1e-4f);
    }

    [Fact]
    public void KeysAreSortedAndKeysSharingATimeMakeAStep()
    {
        var curve = new AnimationCurve(new (float, float)[] { (2, 5), (0, 0), (1, 0), (1, 5) }, CurveInterpolation.Linear);
        Assert.Equal(new[] { 0f, 1f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        // Just before the shared time the curve still holds the first key's 0; at exactly 1 the
        // later key's 5 wins. The two keep their given order after sorting.
        Assert.Equal(0f, curve.Evaluate(0.999f), 3);
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal((0f, 2f), (curve.StartTime, curve.EndTime));
    }

    [Fact]
    public void AnEmptyCurveIsZeroAndOneKeyIsConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
        var one = new AnimationCurve(new[] { new Vector2(1, 7) });
        Assert.Equal(new[] { 7f, 7f, 7f }, new[] { one.Evaluate(-5), one.Evaluate(1), one.Evaluate(5) });
    }

    [Fact]
    public void ACurveIsBuiltFromDataKeysAndABadKeyIsRefused()
    {
        var converter = new ValueConverter(AssetLibrary.Empty, _ => null, "templates/Heli.json");
        var json = JsonDocument.Parse("[[0, 0], [1, 90], [2, 180]]").RootElement;
        var curve = Assert.IsType<AnimationCurve>(converter.Convert(json, typeof(AnimationCurve), "curve"));
        Assert.Equal(90f, curve.Evaluate(1));
        // The middle key's slope is 180 / 2 = 90 and the last key's is 0, so halfway gives 135 +
        // 90 / 8 = 146.25, where a straight line would give 135.
        Assert.Equal(146.25f, curve.Evaluate(1.5f), 3);   // smooth: eases into the last key

        // The message counts keys from zero, so the NaN time in the second key is reported as key
        // 1.
        var error = Assert.Throws<ArgumentException>(() => new AnimationCurve(new[] { (0f, 1f), (float.NaN, 2f) }));
        Assert.Contains("curve key 1", error.Message);
    }
}
