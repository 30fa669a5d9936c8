using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;
using Convoy.Engine.Vehicles;
using Convoy.Game.State;

namespace Convoy.Game.Cargo;

/// <summary>
/// Drives the active truck along the level's route through the vehicle controller's own inputs,
/// as a careful driver would: keeps to the lane, slows for turns and gates, brakes for anything
/// solid ahead, stops in the loading zone until the mission releases the truck, then goes on to
/// the end point. Engaged by the --autopilot flag (which also presses the start button after a
/// moment) or by <see cref="Engage"/>; otherwise it leaves the truck to the player.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>One route per level.</summary>
    public List<AutopilotRoute> Routes = new();

    /// <summary>When engaged by the command line, press the start button this many seconds after the level opens.</summary>
    public float StartDelay = 1.5f;

    /// <summary>Deceleration the speed planner counts on, m/s² (well inside the truck's brakes).</summary>
    public float PlannedBraking = 3.5f;

    /// <summary>Gap kept to anything solid ahead, metres from the truck's nose.</summary>
    public float StandOff = 3f;

    // Look-ahead of the steering: short at walking pace, longer at speed.
    private const float MinLookAhead = 6f, MaxLookAhead = 15f;
    private const float NoseLength = 3.8f, HalfWidth = 1.2f;
    private const float PlanHorizon = 160f;
    private const int SearchSegments = 8;
    // A loading zone holds the truck somewhere in its length: this near the loading point counts.
    private const float LoadReach = 25f;

    private SceneObject? _truck;
    private VehicleController? _vehicle;
    private Rigidbody? _body;
    private Gameplay? _gameplay;
    private float[] _along = Array.Empty<float>();
    private int _segment;
    private bool _wasHeld;
    private float _sinceOpen, _stuckFor, _reverseFor;

    /// <summary>Whether it is driving.</summary>
    public bool Engaged { get; private set; }

    /// <summary>The route of the level being driven (null when the level has none).</summary>
    public AutopilotRoute? Route { get; private set; }

    /// <summary>Metres driven along the route.</summary>
    public float DistanceAlong { get; private set; }

    /// <summary>Distance of the truck from the route line at the last step, metres.</summary>
    public float OffRoute { get; private set; }

    /// <summary>The truck has been loaded and released (it no longer stops at the loading point).</summary>
    public bool Loaded { get; private set; }

    /// <summary>The truck has passed the route's last point.</summary>
    public bool Finished { get; private set; }

    /// <summary>Starts driving the active truck along the level's route.</summary>
    public void Engage() => Engaged = true;

    /// <summary>Hands the truck back to the player.</summary>
    public void Disengage()
    {
        Engaged = false;
        if (FindTruck()) _vehicle!.ClearExternalInput();
    }

    /// <summary>Drives <paramref name="route"/> from its start instead of the level's own route (a test drive, a detour).</summary>
    public void Follow(AutopilotRoute route)
    {
        if (route.Points.Count < 2) throw new ArgumentException("a route needs two points or more", nameof(route));
        Route = route;
        _along = new float[route.Points.Count];
        for (var k = 1; k < _along.Length; k++)
            _along[k] = _along[k - 1] + AutopilotRoute.Flat(route.Points[k] - route.Points[k - 1]).Length();
        _segment = 0;
        DistanceAlong = 0f;
        Finished = Loaded = _wasHeld = false;
        _stuckFor = _reverseFor = 0f;
    }

    protected override void OnStart()
    {
        if (Application.AutopilotRequested) Engage();
        var level = Prefs.GetInt(PrefKeys.Level);
        if (Routes.FirstOrDefault(r => r.Level == level && r.Points.Count >= 2) is { } route) Follow(route);
    }

    protected override void OnUpdate()
    {
        _sinceOpen += Time.DeltaTime;
        // From the command line nobody is there to press start: do it as the player would.
        if (Application.AutopilotRequested && _sinceOpen >= StartDelay && FindTruck() && !Started)
            _gameplay?.OnStartBtnClick();
    }

    private bool Started => _gameplay?.StartPanel is not { ActiveInHierarchy: true };

    private bool FindTruck()
    {
        if (_truck is { ActiveInHierarchy: true, IsDestroyed: false }) return true;
        _truck = FindWithTag("Player");
        _vehicle = _truck?.GetComponent<VehicleController>();
        _body = _truck?.GetComponent<Rigidbody>();
        _gameplay = _truck?.GetComponent<Gameplay>();
        return _truck is not null && _vehicle is not null;
    }

    protected override void OnPhysicsStep()
    {
        if (!Engaged || Route is null || !FindTruck()) return;
        var vehicle = _vehicle!;
        if (!vehicle.Enabled)
        {
            // Held by the mission near the loading point: loading. The release then reads as loaded.
            if (!Loaded && Route.LoadPoint >= 0 && MathF.Abs(DistanceAlong - _along[Route.LoadPoint]) < LoadReach) _wasHeld = true;
            return;
        }
        if (_wasHeld)
        {
            _wasHeld = false;
            Loaded = true;
        }
        if (!Started)
        {
            vehicle.SetExternalInput(0f, 0f, 1f);
            return;
        }

        var position = _truck!.Transform.Position;
        Track(position);
        var speed = vehicle.ForwardSpeed;
        var forward = Flat(_truck.Transform.Forward);

        if (Finished)
        {
            vehicle.SetExternalInput(0f, 0f, 1f);
            return;
        }
        if (Recovering(vehicle, speed, forward, position)) return;

        var steer = SteerTowards(vehicle, position, forward, speed);
        var target = MathF.Min(PlannedSpeed(vehicle.TopSpeed), ClearSpeed(position, forward, speed));
        Drive(vehicle, speed, target, steer);
        WatchForStuck(speed, target);
    }

    // ---- where on the route ----

    private void Track(Vector3 position)
    {
        var points = Route!.Points;
        var p = new Vector2(position.X, position.Z);
        var best = float.MaxValue;
        var bestSegment = _segment;
        var bestT = 0f;
        var last = Math.Min(_segment + SearchSegments, points.Count - 2);
        for (var k = _segment; k <= last; k++)
        {
            var (d, t) = ToSegment(p, AutopilotRoute.Flat(points[k]), AutopilotRoute.Flat(points[k + 1]));
            if (d < best - 1e-3f)
            {
                best = d;
                bestSegment = k;
                bestT = t;
            }
        }
        _segment = bestSegment;
        OffRoute = best;
        DistanceAlong = _along[bestSegment] + bestT * (_along[bestSegment + 1] - _along[bestSegment]);
        if (bestSegment == points.Count - 2 && bestT >= 1f) Finished = true;
    }

    private static (float distance, float t) ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var l2 = ab.LengthSquared();
        var t = l2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return (Vector2.Distance(p, a + ab * t), t);
    }

    /// <summary>The route point <paramref name="distance"/> metres along the route.</summary>
    private Vector2 PointAt(float distance)
    {
        var points = Route!.Points;
        for (var k = _segment; k < points.Count - 1; k++)
        {
            if (distance > _along[k + 1]) continue;
            var span = _along[k + 1] - _along[k];
            var t = span < 1e-6f ? 0f : (distance - _along[k]) / span;
            return Vector2.Lerp(AutopilotRoute.Flat(points[k]), AutopilotRoute.Flat(points[k + 1]), Math.Clamp(t, 0f, 1f));
        }
        var end = points[^1] + (points[^1] - points[^2]) * 0.5f;
        return AutopilotRoute.Flat(end);
    }

    // ---- steering: pure pursuit of a point ahead on the lane ----

    private float SteerTowards(VehicleController vehicle, Vector3 position, Vector2 forward, float speed)
    {
        var lookAhead = Math.Clamp(4f + 0.6f * MathF.Abs(speed), MinLookAhead, MaxLookAhead);
        var aim = PointAt(DistanceAlong + lookAhead) - new Vector2(position.X, position.Z);
        if (aim.LengthSquared() < 1e-4f) return 0f;
        var right = new Vector2(forward.Y, -forward.X);
        var alpha = MathF.Atan2(Vector2.Dot(aim, right), Vector2.Dot(aim, forward));
        // Curvature of the arc through the aim point, turned into the yaw rate the controller makes.
        var curvature = 2f * MathF.Sin(alpha) / MathF.Max(aim.Length(), 1f);
        var wantedYawRate = curvature * MathF.Max(MathF.Abs(speed), 0.5f) * Angles.Rad2Deg;
        // Full lock gives the controller's own yaw rate at this speed (never taken as less than a creep's).
        var fullLock = MathF.Max(vehicle.YawRateAt(speed), vehicle.TurnRate * 0.15f);
        return Math.Clamp(wantedYawRate / MathF.Max(1f, fullLock), -1f, 1f);
    }

    // ---- speed: the lowest of every cap ahead, reached with planned braking ----

    private float PlannedSpeed(float top)
    {
        var route = Route!;
        var target = route.SpeedAt(_segment, top);
        for (var k = _segment + 1; k < route.Points.Count; k++)
        {
            var ahead = _along[k] - DistanceAlong;
            if (ahead > PlanHorizon) break;
            // Enter each stretch at no more than its cap; stop at the loading point and past the end.
            var cap = k == route.LoadPoint && !Loaded || k == route.Points.Count - 1 ? 0f : route.SpeedAt(k, top);
            target = MathF.Min(target, MathF.Sqrt(cap * cap + 2f * PlannedBraking * MathF.Max(0f, ahead)));
        }
        return target;
    }

    /// <summary>The speed that still stops short of anything solid ahead (a closed gate, a barrier, a block).</summary>
    private float ClearSpeed(Vector3 position, Vector2 forward, float speed)
    {
        var reach = NoseLength + StandOff + 8f + speed * speed / (2f * PlannedBraking);
        var dir = new Vector3(forward.X, 0f, forward.Y);
        var side = new Vector3(forward.Y, 0f, -forward.X) * HalfWidth;
        // The left edge, the middle and the right edge of the truck.
        ReadOnlySpan<Vector3> lanes = stackalloc Vector3[] { position - side, position, position + side };
        if (!Context.Physics.RaycastNearest(lanes, dir, reach, out var hit, _body)) return float.MaxValue;
        var room = hit.Distance - NoseLength - StandOff;
        return MathF.Sqrt(2f * PlannedBraking * MathF.Max(0f, room));
    }

    private static void Drive(VehicleController vehicle, float speed, float target, float steer)
    {
        var error = target - speed;
        if (target < 0.3f && speed < 0.5f) vehicle.SetExternalInput(0f, steer, 1f);
        else if (error > 0.2f) vehicle.SetExternalInput(Math.Clamp(0.2f + 0.5f * error, 0.2f, 1f), steer, 0f);
        else if (error < -0.5f) vehicle.SetExternalInput(0f, steer, Math.Clamp(-0.3f * error, 0.05f, 1f));
        else vehicle.SetExternalInput(0f, steer, 0f);
    }

    // ---- a truck wedged against something backs off and tries again ----

    private void WatchForStuck(float speed, float target)
    {
        _stuckFor = target > 2f && MathF.Abs(speed) < 0.3f ? _stuckFor + Time.FixedDeltaTime : 0f;
        if (_stuckFor > 3f)
        {
            _stuckFor = 0f;
            _reverseFor = 1.5f;
        }
    }

    private bool Recovering(VehicleController vehicle, float speed, Vector2 forward, Vector3 position)
    {
        if (_reverseFor <= 0f) return false;
        _reverseFor -= Time.FixedDeltaTime;
        var steer = -SteerTowards(vehicle, position, forward, MathF.Max(2f, MathF.Abs(speed)));
        vehicle.SetExternalInput(-0.6f, steer, 0f);
        return true;
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        var l = f.Length();
        return l < 1e-5f ? Vector2.UnitY : f / l;
    }
}
