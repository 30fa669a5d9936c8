namespace Convoy.SceneBuilder.Cargo;

using static Layout;
using static Models;
using static Shapes;

/// <summary>
/// One terrain and one road network serve all twenty levels: roads, lamps, the lake, the quarry
/// and the mountains, and the ground the woods and props keep clear of.
/// </summary>
public static class World
{
    public const double RoadY = 0.05;
    public const double JunctionR = 13.0;   // half the paved square at every junction, wide enough for the truck's turning line
    public const double RoadThick = 0.1;
    public const double TerrainHalf = 720.0;
    public static readonly V3 TerrainSize = (2 * TerrainHalf, 9.0, 2 * TerrainHalf);
    public const double LakeWaterY = -0.7;
    /// <summary>The water reaches this far past the lake's rectangle, over the sloping bed round it.</summary>
    public const double LakeShore = 8.0;
    public const double QuarryY = -9.0;

    public static readonly Dictionary<int, double> HeadingYaw = SpurDir.ToDictionary(kv => kv.Key, kv => YawOf(kv.Value));

    public sealed record Segment(string A, string B, V2 Pa, V2 Pb);

    private static List<Segment>? _segments;

    /// <summary>Centre lines of every road: the ring, the cross, and each spur up to the end of the base lane.</summary>
    public static List<Segment> RoadSegments()
    {
        if (_segments is not null) return _segments;
        var segs = new List<Segment>();
        foreach (var (a, b) in Edges)
        {
            var pa = Nodes[a];
            var pb = Nodes[b];
            if (b.StartsWith('G'))
            {
                var d = SpurDir[b[1] - '0'];
                pb = (pa.X + d.X * (Spur + EndIn + 18), pa.Z + d.Z * (Spur + EndIn + 18));
            }
            segs.Add(new(a, b, pa, pb));
        }
        return _segments = segs;
    }

    public static double DistPointSeg(V2 p, V2 a, V2 b)
    {
        double abx = b.X - a.X, abz = b.Z - a.Z;
        double l2 = abx * abx + abz * abz;
        double t = l2 < 1e-9 ? 0.0 : Math.Max(0.0, Math.Min(1.0, ((p.X - a.X) * abx + (p.Z - a.Z) * abz) / l2));
        double dx = p.X - a.X - abx * t, dz = p.Z - a.Z - abz * t;
        return Math.Sqrt(dx * dx + dz * dz);
    }

    public static double DistToRoads(V2 p) => RoadSegments().Min(s => DistPointSeg(p, s.Pa, s.Pb));

    /// <summary>Python's round(v, 2), as the layout numbers were first written.</summary>
    public static double Round2(double v) => Math.Round(v, 2, MidpointRounding.ToEven);

    public static List<double> FRange(double a, double b, double step)
    {
        var list = new List<double>();
        for (double v = a; v <= b + 1e-6; v += step) list.Add(Round2(v));
        return list;
    }

    /// <summary>The paved network: one long box per road (trimmed at the junction discs) and the discs.</summary>
    public static List<JsonObject> RoadObjects()
    {
        var parts = new List<JsonObject>();
        var segs = RoadSegments();
        for (int k = 0; k < segs.Count; k++)
        {
            var (a, b, pa, pb) = segs[k];
            var d = Unit(Sub(pb, pa));
            var start = Add(pa, Mul(d, JunctionR));
            var end = b.StartsWith('G') ? pb : Sub(pb, Mul(d, JunctionR));
            double length = Length(Sub(end, start));
            var mid = Mul(Add(start, end), 0.5);
            parts.Add(Placement.Place(Piece("Road", "Box", "Road"), $"Road{k}_{a}{b}", pos: (mid.X, RoadY, mid.Z), rot: (0, YawOf(d), 0), scale: (RoadW, RoadThick, length)));
            // a kerb of packed gravel on each side
            foreach (var side in new[] { -1, 1 })
            {
                var off = Mul(RightOf(d), side * (RoadW / 2 + 0.6));
                parts.Add(Placement.Place(Piece("Verge", "Box", "Dirt"), $"Verge{k}{(side > 0 ? 'R' : 'L')}", pos: (mid.X + off.X, 0.02, mid.Z + off.Z),
                    rot: (0, YawOf(d), 0), scale: (1.2, 0.04, length)));
            }
        }
        foreach (var n in Junctions) parts.Add(JunctionPads.Pad(n));
        // each spur ends in a striped barrier: inside the base's yard when the level has the base,
        // out in the field when it does not
        foreach (var (n, dir) in SpurDir)
        {
            var c = Nodes[Corner[n]];
            var end = Add(c, Mul(dir, Spur + EndIn + 18));
            var roadEnd = Library.Use("templates/cargo", "RoadEnd", "The striped barrier at the end of a spur; solid.", () => Obj("RoadEnd", [Collider((RoadW + 1, 3, 1.0))], [
                Box("Rail", (0, 0.9, 0), (RoadW + 1, 0.5, 0.2), "BarrierStripes"),
                Box("PostL", (-RoadW / 2, 0.5, 0), (0.25, 1.0, 0.25), "Gunmetal"),
                Box("PostR", (RoadW / 2, 0.5, 0), (0.25, 1.0, 0.25), "Gunmetal"),
            ]));
            parts.Add(Placement.Place(roadEnd, $"RoadEnd{n}", pos: (end.X, 0, end.Z), rot: (0, YawOf(dir), 0)));
        }
        return parts;
    }

    /// <summary>A one-piece template: a mesh of the given shape and material, unit size unless given (scale it).</summary>
    public static string Piece(string name, string shape, string material, V3? size = null) =>
        Library.Use("templates/cargo", name, $"A {shape.ToLowerInvariant()} of {material}.", () => Mesh(name, shape, (0, 0, 0), size ?? (1, 1, 1), material));

    /// <summary>Lamps at the junctions and reflector posts along the verges: what the night levels are read by.</summary>
    public static List<JsonObject> Lamps()
    {
        var output = new List<JsonObject>();
        foreach (var n in Junctions)
        {
            var (x, z) = Nodes[n];
            (int X, int Z)[] dirs = [(1, 1), (-1, -1)];
            for (int k = 0; k < dirs.Length; k++)
            {
                var (dx, dz) = dirs[k];
                output.Add(Props.LampPost($"Lamp{n}{k}", (x + dx * (JunctionR + 2), 0, z + dz * (JunctionR + 2)), yaw: Math.Atan2(-dx, -dz) * 180 / Math.PI));
            }
        }
        int r = 0;
        foreach (var (a, b, pa, pb) in RoadSegments())
        {
            var d = Unit(Sub(pb, pa));
            double length = Length(Sub(pb, pa));
            foreach (var t in FRange(JunctionR + 12, length - JunctionR - 6, 36))
                foreach (var side in new[] { -1, 1 })
                {
                    var p = Add(Add(pa, Mul(d, t + (side > 0 ? 9 : 0))), Mul(RightOf(d), side * (RoadW / 2 + 1.4)));
                    if (b.StartsWith('G') && t > Spur - 8) continue;
                    string mat = side > 0 ? "Reflector" : "ReflectorRed";
                    var post = Library.Use("templates/cargo", mat + "Post", "A reflector post on the verge.", () => Box(mat, (0, 0, 0), (0.14, 1.1, 0.14), mat));
                    output.Add(Placement.Place(post, $"Reflector{r}", pos: (p.X, 0.55, p.Z)));
                    r++;
                }
        }
        return output;
    }

    /// <summary>(min x, min z, max x, max z) of base n's compound.</summary>
    public static (double X0, double Z0, double X1, double Z1) BaseRect(int n, double margin = 0)
    {
        var g = Nodes[$"G{n}"];
        double yaw = HeadingYaw[n];
        var corners = new List<V3>();
        foreach (var sx in new[] { -1, 1 })
            foreach (var sz in new[] { -margin, Base + margin })
                corners.Add(LocalToWorld((g.X, 0, g.Z), yaw, (sx * (Base / 2 + margin), 0, sz)));
        return (corners.Min(c => c.X), corners.Min(c => c.Z), corners.Max(c => c.X), corners.Max(c => c.Z));
    }

    public static bool InRect(V2 p, (double X0, double Z0, double X1, double Z1) r, double margin = 0) =>
        r.X0 - margin <= p.X && p.X <= r.X1 + margin && r.Z0 - margin <= p.Z && p.Z <= r.Z1 + margin;

    public static (double, double, double, double) LakeRect() => (Lake.Min.X, Lake.Min.Z, Lake.Max.X, Lake.Max.Z);
    public static (double, double, double, double) QuarryRect() => (Quarry.Min.X, Quarry.Min.Z, Quarry.Max.X, Quarry.Max.Z);

    /// <summary>Ground taken by bases, the lake, the quarry, loading yards or the checkpost.</summary>
    public static bool BlockedGround(V2 p, double margin)
    {
        for (int n = 1; n <= 4; n++) if (InRect(p, BaseRect(n), margin)) return true;
        if (InRect(p, LakeRect(), margin + 6) || InRect(p, QuarryRect(), margin + 6)) return true;
        foreach (var (c, _) in Pb.Values) if (Length(Sub(p, c)) < 32 + margin) return true;
        return Length(Sub(p, Checkpost.Pos)) < 25 + margin;
    }

    public static JsonArray FlattenPaths()
    {
        var paths = new List<object>();
        foreach (var s in RoadSegments()) paths.Add(Arr(Vec(s.Pa.X, 0, s.Pa.Z), Vec(s.Pb.X, 0, s.Pb.Z)));
        // base compounds: rows across the yard
        for (int n = 1; n <= 4; n++)
        {
            var (x0, z0, x1, z1) = BaseRect(n, margin: 4);
            if (x1 - x0 > z1 - z0) foreach (var z in FRange(z0 + 6, z1 - 6, 14)) paths.Add(Arr(Vec(x0, 0, z), Vec(x1, 0, z)));
            else foreach (var x in FRange(x0 + 6, x1 - 6, 14)) paths.Add(Arr(Vec(x, 0, z0), Vec(x, 0, z1)));
        }
        // loading zone yards beside the road
        for (int n = 1; n <= 4; n++)
        {
            var (c, d) = Pb[n];
            foreach (var along in new[] { -10, 6 })
            {
                var p = Add(Add(c, Mul(RightOf(d), 15)), Mul(d, along));
                paths.Add(Arr(Vec(p.X, 0, p.Z)));
            }
        }
        // checkpost booth
        var (cx, cz) = Checkpost.Pos;
        paths.Add(Arr(Vec(cx + 11, 0, cz)));
        // the lake bed and the quarry pit
        {
            var (x0, z0, x1, z1) = LakeRect();
            foreach (var z in FRange(z0 + 10, z1 - 8, 10)) paths.Add(Arr(Vec(x0 + 10, -2.6, z), Vec(x1 - 10, -2.6, z)));
        }
        {
            var (x0, z0, x1, z1) = QuarryRect();
            foreach (var x in FRange(x0 + 10, x1 - 9, 9)) paths.Add(Arr(Vec(x, QuarryY, z0 + 9), Vec(x, QuarryY, z1 - 9)));
        }
        return Arr(paths.ToArray());
    }

    /// <summary>The lake, the quarry and the mountains all round the valley.</summary>
    public static List<JsonObject> Scenery()
    {
        var parts = new List<JsonObject>();
        {
            var (x0, z0, x1, z1) = LakeRect();
            parts.Add(Box("LakeWater", ((x0 + x1) / 2, LakeWaterY, (z0 + z1) / 2), (x1 - x0 + 2 * LakeShore, 0.05, z1 - z0 + 2 * LakeShore), "Water"));
            (double X, double Z, double S)[] rocks = [(x0 + 6, z1 + 2, 4), (x1 + 3, z0 + 10, 5), (x0 + 30, z1 + 5, 3)];
            for (int k = 0; k < rocks.Length; k++) parts.Add(Props.Rock($"LakeRock{k}", (rocks[k].X, 0, rocks[k].Z), rocks[k].S, k * 40));
        }
        {
            // the quarry: a pit behind a broken guard rail, rocks on its slopes
            var (x0, z0, x1, z1) = QuarryRect();
            var zs = FRange(z0 + 4, z1 - 4, 8);
            for (int k = 0; k < zs.Count; k++)
            {
                if (k % 4 == 2) continue; // a gap where someone went through
                parts.Add(Placement.Place(Piece("QuarryRail", "Box", "BarrierStripes", (0.12, 0.35, 7.6)), $"QuarryRail{k}", pos: (x1 + 4.2, 0.6, zs[k])));
                parts.Add(Placement.Place(Piece("QuarryPost", "Box", "Gunmetal", (0.15, 0.8, 0.15)), $"QuarryPost{k}", pos: (x1 + 4.2, 0.4, zs[k] - 3.8)));
            }
            var rng = new PyRandom(41);
            for (int k = 0; k < 14; k++)
            {
                double x = rng.Uniform(x0 + 2, x1 - 2);
                double z = rng.Uniform(z0 + 2, z1 - 2);
                double s = rng.Uniform(3, 7);
                parts.Add(Props.Rock($"QuarryRock{k}", (x, QuarryY + 1.5, z), s, rng.Uniform(0, 180)));
            }
        }
        for (int k = 0; k < 18; k++)
        {
            double a = 2 * Math.PI * k / 18 + 0.13;
            double r = 640 + 40 * Math.Sin(k * 2.3);
            double h = 150 + 60 * Math.Sin(k * 1.7 + 0.5);
            double w = 300 + 60 * Math.Cos(k * 1.3);
            double x = r * Math.Sin(a), z = r * Math.Cos(a);
            // a cone with a snow cap 0.79 of the way up, scaled to the mountain's width and height
            var t = Library.Use("templates/cargo", "Mountain", "A mountain one metre wide and high (scale it), with its snow cap.", () => Group("Mountain", [
                Cone("Rock", (0, 0.5, 0), 1, 1, "Mountain"), Cone("SnowCap", (0, 0.79, 0), 0.43, 0.43, "SnowCap")]));
            parts.Add(Placement.Place(t, $"Mountain{k}", pos: (x, -6, z), rot: (0, k * 37, 0), scale: (w, h, w)));
        }
        return parts;
    }
}
