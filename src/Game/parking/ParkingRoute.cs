using System.Numerics;

namespace Convoy.Game.Parking;

/// <summary>
/// The way a driver takes through one parking level: ground points from the start pose to the
/// middle of the bay, each with the most the vehicle should do on the stretch that starts there
/// and whether that stretch is driven in reverse. Read by <see cref="ParkingAutopilot"/>.
/// </summary>
public sealed class ParkingRoute
{
    /// <summary>1 Modern, 2 Extreme.</summary>
    public int Mode;
    /// <summary>Level index, 0 to 9.</summary>
    public int Level;
    /// <summary>Points on the ground (Y ignored), in driving order; the last is the bay's middle.</summary>
    public List<Vector3> Points = new();
    /// <summary>Speed cap in m/s of the stretch from each point to the next.</summary>
    public List<float> Speeds = new();
    /// <summary>Stretches driven backwards (same indexing as <see cref="Speeds"/>).</summary>
    public List<bool> Reverse = new();

    public float SpeedAt(int index, float top)
    {
        var cap = index >= 0 && index < Speeds.Count ? Speeds[index] : 0f;
        return cap > 0f ? MathF.Min(cap, top) : top;
    }

    public bool ReverseAt(int index) => index >= 0 && index < Reverse.Count && Reverse[index];
}
