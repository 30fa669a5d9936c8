/*
 * Steers a vehicle along a stored polyline one leg at a time, a leg being a run of segments driven
 * in the same gear. OnStart picks the route for the current mode and level and hands it to Follow,
 * which measures it. While engaged, OnPhysicsStep projects the vehicle onto the current leg with
 * Track, aims with Steer, works out a speed that can still be braked off in time and passes both
 * to Drive. OnUpdate only deals with the map. Progress lives in _segment and _legEnd, and the
 * timers cover the stop at a leg's end and getting unstuck.
 */
using System.Globalization;
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;
using Convoy.Engine.Vehicles;
using Convoy.Game.State;

namespace Convoy.Game.Parking;

/// <summary>
/// Drives the shown vehicle along its level's route through the vehicle controller's own inputs:
/// waits out the opening, follows the lane forwards and in reverse, stops for each change of gear,
/// closes the map when a map trigger opens it, and creeps into the bay. Engaged by --autopilot or
/// <see cref="Engage"/>; otherwise it leaves the vehicle to the player.
/// </summary>
public sealed class ParkingAutopilot : Behaviour
{
    /// <summary>One route per level of each parking mode.</summary>
    public List<ParkingRoute> Routes = new();

    /// <summary>Deceleration the speed planner counts on, m/s².</summary>
    public float PlannedBraking = 2.5f;

    private const float MinLookAhead = 3.5f, MaxLookAhead = 9f;

    private SceneObject? _car;
    private VehicleController? _vehicle;
    private Rigidbody? _body;
    /// <summary>
    /// Running ground distance at each route point, heights ignored: points (0,0), (0,10), (5,10)
    /// give 0, 10, 15.
    /// </summary>
    private float[] _along = Array.Empty<float>();
    /// <summary>
    /// _segment is the index of the segment's first point; _legEnd is the point closing the leg, so
    /// loops over segments stop before it.
    /// </summary>
    private int _segment, _legEnd;
    private float _stuckFor, _recoverFor, _settleFor;

    public bool Engaged { get; private set; }
    public ParkingRoute? Route { get; private set; }
    /// <summary>Metres along the route.</summary>
    public float DistanceAlong { get; private set; }
    /// <summary>The bay's middle has been reached.</summary>
    public bool Finished { get; private set; }
    /// <summary>Times the map was closed to go on driving.</summary>
    public int MapsClosed { get; private set; }

    public void Engage() => Engaged = true;

    public void Disengage()
    {
        Engaged = false;
        _vehicle?.ClearExternalInput();
    }

    /// <summary>Follows <paramref name="route"/> from its start.</summary>
    public void Follow(ParkingRoute route)
    {
        if (route.Points.Count < 2) throw new ArgumentException("a route needs two points or more", nameof(route));
        // Route must be set before LegEnd is called, since LegEnd reads it.
        Route = route;
        _along = new float[route.Points.Count];
        for (var k = 1; k < _along.Length; k++) _along[k] = _along[k - 1] + Flat(route.Points[k] - route.Points[k - 1]).Length();
        _segment = 0;
        _legEnd = LegEnd(0);
        Finished = false;
    }

    protected override void OnStart()
    {
        if (Application.AutopilotRequested) Engage();
        var mode = Prefs.GetInt(PrefKeys.Mode);
        var level = ParkingLevels.instance?.SelectedLevel ?? Prefs.GetInt(PrefKeys.MyLevel);
        // Without a matching route, Route stays null and OnPhysicsStep sends no input, even when
        // engaged.
        if (Routes.FirstOrDefault(r => r.Mode == mode && r.Level == level && r.Points.Count >= 2) is { } route) Follow(route);
        else if (Engaged) Log.Write($"no autopilot route for mode {mode.ToString(CultureInfo.InvariantCulture)} level {level.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// Reuses the cached vehicle while it is active and not destroyed; otherwise looks it up again,
    /// so a vehicle swapped or shown later is picked up.
    /// </summary>
    private bool FindCar()
    {
        if (_car is { ActiveInHierarchy: true, IsDestroyed: false } && _vehicle is not null) return true;
        _car = ParkingLevels.instance?.PlayerCar ?? FindWithTag("Player");
        _vehicle = _car?.GetComponent<VehicleController>();
        _body = _car?.GetComponent<Rigidbody>();
        return _car is { ActiveInHierarchy: true } && _vehicle is not null;
    }

    protected override void OnUpdate()
    {
        if (!Engaged) return;
        // A map trigger froze the vehicle under the map: close it as the player would.
        if (Player_Car_Collider.instance is { OutcomeStarted: false, MapCam: { ActiveInHierarchy: true } } car)
        {
            if (FindComponent<playuiController>() is { } hud) hud.CloseMapButton();
            else car.CloseMap();
            MapsClosed++;
        }
    }

    private T? FindComponent<T>() where T : class
    {
        if (Owner.Scene is not { } scene) return null;
        foreach (var o in scene.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<T>() is { } c) return c;
        return null;
    }

    /// <summary>
    /// Walks on while the next segment has the same gear. With segments forward, forward, reverse,
    /// LegEnd(0) gives 2, the point where the gear changes.
    /// </summary>
    private int LegEnd(int from)
    {
        var route = Route!;
        var gear = route.ReverseAt(from);
        var k = from;
        while (k < route.Points.Count - 2 && route.ReverseAt(k + 1) == gear) k++;
        return k + 1;   // the point where this gear's stretch ends
    }

    protected override void OnPhysicsStep()
    {
        if (!Engaged || Route is null || !FindCar()) return;
        var vehicle = _vehicle!;
        var collider = Player_Car_Collider.instance;
        if (collider is { OutcomeStarted: true } || Finished)
        {
            vehicle.SetExternalInput(0f, 0f, 1f);
            return;
        }
        // Holding the brake here also returns before the stuck timer, so waiting through the
        // opening or a freeze never sets off a recovery.
        if (collider is { OpeningDone: false } || _body is { IsKinematic: true })
        {
            vehicle.SetExternalInput(0f, 0f, 1f);
            return;
        }

        var route = Route;
        var reverse = route.ReverseAt(_segment);
        var position = Flat(_car!.Transform.Position);
        var forward = Direction(_car.Transform.Forward);
        var travel = reverse ? -forward : forward;
        var speed = vehicle.ForwardSpeed;
        var travelSpeed = reverse ? -speed : speed;

        Track(position);
        var toLegEnd = _along[_legEnd] - DistanceAlong;
        // The second test catches a vehicle that went past the end point to one side: on the last
        // segment, a positive dot product means it has crossed the line through that point square
        // to the route.
        if (toLegEnd < 0.4f || (_segment == _legEnd - 1 && Vector2.Dot(position - Flat(route.Points[_legEnd]), Direction(route.Points[_legEnd] - route.Points[_legEnd - 1])) > 0f))
        {
            // End of this gear's stretch: stand still a moment, then the next one (or done).
            vehicle.SetExternalInput(0f, 0f, 1f);
            // Time counts only while nearly stopped, so the next leg's throttle is not applied
            // while the vehicle still rolls the old way.
            if (MathF.Abs(speed) < 0.15f) _settleFor += Time.FixedDeltaTime;
            if (_settleFor < 0.3f) return;
            _settleFor = 0f;
            if (_legEnd >= route.Points.Count - 1)
            {
                Finished = true;
                return;
            }
            _segment = _legEnd;
            _legEnd = LegEnd(_segment);
            return;
        }

        // Recovery backs off against the leg's gear at half throttle with straight wheels; it
        // comes after the leg-end test, so reaching the end still takes precedence.
        if (_recoverFor > 0f)
        {
            _recoverFor -= Time.FixedDeltaTime;
            vehicle.SetExternalInput(reverse ? 0.5f : -0.5f, 0f, 0f);
            return;
        }

        var steer = Steer(vehicle, position, travel, travelSpeed, reverse);
        // Highest speed from which PlannedBraking can still stop the vehicle, by v² = 2ad, aiming
        // 0.3 m short. The 0.09 leaves 0.3 m/s there so it does not stall early; with 10.3 m left
        // and 2.5 m/s² the limit is about 7.1 m/s.
        var target = MathF.Min(route.SpeedAt(_segment, reverse ? vehicle.ReverseSpeed : vehicle.TopSpeed),
            MathF.Sqrt(0.09f + 2f * PlannedBraking * MathF.Max(0f, toLegEnd - 0.3f)));
        // Slower segments further along the leg limit the speed now: a 2 m/s cap 6 m ahead allows
        // sqrt(4 + 30), about 5.8 m/s.
        for (var k = _segment + 1; k < _legEnd; k++)
        {
            var cap = route.SpeedAt(k, vehicle.TopSpeed);
            target = MathF.Min(target, MathF.Sqrt(cap * cap + 2f * PlannedBraking * MathF.Max(0f, _along[k] - DistanceAlong)));
        }
        Drive(vehicle, travelSpeed, target, steer, reverse);

        // Standing still counts as stuck only when more than 1 m/s is wanted, which leaves out the
        // slow creep up to a leg's end.
        _stuckFor = target > 1f && MathF.Abs(speed) < 0.2f ? _stuckFor + Time.FixedDeltaTime : 0f;
        if (_stuckFor > 2.5f)
        {
            _stuckFor = 0f;
            _recoverFor = 1.2f;
        }
    }

    /// <summary>
    /// Finds the nearest point on the leg from the current segment onwards. Progress therefore
    /// cannot drop to an earlier segment or jump to the next leg, which may cover the same ground
    /// in the other gear.
    /// </summary>
    private void Track(Vector2 p)
    {
        var points = Route!.Points;
        var best = float.MaxValue;
        var bestSegment = _segment;
        var bestT = 0f;
        for (var k = _segment; k < _legEnd; k++)
        {
            var a = Flat(points[k]);
            var ab = Flat(points[k + 1]) - a;
            var l2 = ab.LengthSquared();
            var t = l2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
            var d = Vector2.Distance(p, a + ab * t);
            // The 1 mm margin keeps the earlier segment on a tie, as at a shared corner point.
            if (d < best - 1e-3f)
            {
                best = d;
                bestSegment = k;
                bestT = t;
            }
        }
        _segment = bestSegment;
        DistanceAlong = _along[bestSegment] + bestT * (_along[bestSegment + 1] - _along[bestSegment]);
    }

    /// <summary>
    /// Point at a route distance, within the current leg only, so the aim does not bend into the
    /// next leg before the gear change.
    /// </summary>
    private Vector2 PointAt(float distance)
    {
        var points = Route!.Points;
        for (var k = _segment; k < _legEnd; k++)
        {
            if (distance > _along[k + 1]) continue;
            var span = _along[k + 1] - _along[k];
            var t = span < 1e-6f ? 0f : (distance - _along[k]) / span;
            return Vector2.Lerp(Flat(points[k]), Flat(points[k + 1]), Math.Clamp(t, 0f, 1f));
        }
        // Past the end of the stretch: aim on along its last direction.
        var end = Flat(points[_legEnd]);
        var dir = Direction(points[_legEnd] - points[_legEnd - 1]);
        return end + dir * (distance - _along[_legEnd]);
    }

    /// <summary>
    /// Pure pursuit: finds the arc from the vehicle through a point ahead on the route, then the
    /// share of the vehicle's turn rate needed to follow it.
    /// </summary>
    private float Steer(VehicleController vehicle, Vector2 position, Vector2 travel, float travelSpeed, bool reverse)
    {
        // Looks further ahead when faster, to keep the steering steady: 6 m at 5 m/s, and the 3.5
        // m minimum below about 1.4 m/s.
        var lookAhead = Math.Clamp(2.5f + 0.7f * MathF.Abs(travelSpeed), MinLookAhead, MaxLookAhead);
        var aim = PointAt(DistanceAlong + lookAhead) - position;
        if (aim.LengthSquared() < 1e-4f) return 0f;
        var right = new Vector2(travel.Y, -travel.X);
        var alpha = MathF.Atan2(Vector2.Dot(aim, right), Vector2.Dot(aim, travel));
        // Arc through the aim point: 6 m away at 30 degrees gives 1/6 per metre, which at 5 m/s is
        // about 48 degrees a second. With a TurnRate of 70 at full effect, steer comes to 0.68.
        var curvature = 2f * MathF.Sin(alpha) / MathF.Max(aim.Length(), 1f);
        var wantedYawRate = curvature * MathF.Max(MathF.Abs(travelSpeed), 0.5f) * Angles.Rad2Deg;
        // Below FullTurnSpeed less turning is assumed, so more steer is asked for; the 0.15 floor
        // keeps the division bounded near standstill.
        var speedFactor = Math.Clamp(MathF.Abs(travelSpeed) / MathF.Max(0.1f, vehicle.FullTurnSpeed), 0.15f, 1f);
        var steer = Math.Clamp(wantedYawRate / MathF.Max(1f, vehicle.TurnRate * speedFactor), -1f, 1f);
        return reverse ? -steer : steer;
    }

    /// <summary>
    /// Speed and target are measured along the travel direction, positive in either gear; only the
    /// throttle takes the gear's sign. An error of 1 m/s gives 0.75 throttle and -2 gives 0.7
    /// brake, while between -0.4 and 0.15 it coasts, which avoids flicking between the two.
    /// </summary>
    private static void Drive(VehicleController vehicle, float speed, float target, float steer, bool reverse)
    {
        var error = target - speed;
        var sign = reverse ? -1f : 1f;
        if (speed < -0.2f) vehicle.SetExternalInput(0f, steer, 1f);   // rolling the wrong way: stop first
        else if (error > 0.15f) vehicle.SetExternalInput(sign * Math.Clamp(0.25f + 0.5f * error, 0.25f, 1f), steer, 0f);
        else if (error < -0.4f) vehicle.SetExternalInput(0f, steer, Math.Clamp(-0.35f * error, 0.05f, 1f));
        else vehicle.SetExternalInput(0f, steer, 0f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Direction(Vector3 v)
    {
        var f = Flat(v);
        var l = f.Length();
        // A vector with no ground length falls back to +Z instead of dividing by zero.
        return l < 1e-5f ? Vector2.UnitY : f / l;
    }
}
