using System.Numerics;

namespace Convoy.Engine.Physics;

/// <summary>Where a ground-plane ray met a collider: the point (at the ray's height), the surface normal, the distance along the ray.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the hit collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
