using System.Numerics;
using Convoy.Engine.Animation;
using Convoy.Engine.Core;

namespace Convoy.Game.UI;

/// <summary>
/// Turns its object about the vertical axis by curve(time) × speed degrees each frame, time being
/// the scaled seconds since it began. It keeps the object upright: pitch and roll go on the first frame.
/// </summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Turning amount as a function of time in seconds.</summary>
    public AnimationCurve curve = new();

    /// <summary>Multiplier of the curve value, in degrees per frame.</summary>
    public float speed = 1f;

    private float time;

    protected override void OnUpdate()
    {
        time += Time.DeltaTime;
        var v = curve.Evaluate(time);
        var yaw = Transform.EulerAngles.Y;
        Transform.Rotation = Angles.FromEuler(new Vector3(0f, yaw + v * speed, 0f));
    }
}
