namespace Convoy.SceneBuilder.Cargo;

using static Layout;
using static Models;
using static Shapes;
using static World;

/// <summary>
/// The resources of a level set (road blocks that force the long way round, mines, game-over
/// zones, wrecks) and the woods over the valley.
/// </summary>
public static class Resources
{
    public static readonly Dictionary<string, uint> Seeds = new()
    {
        ["Level1Resources"] = 1, ["Level3Resources"] = 3, ["Level5Resources"] = 5, ["Level7Resources"] = 7,
        ["Level8Resources"] = 8, ["Level11Resources"] = 11, ["Level17Resources"] = 17, ["Level19Resources"] = 19,
    };

    /// <summary>How hard each set is: mines in the other lane, and wrecks by the road.</summary>
    public static readonly Dictionary<string, int> MineCount = new()
    {
        ["Level1Resources"] = 3, ["Level3Resources"] = 3, ["Level5Resources"] = 4, ["Level7Resources"] = 4,
        ["Level8Resources"] = 4, ["Level11Resources"] = 5, ["Level17Resources"] = 5, ["Level19Resources"] = 6,
    };

    private static List<(int Level, List<Routes.Pt> Points)> LevelRoutes(string resources) =>
        ClassicLevels.All.Where(r => r.Resources == resources).Select(r => (r.Level, Routes.Build(r.Level).Points)).ToList();

    private static bool ClearOf(V2 p, List<(int Level, List<Routes.Pt> Points)> routes, double margin) =>
        routes.All(r => Routes.DistanceToRoute(p, r.Points) >= margin);

    private static List<V2> StartsAndZones() =>
        [.. Starts.Values.Select(s => s.Pos), SceneStart.Pos, .. Pb.Values.Select(z => z.Centre)];

    /// <summary>Points at these fractions along every road but the gate spurs, offset to either side.</summary>
    private static IEnumerable<(V2 P, V2 D, int Side)> RoadSidePoints(double[] fractions, double offset)
    {
        foreach (var s in RoadSegments())
        {
            if (s.B.StartsWith('G')) continue;
            var d = Unit(Sub(s.Pb, s.Pa));
            double length = Length(Sub(s.Pb, s.Pa));
            foreach (var frac in fractions)
                foreach (var side in new[] { -1, 1 })
                    yield return (Add(Add(s.Pa, Mul(d, length * frac)), Mul(RightOf(d), side * offset)), d, side);
        }
    }

    /// <summary>Mines in the lane nobody of this template drives: in plain sight of the trucks going the
    /// other way, waiting for a driver who drifts over the centre line.</summary>
    private static List<(V2 P, V2 D, int Side)> LaneMines(List<(int, List<Routes.Pt> Points)> routes, int count, PyRandom rng)
    {
        var candidates = new List<(V2, V2, int)>();
        foreach (var c in RoadSidePoints([0.25, 0.35, 0.45, 0.55, 0.65, 0.75], Lane))
        {
            double near = routes.Min(r => Routes.DistanceToRoute(c.P, r.Points));
            if (near < 4.4) continue;
            if (StartsAndZones().Any(q => Length(Sub(c.P, q)) < 35)) continue;
            if (Junctions.Any(j => Length(Sub(c.P, Nodes[j])) < 30)) continue;
            // seen: the truck passes within a lane or two
            if (near > 12.0) continue;
            candidates.Add(c);
        }
        rng.Shuffle(candidates);
        var chosen = new List<(V2 P, V2 D, int Side)>();
        foreach (var c in candidates)
        {
            if (chosen.All(o => Length(Sub(c.Item1, o.P)) > 70)) chosen.Add(c);
            if (chosen.Count >= count) break;
        }
        return chosen;
    }

    /// <summary>Mines dug into the verge of the roads the trucks take: a wheel off the asphalt finds one.</summary>
    private static List<(V2 P, V2 D, int Side)> VergeMines(List<(int, List<Routes.Pt> Points)> routes, int count, PyRandom rng, List<V2> taken)
    {
        var candidates = new List<(V2, V2, int)>();
        foreach (var c in RoadSidePoints([0.3, 0.4, 0.5, 0.6, 0.7], RoadW / 2 + 1.9))
        {
            double near = routes.Min(r => Routes.DistanceToRoute(c.P, r.Points));
            if (near < 4.2 || near > 6.0) continue;
            if (StartsAndZones().Any(q => Length(Sub(c.P, q)) < 40)) continue;
            candidates.Add(c);
        }
        rng.Shuffle(candidates);
        var chosen = new List<(V2 P, V2 D, int Side)>();
        foreach (var c in candidates)
        {
            if (taken.Concat(chosen.Select(x => x.P)).All(o => Length(Sub(c.Item1, o)) > 90)) chosen.Add(c);
            if (chosen.Count >= count) break;
        }
        return chosen;
    }

    /// <summary>Mines deep in the grass inside the corners the trucks turn: a wide cut across the field
    /// costs, but the line a driver takes round the turn, verge and all, stays clear.</summary>
    /// <summary>Metres from the junction's centre along each road to a corner mine.</summary>
    public const double CornerMineOffset = 24.0;

    /// <summary>How far past the verge line a verge mine lies: beyond the reflector posts, so a wheel
    /// on the gravel is safe and a truck that leaves the road for the grass is not.</summary>
    public const double VergeMineOut = 1.6;

    private static List<V2> CornerMines(List<(int Level, List<Routes.Pt> Points)> routes)
    {
        var output = new List<V2>();
        foreach (var (lv, _) in routes)
            foreach (var (node, kind, h) in Routes.Build(lv).Turns)
            {
                if (kind == "S" || node.StartsWith('G') || node.StartsWith('E')) continue;
                var j = Nodes[node];
                int side = kind == "R" ? 1 : -1;
                var p = Add(j, Add(Mul(RightOf(h), side * CornerMineOffset), Mul(h, -CornerMineOffset)));
                if (ClearOf(p, routes, 5.0) && DistToRoads(p) > RoadW / 2 + 2 && output.All(q => Length(Sub(p, q)) > 3)) output.Add(p);
            }
        return output;
    }

    /// <summary>Barriers across both lanes and the verges, a closed sign each way and a mined field either
    /// side, so the long way round is the only way.</summary>
    private static JsonObject Roadblock(string name, V2 centre, V2 d)
    {
        double yaw = YawOf(d);
        var across = RightOf(d);
        var parts = new List<JsonObject>();
        double[] offs = [-7.5, -4.5, -1.5, 1.5, 4.5, 7.5];
        for (int k = 0; k < offs.Length; k++)
        {
            var p = Add(centre, Mul(across, offs[k]));
            parts.Add(Props.BarrierBlock($"Barrier{k}", (p.X, 0, p.Z), yaw + 90 + (k % 2) * 4));
        }
        var behind = Add(centre, Mul(d, 3.0));
        parts.Add(Props.Sandbags("Bags", (behind.X, 0, behind.Z), yaw + 90, 10));
        foreach (var (s, k) in new[] { (-1, 0), (1, 1) })
        {
            var p = Add(Add(centre, Mul(d, s * 10)), Mul(across, s * (RoadW / 2 + 1.6)));
            parts.Add(Sign($"Closed{k}", (p.X, 0, p.Z), YawOf(Mul(d, -s)), "close", panel: "SignRed", size: 1.5));
        }
        // keep the truck from squeezing past at the ends of the line
        foreach (var s in new[] { -1, 1 })
        {
            char lr = s > 0 ? 'R' : 'L';
            var p = Add(centre, Mul(across, s * 14));
            parts.Add(Blocker($"Fence{lr}", (p.X, 0, p.Z), (14, 3, 1.0), rot: (0, yaw + 90, 0)));
            for (int m = 0; m < 3; m++)
            {
                var q = Add(Add(centre, Mul(across, s * (22 + 5 * m))), Mul(d, (m - 1) * 6));
                parts.Add(Props.Mine($"FieldMine{lr}{m}", (q.X, 0, q.Z)));
            }
            var w = Add(Add(centre, Mul(across, s * 20)), Mul(d, -8));
            parts.Add(Props.WarningSign($"FieldSign{lr}", (w.X, 0, w.Z), YawOf(Mul(d, -1))));
        }
        parts.Add(TankWreck("Wreck", (centre.X + across.X * 30 + d.X * 12, 0, centre.Z + across.Z * 30 + d.Z * 12), yaw + 30));
        return Group(name, parts);
    }

    /// <summary>The lake and the quarry fail a truck that stays in them (water, a fall off the edge).</summary>
    private static List<JsonObject> GameOverZones()
    {
        // The lake: all the water that stands over its bed, out to the shore on three sides. On the
        // south side the bank rises inside the rectangle, so the zone stops short of the dry edge.
        var (x0, z0, x1, z1) = LakeRect();
        (x0, z0, x1, z1) = (x0 - LakeShore, z0 + 4, x1 + LakeShore, z1 + LakeShore);
        var lake = Trigger("Lake", "GameOver", ((x0 + x1) / 2, 0, (z0 + z1) / 2), (x1 - x0, 4, z1 - z0));
        (x0, z0, x1, z1) = QuarryRect();
        var quarry = Trigger("QuarryEdge", "GameOver", ((x0 + x1) / 2, 0, (z0 + z1) / 2), (x1 - x0, 4, z1 - z0));
        return [lake, quarry];
    }

    public static JsonObject ResourcesTemplate(string name)
    {
        var rng = new PyRandom(Seeds[name]);
        var routes = LevelRoutes(name);
        var parts = new List<JsonObject>();
        var blocks = ResourceBlocks[name];
        for (int k = 0; k < blocks.Length; k++)
        {
            var (centre, d) = Blocks[blocks[k]];
            parts.Add(Roadblock($"RoadBlock{k}", centre, d));
        }
        var mines = new List<JsonObject>();
        var laneTaken = new List<V2>();
        var lane = LaneMines(routes, MineCount[name], rng);
        for (int k = 0; k < lane.Count; k++)
        {
            var (p, d, side) = lane[k];
            laneTaken.Add(p);
            mines.Add(Props.Mine($"LaneMine{k}", (p.X, 0, p.Z)));
            // a warning on the verge beside it, facing the traffic that sees it coming
            var w = Add(Add(p, Mul(RightOf(d), side * (RoadW / 2 + 1.8))), Mul(d, -side * 14));
            mines.Add(Props.WarningSign($"MineSign{k}", (w.X, 0, w.Z), YawOf(Mul(d, -side))));
        }
        var verge = VergeMines(routes, MineCount[name] - 1, rng, laneTaken);
        for (int k = 0; k < verge.Count; k++)
        {
            var (onVerge, d, side) = verge[k];
            var p = Add(onVerge, Mul(RightOf(d), side * VergeMineOut));
            mines.Add(Props.Mine($"VergeMine{k}", (p.X, 0, p.Z)));
            var w = Add(onVerge, Add(Mul(RightOf(d), side * 1.6), Mul(d, -12)));
            mines.Add(Props.WarningSign($"VergeSign{k}", (w.X, 0, w.Z), YawOf(Mul(d, -1))));
        }
        var corners = CornerMines(routes);
        for (int k = 0; k < corners.Count; k++) mines.Add(Props.Mine($"CornerMine{k}", (corners[k].X, 0, corners[k].Z)));
        parts.Add(Group("Mines", mines));
        parts.Add(Group("GameOverZones", GameOverZones()));
        parts.Add(Group("Props", BattlefieldProps(routes, rng, 10 + MineCount[name])));
        return Obj(name, null, parts);
    }

    /// <summary>Wrecks, craters, fires and gun pits in the fields beside the roads, never on a route.</summary>
    private static List<JsonObject> BattlefieldProps(List<(int Level, List<Routes.Pt> Points)> routes, PyRandom rng, int count)
    {
        var output = new List<(JsonObject O, V2 P)>();
        var segs = RoadSegments().Where(s => !s.B.StartsWith('G')).ToList();
        string[] kinds = ["tank", "jeep", "crater", "crater", "bags", "fire"];
        int tries = 0;
        while (output.Count < count && tries < 500)
        {
            tries++;
            var s = rng.Choice(segs);
            var d = Unit(Sub(s.Pb, s.Pa));
            double t = rng.Uniform(0.15, 0.85);
            int side = rng.Choice(new[] { -1, 1 });
            var p = Add(Add(s.Pa, Mul(Sub(s.Pb, s.Pa), t)), Mul(RightOf(d), side * rng.Uniform(10, 22)));
            if (DistToRoads(p) < 9 || !ClearOf(p, routes, 9) || BlockedGround(p, 6)) continue;
            if (output.Any(o => Length(Sub(p, o.P)) < 25)) continue;
            string kind = rng.Choice(kinds);
            int k = output.Count;
            double yaw = rng.Uniform(0, 360);
            V3 at = (p.X, 0, p.Z);
            JsonObject obj = kind switch
            {
                "tank" => TankWreck($"Tank{k}", at, yaw),
                "jeep" => Props.Jeep($"Jeep{k}", at, yaw, burnt: true),
                "crater" => Crater($"Crater{k}", at, rng.Uniform(4, 8)),
                "bags" => Props.Sandbags($"GunPit{k}", at, YawOf(d), 6),
                _ => Group($"BurningWreck{k}", [Props.Jeep("Jeep", (0, 0, 0), yaw, burnt: true), Fire("Fire", (0, 1.0, 0), 1.0, seed: 30 + k)], pos: at),
            };
            // the spacing test reads the written (rounded) position
            output.Add((obj, (R(p.X), R(p.Z))));
        }
        return output.Select(o => o.O).ToList();
    }

    /// <summary>Woods and copses over the valley, off the roads and out of the yards, and boulders in the fields.</summary>
    public static JsonObject TreesTemplate()
    {
        var all = TreesAndRocks();
        IEnumerable<(V3, double, double)> Of(string kind) => all.Where(t => t.Kind == kind).Select(t => (t.Pos, t.Yaw, t.Size));
        return Obj("Trees", null, [
            Placement.Scatter("Pines", Props.TreeTemplate(pine: true), Of("pine"), copyName: "Pine{i}"),
            Placement.Scatter("Broadleaves", Props.TreeTemplate(pine: false), Of("broad"), copyName: "Broadleaf{i}"),
            Placement.Scatter("Boulders", Props.RockTemplate(), Of("rock"), copyName: "Boulder{i}"),
        ]);
    }

    public readonly record struct Growth(string Name, string Kind, V3 Pos, double Size, double Yaw);

    /// <summary>Where each tree and boulder of the valley stands: kind ("pine", "broad", "rock"), place, size, yaw.</summary>
    public static List<Growth> TreesAndRocks()
    {
        var rng = new PyRandom(77);
        var output = new List<Growth>();
        var clumps = new List<(double X, double Z, double Spread, int N)>();
        for (int i = 0; i < 46; i++)
        {
            double x = rng.Uniform(-520, 520);
            double z = rng.Uniform(-520, 520);
            double spread = rng.Uniform(14, 40);
            clumps.Add((x, z, spread, rng.RandInt(3, 9)));
        }
        int k = 0;
        foreach (var (cx, cz, spread, n) in clumps)
            for (int i = 0; i < n; i++)
            {
                double px = cx + rng.Gauss(0, spread * 0.5);
                V2 p = (px, cz + rng.Gauss(0, spread * 0.5));
                if (Math.Abs(p.X) > 540 || Math.Abs(p.Z) > 540) continue;
                if (DistToRoads(p) < 15 || BlockedGround(p, 8)) continue;
                if (Junctions.Any(j => Length(Sub(p, Nodes[j])) < 28)) continue;
                string kind = rng.Random() < 0.6 ? "pine" : "broad";
                output.Add(new($"Tree{k}", kind, (Round2(p.X), 0, Round2(p.Z)), rng.Uniform(7, 13), 0));
                k++;
            }
        for (int m = 0; m < 70; m++)
        {
            double x = rng.Uniform(-500, 500);
            V2 p = (x, rng.Uniform(-500, 500));
            if (DistToRoads(p) < 14 || BlockedGround(p, 6)) continue;
            double s = rng.Uniform(1.5, 5.0);
            output.Add(new($"Boulder{m}", "rock", (p.X, 0, p.Z), s, rng.Uniform(0, 180)));
            if (m % 3 == 0) output.Add(new($"Boulder{m}b", "rock", (p.X + s * 0.9, 0, p.Z + s * 0.4), s * 0.6, rng.Uniform(0, 180)));
        }
        return output;
    }
}
