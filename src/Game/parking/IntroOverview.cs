using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Game.Parking;

/// <summary>
/// The first seconds of the opening: a high camera circling over the way from the vehicle to its
/// bay, so the player sees the level before the fly-in takes over; then it switches itself off.
/// </summary>
public sealed class IntroOverview : Behaviour
{
    public float Seconds = 3f;
    public float Height = 55f;
    public float Radius = 40f;
    public float DegreesPerSecond = 12f;

    private float _left, _angle;
    private Vector3 _centre;

    protected override void OnEnable()
    {
        _left = Seconds;
        var car = FindWithTag("Player");
        Vector3? bay = null;
        foreach (var o in Owner.Scene!.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<ParkingBayCheck>() is not null) { bay = o.Transform.Position; break; }
        var from = car?.Transform.Position ?? Vector3.Zero;
        _centre = bay is { } b ? (from + b) / 2f : from;
        _angle = car is null ? 0f : MathF.Atan2(-car.Transform.Forward.X, -car.Transform.Forward.Z);
        Place();
    }

    protected override void OnUpdate()
    {
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            Owner.SetActive(false);
            return;
        }
        _angle += DegreesPerSecond * MathF.PI / 180f * Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        Transform.Position = _centre + new Vector3(MathF.Sin(_angle) * Radius, Height, MathF.Cos(_angle) * Radius);
        Transform.LookAt(_centre);
    }
}
