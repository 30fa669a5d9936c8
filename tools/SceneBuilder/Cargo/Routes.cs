/*
 * Builds, for one level, the point list a truck follows. Build walks the stations from RouteNodes,
 * carrying the current heading from node to node: a node passed straight gives one lane point, a
 * turn gives the points of Arc, and the last node ends the line. SlowBeforeGate then lowers caps
 * near the end base's gate, and the result is cached per level. DistanceToRoute works on any such
 * list and needs no earlier call.
 */
namespace Convoy.SceneBuilder.Cargo;

using static Layout;

/// <summary>
/// Routes of the twenty cargo levels: lane polylines with rounded turns and a speed cap on each
/// stretch as a driver would take them (keep right, slow into turns, stop in the loading zone,
/// creep through the gate).
/// </summary>
public static class Routes
{
    public const double Top = 0.0;        // no cap: the truck's own top speed
    public const double GateSpeed = 7.0;  // through a base gate
    public const double LatAccel = 2.6;   // m/s^2 a laden army truck takes in a turn
    public const double ArcStep = 2.5;    // metres between arc points

    /// <summary>
    /// Cap applies from this point up to the next one, so a stretch is slowed by the point that
    /// opens it.
    /// </summary>
    public readonly record struct Pt(double X, double Z, double Cap);

    /// <summary>
    /// From v² / r = a, so v = sqrt(a * r): a 10 m radius gives sqrt(26), rounded to 5.1 m/s.
    /// </summary>
    public static double TurnSpeed(double r) => Math.Round(Math.Sqrt(LatAccel * r), 2, MidpointRounding.ToEven);

    private static List<V2> Arc(V2 p, V2 dIn, V2 dOut, double r)
    {
        double cross = dIn.X * dOut.Z - dIn.Z * dOut.X;
        bool rightTurn = cross < 0;
        var side = rightTurn ? RightOf(dIn) : Mul(RightOf(dIn), -1);
        // Going r back along dIn and r ahead along dOut meets the circle at its tangent points
        // only when the two directions are perpendicular.
        var t1 = Sub(p, Mul(dIn, r));
        var c = Add(t1, Mul(side, r));
        double a0 = Math.Atan2(t1.Z - c.Z, t1.X - c.X);
        var t2 = Add(p, Mul(dOut, r));
        double a1 = Math.Atan2(t2.Z - c.Z, t2.X - c.X);
        // Wraps the sweep into -π to π so the arc takes the short way round: from 170° to -100°
        // the raw difference is -270°, which becomes +90°.
        double da = PyMod(a1 - a0 + Math.PI, 2 * Math.PI) - Math.PI;
        // A quarter turn of radius 10 is 15.7 m long, so 7 steps and 8 points, both ends included.
        int n = Math.Max(2, (int)Math.Ceiling(Math.Abs(da) * r / ArcStep));
        var pts = new List<V2>();
        for (int i = 0; i <= n; i++) pts.Add((c.X + r * Math.Cos(a0 + da * i / n), c.Z + r * Math.Sin(a0 + da * i / n)));
        return pts;
    }

    private static V2 LanePoint(string node, V2 d) => Add(Nodes[node], Mul(RightOf(d), Lane));

    private static readonly Dictionary<int, (List<Pt>, int, List<(string Node, string Kind, V2 Heading)>)> Cache = new();

    /// <summary>(points, load index, turns as (node, "R"/"L"/"S", heading in)) of a level.</summary>
    public static (List<Pt> Points, int Load, List<(string Node, string Kind, V2 Heading)> Turns) Build(int level)
    {
        // The cached lists themselves are handed out, so a caller that edits them changes what
        // later calls for this level get.
        if (Cache.TryGetValue(level, out var hit)) return hit;
        var stations = RouteNodes(level);
        var (start, yaw) = ((V2, double))stations[0].Value;
        var pts = new List<Pt> { new(start.X, start.Z, Top) };
        var turns = new List<(string, string, V2)>();
        int loadIndex = -1;
        var heading = DirOfYaw(yaw);
        var rest = stations.Skip(1).ToList();
        for (int i = 0; i < rest.Count; i++)
        {
            var (kind, value) = rest[i];
            if (kind == "load")
            {
                var (centre, d) = Pb[(int)value];
                var p = Add(centre, Mul(RightOf(d), Lane));
                // This cap equals Top and so does not mark the stop; only loadIndex does, and it
                // stays -1 when the level has no load.
                pts.Add(new(p.X, p.Z, 0.0));
                loadIndex = pts.Count - 1;
                continue;
            }
            var node = (string)value;
            // Looks past load stations to the next node, since the way out of this node depends on
            // it; null means this node is the last.
            string? nxt = rest.Skip(i + 1).Where(s => s.Kind == "node").Select(s => (string)s.Value).FirstOrDefault();
            if (nxt is null)
            {
                var p = LanePoint(node, heading);
                var beyond = Add(p, Mul(heading, 12.0));
                pts.Add(new(p.X, p.Z, GateSpeed));
                pts.Add(new(beyond.X, beyond.Z, GateSpeed));
                break;
            }
            var dOut = Unit(Sub(Nodes[nxt], Nodes[node]));
            double cross = heading.X * dOut.Z - heading.Z * dOut.X;
            double dot = heading.X * dOut.X + heading.Z * dOut.Z;
            bool gateLike = node.StartsWith('G');
            double cap = gateLike ? GateSpeed : Top;
            if (Math.Abs(cross) < 1e-6 && dot > 0)
            {
                var p = LanePoint(node, heading);
                pts.Add(new(p.X, p.Z, cap));
                if (!gateLike) turns.Add((node, "S", heading));
            }
            else
            {
                // Where the incoming and outgoing lane lines cross at a right angle: heading (0,
                // 1) and leaving along (1, 0), it is the node plus (Lane, -Lane).
                var corner = Add(Nodes[node], Mul(Add(RightOf(heading), RightOf(dOut)), Lane));
                bool rightTurn = cross < 0;
                double r = rightTurn ? TurnRRight : TurnRLeft;
                double v = TurnSpeed(r);
                var arc = Arc(corner, heading, dOut, r);
                // a cap holds from its point to the next: the way out of the turn is open again
                for (int k = 0; k < arc.Count; k++) pts.Add(new(arc[k].X, arc[k].Z, k < arc.Count - 1 ? v : Top));
                turns.Add((node, rightTurn ? "R" : "L", heading));
            }
            heading = dOut;
        }
        // May insert a point, so loadIndex stays right only while that point falls after the load.
        pts = SlowBeforeGate(pts, level);
        var result = (pts, loadIndex, turns);
        Cache[level] = result;
        return result;
    }

    private static List<Pt> SlowBeforeGate(List<Pt> pts, int level)
    {
        int b = Level(level).EndBase;
        var g = Nodes[$"G{b}"];
        // Only uncapped points change; turn speeds already set are kept.
        var output = pts.Select(p => Math.Sqrt((p.X - g.X) * (p.X - g.X) + (p.Z - g.Z) * (p.Z - g.Z)) < 45.0 && p.Cap == Top ? p with { Cap = GateSpeed } : p).ToList();
        var dir = SpurDir[b];
        var r = RightOf(dir);
        // The nearest earlier point may lie far back, so a point in the lane 45 m before the gate
        // is needed for the slow stretch to begin there.
        V2 before = (g.X - dir.X * 45.0 + r.X * Lane, g.Z - dir.Z * 45.0 + r.Z * Lane);
        for (int k = 1; k < output.Count; k++)
        {
            if (OnSegment(before, output[k - 1], output[k]))
            {
                output.Insert(k, new(before.X, before.Z, GateSpeed));
                break;
            }
        }
        return output;
    }

    private static bool OnSegment(V2 p, Pt a, Pt b)
    {
        double abx = b.X - a.X, abz = b.Z - a.Z;
        double apx = p.X - a.X, apz = p.Z - a.Z;
        double l2 = abx * abx + abz * abz;
        // A segment without length has no direction and would divide by zero below.
        if (l2 < 1e-9) return false;
        double t = (apx * abx + apz * abz) / l2;
        // Both ends are excluded, so a point that already exists is not inserted twice.
        if (t <= 0 || t >= 1) return false;
        double cx = a.X + abx * t, cz = a.Z + abz * t;
        return Math.Sqrt((p.X - cx) * (p.X - cx) + (p.Z - cz) * (p.Z - cz)) < 0.05;
    }

    public static double DistanceToRoute(V2 p, List<Pt> pts)
    {
        double best = 1e9;
        for (int k = 1; k < pts.Count; k++)
        {
            var a = pts[k - 1]; var b = pts[k];
            double abx = b.X - a.X, abz = b.Z - a.Z;
            double l2 = abx * abx + abz * abz;
            // Clamping t measures to the nearer end when p lies beyond the segment; with fewer
            // than two points the result stays 1e9.
            double t = l2 < 1e-9 ? 0.0 : Math.Max(0.0, Math.Min(1.0, ((p.X - a.X) * abx + (p.Z - a.Z) * abz) / l2));
            double cx = a.X + abx * t, cz = a.Z + abz * t;
            best = Math.Min(best, Math.Sqrt((p.X - cx) * (p.X - cx) + (p.Z - cz) * (p.Z - cz)));
        }
        return best;
    }
}
