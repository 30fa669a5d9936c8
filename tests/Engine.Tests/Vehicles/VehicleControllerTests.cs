/*
 * Checks how a VehicleController turns input into motion by driving a box-shaped truck through
 * simulated time. Each test gets its own Rig from Drive, sets keys, pointer, gamepad or the
 * controller's own inputs, advances the host by frames or seconds, then reads speed, position and
 * heading back. Input stays as set until a test changes it, so the order of presses, releases and
 * runs is part of each scenario. The truck starts at the origin facing +Z, and a positive heading
 * is a turn to the right, towards +X. The static ShowSteeringWheel flag is the one setting here
 * that outlives a rig, so the test that changes it also restores it.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Vehicles;
using static Convoy.Engine.Tests.Physics.PhysicsScene;

namespace Convoy.Engine.Tests.Vehicles;

/// <summary>A truck on an empty plane (and sometimes a wall), driven by the keyboard, the pointer or an autopilot's inputs.</summary>
public class VehicleControllerTests
{
    /// <summary>
    /// Owns the host, so a test's using declaration shuts the simulation down. Position and Heading
    /// are read from the transform on each access; copy them to a local to compare before and
    /// after.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public GameHost Host = null!;
        public SceneObject Truck = null!;
        public VehicleController Car = null!;
        public Rigidbody Body = null!;
        public Vector3 Position => Truck.Transform.Position;
        public float Heading => Angles.Yaw(Truck.Transform.Rotation);
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The optional callback runs after the truck is built but inside the same scene setup, so
    /// walls or cameras it adds are there before the first frame.
    /// </summary>
    private static Rig Drive(Action<Scene>? more = null)
    {
        var rig = new Rig();
        // The truck, body and controller fields are filled inside this callback, which is why they
        // can start as null and still be used as soon as Drive returns.
        rig.Host = GameHost.WithScene(scene =>
        {
            // The box is 2.4 m wide, 2 m high and 6 m long, so the nose is 3 m ahead of the
            // centre. The wall and barrier limits below depend on that length.
            rig.Truck = Box(scene, "Truck", Vector3.Zero, new Vector3(2.4f, 2, 6), tag: "Player");
            rig.Body = Body(rig.Truck, mass: 6000);
            rig.Car = rig.Truck.AddComponent<VehicleController>();
            more?.Invoke(scene);
        });
        return rig;
    }

    [Fact]
    public void Full_throttle_reaches_top_speed_along_the_nose_and_never_passes_it()
    {
        using var rig = Drive();
        rig.Host.HoldKey(Key.W);
        var fastest = 0f;
        // Stepping one frame at a time catches a brief overshoot that a single look at the final
        // speed would miss.
        for (var i = 0; i < 60 * 20; i++)
        {
            rig.Host.RunFrames(1);
            fastest = Math.Max(fastest, rig.Body.Velocity.Length());
        }
        Assert.InRange(rig.Car.ForwardSpeed, rig.Car.TopSpeed * 0.95f, rig.Car.TopSpeed);
        Assert.True(fastest <= rig.Car.TopSpeed + 0.01f, $"went {fastest} m/s");
        Assert.True(rig.Position.Z > 150, $"only reached z {rig.Position.Z}");
        // With no steering the truck must stay on its line, within 1 cm sideways over the whole
        // run.
        Assert.InRange(MathF.Abs(rig.Position.X), 0, 0.01f);
    }

    [Fact]
    public void A_heavy_truck_takes_seconds_to_get_going_and_brakes_within_a_short_distance()
    {
        using var rig = Drive();
        rig.Host.HoldKey(Key.Up);
        rig.Host.RunSeconds(1f);
        Assert.InRange(rig.Car.ForwardSpeed, 2f, 7f);
        rig.Host.RunSeconds(15f);
        rig.Host.ReleaseKey(Key.Up);
        var speed = rig.Car.ForwardSpeed;
        var from = rig.Position.Z;
        rig.Host.HoldKey(Key.Space);
        Assert.True(rig.Host.RunUntil(() => rig.Body.Velocity.Length() < 0.01f, 5f), "did not stop");
        // Stopping distance at constant deceleration is v² / 2a: 15 m/s at 5 m/s² would give 22.5
        // m, and the check would then accept 18 m to 29.75 m. The wider margin above leaves room
        // for a brake that does not bite in full at once.
        var ideal = speed * speed / (2 * rig.Car.BrakeDeceleration);
        Assert.InRange(rig.Position.Z - from, ideal * 0.8f, ideal * 1.3f + 0.5f);
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    public void Steering_turns_the_way_pressed_only_while_moving(Key key, int sign)
    {
        using var rig = Drive();
        rig.Host.HoldKey(key);
        rig.Host.RunSeconds(2f);
        Assert.InRange(rig.Heading, -0.01f, 0.01f); // standing still, the wheels turn but the truck does not

        // The steering key is still held from before, so the only thing that changes is that the
        // truck now moves.
        rig.Host.HoldKey(Key.W);
        rig.Host.RunSeconds(2f);
        // Multiplying by the sign lets one check serve both directions. DeltaAngle gives the
        // signed shortest turn, so a heading of 350 would count as -10.
        Assert.True(sign * Angles.DeltaAngle(0, rig.Heading) > 10, $"heading {rig.Heading}");
        Assert.True(sign * rig.Position.X > 0.5f, $"x {rig.Position.X}");
    }

    [Fact]
    public void Reverse_brakes_first_then_backs_up_slower_than_forward()
    {
        using var rig = Drive();
        rig.Host.HoldKey(Key.W);
        rig.Host.RunSeconds(4f);
        rig.Host.ReleaseKey(Key.W);
        rig.Host.HoldKey(Key.S);
        rig.Host.RunSeconds(0.5f);
        // Half a second after the switch the truck must still roll forward with the brake on; only
        // once it has slowed may the same key drive it backwards.
        Assert.True(rig.Car.ForwardSpeed > 0, "reverse threw the truck backwards at once");
        Assert.True(rig.Car.Brake > 0);
        rig.Host.RunSeconds(15f);
        // ForwardSpeed is negative in reverse while ReverseSpeed is a positive size, so the faster
        // limit comes first: a ReverseSpeed of 5 accepts -5 to -4.5.
        Assert.InRange(rig.Car.ForwardSpeed, -rig.Car.ReverseSpeed, -rig.Car.ReverseSpeed * 0.9f);
    }

    [Fact]
    public void Grip_kills_a_sideways_slide()
    {
        using var rig = Drive();
        // The truck faces +Z, so this is a pure sideways slide, and with no key held only grip and
        // braking can end it.
        rig.Body.Velocity = new Vector3(8, 0, 0);
        rig.Host.RunSeconds(1f);
        Assert.InRange(rig.Body.Velocity.Length(), 0, 0.1f);
    }

    [Fact]
    public void Switched_off_it_ignores_the_keyboard_and_brakes_to_a_stop()
    {
        using var rig = Drive();
        rig.Host.HoldKey(Key.W);
        rig.Host.RunSeconds(4f);
        // W stays held throughout, so coming to rest shows that the key is ignored, and driving
        // off later needs no new press.
        rig.Car.Enabled = false;
        Assert.True(rig.Host.RunUntil(() => rig.Body.Velocity.Length() < 0.01f, 3f), "kept rolling");
        var parked = rig.Position;
        rig.Host.RunSeconds(2f);
        // Exact equality: a parked truck may not creep at all.
        Assert.Equal(parked, rig.Position);

        rig.Car.Enabled = true;
        rig.Host.RunSeconds(1f);
        Assert.True(rig.Position.Z > parked.Z + 0.5f, "did not drive on when switched on again");
    }

    [Fact]
    public void A_stopped_engine_gives_no_drive_but_the_brake_input_still_holds()
    {
        using var rig = Drive();
        rig.Car.EngineRunning = false;
        rig.Host.HoldKey(Key.W);
        rig.Host.RunSeconds(2f);
        Assert.InRange(rig.Body.Velocity.Length(), 0, 0.001f);

        rig.Car.EngineRunning = true;
        // W is still held, so this sets full throttle against full brake, and the brake has to
        // win.
        rig.Car.BrakeInput = 1f;
        rig.Host.RunSeconds(1f);
        Assert.True(rig.Car.ForwardSpeed < 0.5f, $"drove at {rig.Car.ForwardSpeed} against a full brake");
    }

    [Fact]
    public void External_inputs_drive_instead_of_the_player_until_cleared()
    {
        using var rig = Drive();
        rig.Host.HoldKey(Key.S);
        // The first value drives and the second steers right, while the held S key asks for the
        // opposite of driving forward.
        rig.Car.SetExternalInput(1f, 0.5f, 0f);
        rig.Host.RunSeconds(3f);
        Assert.True(rig.Car.ForwardSpeed > 3f);
        Assert.True(rig.Heading > 5f);

        var before = rig.Car.ForwardSpeed;
        rig.Car.ClearExternalInput();
        rig.Host.RunSeconds(0.3f);
        // Losing more than 2 m/s in 0.3 s, with Brake above zero, shows that the key is braking
        // and the truck is not just coasting.
        Assert.True(rig.Car.Brake > 0 && rig.Car.ForwardSpeed < before - 2f, "the held reverse key did not take over again");
    }

    [Fact]
    public void A_wall_stops_the_truck_at_full_speed()
    {
        using var rig = Drive(scene => Box(scene, "Wall", new Vector3(0, 0, 60), new Vector3(30, 3, 1)));
        rig.Host.HoldKey(Key.W);
        rig.Host.RunSeconds(12f);
        // The wall's near face is at z 59.5, so the nose touches when the centre is at 56.5. The
        // upper limit allows about 1.1 m of overlap, and the lower one shows that the truck got
        // there.
        Assert.InRange(rig.Position.Z, 50f, 57.6f);
    }

    [Fact]
    public void The_on_screen_gas_pedal_drives_and_the_wheel_is_drawn_only_while_allowed()
    {
        using var rig = Drive();
        var host = rig.Host;
        // The gas pedal sits in the bottom-right corner.
        host.Backend.PointerPosition = new Vector2(host.Context.Application.ScreenWidth - 95, host.Context.Application.ScreenHeight - 130);
        host.Backend.SetPointerButton(0, true);
        host.RunSeconds(2f);
        host.Backend.SetPointerButton(0, false);
        Assert.True(rig.Car.ForwardSpeed > 2f, $"speed {rig.Car.ForwardSpeed}");

        // Runs a frame first, so that the count of drawn UI items reflects a setting changed just
        // before the call.
        int Drawn() { host.RunFrames(1); return host.Context.Rendering.LastFrame.Ui.Count; }
        var buttons = Drawn();
        rig.Car.SteeringWheelMode = true;
        var wheel = Drawn();
        // This flag is static and shared by all controllers, so the finally block must restore it
        // even when an assertion fails.
        VehicleController.ShowSteeringWheel = false;
        try
        {
            var hidden = Drawn();
            Assert.True(hidden < wheel, "the wheel was drawn while hidden");
            // Hiding the wheel must not bring the left and right buttons back, so fewer items are
            // drawn than in button mode too.
            Assert.True(hidden < buttons, "the left and right buttons were drawn in wheel mode");
        }
        finally { VehicleController.ShowSteeringWheel = true; }
    }

    [Fact]
    public void Dragging_the_on_screen_wheel_steers()
    {
        using var rig = Drive();
        var host = rig.Host;
        rig.Car.SteeringWheelMode = true;
        // Gets the truck rolling first, since steering does not change the heading at a
        // standstill, then hands control back to the player's input.
        rig.Car.SetExternalInput(1, 0, 0);
        host.RunSeconds(2f);
        rig.Car.ClearExternalInput();
        var h = host.Context.Application.ScreenHeight;
        // Grab the wheel's rim at the top and drag it a quarter turn clockwise, holding the gas with the keyboard.
        host.HoldKey(Key.W);
        // The wheel's centre is at (170, h - 160) and its grab radius here is 110. Screen y grows
        // downwards, so subtracting 110 gives the top of the rim.
        host.Backend.PointerPosition = new Vector2(170, h - 160 - 110);
        host.Backend.SetPointerButton(0, true);
        // This frame lets the press register at the top. Without it the grab would start at the
        // right-hand point and there would be no drag to measure.
        host.RunFrames(1);
        host.Backend.PointerPosition = new Vector2(170 + 110, h - 160);
        host.RunSeconds(1.5f);
        Assert.True(rig.Car.Steer > 0.5f, $"steer {rig.Car.Steer}");
        Assert.True(rig.Heading > 10f, $"heading {rig.Heading}");

        host.Backend.SetPointerButton(0, false);
        host.RunSeconds(1f);
        Assert.InRange(rig.Car.Steer, -0.01f, 0.01f);
    }

    // ---- handling a person can drive ----

    [Fact]
    public void A_short_tap_on_a_steering_key_at_speed_turns_the_truck_a_few_degrees_not_a_swerve()
    {
        using var rig = Drive();
        rig.Host.HoldKey(Key.W);
        rig.Host.RunSeconds(8f);
        Assert.True(rig.Car.ForwardSpeed > 10f);
        var before = rig.Heading;
        rig.Host.HoldKey(Key.D);
        rig.Host.RunSeconds(0.3f);
        rig.Host.ReleaseKey(Key.D);
        rig.Host.RunSeconds(1f);
        var turned = Angles.DeltaAngle(before, rig.Heading);
        Assert.InRange(turned, 1f, 10f);
        // Exactly zero, so the steering has to settle at centre and not merely approach it.
        Assert.Equal(0f, rig.Car.Steer);   // back to centre once let go
    }

    [Fact]
    public void Off_the_gas_the_engine_brakes_the_truck_to_a_stop_within_a_truck_length_or_few()
    {
        using var rig = Drive();
        rig.Host.HoldKey(Key.W);
        rig.Host.RunSeconds(10f);
        rig.Host.ReleaseKey(Key.W);
        var from = rig.Position.Z;
        Assert.True(rig.Host.RunUntil(() => rig.Car.ForwardSpeed < 0.05f, 12f), "still rolling after 12 s");
        // The lower limit matters as well: letting go of the gas must feel like rolling out, not
        // like a hard stop.
        Assert.InRange(rig.Position.Z - from, 10f, 70f);
    }

    [Fact]
    public void Full_lock_turns_more_slowly_at_speed_than_at_a_crawl()
    {
        using var rig = Drive();
        // Asks the yaw rate curve directly, without driving: nothing at a standstill, the full
        // TurnRate at FullTurnSpeed, and under 60% of it at top speed.
        Assert.Equal(rig.Car.TurnRate, rig.Car.YawRateAt(rig.Car.FullTurnSpeed), 3);
        Assert.True(rig.Car.YawRateAt(rig.Car.TopSpeed) < rig.Car.TurnRate * 0.6f);
        Assert.Equal(0f, rig.Car.YawRateAt(0f));
    }

    [Theory]
    //          rightTrigger leftTrigger stickX  dpad                       forward reversing steering
    [InlineData(1f,          0f,         0f,     null,                      true,   false,    0)]
    [InlineData(0f,          1f,         0f,     null,                      false,  true,     0)]
    [InlineData(1f,          0f,         -1f,    null,                      true,   false,    -1)]
    [InlineData(1f,          0f,         0.1f,   null,                      true,   false,    0)]   // inside the dead zone
    [InlineData(1f,          0f,         0f,     GamepadButton.DpadRight,   true,   false,    1)]
    public void The_gamepad_drives_through_the_input_layer(float rt, float lt, float stickX, GamepadButton? dpad, bool forward, bool reversing, int steering)
    {
        using var rig = Drive();
        var pad = rig.Host.Backend;
        pad.GamepadConnected = true;
        pad.SetGamepadAxis(GamepadAxis.RightTrigger, rt);
        pad.SetGamepadAxis(GamepadAxis.LeftTrigger, lt);
        pad.SetGamepadAxis(GamepadAxis.LeftX, stickX);
        if (dpad is { } b) pad.SetGamepadButton(b, true);
        rig.Host.RunSeconds(2f);
        Assert.Equal(forward, rig.Car.ForwardSpeed > 1f);
        Assert.Equal(reversing, rig.Car.ForwardSpeed < -1f);
        // Rounding to two decimals first turns a leftover such as 0.004 into 0, so only real
        // steering yields a sign.
        Assert.Equal(steering, MathF.Sign(MathF.Round(rig.Car.Steer, 2)));

        // Unplugged, nothing drives.
        pad.GamepadConnected = false;
        // The triggers and stick keep their values, so zero throttle comes from the lost
        // connection and not from released controls.
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(0f, rig.Car.Throttle);
    }

    [Fact]
    public void The_chase_camera_pulls_in_in_front_of_a_wall_behind_the_truck()
    {
        Camera camera = null!;
        using var rig = Drive(scene =>
        {
            // The wall's near face is at z -6.75, less than 4 m behind the truck's tail at -3, so
            // the camera has to fit into that gap.
            Box(scene, "Wall", new Vector3(0, 0, -7), new Vector3(20, 12, 0.5f));
            var cam = scene.CreateObject("Cam");
            camera = cam.AddComponent<Camera>();
        });
        rig.Car.DrivingCamera = camera;
        // Snapping comes after the camera is assigned, as it places that camera; the following
        // frames then let the controller update it.
        rig.Car.SnapCamera();
        rig.Host.RunFrames(3);
        Assert.True(camera.Transform.Position.Z > -7f, $"the camera sits behind the wall at z {camera.Transform.Position.Z}");
    }

    [Fact]
    public void Driving_flat_out_into_a_barrier_stops_the_truck_at_its_face()
    {
        using var rig = Drive(scene => Box(scene, "Barrier", new Vector3(0, 0, 60), new Vector3(12, 1.2f, 1f)));
        rig.Host.HoldKey(Key.W);
        var deepest = 0f;
        // The overlap is measured every frame, because a truck that sinks in and is pushed back
        // out would look fine at the end. A centre at z 56.6 counts as 0.1 m deep, and 0.15 m is
        // the limit.
        for (var i = 0; i < 60 * 14; i++)
        {
            rig.Host.RunFrames(1);
            // nose of the truck (3 m ahead of its centre) against the barrier's near face at z 59.5
            deepest = MathF.Max(deepest, rig.Position.Z + 3f - 59.5f);
        }
        Assert.InRange(deepest, -1f, 0.15f);
        Assert.InRange(rig.Car.ForwardSpeed, -0.5f, 0.5f);
    }
}
