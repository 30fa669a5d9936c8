using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// The height recipe of a terrain: gentle hills from seeded value noise, pressed flat along the
/// road corridors so roads lie level with their own height.
/// </summary>
internal static class TerrainHeights
{
    /// <summary>
    /// Fills (resolution+1)^2 heights, index z*(resolution+1)+x, relative to the terrain's origin,
    /// and marks in <paramref name="flat"/> the points pressed fully flat by a corridor.
    /// </summary>
    public static void Fill(float[] heights, bool[] flat, Terrain t, Vector3 origin)
    {
        var n = t.Resolution;
        var hill = MathF.Max(t.HillScale, 0.01f);
        for (var iz = 0; iz <= n; iz++)
        for (var ix = 0; ix <= n; ix++)
        {
            var lx = ix * t.Size.X / n;
            var lz = iz * t.Size.Z / n;
            var h = t.Size.Y * Hills(lx / hill, lz / hill, t.Seed);
            var (flattened, weight) = Flatten(h, origin.X + lx, origin.Z + lz, origin.Y, t);
            heights[iz * (n + 1) + ix] = flattened;
            flat[iz * (n + 1) + ix] = weight >= 1f;
        }
    }

    // Three octaves of value noise, 0..1.
    private static float Hills(float x, float z, int seed) =>
        (Noise(x, z, seed) + 0.5f * Noise(x * 2.03f, z * 2.03f, seed + 17) + 0.25f * Noise(x * 4.1f, z * 4.1f, seed + 41)) / 1.75f;

    private static float Noise(float x, float z, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var z0 = (int)MathF.Floor(z);
        var fx = Fade(x - x0);
        var fz = Fade(z - z0);
        var a = Lerp(Lattice(x0, z0, seed), Lattice(x0 + 1, z0, seed), fx);
        var b = Lerp(Lattice(x0, z0 + 1, seed), Lattice(x0 + 1, z0 + 1, seed), fx);
        return Lerp(a, b, fz);
    }

    private static float Lattice(int x, int z, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + z * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    // Blends towards the nearest corridor's height: fully flat within half the width, easing back
    // to the hills over the falloff.
    private static (float Height, float Weight) Flatten(float h, float wx, float wz, float originY, Terrain t)
    {
        var paths = t.FlattenPaths;
        if (paths.Count == 0) return (h, 0f);
        var half = MathF.Max(t.FlattenWidth, 0f) * 0.5f;
        var falloff = MathF.Max(t.FlattenFalloff, 1e-3f);
        var bestWeight = 0f;
        var target = h;
        foreach (var path in paths)
        {
            if (path is null || path.Count == 0) continue;
            // A single point flattens a round patch (a parking lot, a helipad).
            var segments = Math.Max(path.Count - 1, 1);
            for (var i = 0; i < segments; i++)
            {
                var a = path[i];
                var b = path[Math.Min(i + 1, path.Count - 1)];
                var (d, y) = DistanceToSegment(wx, wz, a, b);
                var w = d <= half ? 1f : 1f - Smooth((d - half) / falloff);
                if (w <= bestWeight) continue;
                bestWeight = w;
                target = y - originY;
            }
        }
        return (Lerp(h, target, bestWeight), bestWeight);
    }

    /// <summary>Ground distance from a point to a segment, and the segment's height at the closest point.</summary>
    private static (float distance, float height) DistanceToSegment(float x, float z, Vector3 a, Vector3 b)
    {
        var abx = b.X - a.X;
        var abz = b.Z - a.Z;
        var len2 = abx * abx + abz * abz;
        var s = len2 < 1e-9f ? 0f : Math.Clamp(((x - a.X) * abx + (z - a.Z) * abz) / len2, 0f, 1f);
        var dx = x - (a.X + abx * s);
        var dz = z - (a.Z + abz * s);
        return (MathF.Sqrt(dx * dx + dz * dz), a.Y + (b.Y - a.Y) * s);
    }

    private static float Fade(float t) => t * t * (3f - 2f * t);
    private static float Smooth(float t) => t <= 0 ? 0 : t >= 1 ? 1 : t * t * (3f - 2f * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
