using System.Numerics;

namespace Convoy.Game.Parking;

/// <summary>What stands in a parking level.</summary>
public enum PropKind
{
    /// <summary>Traffic cone (solid, with a hit volume).</summary>
    Cone,
    /// <summary>Concrete lane barrier, 2.4 m long.</summary>
    Barrier,
    /// <summary>One of the garage's models parked (model index 0 to 4).</summary>
    ParkedVehicle,
    /// <summary>A low wall of sandbags, 3 m long.</summary>
    Sandbags,
    /// <summary>A shipping container, 6 m long.</summary>
    Container,
    /// <summary>An oil drum.</summary>
    Barrel,
    /// <summary>A buried mine (trigger only): touching it fails the level.</summary>
    Mine,
    /// <summary>A coin on the good line.</summary>
    Coin,
}

/// <summary>One placed thing of a level, in the level's ground frame; yaw in degrees (0 faces +Z).</summary>
public readonly record struct LevelProp(PropKind Kind, float X, float Z, float Yaw = 0f, int Model = 0)
{
    public Vector2 At => new(X, Z);

    /// <summary>Footprint (across, along) of the solid part, metres; mines and coins have their trigger size.</summary>
    public Vector2 Footprint => Kind switch
    {
        PropKind.Cone => new(0.6f, 0.6f),
        PropKind.Barrier => new(0.6f, 2.4f),
        PropKind.ParkedVehicle => ParkingLevelTable.Vehicles[Model].Footprint,
        PropKind.Sandbags => new(1.0f, 3.0f),
        PropKind.Container => new(2.5f, 6.0f),
        PropKind.Barrel => new(0.8f, 0.8f),
        PropKind.Mine => new(1.2f, 1.2f),
        _ => new(1.2f, 1.2f),
    };

    public bool Solid => Kind is not (PropKind.Mine or PropKind.Coin);
}

/// <summary>A point of a level's route: where, the most to do from here, and whether driven in reverse.</summary>
public readonly record struct RoutePoint(float X, float Z, float Speed, bool Reverse = false);

/// <summary>One player vehicle: the garage's model, its box and its handling.</summary>
public sealed record ParkingVehicle(string Name, Vector2 Footprint, float Height, float Mass,
    float Acceleration, float TopSpeed, float ReverseSpeed, float BrakeDeceleration, float Grip, float TurnRate, float FullTurnSpeed, float SteerResponse);

/// <summary>One parking level: title, route (start pose = its first point and direction), bay at the last point, props and map trigger.</summary>
public sealed record ParkingLevelPlan(int Mode, int Level, string Title, IReadOnlyList<RoutePoint> Route, IReadOnlyList<LevelProp> Props, Vector2? MapTrigger, bool ParallelBay)
{
    public Vector2 Start => new(Route[0].X, Route[0].Z);

    /// <summary>Yaw of the start pose: along the first stretch (backwards when it is driven in reverse).</summary>
    public float StartYaw => ParkingLevelTable.Yaw(Route[0], Route[1], Route[0].Reverse);

    public Vector2 Bay => new(Route[^1].X, Route[^1].Z);

    /// <summary>Yaw of the bay's long axis: along the last stretch.</summary>
    public float BayYaw => ParkingLevelTable.Yaw(Route[^2], Route[^1], false);

    /// <summary>The last stretch is driven in reverse: the bay only takes a vehicle backed into it, nose to the mouth.</summary>
    public bool ReverseIn => Route[^2].Reverse;

    /// <summary>What the level asks of the player, shown as the drive begins.</summary>
    public string Goal => (ParallelBay, ReverseIn) switch
    {
        (true, _) => "DRIVE PAST THE GAP, THEN REVERSE INTO IT",
        (false, true) => "REVERSE INTO THE GREEN BAY",
        _ => "PARK IN THE GREEN BAY",
    };
}

/// <summary>
/// Every parking level of both modes, the five player vehicles and the bay's size: the one table
/// the scene, the autopilot and the tests read. All levels of a mode share one ground (only one is
/// shown at a time), laid out within 70 m of the middle.
/// </summary>
public static class ParkingLevelTable
{
    /// <summary>The painted bay, inside the lines: fits the longest vehicle with a margin.</summary>
    public static readonly Vector2 BaySize = new(4.4f, 10.5f);

    /// <summary>The garage's five, in garage order (same names as the showroom).</summary>
    public static readonly ParkingVehicle[] Vehicles =
    {
        new("Army Jeep", new(1.9f, 3.5f), 1.6f, 1800f, 6.5f, 14f, 5.5f, 15f, 10f, 70f, 3.5f, 4.5f),
        new("Armoured Car", new(2.1f, 4.6f), 2.0f, 5000f, 5.6f, 13f, 5f, 14f, 9.5f, 62f, 4f, 4f),
        new("Military Truck", new(2.3f, 7.3f), 3.0f, 9000f, 4.6f, 12f, 4.5f, 12f, 8.5f, 54f, 4.5f, 3.6f),
        new("Armoured APC", new(2.6f, 6.4f), 2.4f, 14000f, 4.0f, 11f, 4.2f, 11f, 8f, 50f, 4.5f, 3.4f),
        new("Rocket Carrier", new(2.6f, 7.5f), 3.2f, 16000f, 3.5f, 10.5f, 4f, 10f, 7.5f, 46f, 5f, 3f),
    };

    public static IReadOnlyList<ParkingLevelPlan> Modern { get; } = BuildModern();
    public static IReadOnlyList<ParkingLevelPlan> Extreme { get; } = BuildExtreme();

    /// <summary>The level of a mode (1 or 2) and index, or null.</summary>
    public static ParkingLevelPlan? Find(int mode, int level)
    {
        var list = mode switch { 1 => Modern, 2 => Extreme, _ => null };
        return list is not null && level >= 0 && level < list.Count ? list[level] : null;
    }

    public static IEnumerable<ParkingLevelPlan> All => Modern.Concat(Extreme);

    public static float Yaw(RoutePoint from, RoutePoint to, bool reverse)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        if (reverse) d = -d;
        return MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
    }

    /// <summary>The route as autopilot data.</summary>
    public static ParkingRoute RouteOf(ParkingLevelPlan level) => new()
    {
        Mode = level.Mode,
        Level = level.Level,
        Points = level.Route.Select(p => new Vector3(p.X, 0f, p.Z)).ToList(),
        Speeds = level.Route.Select(p => p.Speed).ToList(),
        Reverse = level.Route.Select(p => p.Reverse).ToList(),
    };

    // ---------------------------------------------------------------- building a level

    private sealed class Layout(int mode, int level, string title)
    {
        public readonly List<RoutePoint> Route = new();
        public readonly List<LevelProp> Props = new();
        public Vector2? Map;
        public bool Parallel;
        /// <summary>
        /// Parallel bays: from the bay's middle to the near end of the vehicle parked ahead of it (the
        /// one the player draws level with before backing in), metres.
        /// </summary>
        public float FrontGap = 12f;

        /// <summary>Adds a stretch through <paramref name="corners"/> with corners rounded to <paramref name="radius"/>.</summary>
        public Layout Drive(float speed, float radius, bool reverse, params (float x, float z)[] corners)
        {
            var pts = Round(corners.Select(c => new Vector2(c.x, c.z)).ToArray(), radius);
            // The first point of a stretch after another is the other's last: change the gear there.
            if (Route.Count > 0 && Vector2.Distance(new(Route[^1].X, Route[^1].Z), pts[0]) < 0.01f)
            {
                Route[^1] = Route[^1] with { Reverse = reverse, Speed = speed };
                pts = pts.Skip(1).ToArray();
            }
            foreach (var p in pts) Route.Add(new RoutePoint(p.X, p.Y, speed, reverse));
            return this;
        }

        /// <summary>Slows the last <paramref name="metres"/> of the route to a crawl into the bay.</summary>
        public Layout Creep(float speed, float metres)
        {
            var left = metres;
            for (var k = Route.Count - 1; k > 0 && left > 0f; k--)
            {
                left -= Vector2.Distance(new(Route[k].X, Route[k].Z), new(Route[k - 1].X, Route[k - 1].Z));
                Route[k - 1] = Route[k - 1] with { Speed = MathF.Min(Route[k - 1].Speed, speed) };
            }
            return this;
        }

        public Layout Add(PropKind kind, float x, float z, float yaw = 0f, int model = 0)
        {
            Props.Add(new LevelProp(kind, x, z, yaw, model));
            return this;
        }

        /// <summary>Lines both sides of the whole route (or of stretch <paramref name="from"/>..<paramref name="to"/>) with a prop every <paramref name="spacing"/> metres.</summary>
        public Layout Edges(PropKind kind, float half, float spacing, int from = 0, int to = -1, bool left = true, bool right = true)
        {
            if (to < 0) to = Route.Count - 1;
            for (var k = from; k < to; k++)
            {
                var a = new Vector2(Route[k].X, Route[k].Z);
                var b = new Vector2(Route[k + 1].X, Route[k + 1].Z);
                var len = Vector2.Distance(a, b);
                if (len < 0.5f) continue;
                var dir = (b - a) / len;
                var side = new Vector2(dir.Y, -dir.X);
                var yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
                for (var s = 0f; s <= len; s += spacing)
                foreach (var sign in new[] { -1f, 1f })
                {
                    if (sign < 0 && !left || sign > 0 && !right) continue;
                    var p = a + dir * s + side * sign * half;
                    if (Near(p, half - 0.05f)) continue;
                    if (Vector2.Distance(p, new(Route[^1].X, Route[^1].Z)) < BaySize.Y / 2f + 4f) continue;
                    if (Props.Any(q => q.Solid && Vector2.Distance(q.At, p) < spacing * 0.8f)) continue;
                    Props.Add(new LevelProp(kind, p.X, p.Y, yaw));
                }
            }
            return this;
        }

        /// <summary>Coins along the route every <paramref name="spacing"/> metres, clear of the start and the bay.</summary>
        public Layout Coins(float spacing)
        {
            var total = 0f;
            var next = 8f;
            for (var k = 0; k < Route.Count - 1; k++)
            {
                var a = new Vector2(Route[k].X, Route[k].Z);
                var b = new Vector2(Route[k + 1].X, Route[k + 1].Z);
                var len = Vector2.Distance(a, b);
                while (next <= total + len)
                {
                    var p = Vector2.Lerp(a, b, (next - total) / len);
                    if (Vector2.Distance(p, new(Route[^1].X, Route[^1].Z)) > 12f) Props.Add(new LevelProp(PropKind.Coin, p.X, p.Y));
                    next += spacing;
                }
                total += len;
            }
            return this;
        }

        /// <summary>Mines at these points, each kept at least <paramref name="clear"/> m from the route.</summary>
        public Layout Mines(float clear, params (float x, float z)[] at)
        {
            foreach (var (x, z) in at)
                if (!Near(new Vector2(x, z), clear)) Props.Add(new LevelProp(PropKind.Mine, x, z));
            return this;
        }

        /// <summary>
        /// Mines in the lane itself, <paramref name="offset"/> m to alternate sides of the line at
        /// these fractions of the route's length; any that would come nearer than the widest
        /// vehicle can pass is left out.
        /// </summary>
        public Layout LaneMines(float offset, params float[] fractions)
        {
            var side = 1f;
            foreach (var f in fractions)
            {
                var (p, dir) = PointAndDirection(f);
                var q = p + new Vector2(dir.Y, -dir.X) * side * offset;
                side = -side;
                if (!Near(q, MathF.Min(offset, 2.9f) - 0.05f)) Props.Add(new LevelProp(PropKind.Mine, q.X, q.Y));
            }
            return this;
        }

        private (Vector2 at, Vector2 dir) PointAndDirection(float fraction)
        {
            var total = 0f;
            for (var k = 1; k < Route.Count; k++) total += Vector2.Distance(new(Route[k].X, Route[k].Z), new(Route[k - 1].X, Route[k - 1].Z));
            var want = total * fraction;
            var run = 0f;
            for (var k = 1; k < Route.Count; k++)
            {
                var a = new Vector2(Route[k - 1].X, Route[k - 1].Z);
                var b = new Vector2(Route[k].X, Route[k].Z);
                var len = Vector2.Distance(a, b);
                if (run + len >= want && len > 1e-3f) return (Vector2.Lerp(a, b, (want - run) / len), (b - a) / len);
                run += len;
            }
            var last = new Vector2(Route[^1].X, Route[^1].Z);
            return (last, Vector2.Normalize(last - new Vector2(Route[^2].X, Route[^2].Z)));
        }

        public Layout MapAt(float fraction)
        {
            Map = PointAlong(fraction);
            return this;
        }

        private Vector2 PointAlong(float fraction)
        {
            var lengths = new List<float> { 0f };
            for (var k = 1; k < Route.Count; k++)
                lengths.Add(lengths[^1] + Vector2.Distance(new(Route[k].X, Route[k].Z), new(Route[k - 1].X, Route[k - 1].Z)));
            var want = lengths[^1] * fraction;
            for (var k = 1; k < Route.Count; k++)
                if (lengths[k] >= want)
                    return Vector2.Lerp(new(Route[k - 1].X, Route[k - 1].Z), new(Route[k].X, Route[k].Z), (want - lengths[k - 1]) / MathF.Max(1e-3f, lengths[k] - lengths[k - 1]));
            return new(Route[^1].X, Route[^1].Z);
        }

        public bool Near(Vector2 p, float distance)
        {
            for (var k = 0; k < Route.Count - 1; k++)
                if (DistanceToSegment(p, new(Route[k].X, Route[k].Z), new(Route[k + 1].X, Route[k + 1].Z)) < distance) return true;
            return false;
        }

        /// <summary>The bay at the route's end: vehicles or walls each side of it, a wall at its head.</summary>
        public Layout BayNeighbours(PropKind kind, int modelA, int modelB, bool head = true)
        {
            var end = new Vector2(Route[^1].X, Route[^1].Z);
            var before = new Vector2(Route[^2].X, Route[^2].Z);
            var dir = Vector2.Normalize(end - before);
            var side = new Vector2(dir.Y, -dir.X);
            var yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
            var gap = BaySize.X / 2f + 0.9f;
            if (Parallel)
            {
                // Backed into: the last stretch runs backwards, so "dir" points from the gap's mouth
                // (where the vehicle ahead stands) to its far end. Parked nose to tail at both ends;
                // the kerb wall on the side away from the lane.
                var reach = BaySize.Y / 2f + 1.4f;
                AddSized(kind, end + dir * (reach + Half(kind, modelA).Y), yaw, modelA);
                AddSized(kind, end - dir * (FrontGap + Half(kind, modelB).Y), yaw, modelB);
                var lane = new Vector2(Route[LastStretch()].X, Route[LastStretch()].Z);
                if (Vector2.Dot(side, end - lane) < 0f) side = -side;
                Props.Add(new LevelProp(PropKind.Barrier, end.X + side.X * (gap + 0.9f), end.Y + side.Y * (gap + 0.9f), yaw));
                return this;
            }
            AddSized(kind, end + side * (gap + Half(kind, modelA).X), yaw, modelA);
            AddSized(kind, end - side * (gap + Half(kind, modelB).X), yaw, modelB);
            if (head)
            {
                var h = end + dir * (BaySize.Y / 2f + 1.2f);
                Props.Add(new LevelProp(PropKind.Barrier, h.X - side.X * 1.3f, h.Y - side.Y * 1.3f, yaw + 90f));
                Props.Add(new LevelProp(PropKind.Barrier, h.X + side.X * 1.3f, h.Y + side.Y * 1.3f, yaw + 90f));
            }
            return this;
        }

        /// <summary>Index of the route point where the last change of gear is made.</summary>
        private int LastStretch()
        {
            var k = Route.Count - 2;
            while (k > 0 && Route[k - 1].Reverse == Route[^2].Reverse) k--;
            return k;
        }

        /// <summary>
        /// A parallel gap beside the lane: on along the lane at <paramref name="laneX"/> past the gap,
        /// stop level with the vehicle ahead of it, then back in with an S into the gap at
        /// <paramref name="bayX"/>, <paramref name="bayZ"/> (lanes run along +Z).
        /// </summary>
        public Layout BackIntoGap(float speed, float laneX, float bayX, float bayZ)
        {
            var stop = bayZ + 22f;
            Drive(speed, 9f, false, (Route[^1].X, Route[^1].Z), (laneX, stop));
            Drive(1.6f, 7f, true, (laneX, stop), (laneX, bayZ + 14f), (bayX, bayZ + 5f), (bayX, bayZ));
            return this;
        }

        private static Vector2 Half(PropKind kind, int model) => new LevelProp(kind, 0, 0, 0, model).Footprint / 2f;

        private void AddSized(PropKind kind, Vector2 at, float yaw, int model) => Props.Add(new LevelProp(kind, at.X, at.Y, yaw, model));

        public ParkingLevelPlan Done() => new(mode, level, title, Route.ToArray(), Props.ToArray(), Map, Parallel);
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var l2 = ab.LengthSquared();
        var t = l2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A polyline with each inner corner replaced by an arc of <paramref name="radius"/> (smaller where the legs are short).</summary>
    private static Vector2[] Round(Vector2[] corners, float radius)
    {
        if (corners.Length < 3 || radius <= 0f) return corners;
        var output = new List<Vector2> { corners[0] };
        for (var k = 1; k < corners.Length - 1; k++)
        {
            var p = corners[k];
            var din = Vector2.Normalize(p - corners[k - 1]);
            var dout = Vector2.Normalize(corners[k + 1] - p);
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(din, dout), -1f, 1f));
            if (turn < 0.05f) { output.Add(p); continue; }
            var legIn = Vector2.Distance(p, corners[k - 1]) * 0.5f;
            var legOut = Vector2.Distance(p, corners[k + 1]) * 0.5f;
            var cut = MathF.Min(radius * MathF.Tan(turn / 2f), MathF.Min(legIn, legOut));
            var a = p - din * cut;
            var b = p + dout * cut;
            // A quadratic through the corner: close enough to an arc for a lane.
            const int steps = 6;
            for (var s = 0; s <= steps; s++)
            {
                var t = s / (float)steps;
                output.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * p + t * t * b);
            }
        }
        output.Add(corners[^1]);
        return output.ToArray();
    }

    // ---------------------------------------------------------------- Modern: the depot

    private static ParkingLevelPlan[] BuildModern()
    {
        const int M = 1;
        var levels = new List<ParkingLevelPlan>();

        // 1: straight down the lane into the bay.
        levels.Add(new Layout(M, 0, "Straight In").Drive(5f, 0f, false, (0, -40), (0, 22)).Creep(2f, 12f)
            .Edges(PropKind.Barrier, 5f, 6f).BayNeighbours(PropKind.ParkedVehicle, 2, 1).Coins(10f).Done());

        // 2: one right turn.
        levels.Add(new Layout(M, 1, "First Turn").Drive(5f, 9f, false, (-20, -40), (-20, 8), (28, 8)).Creep(2f, 12f)
            .Edges(PropKind.Barrier, 5f, 6f).BayNeighbours(PropKind.ParkedVehicle, 3, 0).Coins(10f).Done());

        // 3: drive past the bay, then back into it.
        levels.Add(new Layout(M, 2, "Reverse Bay").Drive(4.5f, 0f, false, (-30, -25), (-30, 12))
            .Drive(2.2f, 7f, true, (-30, 12), (-30, 0), (-14, 0)).Creep(1.6f, 8f)
            .Edges(PropKind.Barrier, 5.5f, 6f, 0, 1).BayNeighbours(PropKind.ParkedVehicle, 1, 4).Coins(9f).Done());

        // 4: parallel parking between two parked vehicles.
        levels.Add(ParallelLevel(M, 3, "Parallel Park", PropKind.ParkedVehicle, 2, 3));

        // 5: a slalom of cones down the lane.
        levels.Add(Slalom(new Layout(M, 4, "Cone Slalom"), 0, -55, 4, 16f, 2.8f, 4f).Drive(4f, 0f, false, (0, 45)).Creep(2f, 12f)
            .Edges(PropKind.Barrier, 6.5f, 6f).BayNeighbours(PropKind.ParkedVehicle, 0, 2).Coins(9f).Done());

        // 6: a narrow lane with a turn.
        levels.Add(new Layout(M, 5, "Narrow Lane").Drive(3.5f, 8f, false, (-35, -35), (-35, 5), (25, 5)).Creep(1.8f, 12f)
            .Edges(PropKind.Cone, 3.2f, 3.5f).BayNeighbours(PropKind.ParkedVehicle, 4, 1).Coins(8f).Done());

        // 7: three turns round the depot blocks, map on the way.
        levels.Add(new Layout(M, 6, "Depot Loop").Drive(4.5f, 9f, false, (-45, -45), (-45, 10), (0, 10), (0, -20), (40, -20), (40, 20)).Creep(2f, 12f)
            .Edges(PropKind.Barrier, 4.8f, 6f).BayNeighbours(PropKind.ParkedVehicle, 2, 3).Coins(10f).MapAt(0.3f).Done());

        // 8: slalom, a turn, then back into the bay.
        levels.Add(Slalom(new Layout(M, 7, "Slalom and Reverse"), -40, -45, 3, 16f, 2.8f, 3.8f)
            .Drive(4f, 8f, false, (-40, 17), (-40, 30), (10, 30), (10, 45))
            .Drive(2f, 7f, true, (10, 45), (10, 36), (26, 36)).Creep(1.5f, 8f)
            .Edges(PropKind.Cone, 4.2f, 4f, 0, 20).BayNeighbours(PropKind.ParkedVehicle, 1, 0).Coins(9f).MapAt(0.25f).Done());

        // 9: a long narrow zigzag ending in a parallel bay.
        var zig = new Layout(M, 8, "Zigzag Lanes") { Parallel = true };
        zig.Drive(3.5f, 8f, false, (-45, -45), (-45, -10), (-10, -10), (-10, 15), (20, 15), (20, 22))
            .Edges(PropKind.Cone, 3.4f, 3.5f).BackIntoGap(3.5f, 20f, 25.5f, 40f).Creep(1.4f, 6f)
            .BayNeighbours(PropKind.ParkedVehicle, 3, 2).Coins(9f).MapAt(0.35f);
        levels.Add(zig.Done());

        // 10: the whole depot: narrow, four turns, slalom and a reverse bay.
        levels.Add(Slalom(new Layout(M, 9, "Depot Master"), 45, -55, 3, 16f, 2.8f, 3.6f)
            .Drive(3f, 10f, false, (45, 7), (45, 25), (0, 25), (0, 40), (-30, 40), (-30, 60))
            .Drive(2f, 7f, true, (-30, 60), (-30, 51), (-14, 51)).Creep(1.5f, 8f)
            .Edges(PropKind.Cone, 4.8f, 3.5f, 0, 45).BayNeighbours(PropKind.ParkedVehicle, 4, 3).Coins(9f).MapAt(0.3f).Done());
        return levels.ToArray();
    }

    private static ParkingLevelPlan ParallelLevel(int mode, int level, string title, PropKind neighbour, int a, int b, Action<Layout>? extra = null)
    {
        var l = new Layout(mode, level, title) { Parallel = true };
        l.Drive(4f, 0f, false, (0, -50), (0, -20))
            .Edges(neighbour == PropKind.ParkedVehicle ? PropKind.Barrier : PropKind.Sandbags, 4.5f, 6f, 0, 1, right: false)
            .BackIntoGap(4f, 0f, 5.5f, 4f).Creep(1.4f, 6f)
            .Edges(neighbour == PropKind.ParkedVehicle ? PropKind.Barrier : PropKind.Sandbags, 4.5f, 6f, 1, 2, right: false)
            .BayNeighbours(neighbour, a, b).Coins(9f);
        extra?.Invoke(l);
        return l.Done();
    }

    /// <summary>Cones down x = <paramref name="x"/> from z = <paramref name="z"/>, the route weaving round them.</summary>
    private static Layout Slalom(Layout l, float x, float z, int cones, float spacing, float offset, float speed)
    {
        var pts = new List<(float, float)> { (x, z) };
        for (var k = 0; k < cones; k++)
        {
            var cz = z + 14f + k * spacing;
            l.Add(PropKind.Cone, x, cz);
            pts.Add((x + (k % 2 == 0 ? offset : -offset), cz));
        }
        pts.Add((x, z + 14f + cones * spacing));
        // Smooth weaving: no corner rounding needed beyond the points' own spacing.
        l.Drive(speed, 4f, false, pts.ToArray());
        return l;
    }

    // ---------------------------------------------------------------- Extreme: the training ground

    private static ParkingLevelPlan[] BuildExtreme()
    {
        const int E = 2;
        var levels = new List<ParkingLevelPlan>();

        levels.Add(new Layout(E, 0, "Minefield Run").Drive(5f, 0f, false, (0, -40), (0, 22)).Creep(2f, 12f)
            .Edges(PropKind.Sandbags, 5f, 6f).LaneMines(3.6f, 0.2f, 0.38f, 0.56f, 0.74f)
            .BayNeighbours(PropKind.Container, 0, 0).Coins(10f).Done());

        levels.Add(new Layout(E, 1, "Sandbag Turn").Drive(4.5f, 9f, false, (20, -40), (20, 8), (-28, 8)).Creep(2f, 12f)
            .Edges(PropKind.Sandbags, 5f, 6f).LaneMines(3.6f, 0.2f, 0.35f, 0.5f, 0.75f)
            .BayNeighbours(PropKind.Container, 0, 0).Coins(10f).Done());

        levels.Add(Slalom(new Layout(E, 2, "Barrel Slalom"), 0, -55, 4, 16f, 2.8f, 4f).Drive(4f, 0f, false, (0, 45)).Creep(2f, 12f)
            .Edges(PropKind.Barrel, 6.5f, 5f).LaneMines(5.2f, 0.14f, 0.3f, 0.46f, 0.62f).LaneMines(3.4f, 0.82f)
            .BayNeighbours(PropKind.Container, 0, 0).Coins(9f).Done());

        levels.Add(new Layout(E, 3, "Container Reverse").Drive(4.5f, 0f, false, (30, -25), (30, 12))
            .Drive(2.2f, 7f, true, (30, 12), (30, 0), (14, 0)).Creep(1.6f, 8f)
            .Edges(PropKind.Sandbags, 5.5f, 6f, 0, 1).LaneMines(3.8f, 0.25f, 0.45f)
            .BayNeighbours(PropKind.Container, 0, 0).Coins(9f).Done());

        levels.Add(new Layout(E, 4, "Sandbag Alley").Drive(3.5f, 8f, false, (-35, -35), (-35, 5), (25, 5)).Creep(1.8f, 12f)
            .Edges(PropKind.Sandbags, 3.4f, 3.2f).LaneMines(2.9f, 0.2f, 0.32f, 0.7f)
            .BayNeighbours(PropKind.Container, 0, 0).Coins(8f).Done());

        levels.Add(ParallelLevel(E, 5, "Convoy Gap", PropKind.Container, 0, 0,
            l => l.LaneMines(3.4f, 0.15f, 0.3f)));

        levels.Add(new Layout(E, 6, "Training Circuit").Drive(4.5f, 9f, false, (45, -45), (45, 10), (0, 10), (0, -20), (-40, -20), (-40, 20)).Creep(2f, 12f)
            .Edges(PropKind.Barrel, 4.8f, 5f).LaneMines(3.5f, 0.12f, 0.25f, 0.45f, 0.62f, 0.8f)
            .BayNeighbours(PropKind.Container, 0, 0).Coins(10f).MapAt(0.3f).Done());

        levels.Add(new Layout(E, 7, "Zigzag Trenches").Drive(3.5f, 8f, false, (-45, -45), (-45, -10), (-10, -10), (-10, 15), (20, 15), (20, 40)).Creep(1.8f, 12f)
            .Edges(PropKind.Sandbags, 3.5f, 3.2f).LaneMines(2.9f, 0.1f, 0.38f, 0.55f, 0.74f)
            .BayNeighbours(PropKind.Container, 0, 0).Coins(9f).MapAt(0.3f).Done());

        levels.Add(Slalom(new Layout(E, 8, "Barrels and Back"), -40, -45, 3, 16f, 2.8f, 3.8f)
            .Drive(4f, 8f, false, (-40, 17), (-40, 30), (10, 30), (10, 45))
            .Drive(2f, 7f, true, (10, 45), (10, 36), (26, 36)).Creep(1.5f, 8f)
            .Edges(PropKind.Barrel, 4.2f, 4f, 0, 20).LaneMines(3.5f, 0.6f, 0.7f)
            .BayNeighbours(PropKind.Container, 0, 0).Coins(9f).MapAt(0.25f).Done());

        levels.Add(Slalom(new Layout(E, 9, "Final Exam"), 45, -55, 3, 16f, 2.8f, 3.6f)
            .Drive(3f, 10f, false, (45, 7), (45, 25), (0, 25), (0, 40), (-30, 40), (-30, 60))
            .Drive(2f, 7f, true, (-30, 60), (-30, 51), (-14, 51)).Creep(1.5f, 8f)
            .Edges(PropKind.Sandbags, 4.8f, 3.2f, 0, 45).LaneMines(3.8f, 0.35f, 0.45f, 0.55f, 0.66f, 0.74f)
            .BayNeighbours(PropKind.Container, 0, 0).Coins(9f).MapAt(0.3f).Done());
        return levels.ToArray();
    }
}
