/*
 * Places its object on a circle above the target found when it is enabled, advancing the angle by
 * unscaled time, so the circling goes on while game time is stopped.
 */
using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Game.Parking;

/// <summary>The end camera: circles the parked vehicle (tagged "Player") in real time, looking at it.</summary>
public sealed class OrbitCamera : Behaviour
{
    public float Radius = 13f;
    public float Height = 6f;
    public float DegreesPerSecond = 24f;

    private float _angle;
    private SceneObject? _target;

    protected override void OnEnable()
    {
        _target = FindWithTag("Player");
        // Starts 35 degrees round from directly behind: for a vehicle facing +Z that is about 7.5
        // m towards -X and 10.6 m back.
        _angle = _target is null ? 0f : MathF.Atan2(-_target.Transform.Forward.X, -_target.Transform.Forward.Z) * 180f / MathF.PI + 35f;
        Place();
    }

    protected override void OnUpdate()
    {
        _angle += DegreesPerSecond * Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        if (_target is null) return;
        var a = _angle * MathF.PI / 180f;
        var centre = _target.Transform.Position;
        Transform.Position = centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(centre + new Vector3(0f, 1f, 0f));
    }
}
