namespace Convoy.Engine.Rendering;

// Road junctions and snowfields: the ground recipes that are painted in metres rather than in tiles.
public static partial class TextureRecipes
{
    /// <summary>
    /// The arms named by a junction's "arms" text ("nesw", "esw", ...): north, east, south, west,
    /// in that order; null when the text has another letter, a letter twice, or fewer than two.
    /// </summary>
    public static bool[]? JunctionArms(string? text)
    {
        if (text is null) return null;
        var arms = new bool[4];
        foreach (var ch in text.ToLowerInvariant())
        {
            var k = "nesw".IndexOf(ch);
            if (k < 0 || arms[k]) return null;
            arms[k] = true;
        }
        return arms.Count(a => a) >= 2 ? arms : null;
    }

    // Unit direction (x, z) of each arm: north is +z, east +x.
    private static readonly (float X, float Z)[] ArmDirs = { (0, 1), (1, 0), (0, -1), (-1, 0) };

    /// <summary>
    /// A junction seen from above, a square <c>2 * extent</c> metres across with north (+z) at the
    /// top: asphalt where the roads of the named arms meet, their corners rounded, edge lines that
    /// follow the kerb round each corner, and a stop line with a short solid centre line on every
    /// arm that gives way (the side road of a T, every arm of a crossroads). Across a T the main
    /// road's centre dashes carry on. Outside the asphalt a kerb and a dirt verge, then nothing
    /// (alpha 0), so the ground shows through round the edges.
    /// </summary>
    private static Paint Junction(Values a)
    {
        var arms = JunctionArms(a.Text("arms", "nesw")) ?? new[] { true, true, true, true };
        var asphalt = a.Color("color", "#3c3e42");
        var line = a.Color("lineColor", "#ececea");
        var centre = a.Color("centerColor", "#f2c230");
        var kerb = a.Color("kerb", "#a7a49b");
        var verge = a.Color("verge", "#6a5842");
        var extent = MathF.Max(a.Number("extent", 13f), 1f);
        var half = Math.Clamp(a.Number("width", 10f) / 2, 0.5f, extent);
        var radius = Math.Clamp(a.Number("radius", 8f), 0.1f, extent);
        var seed = a.Seed;
        var count = arms.Count(x => x);
        // a T's main road runs straight through; its side road stops. A crossroads stops every arm.
        bool throughNs = count == 3 && arms[0] && arms[2], throughEw = count == 3 && arms[1] && arms[3];
        var stops = new bool[4];
        for (var k = 0; k < 4; k++) stops[k] = arms[k] && (count == 4 || (count == 3 && !arms[(k + 2) % 4]));
        const float edgeIn = 0.6f, lineHalf = 0.14f, vergeWidth = 1.2f, kerbWidth = 0.22f;
        var stopAt = MathF.Min(half + radius * 0.75f, extent - 1f);

        return (u, v, px) =>
        {
            float x = (u - 0.5f) * 2 * extent, z = (0.5f - v) * 2 * extent, m = px * 2 * extent;
            var s = OutsideDistance(x, z, arms, half, radius);
            // open ground: nothing to paint (the verge's colour, so filtering draws no dark rim round it)
            if (s > vergeWidth + 0.3f) return verge.WithAlpha(0f);
            float tu = Frac(x / 10f), tv = Frac(z / 10f);
            var onAsphalt = Step(0f, s, m);
            var color = onAsphalt < 1f ? Asphalt(x, z, u, v, px, s, m, tu, tv) : Color.Clear;
            if (onAsphalt > 0f)
            {
                // kerb stones round the corners (the road's own verges take over at the arms' ends), then the verge
                var inside = Math.Max(MathF.Abs(x), MathF.Abs(z)) < extent - 0.6f ? 1f : 0f;
                var dirt = Shade(verge, 0.75f + 0.5f * Noise.Fbm(Frac(x / 4f), Frac(z / 4f), 4, 4, seed + 3) + 0.1f * (Noise.Hash01(u, v, px, seed + 4) - 0.5f));
                var stone = Shade(kerb, 0.92f + 0.12f * Noise.Fbm(tu, tv, 24, 2, seed + 5));
                stone = Shade(stone, MathF.Abs(Frac((MathF.Abs(x) + MathF.Abs(z)) / 0.9f) - 0.5f) < 0.03f ? 0.7f : 1f); // joints every 0.9 m
                var outside = Color.Lerp(dirt, stone, Band(MathF.Abs(s - kerbWidth / 2), kerbWidth / 2, m) * inside);
                color = onAsphalt >= 1f ? outside : Color.Lerp(color, outside, onAsphalt);
            }
            if (s < 0.8f) return color.WithAlpha(1f);
            var ragged = vergeWidth + 0.25f * (Noise.Fbm(tu, tv, 12, 2, seed + 6) - 0.5f);
            return color.WithAlpha(Step(0f, ragged - s, m));
        };

        // asphalt with the road's own patching and grain, repeating every 10 m like the road, and its paint
        Color Asphalt(float x, float z, float u, float v, float px, float s, float m, float tu, float tv)
        {
            var color = Shade(asphalt, 0.86f + 0.22f * Noise.Fbm(tu, tv, 3, 4, seed) + 0.16f * (Noise.Hash01(u, v, px, seed + 1) - 0.5f));
            var wear = 0.8f + 0.2f * Noise.Fbm(tu, tv, 16, 3, seed + 2);
            color = Shade(color, 1f - 0.25f * Band(MathF.Abs(s + 0.06f), 0.06f, m)); // the gutter along the kerb
            color = Color.Lerp(color, line, Band(MathF.Abs(s + edgeIn), lineHalf, m) * wear);
            for (var k = 0; k < 4; k++)
            {
                if (!stops[k]) continue;
                var (ox, oz) = ArmDirs[k];
                float along = x * ox + z * oz, across = -x * oz + z * ox; // across: right of a driver coming in
                var stop = Band(MathF.Abs(along - stopAt - 0.25f), 0.25f, m) * Band(MathF.Abs(across - (half - edgeIn) / 2 - 0.08f), (half - edgeIn) / 2 - 0.08f, m);
                var solid = Band(MathF.Abs(across), 0.13f, m) * Step(stopAt, along, m);
                color = Color.Lerp(color, line, stop * wear);
                color = Color.Lerp(color, centre, solid * wear);
            }
            if (throughNs || throughEw)
            {
                // dashes 5.4 m long every 10 m, one centred on the junction
                float along = throughNs ? z : x, across = throughNs ? x : z;
                var phase = MathF.Abs(along - 10f * MathF.Round(along / 10f));
                color = Color.Lerp(color, centre, Band(MathF.Abs(across), 0.13f, m) * Band(phase, 2.7f, m) * wear);
            }
            return color;
        }
    }

    /// <summary>
    /// Distance (metres) from the junction's asphalt, negative inside it: the quarter between two
    /// arms is rounded with the radius; where an arm is missing the other road's edge runs straight
    /// across. The arms run on past the square into their roads.
    /// </summary>
    private static float OutsideDistance(float x, float z, bool[] arms, float half, float radius)
    {
        float ax = MathF.Abs(x), az = MathF.Abs(z);
        bool xArm = arms[x >= 0 ? 1 : 3], zArm = arms[z >= 0 ? 0 : 2];
        if (xArm && zArm)
        {
            // the outside is everything within the radius of the corner beyond both roads' edges
            float dx = MathF.Max(half + radius - ax, 0), dz = MathF.Max(half + radius - az, 0);
            return radius - MathF.Sqrt(dx * dx + dz * dz);
        }
        if (xArm) return az - half;
        if (zArm) return ax - half;
        float ex = ax - half, ez = az - half;
        return ex > 0 && ez > 0 ? MathF.Sqrt(ex * ex + ez * ez) : MathF.Max(ex, ez);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>
    /// Open snow under a strong sun: dark enough in itself that the level's light brings it up to
    /// white without burning out, so drifts, wind ripples, old tyre tracks half filled in and the
    /// blue of the lee sides still show. One tile is a patch of ground; everything repeats across it.
    /// </summary>
    private static Paint Snowfield(Values a)
    {
        var c = a.Color("color", "#8a8e94");
        var shadow = a.Color("shadow", "#68738a");
        var track = a.Color("track", "#767e8e");
        var tracks = a.Flag("tracks", true);
        var seed = a.Seed;
        return (u, v, px) =>
        {
            // drifts: a height field lit from one side, the lee sides in blue shadow
            const float e = 1f / 96f;
            float H(float uu, float vv) => Noise.Fbm(uu, vv, 2, 4, seed) + 0.35f * Noise.FbmXY(uu, vv, 3, 9, 3, seed + 1);
            var slope = (H(u - e, v - e) - H(u + e, v + e)) * 9f;
            var lee = Math.Clamp(0.5f - slope, 0f, 1f);
            var color = Color.Lerp(c, shadow, 0.55f * lee * lee);
            color = Shade(color, 0.96f + 0.08f * slope);
            // fine wind ripples and the grain of the surface
            var ripple = Noise.FbmXY(u, v, 6, 40, 2, seed + 2);
            color = Shade(color, 0.97f + 0.06f * ripple + 0.05f * (Noise.Hash01(u, v, px, seed + 3) - 0.5f));
            if (tracks)
            {
                // a pair of tyre ruts wandering across the tile, filled in here and there by fresh snow
                var centreU = 0.5f + 0.08f * MathF.Sin(v * MathF.Tau) + 0.03f * MathF.Sin(v * 3 * MathF.Tau + 1.3f);
                var gauge = 0.062f; // about 1.9 m across a 15 m tile
                var d = MathF.Min(MathF.Abs(u - centreU - gauge), MathF.Abs(u - centreU + gauge));
                var rut = Band(d, 0.011f, px);
                var rim = Band(MathF.Abs(d - 0.016f), 0.004f, px);
                var filled = Step(0.5f, Noise.Fbm(u, v, 3, 3, seed + 4), 0.08f);
                var tread = 0.88f + 0.12f * MathF.Sin(v * 60 * MathF.Tau);
                color = Color.Lerp(color, Shade(track, tread), rut * (1f - filled) * 0.8f);
                color = Shade(color, 1f + 0.06f * rim * (1f - filled));
            }
            var sparkle = Noise.Hash01(u, v, px, seed + 5) > 0.993f ? 0.09f : 0f;
            return Add(color, sparkle);
        };
    }
}
