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
}
