namespace Convoy.SceneBuilder.Cargo;

/// <summary>
/// The cargo world's layout: road network, bases, loading zones, start points and the stations of
/// each level's route. A square ring road with a centre cross, D metres from the centre to each
/// side; a spur from each ring corner (a pinwheel) leads to a walled base. Traffic keeps right.
/// </summary>
public static class Layout
{
    public const double D = 200.0;          // centre to ring side
    public const double RoadW = 10.0;       // paved width
    public const double Lane = 2.5;         // lane centre from the road's centre line
    public const double Spur = 70.0;        // ring corner to gate
    public const double Base = 80.0;        // base compound side
    public const double EndIn = 35.0;       // gate to end point centre
    public const double TurnRRight = 12.0;  // lane radius of a right turn
    public const double TurnRLeft = 17.0;   // lane radius of a left turn
    public const double PbAfter = 50.0;     // ring corner to loading zone centre
    public const double BlockAfter = 25.0;  // mid-side junction to a road block

    public static readonly Dictionary<string, V2> Nodes = new()
    {
        ["C1"] = (-D, D), ["C2"] = (D, D), ["C3"] = (D, -D), ["C4"] = (-D, -D),
        ["N"] = (0.0, D), ["E"] = (D, 0.0), ["S"] = (0.0, -D), ["W"] = (-D, 0.0), ["O"] = (0.0, 0.0),
    };

    /// <summary>Unit direction (x, z) of the spur at each corner, by base number.</summary>
    public static readonly Dictionary<int, V2> SpurDir = new() { [1] = (-1.0, 0.0), [2] = (0.0, 1.0), [3] = (1.0, 0.0), [4] = (0.0, -1.0) };
    public static readonly Dictionary<int, string> Corner = new() { [1] = "C1", [2] = "C2", [3] = "C3", [4] = "C4" };

    public static readonly (string A, string B)[] Edges =
    [
        ("C1", "N"), ("N", "C2"), ("C2", "E"), ("E", "C3"), ("C3", "S"), ("S", "C4"), ("C4", "W"), ("W", "C1"),
        ("N", "O"), ("E", "O"), ("S", "O"), ("W", "O"),
        ("C1", "G1"), ("C2", "G2"), ("C3", "G3"), ("C4", "G4"),
    ];

    public static readonly string[] Junctions = ["C1", "C2", "C3", "C4", "N", "E", "S", "W", "O"];

    public static V2 Sub(V2 a, V2 b) => (a.X - b.X, a.Z - b.Z);
    public static V2 Add(V2 a, V2 b) => (a.X + b.X, a.Z + b.Z);
    public static V2 Mul(V2 a, double k) => (a.X * k, a.Z * k);
    public static double Length(V2 a) => Math.Sqrt(a.X * a.X + a.Z * a.Z);
    public static V2 Unit(V2 a) { var n = Length(a); return (a.X / n, a.Z / n); }
    /// <summary>Right-hand side of a heading (x, z) in our left-handed world: north to east.</summary>
    public static V2 RightOf(V2 d) => (d.Z, -d.X);
    public static double YawOf(V2 d) => PyMod(Math.Atan2(d.X, d.Z) * 180 / Math.PI, 360.0);
    public static V2 DirOfYaw(double yaw) { var a = yaw * Math.PI / 180; return (Math.Sin(a), Math.Cos(a)); }
    public static double PyMod(double a, double b) { var r = a % b; return (r != 0 && (r < 0) != (b < 0) ? r + b : r) + 0.0; }

    /// <summary>Loading zone n: centre and heading, PbAfter metres after corner n.</summary>
    public static readonly Dictionary<int, (V2 Centre, V2 Heading)> Pb;
    public static readonly Dictionary<int, (V2 Pos, double Yaw)> Starts;
    /// <summary>Level 1 keeps the truck where the scene puts it: on spur 1, heading out of base 1.</summary>
    public static readonly (V2 Pos, double Yaw) SceneStart;
    public static readonly Dictionary<string, (V2 Centre, V2 Heading)> Blocks;
    public static readonly (V2 Pos, V2 Heading) Checkpost = ((0.0, D / 2), (0.0, 1.0));
    public static readonly (V2 Min, V2 Max) Lake = ((55.0, 16.0), (145.0, 72.0));
    public static readonly (V2 Min, V2 Max) Quarry = ((-72.0, -145.0), (-16.0, -58.0));
    public const double StartBefore = 110.0;

    public static readonly Dictionary<string, string[]> ResourceBlocks = new()
    {
        ["Level1Resources"] = ["top"], ["Level17Resources"] = ["top"], ["Level3Resources"] = ["bottom"],
        ["Level5Resources"] = ["west"], ["Level19Resources"] = ["west"],
        ["Level7Resources"] = [], ["Level8Resources"] = [], ["Level11Resources"] = [],
    };

    /// <summary>The junctions passed from each loading zone to each base.</summary>
    public static readonly Dictionary<(int, int), string[]> Legs = new()
    {
        [(1, 2)] = ["N", "O", "E", "C2"], [(1, 3)] = ["N", "O", "S", "C3"], [(1, 4)] = ["N", "O", "W", "C4"],
        [(2, 1)] = ["E", "O", "N", "C1"], [(2, 4)] = ["E", "O", "W", "C4"],
        [(3, 1)] = ["S", "O", "N", "C1"], [(3, 4)] = ["S", "O", "W", "C4"],
        [(4, 1)] = ["W", "O", "N", "C1"], [(4, 2)] = ["W", "O", "E", "C2"], [(4, 3)] = ["W", "O", "S", "C3"],
    };

    static Layout()
    {
        foreach (var (n, d) in SpurDir)
        {
            var c = Nodes[Corner[n]];
            Nodes[$"G{n}"] = (c.X + d.X * Spur, c.Z + d.Z * Spur);
            Nodes[$"E{n}"] = (c.X + d.X * (Spur + EndIn), c.Z + d.Z * (Spur + EndIn));
        }
        var pbHeading = new Dictionary<int, V2> { [1] = (1.0, 0.0), [2] = (0.0, -1.0), [3] = (-1.0, 0.0), [4] = (0.0, 1.0) };
        Pb = pbHeading.ToDictionary(kv => kv.Key, kv => (Along(Corner[kv.Key], kv.Value, PbAfter), kv.Value));
        var startHeading = new Dictionary<int, V2> { [0] = (0.0, 1.0), [1] = (1.0, 0.0), [2] = (0.0, -1.0), [3] = (-1.0, 0.0) };
        Starts = new();
        foreach (var (k, d) in startHeading)
        {
            var corner = Nodes[Corner[k + 1]];
            Starts[k] = (Add(Sub(corner, Mul(d, StartBefore)), Mul(RightOf(d), Lane)), YawOf(d));
        }
        SceneStart = (Add(Add(Nodes["C1"], (-32.0, 0.0)), Mul(RightOf((1.0, 0.0)), Lane)), 90.0);
        Blocks = new()
        {
            ["top"] = (Add(Nodes["N"], (BlockAfter, 0.0)), (1.0, 0.0)),
            ["bottom"] = (Add(Nodes["S"], (-BlockAfter, 0.0)), (-1.0, 0.0)),
            ["west"] = (Add(Nodes["W"], (0.0, BlockAfter)), (0.0, 1.0)),
        };
    }

    private static V2 Along(string node, V2 d, double dist) => Add(Nodes[node], Mul(d, dist));

    public static ClassicLevel Level(int level) => ClassicLevels.Row(level)!;

    /// <summary>The stations of a level's route: the start pose, node names, the loading zone, the gate and end.</summary>
    public static List<(string Kind, object Value)> RouteNodes(int level)
    {
        var row = Level(level);
        var stations = new List<(string, object)>();
        if (row.Start is not { } start)
        {
            stations.Add(("pose", SceneStart));
            stations.Add(("node", "C1"));
        }
        else
        {
            stations.Add(("pose", Starts[start]));
            stations.Add(("node", Corner[row.Zone]));
        }
        stations.Add(("load", row.Zone));
        foreach (var n in Legs[(row.Zone, row.EndBase)]) stations.Add(("node", n));
        stations.Add(("node", $"G{row.EndBase}"));
        stations.Add(("node", $"E{row.EndBase}"));
        return stations;
    }
}
