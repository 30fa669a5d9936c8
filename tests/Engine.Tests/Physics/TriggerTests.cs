/*
 * Checks when trigger callbacks are sent, to whom and in what order, by moving boxes through one
 * another and reading the lines that TriggerLog components write. A test builds its scene in a
 * callback, runs the host for a set time, then compares the list with the overlap worked out from
 * box sizes, speed and the 0.02 s physics step. Logs of one scene share a single list, so a line's
 * place shows the order across objects and its label shows who heard it.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;
using static Convoy.Engine.Tests.Physics.PhysicsScene;

namespace Convoy.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A 2x4 body starting at the origin heading +Z at 10 m/s (0.2 m per physics step) towards a 4x4 zone centred at z 10.1.</summary>
    private static (GameHost host, List<string> lines, SceneObject truck, SceneObject zone) TruckAndZone(bool zoneLogEnabled = true, bool zoneColliderEnabled = true)
    {
        var lines = new List<string>();
        SceneObject truck = null!, zone = null!;
        var host = GameHost.WithScene(scene =>
        {
            // The centre at 10.1 puts both limits of the overlap, 6.1 and 14.1, halfway between
            // two step positions (6.0 and 6.2, 14.0 and 14.2), so rounding cannot shift the step
            // of the enter or the exit.
            zone = Box(scene, "Zone", new Vector3(0, 0, 10.1f), new Vector3(4, 1, 4), trigger: true);
            zone.GetComponent<BoxCollider>()!.Enabled = zoneColliderEnabled;
            Log(zone, lines, "zone").Enabled = zoneLogEnabled;
            truck = Box(scene, "Truck", Vector3.Zero, new Vector3(2, 1, 4), tag: "Player");
            Body(truck).Velocity = new Vector3(0, 0, 10);
            Log(truck, lines, "truck");
        });
        return (host, lines, truck, zone);
    }

    [Fact]
    public void BodyDrivenThroughATriggerEntersOnceStaysEachStepThenExitsOnce()
    {
        var (host, lines, truck, _) = TruckAndZone();
        // Three seconds are 150 steps of 0.2 m, which take the truck to about z 30, far enough
        // past 14.1 for the exit to be reported.
        host.RunSeconds(3);

        // Overlapping while 6.1 < z < 14.1: steps 31 to 70, so one enter, 39 stays, then the exit.
        Assert.True(truck.Transform.Position.Z > 25, "the trigger must not block the body");
        var zone = lines.Where(l => l.StartsWith("zone:")).ToList();
        var own = lines.Where(l => l.StartsWith("truck:")).ToList();
        Assert.Equal(["zone:enter:Player", .. Enumerable.Repeat("zone:stay:Player", 39), "zone:exit:Player"], zone);
        Assert.Equal(["truck:enter:Zone", .. Enumerable.Repeat("truck:stay:Zone", 39), "truck:exit:Zone"], own);
        // Within a step the trigger's side hears first.
        Assert.Equal(["zone:enter:Player", "truck:enter:Zone"], lines.Take(2));
        host.AssertNoErrors();
    }

    [Fact]
    public void SwitchedOffBehaviourStillHearsItsTriggers()
    {
        // A mission component that switches itself off keeps handling its truck's triggers.
        var (host, lines, _, _) = TruckAndZone(zoneLogEnabled: false);
        host.RunSeconds(3);
        Assert.Equal(1, lines.Count("zone:enter:Player"));
        Assert.Equal(1, lines.Count("zone:exit:Player"));
    }

    [Fact]
    public void SwitchedOffTriggerReportsNothingAndSwitchingItOnWhileInsideEnters()
    {
        var (host, lines, truck, zone) = TruckAndZone(zoneColliderEnabled: false);
        host.RunSeconds(0.9f); // z about 9: inside the zone
        Assert.Empty(lines);

        // Standing still at about z 9, the truck cannot cross the zone's edge any more, so an
        // enter can only come from switching the collider on.
        truck.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        zone.GetComponent<BoxCollider>()!.Enabled = true;
        host.RunSeconds(0.2f);
        Assert.Equal("zone:enter:Player", lines[0]);
        Assert.Contains("zone:stay:Player", lines);
        Assert.DoesNotContain("zone:exit:Player", lines);
    }

    /// <summary>
    /// The ways the moving box is driven. The first has no rigid body on either side; the last also
    /// swaps which of the two boxes is the trigger.
    /// </summary>
    public enum Mover { StaticBoxByTransform, KinematicBodyByTransform, KinematicBodyByMovePosition, KinematicTriggerOverStaticBox }

    [Theory]
    [InlineData(Mover.StaticBoxByTransform, false)]
    [InlineData(Mover.KinematicBodyByTransform, true)]
    [InlineData(Mover.KinematicBodyByMovePosition, true)]
    [InlineData(Mover.KinematicTriggerOverStaticBox, true)]
    public void APairReportsOnlyWhenOneSideHasARigidBodyKinematicIncluded(Mover mover, bool reports)
    {
        var lines = new List<string>();
        SceneObject moving = null!;
        var host = GameHost.WithScene(scene =>
        {
            // One box of the pair is a trigger and the other is solid in all four cases; only the
            // roles change.
            var movingIsTrigger = mover == Mover.KinematicTriggerOverStaticBox;
            Box(scene, "Still", new Vector3(0, 0, 10), new Vector3(4, 1, 4), trigger: !movingIsTrigger);
            moving = Box(scene, "Moving", Vector3.Zero, new Vector3(2, 1, 2), trigger: movingIsTrigger);
            Log(moving, lines, "moving");
            // Stays null in the static case, which is why only the MovePosition branch below,
            // where a body was made, may use it.
            var rb = mover == Mover.StaticBoxByTransform ? null : Body(moving, kinematic: true);
            var z = 0f;
            moving.AddComponent<StepHook>().PhysicsStep = () =>
            {
                // The hook runs once per physics step, so z grows by 0.2 m each time and reaches
                // about 30 after 150 steps, the same pace as a body at 10 m/s.
                z += 0.2f;
                if (mover == Mover.KinematicBodyByMovePosition) rb!.MovePosition(new Vector3(0, 0, z));
                else moving.Transform.Position = new Vector3(0, 0, z);
            };
        });
        host.RunSeconds(3);

        // Without this check the case that expects no lines would also pass if the box had never
        // moved across the other one.
        Assert.True(moving.Transform.Position.Z > 25);
        // Stays are left out because the overlap limits, z 7 and 13, fall right on step positions
        // (35 and 65 steps of 0.2 m), where rounding could change their number.
        if (reports) Assert.Equal(["moving:enter:Still", "moving:exit:Still"], lines.Where(l => !l.Contains(":stay:")));
        else Assert.Empty(lines);
    }

    [Fact]
    public void ChildColliderReportsToItsOwnObjectAndToTheObjectOfItsBody()
    {
        var lines = new List<string>();
        var host = GameHost.WithScene(scene =>
        {
            var truck = scene.CreateObject("Truck");
            truck.Tag = "Player";
            // The truck has a body but no collider of its own, so what its log hears comes through
            // the child sensor.
            Body(truck).Velocity = new Vector3(0, 0, 10);
            Log(truck, lines, "truck");
            var sensor = Box(scene, "Sensor", Vector3.Zero, new Vector3(2, 1, 2), trigger: true, tag: "Sensor");
            sensor.Transform.SetParent(truck.Transform, keepWorld: false);
            // Riding 3 m ahead, the sensor overlaps the soldier while the truck is between z 7.5
            // and 10.5, roughly 0.75 to 1.05 s into the two-second run.
            sensor.Transform.LocalPosition = new Vector3(0, 0, 3);
            Log(sensor, lines, "sensor");
            Log(Box(scene, "Soldier", new Vector3(0, 0, 12), new Vector3(1, 2, 1)), lines, "soldier");
        });
        host.RunSeconds(2);

        Assert.Equal(1, lines.Count("sensor:enter:Soldier"));
        Assert.Equal(1, lines.Count("truck:enter:Soldier"));
        // The soldier is told of the collider's own object, the sensor, and not of the truck that
        // holds the body.
        Assert.Equal(1, lines.Count("soldier:enter:Sensor"));
        Assert.Equal(1, lines.Count("truck:exit:Soldier"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TriggerDestroyedInsideAnEnterCallbackEndsQuietlyAndIsNotEnteredAgain(bool destroyedByItself)
    {
        // Five physics steps per frame: the destroyed trigger lives on until the end of the frame.
        var lines = new List<string>();
        SceneObject turn = null!;
        var host = PhysicsScene.WithScene(scene =>
        {
            turn = Box(scene, "Turn", new Vector3(0, 0, 3), new Vector3(4, 1, 4), trigger: true, tag: "TurnCollider");
            var turnLog = Log(turn, lines, "turn");
            var truck = Box(scene, "Truck", Vector3.Zero, new Vector3(2, 1, 4), tag: "Player");
            // The boxes overlap from the start (centres 3 m apart, reach 4 m), so the enter comes
            // early in the first frame and later steps of that frame still meet the destroyed
            // trigger. At 2 m/s the truck is only at about z 0.6 after three frames, so it never
            // drives out.
            Body(truck).Velocity = new Vector3(0, 0, 2);
            var truckLog = Log(truck, lines, "truck");
            if (destroyedByItself) turnLog.OnEnter = _ => scene.Destroy(turn);
            else truckLog.OnEnter = other => scene.Destroy(other.Owner);
        }, frameTime: 0.1f);
        host.RunFrames(3);

        host.AssertNoErrors();
        // The trigger's side hears first, so when it destroys itself the truck's enter is still to
        // come, and it must arrive all the same.
        Assert.Equal(1, lines.Count("truck:enter:TurnCollider"));
        Assert.DoesNotContain(lines, l => l.Contains(":stay:") || l.Contains(":exit:"));
        Assert.Equal(1, lines.Count("turn:enter:Player"));
        Assert.Null(host.Find("Turn"));
        // Only the truck's body is left in Aether: the trigger's static body went with its object.
        Assert.Equal(1, host.Context.Physics.AetherBodyCount);
    }

    [Fact]
    public void DeactivatedTriggerObjectEndsTheOverlapWithoutExitAndEntersAgainWhenShown()
    {
        var (host, lines, truck, zone) = TruckAndZone();
        host.RunSeconds(0.8f);
        // Stopped at about z 8, inside the zone, so later enters and missing exits are due to the
        // zone's active state and not to driving.
        truck.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        host.RunSeconds(0.1f);
        Assert.Equal(1, lines.Count("zone:enter:Player"));

        zone.SetActive(false);
        // Drops the first enter and its stays, so the counts further down see only what follows
        // the deactivation.
        lines.Clear();
        host.RunSeconds(0.2f);
        Assert.Empty(lines);

        zone.SetActive(true);
        host.RunSeconds(0.1f);
        Assert.Equal(1, lines.Count("zone:enter:Player"));
        Assert.Equal(1, lines.Count("truck:enter:Zone"));
    }

    [Fact]
    public void TwoTriggersOnSeparateBodiesReportTheirOverlapOnce()
    {
        var lines = new List<string>();
        var host = GameHost.WithScene(scene =>
        {
            var a = Box(scene, "A", Vector3.Zero, new Vector3(2, 1, 2), trigger: true);
            Body(a).Velocity = new Vector3(0, 0, 5);
            Log(a, lines, "a");
            var b = Box(scene, "B", new Vector3(0, 0, 5), new Vector3(2, 1, 2), trigger: true);
            Body(b);
            Log(b, lines, "b");
        });
        // The boxes touch when A reaches z 3, after 0.6 s, and A ends at about z 4, still inside
        // B. With a trigger on both sides the pair could be told twice, hence the exact counts.
        host.RunSeconds(0.8f);
        Assert.Equal(1, lines.Count("a:enter:B"));
        Assert.Equal(1, lines.Count("b:enter:A"));
    }
    [Fact]
    public void AStaticTriggerMovedOntoAndOffAStandingBodyEntersAndExitsWhereItIsNow()
    {
        var lines = new List<string>();
        SceneObject pad = null!;
        var host = GameHost.WithScene(scene =>
        {
            pad = Box(scene, "Pad", new Vector3(0, 0, 30), new Vector3(4, 1, 4), trigger: true);
            Log(pad, lines, "pad");
            // The truck gets a body but no velocity, so only the pad's change of place can start
            // or end the overlap.
            Body(Box(scene, "Truck", Vector3.Zero, new Vector3(2, 1, 4), tag: "Player"));
        });
        host.RunSeconds(0.5f);
        Assert.Empty(lines);

        // Moved by game code, as an animated gate is: the overlap follows the pad's new place.
        pad.Transform.Position = new Vector3(1, 0, 1);
        host.RunSeconds(0.1f);
        Assert.Equal("pad:enter:Player", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.Equal("pad:stay:Player", l));
        lines.Clear();
        pad.Transform.Position = new Vector3(0, 0, -30);
        host.RunSeconds(0.1f);
        // The 0.1 s run covers five steps, so comparing the whole list also shows that neither a
        // stay nor a second exit follows.
        Assert.Equal(["pad:exit:Player"], lines);
        host.AssertNoErrors();
    }
}
