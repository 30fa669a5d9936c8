using System.Numerics;

namespace Convoy.Engine.Animation;

/// <summary>
/// A value over time from keys (time, value), for designer-shaped motion (a turning amount, a
/// fade). Before the first key it holds the first value and after the last key the last value.
/// In data: [[t, v], ...]. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _tangents;
    private readonly CurveKey[] _keys;

    /// <summary>A curve with no keys; it evaluates to 0 everywhere.</summary>
    public AnimationCurve() : this(Array.Empty<(float, float)>()) { }

    /// <summary>A smooth curve through the keys (they are sorted by time; keys need not come in order).</summary>
    public AnimationCurve(IEnumerable<(float time, float value)> keys) : this(keys, CurveInterpolation.Smooth) { }

    /// <summary>A curve through the keys, smooth or straight between them.</summary>
    public AnimationCurve(IEnumerable<(float time, float value)> keys, CurveInterpolation interpolation)
    {
        var list = new List<CurveKey>();
        foreach (var (time, value) in keys)
        {
            if (!float.IsFinite(time) || !float.IsFinite(value))
                throw new ArgumentException($"curve key {list.Count} is ({time}, {value}): times and values must be finite numbers", nameof(keys));
            list.Add(new CurveKey(time, value));
        }
        // Stable sort: keys that share a time keep their order and make a step.
        _keys = list.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
        _times = new float[_keys.Length];
        _values = new float[_keys.Length];
        for (var i = 0; i < _keys.Length; i++)
        {
            _times[i] = _keys[i].Time;
            _values[i] = _keys[i].Value;
        }
        Interpolation = interpolation;
        _tangents = interpolation == CurveInterpolation.Smooth ? AutoTangents(_times, _values) : new float[_keys.Length];
    }

    /// <summary>Keys as (x = time, y = value).</summary>
    public AnimationCurve(IEnumerable<Vector2> keys, CurveInterpolation interpolation = CurveInterpolation.Smooth)
        : this(keys.Select(k => (k.X, k.Y)), interpolation) { }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) =>
        new(new[] { (t0, v0), (t1, v1) }, CurveInterpolation.Linear);

    /// <summary>The keys, in time order.</summary>
    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>Smooth or straight between keys.</summary>
    public CurveInterpolation Interpolation { get; }

    /// <summary>Time of the first key (0 without keys).</summary>
    public float StartTime => _times.Length > 0 ? _times[0] : 0f;

    /// <summary>Time of the last key (0 without keys).</summary>
    public float EndTime => _times.Length > 0 ? _times[^1] : 0f;

    /// <summary>The curve's value at time <paramref name="t"/>.</summary>
    public float Evaluate(float t)
    {
        var n = _times.Length;
        if (n == 0) return 0f;
        if (!(t > _times[0])) return _values[0];   // also NaN
        if (t >= _times[n - 1]) return _values[n - 1];

        // Last key at or before t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_times[mid] <= t) lo = mid;
            else hi = mid;
        }
        var dt = _times[hi] - _times[lo];
        if (dt <= 0f) return _values[hi];
        var s = (t - _times[lo]) / dt;
        var a = _values[lo];
        var b = _values[hi];
        if (Interpolation == CurveInterpolation.Linear) return a + (b - a) * s;

        // Cubic Hermite with the keys' tangents (value per second, scaled to the segment).
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a + (s3 - 2 * s2 + s) * dt * _tangents[lo]
             + (-2 * s3 + 3 * s2) * b + (s3 - s2) * dt * _tangents[hi];
    }

    // Slope through the neighbours for inner keys; flat at the ends and where a key is a peak or a
    // dip. The slope is also held to three times the gentler neighbouring segment's, the limit
    // under which a cubic segment stays between its two keys: the curve never overshoots the
    // designer's values, even where a steep rise meets a nearly flat stretch.
    private static float[] AutoTangents(float[] times, float[] values)
    {
        var n = times.Length;
        var tangents = new float[n];
        for (var i = 1; i < n - 1; i++)
        {
            var dtBefore = times[i] - times[i - 1];
            var dtAfter = times[i + 1] - times[i];
            if (dtBefore <= 0f || dtAfter <= 0f) continue;   // a step: keep flat
            var before = (values[i] - values[i - 1]) / dtBefore;
            var after = (values[i + 1] - values[i]) / dtAfter;
            if (before * after <= 0f) continue;
            var slope = (values[i + 1] - values[i - 1]) / (dtBefore + dtAfter);
            var limit = 3f * MathF.Min(MathF.Abs(before), MathF.Abs(after));
            tangents[i] = Math.Clamp(slope, -limit, limit);
        }
        return tangents;
    }
}
