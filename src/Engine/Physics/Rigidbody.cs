using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Engine.Physics;

/// <summary>
/// A body moved by physics (dynamic) or by the game (kinematic) on the ground plane. Changes made by
/// game code (type, velocity, forces, moves, teleports of its transform) are kept here and handed to
/// the physics world at its next step, so they are safe at any time, trigger callbacks included.
/// After each step the body's X, Z and yaw are written back to the transform; height, pitch and
/// roll stay as the game set them.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    /// <summary>Kilograms; spread over the body's solid colliders.</summary>
    public float Mass = 1000f;

    /// <summary>Linear damping per second.</summary>
    public float LinearDrag = 0.1f;

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag = 2f;

    /// <summary>Axes the body may not move along or turn about (X/Z position, Y rotation).</summary>
    public RigidbodyConstraints Constraints;

    private Vector3 _velocity;
    private float _angularVelocity;

    /// <summary>
    /// Moved only by the game (its transform, <see cref="MovePosition"/>); forces and velocity are
    /// ignored, and switching it on stops the body where it is. Switching on and off again before the
    /// next physics step changes nothing.
    /// </summary>
    public bool IsKinematic { get; set; }

    /// <summary>World velocity in units per second after the last step; Y is ignored.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = new Vector3(value.X, 0, value.Z);
            VelocityDirty = true;
        }
    }

    /// <summary>Yaw rate in degrees per second, positive turning right (the only rotation physics knows).</summary>
    public float AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            AngularVelocityDirty = true;
        }
    }

    /// <summary>Pushes the body through its centre of mass until the next physics step (newtons, world axes; Y ignored).</summary>
    public void AddForce(Vector3 force)
    {
        ForceX += force.X;
        ForceZ += force.Z;
    }

    /// <summary>Pushes the body at a world point: the force, and the turn it causes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position)
    {
        AddForce(force);
        var centre = WorldCenterOfMass;
        var rx = position.X - centre.X;
        var rz = position.Z - centre.Z;
        // Cross product on the plane (x, z), in the physics plane's counter-clockwise sense.
        Torque += rx * force.Z - rz * force.X;
    }

    /// <summary>Turns the body about the vertical axis (newton-metres, positive turning right).</summary>
    public void AddTorque(float torque) => Torque -= torque;

    /// <summary>Moves a kinematic body to this position during the next step (a dynamic body is placed there).</summary>
    public void MovePosition(Vector3 position)
    {
        MoveTargetPosition = position;
        HasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to this rotation's yaw during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        MoveTargetYaw = Planar.Yaw(rotation);
        HasMoveRotation = true;
    }

    /// <summary>Centre of mass on the plane, at the object's height.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            var position = Transform.Position;
            if (Slot?.Body is not { } body) return position;
            var c = body.WorldCenter;
            return new Vector3(c.X, position.Y, c.Y);
        }
    }

    // ---- handed to the physics world at its next step ----
    internal BodySlot? Slot;
    internal bool VelocityDirty;
    internal bool AngularVelocityDirty;
    internal float ForceX, ForceZ;
    /// <summary>In the physics plane's sense (counter-clockwise positive).</summary>
    internal float Torque;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal float MoveTargetYaw;

    /// <summary>
    /// A wheel brake the world applies each step (units per second squared): used by a vehicle
    /// controller that is switched off, so the vehicle comes to a stop with no behaviour running.
    /// </summary>
    internal float HoldBrake;

    internal void ClearPending()
    {
        VelocityDirty = false;
        AngularVelocityDirty = false;
        ForceX = ForceZ = Torque = 0;
        HasMovePosition = HasMoveRotation = false;
    }

    /// <summary>The velocities the step produced (not a change asked for by the game).</summary>
    internal void SetMeasuredVelocity(float x, float z, float yawRate)
    {
        _velocity = new Vector3(x, 0, z);
        _angularVelocity = yawRate;
    }

    // A copy of a live object carries the original's fields; its physics record starts empty.
    protected internal override void OnCreate()
    {
        Slot = null;
        ForceX = ForceZ = Torque = 0;
        HasMovePosition = HasMoveRotation = false;
    }

    protected internal override void OnEnable()
    {
        // A fresh body starts with whatever velocity the data or the game gave this component.
        VelocityDirty = true;
        AngularVelocityDirty = true;
        Context.Physics.Register(this);
    }

    protected internal override void OnDisable() => Context.Physics.Unregister(this);
}
