using System.Collections;
using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Game.Parking;

/// <summary>The straight glide both camera movers make: a step a frame in scaled time, clamped at the end.</summary>
internal static class CameraGlide
{
    /// <summary>
    /// Moves <paramref name="mover"/> from <paramref name="a"/> to <paramref name="b"/> in
    /// <paramref name="seconds"/> / <paramref name="speed"/>; <paramref name="step"/> hears each frame's fraction.
    /// </summary>
    public static IEnumerator Between(Time time, Transform mover, Vector3 a, Vector3 b, float seconds, float speed, Action<float>? step = null)
    {
        var i = 0f;
        var rate = 1f / seconds * speed;
        while (i < 1f)
        {
            i += time.DeltaTime * rate;
            var t = Math.Clamp(i, 0f, 1f);
            mover.Position = a + (b - a) * t;
            step?.Invoke(t);
            yield return Wait.Frame;
        }
    }
}
