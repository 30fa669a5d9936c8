using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Convoy.Engine.Physics;

/// <summary>The physics world's record of one registered rigid body and its Aether body.</summary>
internal sealed class BodySlot
{
    public BodySlot(Rigidbody rigidbody) { Rigidbody = rigidbody; }

    public readonly Rigidbody Rigidbody;
    public bool Registered = true;

    /// <summary>Created by the world before the next step; null until then.</summary>
    public Body? Body;

    /// <summary>The body was taken out of the world; colliders on it must be rebuilt elsewhere.</summary>
    public bool Removed;

    public bool Kinematic;
    public bool MassDirty = true;
    public float AppliedMass = float.NaN;

    /// <summary>The transform's world pose as physics last left it; any other value means game code moved it.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;

    // A kinematic move in progress this step: where the body must end up.
    public bool Moving;
    public AVec MoveTarget;
    public float MoveAngle;

    // Where a body with frozen axes was before the step.
    public float HoldX, HoldY;

    // Pose after the last step, for the colliders' world boxes.
    public float PoseX, PoseY, PoseCos = 1, PoseSin;
}
