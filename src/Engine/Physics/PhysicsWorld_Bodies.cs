/*
 * Takes game-side state into the physics bodies before the world step and brings poses and
 * velocities back out after it. PushBodies works out one target pose per body, from a changed
 * transform or a pending move, and hands it to a kinematic or a dynamic path. PullBodies then
 * lands kinematic sweeps, restores frozen axes, reports the resulting velocities and writes the
 * pose to the transform. The two halves share state on each BodySlot: the synced pose shows
 * whether the transform changed in between, and the move target and hold position last from push
 * to pull.
 */
using Convoy.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Convoy.Engine.Physics;

// Rigid bodies: what the game changed goes in before the step, poses come out after it.
public sealed partial class PhysicsWorld
{
    // A kinematic body moved further than this in one step jumps instead of sweeping (Aether caps a step's travel at 2 units).
    private const float MaxKinematicSweep = 1.5f;
    /// <summary>
    /// In radians, about 86 degrees.
    /// </summary>
    private const float MaxKinematicTurn = 1.5f;
    private const float PoseTolerance = 1e-5f;
    private const float YawToleranceDegrees = 1e-4f;

    private void PushBodies(float dt)
    {
        foreach (var slot in _bodies)
        {
            if (slot.Body is not { } body) continue;
            var rb = slot.Rigidbody;

            var kinematic = rb.IsKinematic;
            if (kinematic != slot.Kinematic)
            {
                body.BodyType = kinematic ? BodyType.Kinematic : BodyType.Dynamic;
                slot.Kinematic = kinematic;
                // Switching either way starts from rest: a body made kinematic freezes where it is.
                body.LinearVelocity = AVec.Zero;
                body.AngularVelocity = 0;
                // Clearing the dirty flags drops any velocity set before the switch, so it cannot
                // be pushed onto the resting body further down.
                rb.SetMeasuredVelocity(0, 0, 0);
                rb.VelocityDirty = rb.AngularVelocityDirty = false;
                slot.MassDirty = true;
            }
            var constraints = rb.Constraints;
            var fixedRotation = (constraints & RigidbodyConstraints.FreezeRotationY) != 0;
            if (body.FixedRotation != fixedRotation) body.FixedRotation = fixedRotation;
            body.LinearDamping = MathF.Max(0, rb.LinearDrag);
            body.AngularDamping = MathF.Max(0, rb.AngularDrag);
            // AppliedMass keeps the raw Mass, even where ApplyMass puts 1 in place of zero or
            // less, so such a body is not worked out again each step.
            if (slot.MassDirty || rb.Mass != slot.AppliedMass) ApplyMass(slot);

            // Where the game wants the body: its transform if game code moved it, else a Move call.
            var current = body.Position;
            var target = current;
            var angle = body.Rotation;
            var moved = false;
            var t = rb.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            // The synced pose is what WriteBack last read from the transform, so an exact
            // comparison is enough: any difference came from outside the physics step.
            if (position != slot.SyncedPosition || rotation != slot.SyncedRotation)
            {
                target = new AVec(position.X, position.Z);
                // Takes the equal angle nearest the body's own, so a sweep turns the short way:
                // from 3.1 towards -3.1 gives 3.183, a turn of 0.083 and not -6.2.
                angle = Planar.Nearest(Planar.ToBodyAngle(Planar.Yaw(rotation)), body.Rotation);
                slot.SyncedPosition = position;
                slot.SyncedRotation = rotation;
                moved = true;
            }
            // Position and rotation are overridden separately, so a move of one can combine with a
            // transform change of the other.
            if (rb.HasMovePosition)
            {
                target = new AVec(rb.MoveTargetPosition.X, rb.MoveTargetPosition.Z);
                moved = true;
            }
            if (rb.HasMoveRotation)
            {
                angle = Planar.Nearest(Planar.ToBodyAngle(rb.MoveTargetYaw), body.Rotation);
                moved = true;
            }

            if (kinematic) PushKinematic(slot, body, moved, current, target, angle, dt);
            else PushDynamic(slot, body, rb, constraints, moved, target, angle, dt);
            // Must follow the push, which still reads the pending velocities, forces and torque.
            rb.ClearPending();
        }
    }

    private static void PushKinematic(BodySlot slot, Body body, bool moved, AVec current, AVec target, float angle, float dt)
    {
        // A kinematic body keeps its velocity until told otherwise, so without this it would coast
        // on when nothing moved it.
        body.LinearVelocity = AVec.Zero;
        body.AngularVelocity = 0;
        if (!moved) return;
        var delta = target - current;
        var turn = angle - body.Rotation;
        // Both limits must hold: a short move with a turn of 2 radians jumps too. A jump leaves
        // the velocity at zero, so none is reported for it.
        if (delta.Length() <= MaxKinematicSweep && MathF.Abs(turn) <= MaxKinematicTurn)
        {
            // Sweep there during the step so dynamic bodies in the way are pushed, then land exactly.
            body.LinearVelocity = delta * (1f / dt);
            body.AngularVelocity = turn / dt;
            slot.Moving = true;
            slot.MoveTarget = target;
            slot.MoveAngle = angle;
        }
        else body.SetTransform(target, angle);
    }

    private static void PushDynamic(BodySlot slot, Body body, Rigidbody rb, RigidbodyConstraints constraints, bool moved, AVec target, float angle, float dt)
    {
        // A teleport keeps the body's velocity.
        if (moved) body.SetTransform(target, angle);
        if (rb.VelocityDirty) body.LinearVelocity = new AVec(rb.Velocity.X, rb.Velocity.Z);
        // Yaw is in degrees and clockwise, so 90 a second becomes about -1.571 radians a second.
        if (rb.AngularVelocityDirty) body.AngularVelocity = -rb.AngularVelocity * Angles.Deg2Rad;

        var freezeX = (constraints & RigidbodyConstraints.FreezePositionX) != 0;
        var freezeZ = (constraints & RigidbodyConstraints.FreezePositionZ) != 0;
        var fx = freezeX ? 0 : rb.ForceX;
        var fz = freezeZ ? 0 : rb.ForceZ;
        if (fx != 0 || fz != 0) body.ApplyForce(new AVec(fx, fz));
        if (rb.Torque != 0 && !body.FixedRotation) body.ApplyTorque(rb.Torque);

        if (rb.HoldBrake > 0)
        {
            var v = body.LinearVelocity;
            var speed = v.Length();
            // Speed lost this step: a HoldBrake of 10 with dt 0.02 takes 0.2, so speed 1 drops to
            // 0.8 and anything up to 0.2 stops dead. That case also keeps a zero speed out of the
            // division. Forces applied above only act during the world step, after this braking.
            var slow = rb.HoldBrake * dt;
            body.LinearVelocity = speed <= slow ? AVec.Zero : v * ((speed - slow) / speed);
            var w = body.AngularVelocity;
            var turnSlow = 0.5f * slow;
            body.AngularVelocity = MathF.Abs(w) <= turnSlow ? 0 : w - MathF.Sign(w) * turnSlow;
        }

        // Recorded after any teleport, so a frozen axis is held at its new place. HoldY is world
        // Z.
        if (freezeX || freezeZ)
        {
            var p = body.Position;
            slot.HoldX = p.X;
            slot.HoldY = p.Y;
            var v = body.LinearVelocity;
            body.LinearVelocity = new AVec(freezeX ? 0 : v.X, freezeZ ? 0 : v.Y);
        }
    }

    private void PullBodies()
    {
        foreach (var slot in _bodies)
        {
            if (slot.Body is not { } body) continue;
            var rb = slot.Rigidbody;
            if (slot.Kinematic)
            {
                // Read before the landing clears them, so the reported velocity is that of the
                // sweep and not zero.
                var v = body.LinearVelocity;
                var w = body.AngularVelocity;
                if (slot.Moving)
                {
                    body.SetTransform(slot.MoveTarget, slot.MoveAngle);
                    body.LinearVelocity = AVec.Zero;
                    body.AngularVelocity = 0;
                    slot.Moving = false;
                }
                rb.SetMeasuredVelocity(v.X, v.Y, Planar.ToYaw(w));
            }
            else
            {
                var constraints = rb.Constraints;
                var freezeX = (constraints & RigidbodyConstraints.FreezePositionX) != 0;
                var freezeZ = (constraints & RigidbodyConstraints.FreezePositionZ) != 0;
                if (freezeX || freezeZ)
                {
                    // Contacts may have pushed it: put the frozen axes back.
                    var p = body.Position;
                    var held = new AVec(freezeX ? slot.HoldX : p.X, freezeZ ? slot.HoldY : p.Y);
                    if (held != p) body.SetTransform(held, body.Rotation);
                    var v0 = body.LinearVelocity;
                    body.LinearVelocity = new AVec(freezeX ? 0 : v0.X, freezeZ ? 0 : v0.Y);
                }
                var v = body.LinearVelocity;
                rb.SetMeasuredVelocity(v.X, v.Y, Planar.ToYaw(body.AngularVelocity));
            }
            // Both need the final pose, after landing and frozen axes are settled; SetPose caches
            // it for the world boxes of the trigger tests.
            WriteBack(slot, body);
            SetPose(slot, body);
        }
    }

    /// <summary>Body pose to transform: X, Z and a turn about the vertical; height, pitch and roll are left alone.</summary>
    private static void WriteBack(BodySlot slot, Body body)
    {
        var t = slot.Rigidbody.Transform;
        var p = body.Position;
        var position = t.Position;
        // Measured against the body's own pose each step, so drift too small to write is not lost:
        // it adds up until it passes the tolerance.
        if (MathF.Abs(position.X - p.X) > PoseTolerance || MathF.Abs(position.Z - p.Y) > PoseTolerance)
            t.Position = new System.Numerics.Vector3(p.X, position.Y, p.Y);
        var rotation = t.Rotation;
        var turn = Angles.DeltaAngle(Planar.Yaw(rotation), Planar.ToYaw(body.Rotation));
        // Multiplying on the left turns about the world's vertical after the existing rotation,
        // which keeps pitch and roll.
        if (MathF.Abs(turn) > YawToleranceDegrees) t.Rotation = Angles.FromYaw(turn) * rotation;
        // Read back from the transform and not taken from the body, so a write skipped by the
        // tolerance does not look like a game-side move at the next push.
        slot.SyncedPosition = t.Position;
        slot.SyncedRotation = t.Rotation;
    }
}
