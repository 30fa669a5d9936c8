using System.Numerics;

namespace Convoy.Game.Cargo;

/// <summary>
/// The way a driver takes through one cargo level: lane points from the start pose to just past
/// the end point, each with the most a laden truck should do there. Written by the level tools,
/// read by <see cref="Autopilot"/>.
/// </summary>
public sealed class AutopilotRoute
{
    /// <summary>The level (1 to 20) this route belongs to.</summary>
    public int Level;

    /// <summary>Lane points on the ground (Y is ignored), in driving order.</summary>
    public List<Vector3> Points = new();

    /// <summary>Speed cap in m/s on the stretch from each point to the next; 0 or less means the truck's own top speed.</summary>
    public List<float> Speeds = new();

    /// <summary>Index of the point in the loading zone where the truck stops until it is loaded; -1 for none.</summary>
    public int LoadPoint = -1;

    /// <summary>The cap on the stretch starting at point <paramref name="index"/>, or <paramref name="top"/> where none is set.</summary>
    public float SpeedAt(int index, float top)
    {
        var cap = index >= 0 && index < Speeds.Count ? Speeds[index] : 0f;
        return cap > 0f ? MathF.Min(cap, top) : top;
    }

    /// <summary>Length along the route from its start, in metres.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var k = 1; k < Points.Count; k++) total += Flat(Points[k] - Points[k - 1]).Length();
            return total;
        }
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Where a point lies against the route: the nearest spot on it, how far along, how far off, and
    /// the heading there; only on the stretch from <paramref name="from"/> to <paramref name="to"/>
    /// metres along, when given.
    /// </summary>
    public RouteSpot Locate(Vector3 position, float from = 0f, float to = float.MaxValue)
    {
        var p = Flat(position);
        var best = new RouteSpot(Points.Count > 0 ? Points[0] : position, 0f, float.MaxValue, Vector2.UnitY, 0);
        var along = 0f;
        for (var k = 0; k + 1 < Points.Count; k++)
        {
            Vector2 a = Flat(Points[k]), b = Flat(Points[k + 1]);
            var ab = b - a;
            var l = ab.Length();
            if (along + l < from || along > to) { along += l; continue; }
            var (t0, t1) = l < 1e-6f ? (0f, 0f) : (Math.Clamp((from - along) / l, 0f, 1f), Math.Clamp((to - along) / l, 0f, 1f));
            var t = l < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / (l * l), t0, t1);
            var at = a + ab * t;
            var d = Vector2.Distance(p, at);
            if (d < best.Off - 1e-3f)
                best = new RouteSpot(new Vector3(at.X, Points[k].Y + (Points[k + 1].Y - Points[k].Y) * t, at.Y), along + l * t, d,
                    l < 1e-6f ? best.Heading : ab / l, k);
            along += l;
        }
        return best;
    }

    /// <summary>Distance along the route from its start to point <paramref name="index"/>.</summary>
    public float DistanceTo(int index)
    {
        var total = 0f;
        for (var k = 1; k <= index && k < Points.Count; k++) total += Flat(Points[k] - Points[k - 1]).Length();
        return total;
    }

    /// <summary>The route point <paramref name="distance"/> metres from its start (the last point beyond its end).</summary>
    public Vector3 PointAlong(float distance)
    {
        var along = 0f;
        for (var k = 0; k + 1 < Points.Count; k++)
        {
            var l = Flat(Points[k + 1] - Points[k]).Length();
            if (distance <= along + l) return Vector3.Lerp(Points[k], Points[k + 1], l < 1e-6f ? 0f : Math.Clamp((distance - along) / l, 0f, 1f));
            along += l;
        }
        return Points.Count > 0 ? Points[^1] : Vector3.Zero;
    }
}

/// <summary>The nearest spot of a route to a point: the spot, metres along the route, metres off it, the heading there (X, Z) and its segment.</summary>
public readonly record struct RouteSpot(Vector3 Point, float Along, float Off, Vector2 Heading, int Segment);
