/*
 * Checks a mission's scripted props in small scenes built in code, without the mission fixture.
 * Each test hands Host a callback that places the objects; loading runs it, so the locals it fills
 * can be read only once Host has returned. Frames last a fixed 0.02 seconds, which turns speeds
 * and delays into frame counts. The tests then set positions or the time scale, run frames and
 * read back poses, enabled flags and log lines.
 */
using System.Numerics;
using Convoy.Engine.Animation;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;
using Convoy.Game.Cargo;

namespace Convoy.Game.Tests.Cargo;

/// <summary>Walking soldiers, flying objects, the circling helicopter, the checkpost barrier and the logo trigger.</summary>
public class MissionPropsTests
{
    private const float Step = Time.FixedDeltaTime; // 50 frames a second

    /// <summary>
    /// Loading already runs one frame, which frame counts in the tests have to allow for. The
    /// caller disposes the host.
    /// </summary>
    private static GameHost Host(Action<Scene> build) =>
        GameHost.ForScenes(new CodeScenes().Add("Props", build), frameTime: Step).Load("Props");

    private static SceneObject Put(Scene s, string name, Vector3 at)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// The tag, body and collider let the props' triggers notice this object as the player's truck.
    /// Tests start it 30 metres out, well clear of a trigger that reaches 3 metres from its centre.
    /// </summary>
    private static SceneObject Truck(Scene s, Vector3 at)
    {
        var truck = Put(s, "army truck", at);
        truck.Tag = "Player";
        truck.AddComponent<Rigidbody>();
        truck.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 3f, 7f);
        return truck;
    }

    private static BoxCollider Trigger(SceneObject o, float size = 6f)
    {
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size, 3f, size);
        return box;
    }

    /// <summary>
    /// Seven metres in 100 frames of 0.02 seconds is 3.5 metres a second, or 0.07 a frame. After 99
    /// frames 0.07 metres remain, just over the 0.05 checked; the last step lands exactly on the
    /// target without overshooting. No target is assigned: the walker heads for the object named
    /// "Target".
    /// </summary>
    [Fact]
    public void ASoldierSevenMetresAwayArrivesOnTheTargetAfterAHundredFramesAndStaysThere()
    {
        SceneObject soldier = null!;
        using var host = Host(s =>
        {
            Put(s, "Target", new Vector3(3, 0, 4));
            soldier = Put(s, "Soldier", new Vector3(3, 0, -3));
            soldier.AddComponent<SoldiersWalk>();
        });
        var target = new Vector3(3, 0, 4);
        // The frame that loads the scene has no time yet; the walk starts with the next one.
        host.RunFrames(99);
        Assert.True(Vector3.Distance(soldier.Transform.Position, target) > 0.05f);
        host.RunFrames(1);
        Assert.Equal(target, soldier.Transform.Position);
        host.RunFrames(50);
        Assert.Equal(target, soldier.Transform.Position);
        // Facing the target: north.
        Assert.Equal(0f, Angles.Wrap360(Angles.Yaw(soldier.Transform.Rotation)), 1);
    }

    [Fact]
    public void WhilePausedWalkersAndFlyersStandStillButKeepFacingTheirTargets()
    {
        SceneObject soldier = null!, coin = null!, target = null!;
        using var host = Host(s =>
        {
            // Set while the scene is being built, so that not even the loading frame moves
            // anything.
            s.Context.Time.Scale = 0f;
            target = Put(s, "Target", new Vector3(0, 0, 10));
            soldier = Put(s, "Soldier", Vector3.Zero);
            soldier.AddComponent<SoldiersWalk>();
            coin = Put(s, "Coin", new Vector3(-5, 0, 10));
            var move = coin.AddComponent<CoinMove>();
            move.Target = target;
            move.speed = 2f;
        });
        // Moved after loading, so the soldier's yaw of 90 degrees shows that the facing follows
        // the target during the pause.
        target.Transform.Position = new Vector3(10, 0, 0);
        host.RunFrames(30);
        Assert.Equal(Vector3.Zero, soldier.Transform.Position);
        Assert.Equal(new Vector3(-5, 0, 10), coin.Transform.Position);
        Assert.Equal(90f, Angles.Wrap360(Angles.Yaw(soldier.Transform.Rotation)), 1);

        host.Context.Time.Scale = 1f;
        // Fifty frames are one second: the soldier covers 3.5 metres and the coin 2, its own
        // speed. Both targets are further off, so neither arrives early.
        host.RunFrames(50);
        Assert.Equal(3.5f, soldier.Transform.Position.X, 2);
        Assert.Equal(2f, Vector3.Distance(coin.Transform.Position, new Vector3(-5, 0, 10)), 2);
    }

    [Fact]
    public void TheHelicopterCirclesItsTargetATenthOfADegreeEachFrameEvenWhilePaused()
    {
        SceneObject heli = null!;
        using var host = Host(s =>
        {
            Put(s, "HeliCopterTarget", new Vector3(5, 0, 5));
            heli = Put(s, "Helicopter", new Vector3(5, 20, 15));
            heli.AddComponent<Rotation>();
        });
        // The target's X and Z at the helicopter's own height: the circle is level, with a radius
        // of 10, and starts due north of the target.
        var centre = new Vector3(5, 20, 5);
        host.RunFrames(449);
        host.Context.Time.Scale = 0f;
        // Half of the turn runs at time scale 0. A step scaled by game time would stop near 45
        // degrees.
        host.RunFrames(450);
        // 900 frames (the first one starts it) at 0.1 degrees: a quarter turn about the target.
        var p = heli.Transform.Position;
        Assert.Equal(10f, Vector3.Distance(p, centre), 3);
        Assert.Equal(90f, Angles.Wrap360(MathF.Atan2(p.X - 5, p.Z - 5) * 180f / MathF.PI), 0);
        Assert.Equal(20f, p.Y, 3);
    }

    [Fact]
    public void TheCheckpostBarrierOpensOnceWhenTheTruckArrives()
    {
        SceneObject truck = null!;
        WaitForOpenGate gate = null!;
        Animator barrier = null!;
        using var host = Host(s =>
        {
            truck = Truck(s, new Vector3(0, 0, -30));
            var post = Put(s, "CheckPost", Vector3.Zero);
            barrier = Put(s, "Barrier", new Vector3(3, 0, 0)).AddComponent<Animator>();
            // Starts disabled, so that its being enabled later can only come from the gate.
            barrier.Enabled = false;
            Trigger(post);
            gate = post.AddComponent<WaitForOpenGate>();
            gate.DoorOpen = barrier;
            var stranger = Put(s, "Soldier", new Vector3(0, 0, 30));
            stranger.Tag = "Soldier";
            // The stranger has a body and a collider like the truck's, so being ignored is the
            // gate's choice and not a lack of contact.
            stranger.AddComponent<Rigidbody>();
            stranger.AddComponent<BoxCollider>();
        });
        // Somebody else walking in is ignored.
        host.Scene.FindPath("Soldier")!.Transform.Position = Vector3.Zero;
        host.RunFrames(2);
        Assert.DoesNotContain("OpenGate", host.Log.Lines);
        host.Scene.FindPath("Soldier")!.Transform.Position = new Vector3(0, 0, 30);

        truck.Transform.Position = Vector3.Zero;
        host.RunFrames(1);
        Assert.Contains("OpenGate", host.Log.Lines);
        Assert.False(truck.GetComponent<Rigidbody>()!.IsKinematic);
        // Opening takes two frames: the entry logs and switches the trigger's collider off, and
        // the next frame enables the barrier and disables the gate itself.
        Assert.False(gate.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(barrier.Enabled);
        host.RunFrames(1);
        Assert.True(barrier.Enabled);
        Assert.False(gate.Enabled);

        // Leaves and returns, with two frames each way for a second entry to register if the gate
        // still listened.
        truck.Transform.Position = new Vector3(0, 0, -30);
        host.RunFrames(2);
        truck.Transform.Position = Vector3.Zero;
        host.RunFrames(2);
        Assert.Equal(1, host.Log.Count("OpenGate"));
        host.AssertNoErrors();
    }

    /// <summary>
    /// Each entry runs its own delay, and a later entry does not restart an earlier one. The second
    /// entry comes 19 frames, or 0.38 seconds, after the first, so its hiding follows the first by
    /// as much.
    /// </summary>
    [Fact]
    public void EachEntryShowsTheLogoAndHidesTheObjectsOneAndAHalfRealSecondsLater()
    {
        SceneObject truck = null!, logo = null!;
        SceneObject[] hidden = null!;
        using var host = Host(s =>
        {
            truck = Truck(s, new Vector3(0, 0, -30));
            var trigger = Put(s, "LogoTrigger", Vector3.Zero);
            Trigger(trigger);
            logo = Put(s, "Logo", Vector3.Zero);
            logo.SetActive(false);
            hidden = new[] { Put(s, "Barrel", Vector3.Zero), Put(s, "Crate", Vector3.Zero) };
            var c = trigger.AddComponent<OnPlayerCollisionDisableObjects>();
            c.ObjectToDisable = hidden;
            c.Parking_Logo = logo;
        });
        truck.Transform.Position = Vector3.Zero;
        host.RunFrames(1);
        Assert.True(logo.ActiveSelf);

        // Out and in again half a second later, then the game is paused: real time still runs.
        host.RunFrames(12);
        truck.Transform.Position = new Vector3(0, 0, -30);
        host.RunFrames(6);
        truck.Transform.Position = Vector3.Zero;
        host.RunFrames(7);
        host.Context.Time.Scale = 0f;
        // The entry frame and the 12 + 6 + 7 after it make 26. This runs 1.5 - 0.52 - 0.02 = 0.96
        // seconds, stopping at 1.48, just before the hiding is due; the two frames below carry it
        // past 1.5.
        host.RunSeconds(1.5f - 26 * Step - Step);
        Assert.True(logo.ActiveSelf);
        Assert.All(hidden, o => Assert.True(o.ActiveSelf));
        host.RunFrames(2);
        Assert.False(logo.ActiveSelf);
        Assert.All(hidden, o => Assert.False(o.ActiveSelf));
        Assert.Equal(1, host.Log.Count("ObjectToDisable"));

        // The second entry's sequence hides them again.
        foreach (var o in hidden) o.SetActive(true);
        host.RunSeconds(0.5f);
        Assert.All(hidden, o => Assert.False(o.ActiveSelf));
        Assert.Equal(2, host.Log.Count("ObjectToDisable"));
    }
}
