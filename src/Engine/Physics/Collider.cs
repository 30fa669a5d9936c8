using Convoy.Engine.Core;

namespace Convoy.Engine.Physics;

/// <summary>
/// A shape on an object that blocks bodies, or (as a trigger) reports overlaps without blocking.
/// A collider takes part in physics while it is enabled on an active object: switching it off
/// removes its fixture, so a trigger that is off reports nothing. Colliders on a rigid body's
/// object and on its children are that body's shapes; any other collider is static.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports enter, stay and exit instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Slot?.Wake();
        }
    }

    private bool _isTrigger;

    /// <summary>The rigid body on this object or the nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => Owner.GetComponent<Rigidbody>() ?? FindBodyAbove();

    internal ColliderSlot? Slot;

    /// <summary>The shape on the ground plane in its object's own frame, with the object's scale applied.</summary>
    internal abstract PlanarBox LocalShape();

    /// <summary>The fields <see cref="LocalShape"/> reads besides the transform (a refresh skips colliders whose fields and pose are unchanged).</summary>
    internal abstract (System.Numerics.Vector3, System.Numerics.Vector3) ShapeFields { get; }

    // A copy of a live object carries the original's fields; its physics record starts empty.
    protected internal override void OnCreate() => Slot = null;

    protected internal override void OnEnable() => Context.Physics.Register(this);

    protected internal override void OnDisable() => Context.Physics.Unregister(this);

    private Rigidbody? FindBodyAbove()
    {
        for (var p = Owner.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<Rigidbody>() is { } body) return body;
        return null;
    }
}
