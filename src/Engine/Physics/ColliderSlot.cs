using System.Numerics;
using Convoy.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Convoy.Engine.Physics;

/// <summary>
/// The physics world's record of one registered collider: its fixture, the body it sits on and its
/// box on the plane. A collider with no rigid body above it gets a static body of its own, so a
/// gate that an animation moves only needs that body re-placed.
/// </summary>
internal sealed class ColliderSlot
{
    public ColliderSlot(Collider collider, int id, List<ColliderSlot> awake)
    {
        Collider = collider;
        Transform = collider.Transform;
        Id = id;
        _awake = awake;
    }

    // The world's list of slots the next refresh looks at; a slot that was looked at and found its
    // transform clean sleeps (watched by the transform) until the transform, an ancestor or a
    // shape field changes.
    private readonly List<ColliderSlot> _awake;
    public bool Asleep;

    /// <summary>In its transform's chain of watching slots (see <see cref="Core.Transform.Colliding"/>).</summary>
    public bool Watching;
    public ColliderSlot? NextWatching;

    /// <summary>The next refresh looks at this slot again.</summary>
    public void Wake()
    {
        if (!Asleep) return;
        Asleep = false;
        _awake.Add(this);
    }

    public readonly Collider Collider;

    /// <summary>The collider's object's transform (an object keeps its transform for life).</summary>
    public readonly Transform Transform;

    /// <summary>Unique per registration: re-enabling a collider makes a new slot, so overlaps start afresh.</summary>
    public readonly int Id;

    public bool Registered = true;

    public Fixture? Fixture;

    /// <summary>The rigid body the fixture sits on; null for a static collider.</summary>
    public BodySlot? OnBody
    {
        get => _onBody;
        set
        {
            _onBody = value;
            Carrier = value is not null && value.Rigidbody.Owner != Collider.Owner ? value.Rigidbody.Transform : null;
        }
    }

    private BodySlot? _onBody;

    /// <summary>The transform of the body's object when the collider sits on one of its children.</summary>
    public Transform? Carrier { get; private set; }

    /// <summary>The static collider's own body.</summary>
    public Body? StaticBody;

    /// <summary>The box in the frame of the body it sits on (for a static collider, its own object's frame).</summary>
    public PlanarBox Local;

    /// <summary>Whether the fixture was built as a trigger.</summary>
    public bool BuiltTrigger;

    /// <summary>Box on the plane after the last world step.</summary>
    public PlanarBox World;

    // Pose of a static collider's object when its body was last placed.
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public float PoseX, PoseY, PoseCos = 1, PoseSin;

    /// <summary><see cref="World"/> must be worked out again (rebuilt, placed, or newly on or off a body).</summary>
    public bool WorldStale = true;

    // What the last refresh saw: the transform stamps of its object and of the body carrying it,
    // and the collider's shape fields. Unchanged, the refresh has nothing to do.
    public int CheckedStamp = -1, CheckedCarrierStamp = -1;
    public (Vector3, Vector3) CheckedShape;

    /// <summary>Registered and its object not marked for destruction.</summary>
    public bool IsLive => Registered && !Collider.IsDestroyed && !Collider.Owner.IsDestroyed;
}
