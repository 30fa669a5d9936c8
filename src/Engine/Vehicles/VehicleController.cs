using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Input;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Engine.Vehicles;

/// <summary>
/// Drives a player vehicle: an arcade model on the object's rigid body. Drive force up to a top
/// speed, grip that removes sideways slip, steering that grows with speed, rolling drag and brakes.
/// The keyboard always drives (arrows or WASD, space brakes); on screen it draws two pedals and,
/// by mode, a steering wheel dragged with the pointer, left and right buttons, or tilt (the
/// pointer's horizontal position stands in for the device's tilt). Switching the component off
/// holds the vehicle with its brakes.
/// </summary>
public sealed partial class VehicleController : Behaviour
{
    // ---- handling, set per vehicle in the scene ----

    /// <summary>Forward acceleration at full throttle from standstill, m/s².</summary>
    public float Acceleration = 5f;
    /// <summary>Forward speed the engine can reach, m/s.</summary>
    public float TopSpeed = 15f;
    /// <summary>Reverse speed the engine can reach, m/s.</summary>
    public float ReverseSpeed = 5f;
    /// <summary>Deceleration at full brake, m/s².</summary>
    public float BrakeDeceleration = 14f;
    /// <summary>Rolling resistance with no throttle, m/s².</summary>
    public float Drag = 1.2f;
    /// <summary>How fast sideways slip dies away, per second (higher holds the road tighter).</summary>
    public float Grip = 8f;
    /// <summary>Yaw rate at full lock once moving at <see cref="FullTurnSpeed"/> or more, degrees per second.</summary>
    public float TurnRate = 55f;
    /// <summary>Speed at which steering reaches full effect; slower, the vehicle turns less.</summary>
    public float FullTurnSpeed = 5f;
    /// <summary>How fast keyboard and button steering swings towards full lock at walking pace, per second.</summary>
    public float SteerResponse = 3.5f;
    /// <summary>How fast keyboard and button steering comes back to centre once the key is let go, per second.</summary>
    public float SteerReturn = 12f;
    /// <summary>Steering swings this much slower at top speed than at walking pace (0.5: half as fast).</summary>
    public float HighSpeedSteerEase = 0.45f;
    /// <summary>The most sideways acceleration steering may ask for, m/s²: it lowers the turn rate at speed, so a tap at 50 km/h is a nudge, not a swerve.</summary>
    public float MaxSideAcceleration = 5f;
    /// <summary>Deceleration from the engine with the gas released, m/s² at top speed (less when slower), on top of <see cref="Drag"/>.</summary>
    public float EngineBraking = 2f;
    /// <summary>Share of the full brake the player's brake gives the moment it is pressed (0 to 1).</summary>
    public float BrakeBite = 0.2f;
    /// <summary>Seconds of holding the player's brake before it reaches full force: a short tap sheds a little speed, a hold stops.</summary>
    public float BrakeBuildUp = 0.4f;
    /// <summary>
    /// Rolling drag when the player holds no pedal at all, m/s²; above 0 the player's coast is this
    /// gentle term (plus <see cref="CoastEngineBraking"/>) in place of <see cref="Drag"/> and
    /// <see cref="EngineBraking"/>, so a laden truck rolls on when the driver eases off. 0 keeps the
    /// firm drag. An autopilot's input, the brake, the game's own brake and rolling backwards keep the firm drag.
    /// </summary>
    public float CoastDrag;
    /// <summary>Engine braking in the player's gentle coast, m/s² at top speed, less when slower.</summary>
    public float CoastEngineBraking;
    /// <summary>Below this speed, m/s, the gentle coast firms up towards <see cref="Drag"/>, so a rolling vehicle comes to rest instead of creeping.</summary>
    public float CoastRestSpeed = 2.5f;

    // ---- switches the game sets ----

    /// <summary>Off: the throttle does nothing (brakes and steering still work).</summary>
    public bool EngineRunning = true;
    /// <summary>Steer with the on-screen wheel.</summary>
    public bool SteeringWheelMode;
    /// <summary>Steer by tilt (on the desktop, the pointer's horizontal position).</summary>
    public bool TiltMode;
    /// <summary>Draw the on-screen pedals and steering control.</summary>
    public bool ShowOnScreenControls = true;
    /// <summary>Draw the speedometer (bottom centre) while the vehicle is driven.</summary>
    public bool ShowSpeedometer = true;
    /// <summary>The camera that follows this vehicle while it is driven; switched on and off by the game.</summary>
    public Camera? DrivingCamera;
    /// <summary>Where the driving camera sits, in the vehicle's own axes.</summary>
    public Vector3 CameraOffset = new(0, 4.5f, -10f);
    /// <summary>The point, in the vehicle's own axes, the driving camera looks at.</summary>
    public Vector3 CameraLookAt = new(0, 1.5f, 3f);
    /// <summary>How quickly the camera catches up with the vehicle, per second.</summary>
    public float CameraFollow = 5f;

    /// <summary>
    /// The on-screen steering wheel is drawn only while this is true; a panel covering the wheel
    /// switches it off. Shared by every vehicle of the running game (<see cref="OnScreenControls"/>).
    /// </summary>
    public static bool ShowSteeringWheel
    {
        get => GameContext.Current.State<OnScreenControls>().ShowSteeringWheel;
        set => GameContext.Current.State<OnScreenControls>().ShowSteeringWheel = value;
    }

    private bool WheelShown => Context.State<OnScreenControls>().ShowSteeringWheel;

    /// <summary>The on-screen brake control's input, 0 to 1; the game may set it (1 holds full braking).</summary>
    public float BrakeInput { get; set; }

    /// <summary>Neither the wheel nor tilt: steering by the left and right buttons.</summary>
    public bool ButtonsMode => !SteeringWheelMode && !TiltMode;

    /// <summary>Signed speed along the vehicle's nose, m/s (negative when reversing).</summary>
    public float ForwardSpeed { get; private set; }
    /// <summary>The throttle, steering and brake applied at the last physics step, -1 to 1 (brake 0 to 1).</summary>
    public float Throttle { get; private set; }
    public float Steer { get; private set; }
    public float Brake { get; private set; }

    private Rigidbody? _body;
    private bool _external;
    private float _extThrottle, _extSteer, _extBrake;
    private float _keySteer;
    private float _brakeHeld;
    private float _screenThrottle, _screenSteer, _screenBrake;
    private bool _screenSteering;

    /// <summary>
    /// Drives by these inputs instead of the player's until <see cref="ClearExternalInput"/> (an
    /// autopilot or a test driver): throttle and steer -1 to 1, brake 0 to 1.
    /// </summary>
    public void SetExternalInput(float throttle, float steer, float brake)
    {
        _external = true;
        _extThrottle = Math.Clamp(throttle, -1f, 1f);
        _extSteer = Math.Clamp(steer, -1f, 1f);
        _extBrake = Math.Clamp(brake, 0f, 1f);
    }

    public void ClearExternalInput() => _external = false;

    public bool HasExternalInput => _external;

    // Played here, switched on or held: the arrows are this vehicle's, not the HUD focus's.
    protected internal override void OnCreate() => Context.Ui.AddArrowOwner(this);

    protected internal override void OnDestroy() => Context.Ui.RemoveArrowOwner(this);

    protected internal override void OnEnable()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is not null) _body.HoldBrake = 0f;
    }

    protected internal override void OnDisable()
    {
        // Switched off (holding the truck, an outcome): the brakes stay on with no behaviour running.
        if (_body is not null) _body.HoldBrake = BrakeDeceleration;
        Throttle = Steer = 0f;
    }

    protected internal override void OnUpdate()
    {
        // While driven, the arrows and the stick steer: the menus' focus leaves them alone.
        if (Time.Scale > 0.5f && !_external) Context.Ui.MarkDriving();
        ReadOnScreenControls();
        var input = Input;
        var left = input.GetKey(Key.Left) || input.GetKey(Key.A);
        var right = input.GetKey(Key.Right) || input.GetKey(Key.D);
        var target = (right ? 1f : 0f) - (left ? 1f : 0f);
        if (target == 0f && ButtonsMode && _screenSteering) target = _screenSteer;
        if (target == 0f) target = PadSteer(input);
        var dt = Time.UnscaledDeltaTime * (Time.Scale > 0 ? 1 : 0);
        _keySteer = EaseSteer(_keySteer, target, MathF.Abs(ForwardSpeed), dt);
    }

    /// <summary>
    /// One step of key steering towards <paramref name="target"/>: it swings out more slowly the
    /// faster the vehicle goes, and back to centre (or through it to the other side) quickly.
    /// </summary>
    public float EaseSteer(float current, float target, float speed, float dt)
    {
        var ease = 1f - Math.Clamp(speed / Math.Max(1f, TopSpeed), 0f, 1f) * (1f - Math.Clamp(HighSpeedSteerEase, 0.05f, 1f));
        var outward = MathF.Abs(target) > MathF.Abs(current) && (current == 0f || MathF.Sign(target) == MathF.Sign(current));
        var rate = outward ? SteerResponse * ease : SteerReturn;
        return MoveTowards(current, target, rate * dt);
    }

    /// <summary>The yaw rate full lock gives at this speed, degrees per second: it fades in from standstill and is held to <see cref="MaxSideAcceleration"/> at speed.</summary>
    public float YawRateAt(float speed)
    {
        var v = MathF.Abs(speed);
        var fadeIn = Math.Clamp(v / Math.Max(0.1f, FullTurnSpeed), 0f, 1f);
        var rate = TurnRate * fadeIn;
        if (MaxSideAcceleration > 0f && v > 0.1f) rate = MathF.Min(rate, MaxSideAcceleration / v * Angles.Rad2Deg);
        return rate;
    }

    // Left stick or d-pad.
    private static float PadSteer(InputState input)
    {
        if (!input.GamepadConnected) return 0f;
        if (input.GetGamepadButton(GamepadButton.DpadLeft)) return -1f;
        if (input.GetGamepadButton(GamepadButton.DpadRight)) return 1f;
        return input.GetGamepadAxis(GamepadAxis.LeftX);
    }

    protected internal override void OnPhysicsStep()
    {
        _body ??= GetComponent<Rigidbody>();
        if (_body is null) return;
        GatherInputs(out var throttle, out var steer, out var brake, out var setBrake);
        if (!EngineRunning) throttle = 0f;

        const float dt = Time.FixedDeltaTime;
        var forward = Flat(Transform.Forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        var velocity = _body.Velocity;
        var along = Vector3.Dot(velocity, forward);
        var side = Vector3.Dot(velocity, right);

        // Throttle against the direction of travel brakes first, then drives the other way.
        if (throttle > 0 && along < -0.3f || throttle < 0 && along > 0.3f)
        {
            brake = Math.Max(brake, MathF.Abs(throttle));
            throttle = 0;
        }
        brake = Math.Max(_external ? brake : BuildUpBrake(brake, dt), setBrake);
        Throttle = throttle; Steer = steer; Brake = brake;

        // Only the player's own coast forward rolls on gently; backing up, the low reverse gear holds the vehicle.
        along = Drive(along, throttle, brake, dt, gentleCoast: !_external && brake <= 0f && CoastDrag > 0f && along > 0f);
        side *= MathF.Exp(-Grip * dt);
        ForwardSpeed = along;
        _body.Velocity = forward * along + right * side;

        // Steering follows the direction of travel, fades in with speed as wheels do, and is held
        // to a sideways acceleration a laden truck can take.
        _body.AngularVelocity = steer * YawRateAt(along) * MathF.Sign(along);
    }

    private float Drive(float along, float throttle, float brake, float dt, bool gentleCoast)
    {
        if (throttle > 0)
            along += Acceleration * throttle * Math.Max(0f, 1f - along / TopSpeed) * dt;
        else if (throttle < 0)
            along -= Acceleration * 0.6f * -throttle * Math.Max(0f, 1f + along / ReverseSpeed) * dt;
        else if (gentleCoast && EngineRunning)
            along = MoveTowards(along, 0, CoastDecelerationAt(along) * dt);
        else
        {
            // Off the gas the engine holds the vehicle back, more at speed: it slows like a truck, not a sledge.
            var engine = EngineRunning ? EngineBraking * Math.Clamp(MathF.Abs(along) / Math.Max(1f, TopSpeed), 0.25f, 1f) : 0f;
            along = MoveTowards(along, 0, (Drag + engine) * dt);
        }
        if (brake > 0) along = MoveTowards(along, 0, BrakeDeceleration * brake * dt);
        return along;
    }

    /// <summary>
    /// The player's coast with no pedal held, m/s² at this speed: a laden truck in gear rolls on and
    /// sheds a few km/h a second, more at speed; at a walk the rolling drag firms up to
    /// <see cref="Drag"/> so it settles to rest within a few metres.
    /// </summary>
    public float CoastDecelerationAt(float speed)
    {
        var v = MathF.Abs(speed);
        var rolling = CoastDrag + CoastEngineBraking * Math.Clamp(v / Math.Max(1f, TopSpeed), 0f, 1f);
        if (CoastRestSpeed <= 0f || v >= CoastRestSpeed) return rolling;
        var t = v / CoastRestSpeed;
        return Drag + (rolling - Drag) * t;
    }

    /// <summary>
    /// The player's brake builds up while held, as a driver's foot does: it bites at
    /// <see cref="BrakeBite"/> of the full force and reaches it after <see cref="BrakeBuildUp"/>
    /// seconds. A control pressed only part way (a gamepad trigger) brakes no harder than it asks.
    /// </summary>
    private float BuildUpBrake(float demand, float dt)
    {
        if (demand <= 0f)
        {
            _brakeHeld = 0f;
            return 0f;
        }
        _brakeHeld += dt;
        var bite = Math.Clamp(BrakeBite, 0f, 1f);
        var built = BrakeBuildUp <= 0f ? 1f : bite + (1f - bite) * Math.Clamp(_brakeHeld / BrakeBuildUp, 0f, 1f);
        return MathF.Min(demand, built);
    }

    // The brake a game or an autopilot sets (setBrake, and an external brake) acts at once; the player's own builds up.
    private void GatherInputs(out float throttle, out float steer, out float brake, out float setBrake)
    {
        setBrake = BrakeInput;
        if (_external)
        {
            throttle = _extThrottle; steer = _extSteer; brake = _extBrake;
            return;
        }
        var input = Input;
        var up = input.GetKey(Key.Up) || input.GetKey(Key.W);
        var down = input.GetKey(Key.Down) || input.GetKey(Key.S);
        throttle = (up ? 1f : 0f) - (down ? 1f : 0f);
        var (pedalGas, pedalBrake) = ReadPedals();
        if (throttle == 0f) throttle = pedalGas;
        if (throttle == 0f && input.GamepadConnected)
        {
            // Right trigger gas, left trigger brake and then reverse, as down does.
            var gas = input.GetGamepadAxis(GamepadAxis.RightTrigger);
            var back = input.GetGamepadAxis(GamepadAxis.LeftTrigger);
            throttle = gas > 0.05f ? gas : back > 0.05f ? -back : 0f;
        }
        steer = _keySteer;
        if (steer == 0f && !ButtonsMode && _screenSteering) steer = _screenSteer;
        brake = input.GetKey(Key.Space) ? 1f : pedalBrake;
    }

    protected internal override void OnLateUpdate()
    {
        RideGround();
        UpdateReverseView(Math.Max(Time.DeltaTime, 0f));
        if (DrivingCamera is not { Enabled: true } camera || !camera.Owner.ActiveInHierarchy) return;
        if (camera.Transform.Parent == Transform) return;
        FollowWithCamera(camera);
    }

    /// <summary>Puts the vehicle at a point facing a heading (degrees about Y), at rest, wheels straight, the camera behind it.</summary>
    public void PlaceAt(Vector3 position, float yawDegrees)
    {
        _body ??= GetComponent<Rigidbody>();
        Transform.Position = new Vector3(position.X, Transform.Position.Y, position.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        if (_body is not null)
        {
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = 0f;
        }
        _keySteer = 0f;
        _brakeHeld = 0f;
        ForwardSpeed = 0f;
        _reverseBlend = 0f;
        SnapCamera();
    }

    /// <summary>Places the driving camera behind the vehicle at once (after a teleport or a level start).</summary>
    public void SnapCamera()
    {
        if (DrivingCamera is null || DrivingCamera.Transform.Parent == Transform) return;
        _pulledIn = float.MaxValue;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(Transform.Forward.X, Transform.Forward.Z));
        DrivingCamera.Transform.Position = Transform.Position + Vector3.Transform(CameraOffset, yaw);
        DrivingCamera.Transform.LookAt(Transform.Position + Vector3.Transform(CameraLookAt, yaw));
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        var length = f.Length();
        return length < 1e-5f ? Vector3.UnitZ : f / length;
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? Math.Min(value + step, target) : Math.Max(value - step, target);
}
