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
        if (!CanCast(direction, distance)) return false;
        ApplyStructure();
        RefreshColliders();
        return Cast(origin, direction, distance, out hit, ignore, hitTriggers);
    }

    /// <summary>
    /// The nearest solid collider along several rays cast the same way from different origins (the
    /// lanes of a vehicle looking ahead), leaving out the colliders of <paramref name="ignore"/>. The
    /// same as casting each with <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, Rigidbody?, bool)"/>
    /// and keeping the nearest hit, with the colliders brought up to date once for all of them.
    /// </summary>
    public bool RaycastNearest(ReadOnlySpan<Vector3> origins, Vector3 direction, float distance, out RaycastHit hit, Rigidbody? ignore)
    {
        hit = default;
        if (!CanCast(direction, distance)) return false;
        ApplyStructure();
        RefreshColliders();
        var found = false;
        foreach (var origin in origins)
        {
            if (!Cast(origin, direction, distance, out var one, ignore, hitTriggers: false) || one.Collider.IsTrigger) continue;
            if (found && one.Distance >= hit.Distance) continue;
            hit = one;
            found = true;
        }
        return found;
    }

    private static bool CanCast(Vector3 direction, float distance) =>
        MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z) >= 1e-6f && distance > 0;

    private bool Cast(Vector3 origin, Vector3 direction, float distance, out RaycastHit hit, Rigidbody? ignore, bool hitTriggers)
    {
        hit = default;
        var length = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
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
