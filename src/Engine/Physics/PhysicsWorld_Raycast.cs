using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Convoy.Engine.Physics;

// Ray casts on the ground plane (the autopilot's look ahead).
public sealed partial class PhysicsWorld
{
    private readonly RayCastReportFixtureDelegate _rayReport;
    private Fixture? _rayFixture;
    private AVec _rayPoint, _rayNormal;
    private float _rayFraction;
    private BodySlot? _rayIgnore;
    private bool _rayHitsTriggers;

    /// <summary>The nearest solid collider along a ray on the ground plane (height ignored); triggers are passed through.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float distance, out RaycastHit hit) =>
        Raycast(origin, direction, distance, out hit, ignore: null);

    /// <summary>
    /// The nearest collider along a ray on the ground plane, leaving out the colliders of
    /// <paramref name="ignore"/> (the vehicle looking ahead) and, unless asked, triggers.
    /// A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float distance, out RaycastHit hit, Rigidbody? ignore, bool hitTriggers = false)
    {
        hit = default;
        var length = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        if (length < 1e-6f || !(distance > 0)) return false;
        ApplyStructure();
        RefreshColliders();
        var from = new AVec(origin.X, origin.Z);
        var to = new AVec(origin.X + direction.X / length * distance, origin.Z + direction.Z / length * distance);
        _rayFixture = null;
        _rayIgnore = ignore?.Slot;
        _rayHitsTriggers = hitTriggers;
        _world.RayCast(_rayReport, from, to);
        var found = _rayFixture;
        _rayFixture = null;
        _rayIgnore = null;
        if (found?.Tag is not ColliderSlot slot) return false;
        hit = new RaycastHit(new Vector3(_rayPoint.X, origin.Y, _rayPoint.Y), new Vector3(_rayNormal.X, 0, _rayNormal.Y), _rayFraction * distance, slot.Collider);
        return true;
    }

    private float OnRayHit(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not ColliderSlot slot || !slot.IsLive) return -1;
        if (slot.BuiltTrigger && !_rayHitsTriggers) return -1;
        if (_rayIgnore is not null && slot.OnBody == _rayIgnore) return -1;
        _rayFixture = fixture;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction;
    }
}
