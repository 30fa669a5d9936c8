/*
 * Constructor sorts one part's keys by time and copies them into parallel arrays; Apply then
 * blends the two keys around a time and writes the pose to the part's transform.
 */
using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Engine.Animation;

/// <summary>The keys of one part in one clip, in time order, ready to sample without allocating.</summary>
internal sealed class AnimationTrack
{
    private readonly float[] _times;
    private readonly Vector3[] _positions;
    private readonly Vector3[] _eulers;

    public AnimationTrack(Transform target, List<AnimationKey> keys)
    {
        Target = target;
        // Sorts the caller's list in place; Animator.Build makes that list per target, so the
        // state's Clip keeps its order.
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        _times = new float[keys.Count];
        _positions = new Vector3[keys.Count];
        _eulers = new Vector3[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            _times[i] = keys[i].Time;
            _positions[i] = keys[i].LocalPosition;
            _eulers[i] = keys[i].LocalEuler;
        }
    }

    public Transform Target { get; }

    public float EndTime => _times.Length > 0 ? _times[^1] : 0f;

    /// <summary>Puts the part in its pose at <paramref name="t"/> seconds into the clip.</summary>
    public void Apply(float t, bool position, bool rotation, bool ease)
    {
        if (_times.Length == 0) return;
        // Ends on the last key at or before t, or on 0 when t precedes them all.
        var i = 0;
        while (i < _times.Length - 1 && _times[i + 1] <= t) i++;
        Vector3 p, e;
        if (i == _times.Length - 1 || t <= _times[0])
        {
            var k = t <= _times[0] ? 0 : i;
            p = _positions[k];
            e = _eulers[k];
        }
        else
        {
            var span = _times[i + 1] - _times[i];
            var s = span > 0f ? (t - _times[i]) / span : 1f;
            // Smoothstep: a quarter of the way (0.25) becomes 0.15625, with zero speed at both
            // keys.
            if (ease) s = s * s * (3f - 2f * s);
            p = Vector3.Lerp(_positions[i], _positions[i + 1], s);
            // Blending angles, not quaternions, lets 0 to 720 degrees make two full turns.
            e = Vector3.Lerp(_eulers[i], _eulers[i + 1], s);
        }
        if (position) Target.LocalPosition = p;
        if (rotation) Target.LocalRotation = Angles.FromEuler(e);
    }
}
