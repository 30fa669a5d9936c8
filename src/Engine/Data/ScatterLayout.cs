using System.Numerics;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Data;

/// <summary>Where one copy of a scattered template goes, in the group's space.</summary>
internal readonly record struct ScatterCopy(Vector3 Position, float Yaw, float Scale);

/// <summary>A given spot: yaw and scale are drawn from the ranges when not given.</summary>
internal readonly record struct ScatterPoint(Vector3 Position, float? Yaw, float? Scale);

/// <summary>An x/z rectangle of the group's space (min and max included).</summary>
internal readonly record struct ScatterRect(Vector2 Min, Vector2 Max)
{
    public bool Contains(float x, float z) => x >= Min.X && x <= Max.X && z >= Min.Y && z <= Max.Y;
}

/// <summary>Copies strewn over a rectangle: at most <see cref="Count"/>, none closer than <see cref="Spacing"/>.</summary>
internal sealed record ScatterArea(ScatterRect Bounds, float Spacing, int Count, IReadOnlyList<ScatterRect> Avoid);

/// <summary>
/// Lays out a scatter group from its seed. One generator serves the whole group, drawn in a fixed
/// order: for each given point its missing yaw then its missing scale; then, for the area, an x and
/// a z for each candidate spot and, for each spot kept, a yaw and a scale. A range that is not
/// given is not drawn from (yaw 0, scale 1). So the same data lays out the same copies everywhere.
/// </summary>
internal static class ScatterLayout
{
    // Candidate spots tried per copy asked for, before a crowded area gives up with fewer copies.
    public const int TriesPerCopy = 30;

    public static List<ScatterCopy> Lay(int seed, IReadOnlyList<ScatterPoint> points, ScatterArea? area, (float min, float max)? yaw, (float min, float max)? scale)
    {
        var random = new DeterministicRandom(seed);
        float Draw((float min, float max)? range, float none) =>
            range is var (min, max) ? min + (max - min) * random.Next01() : none;

        var copies = new List<ScatterCopy>();
        var spaced = new SpacingGrid(area?.Spacing ?? 0);
        foreach (var p in points)
        {
            var y = p.Yaw ?? Draw(yaw, 0);
            var s = p.Scale ?? Draw(scale, 1);
            copies.Add(new ScatterCopy(p.Position, y, s));
            spaced.Add(p.Position.X, p.Position.Z);
        }
        if (area is null) return copies;

        var (lo, hi) = (area.Bounds.Min, area.Bounds.Max);
        var kept = 0;
        for (var attempt = 0; kept < area.Count && attempt < area.Count * TriesPerCopy; attempt++)
        {
            var x = lo.X + (hi.X - lo.X) * random.Next01();
            var z = lo.Y + (hi.Y - lo.Y) * random.Next01();
            if (area.Avoid.Any(r => r.Contains(x, z)) || !spaced.IsClear(x, z)) continue;
            spaced.Add(x, z);
            copies.Add(new ScatterCopy(new Vector3(x, 0, z), Draw(yaw, 0), Draw(scale, 1)));
            kept++;
        }
        return copies;
    }

    /// <summary>Spots kept so far, bucketed by cells as wide as the spacing, so a check looks at nine cells.</summary>
    private sealed class SpacingGrid(float spacing)
    {
        private readonly Dictionary<(int, int), List<Vector2>> _cells = new();

        private (int, int) Cell(float x, float z) => ((int)MathF.Floor(x / spacing), (int)MathF.Floor(z / spacing));

        public void Add(float x, float z)
        {
            if (spacing <= 0) return;
            var cell = Cell(x, z);
            if (!_cells.TryGetValue(cell, out var list)) _cells[cell] = list = new List<Vector2>();
            list.Add(new Vector2(x, z));
        }

        public bool IsClear(float x, float z)
        {
            if (spacing <= 0) return true;
            var (cx, cz) = Cell(x, z);
            var here = new Vector2(x, z);
            for (var i = cx - 1; i <= cx + 1; i++)
                for (var j = cz - 1; j <= cz + 1; j++)
                    if (_cells.TryGetValue((i, j), out var list) && list.Exists(p => Vector2.DistanceSquared(p, here) < spacing * spacing))
                        return false;
            return true;
        }
    }
}
