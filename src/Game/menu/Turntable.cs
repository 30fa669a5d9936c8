using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Game.Menu;

/// <summary>Turns its object steadily about the vertical axis: the garage's vehicle turntable.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Turning speed in degrees per second (scaled time); negative turns left.</summary>
    public float DegreesPerSecond = 18f;

    private Vector3 _start;
    private float _yaw;

    protected override void OnCreate() => _start = Transform.LocalEulerAngles;

    // The angle is kept and the rotation rebuilt from it, so rounding never tilts the platform.
    protected override void OnUpdate()
    {
        _yaw = Angles.Wrap360(_yaw + DegreesPerSecond * Time.DeltaTime);
        Transform.LocalRotation = Angles.FromEuler(_start with { Y = _start.Y + _yaw });
    }
}
