namespace Convoy.SceneBuilder.Cargo;

using static Layout;

/// <summary>
/// The paved square at each junction: one flat sheet as wide as the turning area, painted with the
/// junction's asphalt, corners, kerbs and markings (a T or a crossroads texture, turned so its
/// arms lie along the roads). The roads stop at its edge, so no two surfaces share ground.
/// </summary>
public static class JunctionPads
{
    /// <summary>Arm letters in texture order: north (+z), east, south, west.</summary>
    public const string ArmLetters = "nesw";

    /// <summary>Which way each road leaves a junction, as arms in "nesw" order.</summary>
    public static bool[] ArmsAt(string node)
    {
        var arms = new bool[4];
        var here = Nodes[node];
        foreach (var s in World.RoadSegments())
        {
            V2 other;
            if (s.A == node) other = s.Pb;
            else if (s.B == node) other = s.Pa;
            else continue;
            arms[ArmIndex(Unit(Sub(other, here)))] = true;
        }
        return arms;
    }

    /// <summary>The arm (0 n, 1 e, 2 s, 3 w) nearest a direction.</summary>
    public static int ArmIndex(V2 d) => Math.Abs(d.Z) >= Math.Abs(d.X) ? (d.Z > 0 ? 0 : 2) : (d.X > 0 ? 1 : 3);

    /// <summary>(material, yaw): the crossroads as it is, a T turned so its missing (north) arm faces the open side.</summary>
    public static (string Material, double Yaw) Look(bool[] arms)
    {
        int count = arms.Count(a => a);
        if (count == 4) return ("JunctionCross", 0);
        if (count != 3) throw new InvalidOperationException($"a junction with {count} roads has no texture");
        int missing = Array.IndexOf(arms, false);
        return ("JunctionT", missing * 90.0);
    }

    public static JsonObject Pad(string node)
    {
        var (x, z) = Nodes[node];
        var (material, yaw) = Look(ArmsAt(node));
        double size = 2 * World.JunctionR;
        // a flat sheet level with the roads' tops: a box's sides would show the texture's asphalt
        // squeezed into a dark line round the edge
        var piece = World.Piece(material, "Plane", material);
        return Placement.Place(piece, $"Junction{node}", pos: (x, World.RoadY + World.RoadThick / 2, z), rot: (0, yaw, 0), scale: (size, 1, size));
    }
}
