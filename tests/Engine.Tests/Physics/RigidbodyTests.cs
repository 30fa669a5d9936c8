/*
 * Drives rigid bodies through small scenes built in code and checks how they move, collide,
 * freeze, set off triggers and are met by rays. Tests usually take a host and one dragless body
 * from OneBody, give the body a velocity or hook a force into the physics step, run the host for
 * some frames or seconds, then compare the transform with a result worked out by hand. A velocity
 * or force shows in the transform only once the host has run, while ray queries are also checked
 * straight after a change, with no frame between. Trigger tests read a list of lines that their
 * TriggerLog components fill during the run. Z is ahead, X is right and yaw is in degrees; physics
 * works on the ground plane.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;
using static Convoy.Engine.Tests.Physics.PhysicsScene;

namespace Convoy.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Builds the body at the origin with a box 2 wide and 4 long, so its front is at z = 2, and
    /// 1000 kg from Body's default. The name is "Body" but the tag is "Player": ray tests see the
    /// name, trigger lines the tag. A zero size counts as not given.
    /// </summary>
    private static (GameHost host, Rigidbody rb) OneBody(Action<Scene, SceneObject>? more = null, Vector3 size = default)
    {
        Rigidbody rb = null!;
        var host = GameHost.WithScene(scene =>
        {
            var obj = Box(scene, "Body", Vector3.Zero, size == default ? new Vector3(2, 1, 4) : size, tag: "Player");
            rb = Body(obj);
            // Runs after the body exists, so the extra scene code can parent boxes to its object.
            more?.Invoke(scene, obj);
        });
        return (host, rb);
    }

    /// <summary>
    /// The expected point is the offset (0, 0, 3) turned by the yaw: 90 degrees takes it to (3, 0,
    /// 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f)]
    [InlineData(90f, 3f, 0f)]
    [InlineData(-90f, -3f, 0f)]
    [InlineData(180f, 0f, -3f)]
    public void ABoxFollowsItsObjectsYawClockwiseSeenFromAbove(float yaw, float expectedX, float expectedZ)
    {
        // A box 3 m ahead of its object's origin lies where the object's forward points.
        var lines = new List<string>();
        GameHost.WithScene(scene =>
        {
            var obj = Box(scene, "Probe", Vector3.Zero, Vector3.One, yaw: yaw);
            obj.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0, 3);
            Body(obj, kinematic: true);
            Log(Box(scene, "Expected", new Vector3(expectedX, 0, expectedZ), Vector3.One * 0.5f, trigger: true), lines, "expected");
            // Stands on the opposite side, where a yaw of the wrong sign would put the box at 90
            // or -90 degrees; the single enter line expected below rules that out.
            Log(Box(scene, "Mirror", new Vector3(-expectedX, 0, -expectedZ), Vector3.One * 0.5f, trigger: true), lines, "mirror");
        }).RunFrames(4);
        Assert.Equal(["expected:enter:Probe"], lines.Where(l => l.Contains("enter")));
    }

    [Fact]
    public void PositiveYawRateAndTorqueTurnTheBodyRight()
    {
        var (host, rb) = OneBody();
        rb.AngularVelocity = 90;
        host.RunSeconds(1);
        // 90 degrees a second for one second is a quarter turn; the 2 degrees either way leave
        // room for the run not ending exactly on a physics step.
        Assert.InRange(Angles.Yaw(rb.Transform.Rotation), 88f, 92f);
        Assert.True(Vector3.Distance(rb.Transform.Forward, Vector3.UnitX) < 0.05f, $"forward {rb.Transform.Forward}");

        // Stops the turn first, so that the yaw rate checked at the end can only come from the
        // torque.
        rb.AngularVelocity = 0;
        rb.Owner.AddComponent<StepHook>().PhysicsStep = () => rb.AddTorque(20000);
        host.RunSeconds(0.5f);
        Assert.True(rb.AngularVelocity > 1, $"yaw rate {rb.AngularVelocity}");
    }

    [Fact]
    public void PhysicsMovesOnlyXZAndYawLeavingHeightPitchAndRoll()
    {
        var (host, rb) = OneBody();
        rb.Transform.Position = new Vector3(0, 2.5f, 0);
        rb.Transform.EulerAngles = new Vector3(10, 30, 5);
        // The height of the up vector depends on pitch and roll but not on yaw, so it can be
        // compared before and after the body has turned.
        var tiltBefore = Vector3.Dot(rb.Transform.Up, Vector3.UnitY);
        // The 7 upwards must be dropped: the height stays 2.5 and the velocity reads back with Y =
        // 0, while X carries the body 3 m in the second.
        rb.Velocity = new Vector3(3, 7, 0);
        rb.AngularVelocity = 45;
        host.RunSeconds(1);

        var p = rb.Transform.Position;
        Assert.Equal(2.5f, p.Y, 4);
        Assert.InRange(p.X, 2.8f, 3.2f);
        Assert.Equal(0f, rb.Velocity.Y);
        // Starts at 30 degrees and turns 45 in the second, so about 75.
        Assert.InRange(Angles.Yaw(rb.Transform.Rotation), 72f, 78f);
        Assert.Equal(tiltBefore, Vector3.Dot(rb.Transform.Up, Vector3.UnitY), 3);
    }

    [Fact]
    public void ForceAccelerationFollowsTheMassSpreadOverAllTheBodysBoxes()
    {
        var (host, rb) = OneBody((scene, obj) =>
        {
            // The cab has no rigid body of its own, so its box belongs to the parent's body. It
            // covers z = 2 to 4, right in front of the main box.
            var cab = Box(scene, "Cab", Vector3.Zero, new Vector3(2, 1, 2));
            cab.Transform.SetParent(obj.Transform, keepWorld: false);
            cab.Transform.LocalPosition = new Vector3(0, 0, 3);
        });
        // Set once both boxes are there: 2000 kg is the mass of the whole body. Counted once per
        // box it would be 4000 kg, and the body would reach only 1 m/s.
        rb.Mass = 2000;
        rb.Owner.AddComponent<StepHook>().PhysicsStep = () => rb.AddForce(new Vector3(0, 0, 4000));
        host.RunSeconds(1);
        // 4000 N on 2000 kg for about a second.
        Assert.InRange(rb.Velocity.Z, 1.9f, 2.1f);
    }

    [Fact]
    public void GameCodeTeleportingTheTransformMovesTheBodyAndKeepsItsVelocity()
    {
        var (host, rb) = OneBody();
        rb.Velocity = new Vector3(0, 0, 5);
        host.RunSeconds(0.5f);
        rb.Transform.Position = new Vector3(40, 0, 40);
        host.RunSeconds(0.5f);
        var p = rb.Transform.Position;
        // X lands on 40 exactly, as the velocity has no sideways part; Z goes on from 40 by 5 m/s
        // for half a second, to about 42.5.
        Assert.Equal(40f, p.X, 3);
        Assert.InRange(p.Z, 42f, 43f);
        Assert.Equal(5f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void AWallStopsABodyPushedIntoIt()
    {
        var (host, rb) = OneBody((scene, _) => Box(scene, "Wall", new Vector3(0, 0, 20), new Vector3(20, 3, 1)));
        rb.Mass = 8000;
        // 40 kN on 8000 kg is 5 m/s², which covers the 17.5 m to the wall in about 2.6 s. The rest
        // of the 4 s pushes against it, so the checks see a body held there and not one just
        // arriving.
        rb.Owner.AddComponent<StepHook>().PhysicsStep = () => rb.AddForce(new Vector3(0, 0, 8000 * 5));
        host.RunSeconds(4);
        // Body front is 2 m ahead of its centre; the wall's face is at 19.5.
        Assert.InRange(rb.Transform.Position.Z, 17f, 17.55f);
        Assert.InRange(rb.Velocity.Z, -0.5f, 0.5f);
    }

    /// <summary>
    /// Runs with the gate as a bare collider and as a kinematic body, since both must block, and
    /// both must follow a transform that game code turns.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShutGateBlocksTheRoadAndTheOpenGateLetsTheBodyThrough(bool kinematicGate)
    {
        SceneObject gate = null!;
        var (host, rb) = OneBody((scene, _) =>
        {
            gate = Box(scene, "Gate", new Vector3(0, 0, 20), new Vector3(8, 3, 0.5f));
            if (kinematicGate) Body(gate, kinematic: true);
        });
        rb.Owner.AddComponent<StepHook>().PhysicsStep = () => rb.AddForce(new Vector3(0, 0, 1000 * 4));
        host.RunSeconds(5);
        // The gate's near face is at 19.75 and the body's front 2 m ahead of its centre, so it
        // stops near 17.75.
        Assert.InRange(rb.Transform.Position.Z, 16f, 17.8f);

        // The gate swings open about its hinge at the road's edge, as its animation would turn it.
        var hinge = new Vector3(-4, 0, 20);
        // 60 frames of 1.5 degrees make a quarter turn, one small move a frame. The push goes on
        // all the while, so the body sets off by itself once the way is clear.
        for (var frame = 0; frame < 60; frame++)
        {
            gate.Transform.RotateAround(hinge, Vector3.UnitY, -1.5f);
            host.RunFrames(1);
        }
        host.RunSeconds(3);
        Assert.True(rb.Transform.Position.Z > 24, $"body stuck at {rb.Transform.Position}");
        host.AssertNoErrors();
    }

    [Fact]
    public void FrozenPositionHoldsTheBodyAgainstForcesAndHitsButLeavesItFreeToTurn()
    {
        Rigidbody rammer = null!;
        var (host, rb) = OneBody((scene, _) =>
        {
            // Reaches the held body well within the run: 10 m away at 12 m/s, and five times as
            // heavy, so a hold that gave way to hits would show.
            var other = Box(scene, "Rammer", new Vector3(0, 0, -10), new Vector3(2, 1, 2));
            rammer = Body(other, mass: 5000);
        });
        rb.Constraints = RigidbodyConstraints.FreezePosition;
        rb.Velocity = new Vector3(4, 0, 4);
        rb.AngularVelocity = 60;
        rammer.Velocity = new Vector3(0, 0, 12);
        rb.Owner.AddComponent<StepHook>().PhysicsStep = () => rb.AddForce(new Vector3(50000, 0, 0));
        host.RunSeconds(1.5f);

        Assert.Equal(0f, rb.Transform.Position.X, 3);
        Assert.Equal(0f, rb.Transform.Position.Z, 3);
        // Turned about a quarter, the held body's back is 1 m behind its centre: the rammer rests against it.
        Assert.True(rammer.Transform.Position.Z < -1.8f && MathF.Abs(rammer.Velocity.Z) < 0.5f, $"rammer at {rammer.Transform.Position}, {rammer.Velocity}");
        Assert.NotEqual(0f, Angles.Yaw(rb.Transform.Rotation), 1);

        // Replaces the position freeze instead of adding to it: the yaw is now held against the
        // torque, while the sideways force still hooked in moves the body off.
        rb.Constraints = RigidbodyConstraints.FreezeRotationY;
        var yaw = Angles.Yaw(rb.Transform.Rotation);
        rb.AddTorque(1e6f);
        host.RunSeconds(0.5f);
        Assert.Equal(yaw, Angles.Yaw(rb.Transform.Rotation), 2);
        Assert.True(rb.Transform.Position.X > 1, "released, the body moves again");
    }

    /// <summary>
    /// The switch happens in every frame's update for a second. Were the velocity lost on the way
    /// through kinematic, the body would not cover its 5 m.
    /// </summary>
    [Fact]
    public void SwitchingKinematicOnAndOffInOneFrameLeavesTheBodyRunning()
    {
        var (host, rb) = OneBody();
        rb.Velocity = new Vector3(0, 0, 5);
        host.RunSeconds(0.5f);
        rb.Owner.AddComponent<StepHook>().Update = () =>
        {
            rb.IsKinematic = true;
            rb.IsKinematic = false;
        };
        var z = rb.Transform.Position.Z;
        host.RunSeconds(1);
        Assert.Equal(5f, rb.Velocity.Z, 3);
        Assert.InRange(rb.Transform.Position.Z - z, 4.8f, 5.2f);
        host.AssertNoErrors();
    }

    [Fact]
    public void AKinematicBodyFreezesWhereItIsUntilMadeDynamicAgain()
    {
        var (host, rb) = OneBody();
        rb.Velocity = new Vector3(0, 0, 5);
        host.RunSeconds(0.5f);
        rb.IsKinematic = true;
        // Lets the switch take effect before the place to hold is read, because the check below
        // wants exactly the same position.
        host.RunFrames(2);
        var held = rb.Transform.Position;
        // Neither this velocity nor the force may move the body while it is kinematic, or be saved
        // up for later: kept, the 9 m/s would make the final speed about 19 instead of 10.
        rb.Velocity = new Vector3(0, 0, 9);
        rb.Owner.AddComponent<StepHook>().PhysicsStep = () => rb.AddForce(new Vector3(0, 0, 10000));
        host.RunSeconds(1);
        Assert.Equal(held, rb.Transform.Position);

        rb.IsKinematic = false;
        host.RunSeconds(1);
        // From rest, pushed by 10 kN on 1000 kg.
        Assert.InRange(rb.Velocity.Z, 9f, 11f);
    }

    [Fact]
    public void MakingTheBodyKinematicAndBackInsideATriggerCallbackIsSafe()
    {
        // The gate trigger's way of letting the truck through: kinematic, then dynamic again, in one callback.
        var lines = new List<string>();
        var (host, rb) = OneBody((scene, obj) =>
        {
            var gate = Box(scene, "GateTrigger", new Vector3(0, 0, 6), new Vector3(4, 1, 1), trigger: true);
            Log(gate, lines, "gate").OnEnter = other =>
            {
                var truck = other.AttachedRigidbody!;
                truck.IsKinematic = true;
                gate.GetComponent<BoxCollider>()!.Enabled = false;
                truck.IsKinematic = false;
            };
        });
        // The front meets the trigger's face at 5.5 after about 0.7 s. An undisturbed run ends at
        // z = 10, so a stop or a lost velocity in the callback shows in the last check.
        rb.Velocity = new Vector3(0, 0, 5);
        host.RunSeconds(2);
        host.AssertNoErrors();
        // One enter and no exit: making the body dynamic again does not enter a second time, and
        // the collider switched off in the callback reports no leaving.
        Assert.Equal(["gate:enter:Player"], lines);
        Assert.InRange(rb.Transform.Position.Z, 9.8f, 10.2f);
    }

    [Fact]
    public void RaycastFindsTheNearestSolidBoxPassingThroughTriggers()
    {
        var (host, rb) = OneBody((scene, _) =>
        {
            Box(scene, "Zone", new Vector3(0, 0, 10), new Vector3(4, 1, 2), trigger: true);
            Box(scene, "Near", new Vector3(0.5f, 0, 20), new Vector3(4, 1, 1));
            Box(scene, "Far", new Vector3(0, 0, 30), new Vector3(4, 1, 1));
        });
        var physics = host.Context.Physics;

        // The ray runs at height 1, above the boxes' tops at 0.5, and still hits, as height plays
        // no part; the hit point keeps the ray's height. It also starts inside the body's own box,
        // which is not reported.
        Assert.True(physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 50, out var hit));
        Assert.Equal("Near", hit.Collider.Owner.Name);
        Assert.Equal(19.5f, hit.Distance, 2);
        Assert.Equal(new Vector3(0, 1, 19.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // Within 15 m there is only the trigger zone, so the ray finds nothing until triggers are
        // asked for.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 15, out _));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 15, out hit, ignore: null, hitTriggers: true));
        Assert.Equal("Zone", hit.Collider.Owner.Name);
        // From behind, the body's own box is in the way unless left out.
        Assert.True(physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 50, out hit));
        Assert.Equal(rb, hit.Rigidbody);
        Assert.True(physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 50, out hit, ignore: rb));
        Assert.Equal("Near", hit.Collider.Owner.Name);
    }
    [Fact]
    public void RaysOfSeveralLanesFindTheNearestSolidBoxOfAnyLaneAsTheWorldIsNow()
    {
        SceneObject post = null!;
        var (host, rb) = OneBody((scene, _) =>
        {
            Box(scene, "Zone", new Vector3(0, 0, 10), new Vector3(4, 1, 2), trigger: true);
            Box(scene, "Near", new Vector3(0.5f, 0, 20), new Vector3(4, 1, 1));
            post = Box(scene, "Post", new Vector3(2, 0, 15), new Vector3(1, 1, 1));
        });
        var physics = host.Context.Physics;
        Vector3[] lanes = [new(-1, 0, 0), new(0, 0, 0), new(2, 0, 0)];

        (string? name, float distance) Nearest(Vector3[] from, Rigidbody? ignore = null) =>
            physics.RaycastNearest(from, Vector3.UnitZ, 50, out var hit, ignore) ? (hit.Collider.Owner.Name, hit.Distance) : (null, 0f);
        (string? name, float distance) NearestOfSingles(Vector3[] from, Rigidbody? ignore = null)
        {
            (string? name, float distance) best = (null, float.MaxValue);
            foreach (var origin in from)
                if (physics.Raycast(origin, Vector3.UnitZ, 50, out var hit, ignore) && hit.Distance < best.distance)
                    best = (hit.Collider.Owner.Name, hit.Distance);
            return best.name is null ? (null, 0f) : best;
        }

        // The post stands in the right lane only; the trigger zone in front is passed through.
        Assert.Equal(("Post", 14.5f), Round(Nearest(lanes)));
        Assert.Equal(NearestOfSingles(lanes), Nearest(lanes));
        // Moved, then made a trigger, between physics steps: the lanes see each change at once.
        post.Transform.Position = new Vector3(2, 0, 25);
        // Behind the near box now, the post no longer counts, though its lane still crosses both.
        Assert.Equal(("Near", 19.5f), Round(Nearest(lanes)));
        post.Transform.Position = new Vector3(2, 0, 5);
        post.GetComponent<BoxCollider>()!.IsTrigger = true;
        Assert.Equal(("Near", 19.5f), Round(Nearest(lanes)));
        Assert.Equal(NearestOfSingles(lanes), Nearest(lanes));
        // From behind, the body's own box is nearest unless it is left out; lanes beside everything find nothing.
        Vector3[] behind = [new(0, 0, -5), new(1, 0, -5)];
        Assert.Equal(("Body", 3f), Round(Nearest(behind)));
        Assert.Equal(("Near", 24.5f), Round(Nearest(behind, ignore: rb)));
        Assert.Equal(NearestOfSingles(behind, rb), Nearest(behind, rb));
        Assert.Equal((null, 0f), Nearest([new(-9, 0, 0), new(9, 0, 0)]));
        // A ray straight up has no direction on the ground plane, so it finds nothing.
        Assert.False(physics.RaycastNearest(lanes, Vector3.UnitY, 50, out _, ignore: null));
    }

    public enum PostChange { Moved, StandMoved, StandTurned, StandScaled, Resized, Recentred, MadeTrigger, SwitchedOnThenMoved }

    // A still collider is not looked at again until something it depends on changes: each change,
    // made after the world has settled, is met where the post is now by rays and by a body.
    [Theory]
    [InlineData(PostChange.Moved, 24.5f)]
    [InlineData(PostChange.StandMoved, 19.5f)]
    [InlineData(PostChange.StandTurned, -1f)]
    [InlineData(PostChange.StandScaled, 29f)]
    [InlineData(PostChange.Resized, 12.5f)]
    [InlineData(PostChange.Recentred, 11.5f)]
    [InlineData(PostChange.MadeTrigger, -1f)]
    [InlineData(PostChange.SwitchedOnThenMoved, 24.5f)]
    public void AStillPostThatChangesAfterTheWorldSettledIsMetWhereItIsNow(PostChange change, float distance)
    {
        // The post hangs under a stand at the origin, so a change to the parent alone must reach
        // its collider too. A distance of -1 stands for nothing met.
        SceneObject stand = null!, post = null!;
        var lines = new List<string>();
        var (host, rb) = OneBody((scene, _) =>
        {
            stand = scene.CreateObject("Stand");
            post = Box(scene, "Post", new Vector3(0, 0, 15), new Vector3(2, 1, 1));
            post.Transform.SetParent(stand.Transform);
            Log(post, lines, "post");
        });
        var physics = host.Context.Physics;
        (string? name, float distance) Ahead() =>
            physics.RaycastNearest([Vector3.Zero], Vector3.UnitZ, 50, out var hit, rb) ? Round((hit.Collider.Owner.Name, hit.Distance)) : (null, -1f);
        // While switched off the post must be gone for rays; it is then switched on and left to
        // settle before it moves.
        if (change == PostChange.SwitchedOnThenMoved)
        {
            post.SetActive(false);
            host.RunFrames(10);
            Assert.Equal((null, -1f), Ahead());
            post.SetActive(true);
        }
        host.RunFrames(10);
        Assert.Equal(("Post", 14.5f), Ahead());

        var box = post.GetComponent<BoxCollider>()!;
        switch (change)
        {
            case PostChange.Moved or PostChange.SwitchedOnThenMoved: post.Transform.Position = new Vector3(0, 0, 25); break;
            case PostChange.StandMoved: stand.Transform.Position = new Vector3(0, 0, 5); break;
            case PostChange.StandTurned: stand.Transform.Rotation = Angles.FromYaw(90); break;
            // Scaling doubles both the offset and the depth: the centre goes from 15 to 30 and the
            // half depth from 0.5 to 1, so the face is at 29.
            case PostChange.StandScaled: stand.Transform.LocalScale = new Vector3(1, 1, 2); break;
            case PostChange.Resized: box.Size = new Vector3(2, 1, 5); break;
            case PostChange.Recentred: box.Center = new Vector3(0, 0, -3); break;
            case PostChange.MadeTrigger: box.IsTrigger = true; break;
        }
        var expected = distance < 0 ? ((string?)null, -1f) : ("Post", distance);
        // Checked before any frame has run and again after one, so the query can neither wait for
        // a physics step nor fall back to the old place.
        Assert.Equal(expected, Ahead());
        host.RunFrames(1);
        Assert.Equal(expected, Ahead());

        // and a body driven up the lane stops against it there (or passes where it no longer stands)
        rb.Velocity = new Vector3(0, 0, 8);
        host.RunSeconds(5);
        host.AssertNoErrors();
        // At 8 m/s for 5 s an unhindered front gets to about 42, well past the 35 asked for when
        // nothing stands in the way.
        var front = rb.Transform.Position.Z + 2f;
        if (distance < 0) Assert.True(front > 35f, $"the body's front stopped at {front}");
        else Assert.InRange(front, distance - 0.2f, distance + 0.6f);
        // a post made a trigger reports the body passing through it, once in and once out
        if (change == PostChange.MadeTrigger)
        {
            Assert.Equal(1, lines.Count("post:enter:Player"));
            Assert.Equal(1, lines.Count("post:exit:Player"));
        }
        else Assert.Empty(lines);
    }

    /// <summary>
    /// Rounds to centimetres, so measured distances can be compared for equality with the written
    /// ones.
    /// </summary>
    private static (string?, float) Round((string? name, float distance) hit) => (hit.name, MathF.Round(hit.distance, 2));
}
