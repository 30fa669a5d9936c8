/*
 * Paints named procedural textures from loosely typed arguments. Validate checks a request against
 * the Recipes table, and Make wraps the accepted request in a Texture whose pixels are produced
 * later by Render. Render is given a Paint closure by the recipe's builder, which reads its
 * colours and switches from Values once, and calls that closure for every pixel. The closures hold
 * only those values and the seed, so making the pixels again, or on another thread, gives the same
 * bytes. Noise supplies the randomness as pure functions of position, period and seed.
 */
using System.Globalization;
using System.Text.Json;

namespace Convoy.Engine.Rendering;

/// <summary>
/// Procedural textures by recipe name ("grass", "camouflage", "asphalt", ...). A texture is made
/// lazily: <see cref="Make"/> returns at once and the pixels are painted the first time the
/// backend uploads it (the headless backend never does). Every recipe is deterministic for its
/// arguments and seed, and the ground recipes tile seamlessly.
/// </summary>
/// <remarks>
/// Arguments (all optional): "size" (pixels, square), "seed" (integer), and per recipe the
/// colours and switches listed in <see cref="Arguments"/>. Colours are "#rrggbb" strings or
/// <see cref="Color"/> values; numbers may be any numeric type; JSON elements are accepted as-is.
/// </remarks>
public static partial class TextureRecipes
{
    /// <summary>
    /// The kind listed in Recipes picks the converter Validate tries, while the recipe picks its
    /// own reader from Values. The two must agree, or a value passes the check as one kind and is
    /// then silently replaced by the recipe's default.
    /// </summary>
    internal enum Kind { Color, Number, Text, Flag }

    /// <summary>
    /// Takes u and v at a pixel's centre, in 0..1 from the top left, and the size of one pixel in
    /// the same units. A width written as a multiple of pixel keeps its pixel count at every
    /// texture size; a plain fraction such as 0.014 grows with the texture.
    /// </summary>
    private delegate Color Paint(float u, float v, float pixel);

    // Clamp: a picture of one thing (a junction) rather than a tile, so its edges must not bleed into each other
    private sealed record Recipe(int Size, IReadOnlyDictionary<string, Kind> Args, Func<Values, Paint> Build, bool Clamp = false);

    /// <summary>
    /// Must stay above Recipes: static fields are initialised in textual order, and With copies
    /// this dictionary while Recipes is being built. Below it, this would still be null and the
    /// type's initialiser would throw.
    /// </summary>
    private static readonly Dictionary<string, Kind> Common = new() { ["size"] = Kind.Number, ["seed"] = Kind.Number };

    /// <summary>
    /// Each entry gives the default size, the accepted arguments and the builder. An argument that
    /// a builder reads but its entry omits can never arrive through Make, because Validate refuses
    /// unknown names. Names match by exact case, so "Grass" is not a recipe.
    /// </summary>
    private static readonly Dictionary<string, Recipe> Recipes = new(StringComparer.Ordinal)
    {
        ["solid"] = new(32, With(("color", Kind.Color), ("grain", Kind.Number)), Solid),
        ["camouflage"] = new(256, With(("palette", Kind.Text), ("color1", Kind.Color), ("color2", Kind.Color), ("color3", Kind.Color), ("color4", Kind.Color), ("scale", Kind.Number)), Camouflage),
        ["grass"] = new(256, With(("color", Kind.Color), ("color2", Kind.Color), ("dry", Kind.Color)), Grass),
        ["rock"] = new(256, With(("color", Kind.Color)), Rock),
        ["snow"] = new(256, With(("color", Kind.Color), ("shadow", Kind.Color)), Snow),
        ["dirt"] = new(256, With(("color", Kind.Color)), Dirt),
        ["sand"] = new(256, With(("color", Kind.Color)), Sand),
        ["asphalt"] = new(256, With(("color", Kind.Color), ("markings", Kind.Text), ("lineColor", Kind.Color), ("centerColor", Kind.Color)), Asphalt),
        ["concrete"] = new(256, With(("color", Kind.Color), ("joints", Kind.Flag)), Concrete),
        ["brick"] = new(256, With(("color", Kind.Color), ("mortar", Kind.Color), ("rows", Kind.Number), ("columns", Kind.Number)), v => Brick(v, "#9c4a32", "#c9bfae", 8, 4)),
        ["wall"] = new(256, With(("color", Kind.Color), ("mortar", Kind.Color), ("rows", Kind.Number), ("columns", Kind.Number)), v => Brick(v, "#8d8a82", "#55534e", 4, 2)),
        ["metal"] = new(128, With(("color", Kind.Color), ("panels", Kind.Flag)), Metal),
        ["wood"] = new(128, With(("color", Kind.Color), ("planks", Kind.Number)), Wood),
        ["leaves"] = new(128, With(("color", Kind.Color), ("snowy", Kind.Flag)), Leaves),
        ["bark"] = new(128, With(("color", Kind.Color)), Bark),
        ["water"] = new(256, With(("color", Kind.Color), ("color2", Kind.Color)), Water),
        ["checker"] = new(128, With(("color", Kind.Color), ("color2", Kind.Color), ("cells", Kind.Number)), Checker),
        ["stripes"] = new(128, With(("color", Kind.Color), ("color2", Kind.Color), ("count", Kind.Number), ("angle", Kind.Number)), Stripes),
        ["gradient"] = new(64, With(("top", Kind.Color), ("bottom", Kind.Color)), Gradient),
        ["junction"] = new(512, With(("arms", Kind.Text), ("color", Kind.Color), ("lineColor", Kind.Color), ("centerColor", Kind.Color),
            ("kerb", Kind.Color), ("verge", Kind.Color), ("extent", Kind.Number), ("width", Kind.Number), ("radius", Kind.Number)), Junction, Clamp: true),
        ["snowfield"] = new(256, With(("color", Kind.Color), ("shadow", Kind.Color), ("track", Kind.Color), ("tracks", Kind.Flag)), Snowfield),
    };

    /// <summary>
    /// Each palette needs four colours, since Camouflage indexes 0 to 3. Order matters: the first
    /// is the base and the later ones are painted over it in turn. Unlike recipe names, palette
    /// names ignore case.
    /// </summary>
    private static readonly Dictionary<string, string[]> Palettes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["woodland"] = new[] { "#5b6a3a", "#3b4a2a", "#6e5a3c", "#1f241a" },
        ["desert"] = new[] { "#c9b17f", "#a98b5b", "#8a6d47", "#e2d3ab" },
        ["snow"] = new[] { "#d9dddd", "#a9afb1", "#6f767a", "#f2f4f4" },
        ["navy"] = new[] { "#2b3547", "#1c2433", "#3d4c63", "#11161f" },
        ["redbrown"] = new[] { "#7b402b", "#5a2d1e", "#9b5c3b", "#2f1b13" },
    };

    /// <summary>
    /// Compared by exact case in Validate, matching the lower-case comparisons in Asphalt.
    /// </summary>
    private static readonly string[] Markings = { "none", "center", "edges", "both" };

    /// <summary>Every recipe name the data may use.</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>Camouflage palette names ("woodland", "desert", "snow", "navy", "redbrown").</summary>
    public static IReadOnlyCollection<string> CamouflagePalettes => Palettes.Keys;

    /// <summary>
    /// Tells whether the exact name is a key of Recipes; a null name throws, as dictionary lookups
    /// do.
    /// </summary>
    public static bool Exists(string recipe) => Recipes.ContainsKey(recipe);

    /// <summary>The argument names a recipe accepts (besides none at all).</summary>
    public static IReadOnlyCollection<string> Arguments(string recipe) =>
        Recipes.TryGetValue(recipe, out var r) ? r.Args.Keys.ToArray() : Array.Empty<string>();

    /// <summary>Checks a recipe name and its arguments: null when they are fine, else what is wrong.</summary>
    public static string? Validate(string recipe, IReadOnlyDictionary<string, object?>? args)
    {
        // Every later step needs the recipe's own argument list, so an unknown name ends the check
        // here.
        if (!Recipes.TryGetValue(recipe, out var r))
            return $"no texture recipe \"{recipe}\" (known: {string.Join(", ", Recipes.Keys)})";
        if (args is null) return null;
        // Stops at the first problem, in the dictionary's own order.
        foreach (var (name, value) in args)
        {
            if (!r.Args.TryGetValue(name, out var kind))
                return $"texture recipe \"{recipe}\" has no argument \"{name}\" (known: {string.Join(", ", r.Args.Keys)})";
            // Runs before the checks by name below, so those can rely on the value converting to
            // its kind. A null value is refused here too: to get a default, leave the argument
            // out.
            var problem = Values.Check(name, value, kind);
            if (problem is not null) return problem;
            if (name == "palette" && !Palettes.ContainsKey(Values.TextOf(value) ?? ""))
                return $"argument \"palette\": no camouflage palette \"{Values.TextOf(value)}\" (known: {string.Join(", ", Palettes.Keys)})";
            if (name == "markings" && !Markings.Contains(Values.TextOf(value)))
                return $"argument \"markings\": \"{Values.TextOf(value)}\" is not one of {string.Join(", ", Markings)}";
            // JunctionArms answers null for text it cannot read as a set of arms, and that null is
            // the whole test.
            if (name == "arms" && JunctionArms(Values.TextOf(value)) is null)
                return $"argument \"arms\": \"{Values.TextOf(value)}\" is not a set of the letters n, e, s, w";
            // Written as "not inside the range" so that NaN, which fails both comparisons, is
            // refused as well. Fractions pass and are cut off in Make: 8.9 paints 8 pixels. The
            // upper limit holds one texture to 2048 * 2048 * 4 = 16,777,216 bytes.
            if (name == "size" && Values.NumberOf(value) is not (>= 8 and <= 2048))
                return $"argument \"size\": {Values.NumberOf(value)} is outside 8..2048";
        }
        return null;
    }

    /// <summary>A texture made from a recipe; throws <see cref="ArgumentException"/> with <see cref="Validate"/>'s message when the request is wrong.</summary>
    public static Texture Make(string recipe, IReadOnlyDictionary<string, object?>? args = null, string? name = null)
    {
        // Checked now, so that a bad request throws at the caller instead of later, when the
        // pixels are first needed.
        var problem = Validate(recipe, args);
        if (problem is not null) throw new ArgumentException(problem, nameof(args));
        var r = Recipes[recipe];
        // Values keeps a reference to args, and the colours are read from it only when the pixels
        // are made. The dictionary must therefore not change after this call; seed and size are
        // already fixed by then.
        var values = new Values(args, StableSeed(recipe));
        var size = (int)values.Number("size", r.Size);
        // The same size goes to the Texture and to Render, which keeps the byte count equal to
        // Width * Height * 4. Build runs inside the lambda, so nothing is painted here, and it
        // runs again whenever released pixels are asked for.
        return new Texture(name ?? recipe, size, size, _ => Render(r.Build(values), size)) { Repeat = !r.Clamp };
    }

    private static Dictionary<string, Kind> With(params (string Name, Kind Kind)[] args)
    {
        // Works on a copy, so one recipe's arguments don't leak into Common and from there into
        // the others. The indexer lets a recipe restate a common name without throwing.
        var all = new Dictionary<string, Kind>(Common, StringComparer.Ordinal);
        foreach (var (n, k) in args) all[n] = k;
        return all;
    }

    private static byte[] Render(Paint paint, int size)
    {
        // Four bytes per pixel in the order red, green, blue, alpha, with row 0 at the top, which
        // is the layout Texture.Pixels promises.
        var pixels = new byte[size * size * 4];
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Samples at pixel centres: at size 256, u runs from 0.5/256 to 255.5/256 and never
            // reaches 0 or 1. That keeps (int)(u / pixel) on the right pixel in Noise.Hash01 and
            // cell numbers such as (int)(u * cells) below cells.
            var (r, g, b, a) = paint((x + 0.5f) * pixel, (y + 0.5f) * pixel, pixel).ToBytes();
            var i = (y * size + x) * 4;
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
        return pixels;
    }

    private static int StableSeed(string text)
    {
        // Hashes the recipe name by hand because string.GetHashCode differs from one .NET process
        // to the next, which would repaint every unseeded texture on each start. The
        // multiplication has to wrap, and the final mask keeps the result from being negative.
        var h = 2166136261u;
        foreach (var c in text) h = (h ^ c) * 16777619u;
        return (int)(h & 0x7FFFFFFF);
    }

    // ---------------------------------------------------------------- recipes

    private static Paint Solid(Values a)
    {
        var c = a.Color("color", "#808080");
        var grain = a.Number("grain", 0.04f);
        var seed = a.Seed;
        // Recentres the 0..1 noise to -1..1, so grain is the largest change either way: 0.04 gives
        // factors from 0.96 to 1.04.
        return (u, v, _) => Shade(c, 1 + grain * (Noise.Fbm(u, v, 4, 3, seed) - 0.5f) * 2);
    }

    private static Paint Camouflage(Values a)
    {
        // The lookup can't miss for a request that went through Make, since Validate has checked
        // the name. color1 to color4 each replace one palette entry and leave the others.
        var palette = Palettes[a.Text("palette", "woodland")];
        var c0 = a.Color("color1", palette[0]);
        var c1 = a.Color("color2", palette[1]);
        var c2 = a.Color("color3", palette[2]);
        var c3 = a.Color("color4", palette[3]);
        // Noise needs a whole number of lattice cells, at least one, to repeat across the tile. So
        // scale is rounded to a period: 1 gives 3, 2 gives 6, and 0 still gives 1.
        var period = Math.Max(1, (int)MathF.Round(3 * a.Number("scale", 1)));
        var seed = a.Seed;
        return (u, v, px) =>
        {
            // warp the lookup so blobs get the ragged, hand-painted edges of real disruptive paint
            var wu = u + 0.06f * (Noise.Fbm(u, v, period * 2, 3, seed + 7) - 0.5f);
            // Each shift is at most 0.03 of the tile. The noise behind it wraps, so opposite edges
            // are shifted alike and the warped pattern still meets itself.
            var wv = v + 0.06f * (Noise.Fbm(u, v, period * 2, 3, seed + 9) - 0.5f);
            var color = c0;
            // Each layer covers the ones before it wherever its own noise passes the threshold.
            // The ramp is narrow: noise of 0.514 gives 0, 0.523 gives 0.75 and 0.526 gives 1.
            // Differing periods and seeds keep the blobs of the layers from lining up.
            color = Color.Lerp(color, c1, Step(0.52f, Noise.Fbm(wu, wv, period, 4, seed + 1), 0.012f));
            color = Color.Lerp(color, c2, Step(0.56f, Noise.Fbm(wu, wv, period + 1, 4, seed + 2), 0.012f));
            color = Color.Lerp(color, c3, Step(0.62f, Noise.Fbm(wu, wv, period + 2, 4, seed + 3), 0.012f));
            var wear = Noise.Fbm(u, v, 16, 3, seed + 11);
            return Shade(color, 0.93f + 0.1f * wear + 0.04f * (Noise.Hash01(u, v, px, seed) - 0.5f));
        };
    }

    private static Paint Grass(Values a)
    {
        var c = a.Color("color", "#5d8c36");
        var c2 = a.Color("color2", "#7eaa45");
        var dry = a.Color("dry", "#a3a553");
        var seed = a.Seed;
        return (u, v, px) =>
        {
            var color = Color.Lerp(c, c2, Noise.Fbm(u, v, 4, 5, seed));
            // Dry patches appear where broad noise exceeds about 0.58, reach full strength at
            // 0.66, and even there cover only 55% of the green.
            color = Color.Lerp(color, dry, 0.55f * Step(0.62f, Noise.Fbm(u, v, 2, 4, seed + 5), 0.08f));
            // blades: fine streaks a little longer vertically, and single-pixel speckle
            var blades = Noise.FbmXY(u, v, 48, 24, 2, seed + 3);
            var speckle = Noise.Hash01(u, v, px, seed + 1);
            return Shade(color, 0.8f + 0.35f * blades + 0.1f * (speckle - 0.5f));
        };
    }

    private static Paint Rock(Values a)
    {
        var c = a.Color("color", "#8a867f");
        var seed = a.Seed;
        return (u, v, px) =>
        {
            var (f1, f2, id) = Noise.Worley(u, v, 6, seed);
            // The two nearest feature points are equally far away along a cell's border, so f2 -
            // f1 falls to 0 there. Below 0.025 cells the crack is full, and above 0.055 it is
            // gone.
            var crack = Step(0.04f, f2 - f1, 0.03f);
            // The low byte of id is the same over a whole cell, so each stone gets one flat tone
            // between 0.88 and 1.12.
            var facet = 0.88f + 0.24f * ((id & 0xFF) / 255f);
            var body = Noise.Fbm(u, v, 4, 6, seed + 1);
            var grain = Noise.Hash01(u, v, px, seed + 2);
            var shade = facet * (0.75f + 0.45f * body) * (0.55f + 0.45f * crack) + 0.08f * (grain - 0.5f);
            var tint = Color.Lerp(c, new Color(0.58f, 0.55f, 0.5f), 0.3f * Noise.Fbm(u, v, 2, 3, seed + 4));
            return Shade(tint, shade);
        };
    }

    private static Paint Snow(Values a)
    {
        var c = a.Color("color", "#f3f7fb");
        var shadow = a.Color("shadow", "#c6d4e4");
        var seed = a.Seed;
        return (u, v, px) =>
        {
            var drift = Noise.Fbm(u, v, 3, 5, seed);
            // The mix starts at 0.35, so even the deepest hollow keeps some of the main colour.
            var color = Color.Lerp(shadow, c, 0.35f + 0.65f * drift);
            // About 0.6% of the pixels pass, some 390 of the 65,536 in a 256-pixel tile.
            var sparkle = Noise.Hash01(u, v, px, seed + 1) > 0.994f ? 0.12f : 0f;
            return Add(color, sparkle);
        };
    }

    private static Paint Dirt(Values a)
    {
        var c = a.Color("color", "#7a5a3d");
        var seed = a.Seed;
        return (u, v, px) =>
        {
            var color = Shade(c, 0.75f + 0.5f * Noise.Fbm(u, v, 4, 5, seed));
            var (f1, _, id) = Noise.Worley(u, v, 14, seed + 3);
            // Two zero bits let about one cell in four hold a pebble. Its brightness below comes
            // from bits 8 to 15, so it doesn't depend on the bits that chose it.
            if (f1 < 0.16f && (id & 3) == 0)
            {
                // a pebble, lit from the top left
                var pebble = new Color(0.55f, 0.5f, 0.44f) * (0.8f + 0.4f * ((id >> 8 & 0xFF) / 255f));
                // The second argument mirrors f1, so that Step rises towards the pebble's middle:
                // 0.5 at f1 = 0.16 and 1 from f1 = 0.14 inwards.
                color = Color.Lerp(color, pebble, Step(0.16f, 0.16f - f1 + 0.16f, 0.04f) * 0.85f);
            }
            return Shade(color, 0.94f + 0.12f * (Noise.Hash01(u, v, px, seed + 2) - 0.5f));
        };
    }

    private static Paint Sand(Values a)
    {
        var c = a.Color("color", "#d9c18c");
        var seed = a.Seed;
        return (u, v, px) =>
        {
            // wind ripples: whole cycles across the tile so it repeats without a seam
            var warp = Noise.Fbm(u, v, 3, 3, seed);
            // The warp bends the ripples by up to one and a half cycles, and it wraps as well. The
            // factors on u and v must stay whole numbers, or the phase would jump where tiles
            // meet.
            var ripple = MathF.Sin((v * 10 + u * 2 + warp * 1.5f) * MathF.Tau);
            var shade = 0.94f + 0.05f * ripple + 0.1f * (Noise.Fbm(u, v, 4, 4, seed + 1) - 0.5f);
            return Shade(c, shade + 0.08f * (Noise.Hash01(u, v, px, seed + 2) - 0.5f));
        };
    }

    private static Paint Asphalt(Values a)
    {
        var c = a.Color("color", "#3c3e42");
        var markings = a.Text("markings", "none");
        var line = a.Color("lineColor", "#ececea");
        var centre = a.Color("centerColor", markings == "center" || markings == "both" ? "#f2c230" : "#ececea");
        bool edges = markings is "edges" or "both", middle = markings is "center" or "both";
        var seed = a.Seed;
        return (u, v, px) =>
        {
            var patch = Noise.Fbm(u, v, 3, 4, seed);
            var aggregate = Noise.Hash01(u, v, px, seed + 1);
            var color = Shade(c, 0.86f + 0.22f * patch + 0.16f * (aggregate - 0.5f));
            // Scales the paint's cover between 0.8 and 1, so some asphalt shows through the lines.
            var wear = 0.8f + 0.2f * Noise.Fbm(u, v, 16, 3, seed + 2);
            if (edges)
            {
                // Here u runs across the road. Each line is 0.028 of the width, about 7 pixels at
                // size 256, and taking the larger of the two bands draws both lines in one blend.
                var edge = MathF.Max(Band(MathF.Abs(u - 0.06f), 0.014f, px), Band(MathF.Abs(u - 0.94f), 0.014f, px));
                color = Color.Lerp(color, line, edge * wear);
            }
            if (middle)
            {
                // one dash per tile along the road: the texture's height is one dash-and-gap
                var dash = Band(MathF.Abs(u - 0.5f), 0.013f, px) * Band(MathF.Abs(v - 0.5f), 0.27f, px);
                // The dash spans v from 0.23 to 0.77, so the gap of 0.46 is split between the
                // tile's top and bottom and joins up when the tile repeats.
                color = Color.Lerp(color, centre, dash * wear);
            }
            return color;
        };
    }

    private static Paint Concrete(Values a)
    {
        var c = a.Color("color", "#a4a39d");
        var joints = a.Flag("joints", true);
        var seed = a.Seed;
        return (u, v, px) =>
        {
            var shade = 0.88f + 0.2f * Noise.Fbm(u, v, 3, 5, seed) + 0.08f * (Noise.Hash01(u, v, px, seed + 1) - 0.5f);
            // About 0.4% of the pixels become pits, 30% darker.
            if (Noise.Hash01(u, v, px, seed + 2) > 0.996f) shade *= 0.7f;
            if (joints)
            {
                // Distance to the nearest tile border. The outermost pixel lies 0.5 pixels away
                // and takes the full 35% darkening; the next, at 1.5 pixels, gets a fifth of it,
                // and the third none.
                var seam = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
                shade *= 1 - 0.35f * Band(seam, 1.2f * px, px);
            }
            return Shade(c, shade);
        };
    }

    private static Paint Brick(Values a, string brick, string mortarColour, int defaultRows, int defaultColumns)
    {
        var c = a.Color("color", brick);
        var mortar = a.Color("mortar", mortarColour);
        // Rounds down to an even number, so that the half-brick shift meets itself at the top and
        // bottom: 5 becomes 4. A request for 1 becomes 0 here, which the next line lifts to 2.
        var rows = Math.Max(1, (int)a.Number("rows", defaultRows)) / 2 * 2;
        rows = Math.Max(2, rows);
        var columns = Math.Max(1, (int)a.Number("columns", defaultColumns));
        var seed = a.Seed;
        return (u, v, px) =>
        {
            var fy = v * rows;
            var row = (int)fy;
            // running bond: every other row shifts half a brick (rows is even, so the tile repeats)
            var fx = u * columns + (row % 2) * 0.5f;
            // The modulo joins the two halves of a brick cut by the tile's side. With 4 columns, u
            // = 0.95 in a shifted row gives fx = 4.3 and column 0, the same brick, and so the same
            // tone, as at u = 0.
            var column = (int)MathF.Floor(fx) % columns;
            float lx = fx - MathF.Floor(fx), ly = fy - row;
            // Dividing by columns and rows turns the brick's own 0..1 coordinates back into tile
            // units, so joints are equally thick on both axes and can be compared with px.
            var toEdge = MathF.Min(MathF.Min(lx, 1 - lx) / columns, MathF.Min(ly, 1 - ly) / rows);
            var inside = Step(1.6f * px, toEdge, px);
            var tone = Noise.Hash01(column, row, seed);
            var body = Shade(c, 0.8f + 0.3f * tone) * (0.85f + 0.25f * Noise.Fbm(u, v, 8, 3, seed + 1));
            var bevel = 0.8f + 0.2f * Step(3 * px, toEdge, 2 * px);
            var grit = 0.94f + 0.12f * (Noise.Hash01(u, v, px, seed + 2) - 0.5f);
            return Shade(Color.Lerp(Shade(mortar, grit), Shade(body, bevel), inside), grit);
        };
    }

    private static Paint Metal(Values a)
    {
        var c = a.Color("color", "#6f757a");
        var panels = a.Flag("panels", true);
        var seed = a.Seed;
        return (u, v, px) =>
        {
            var brushed = Noise.FbmXY(u, v, 4, 96, 3, seed);
            var shade = 0.88f + 0.18f * brushed + 0.1f * (Noise.Fbm(u, v, 3, 3, seed + 1) - 0.5f);
            if (panels)
            {
                // two by two plates: a dark groove with a bright lip under it, and rivets along each edge
                float pu = u * 2 - MathF.Floor(u * 2), pv = v * 2 - MathF.Floor(v * 2);
                // pu and pv run 0..1 over half a tile, so halving the distance puts it in the same
                // units as px.
                var groove = MathF.Min(MathF.Min(pu, 1 - pu), MathF.Min(pv, 1 - pv)) / 2;
                shade *= 1 - 0.5f * Band(groove, 1.2f * px, px);
                shade += 0.12f * Band(MathF.Abs(pv - 3 * px * 2), px, px);
                var ru = (u * 16) - MathF.Floor(u * 16) - 0.5f;
                var inset = MathF.Min(MathF.Min(pu, 1 - pu), MathF.Min(pv, 1 - pv));
                var rv = (inset - 0.06f) * 16;
                var rivet = ru * ru + rv * rv;
                if (rivet < 0.09f) shade += 0.25f * (0.3f - ru - rv) * Step(0.09f, 0.18f - rivet, 0.02f);
            }
            return Shade(c, shade);
        };
    }

    private static Paint Wood(Values a)
    {
        var c = a.Color("color", "#9b6c40");
        var planks = Math.Max(1, (int)a.Number("planks", 4));
        var seed = a.Seed;
        return (u, v, px) =>
        {
            var fx = u * planks;
            var plank = (int)fx;
            var lx = fx - plank;
            // The second argument of Hash01 serves as a slot number: 0 for the grain offset, 1 for
            // the tone and 2 for the end joint. Each plank thus gets three separate values from
            // one seed.
            var offset = Noise.Hash01(plank, 0, seed) * 10;
            // Adding the plank number to the seed gives each board its own grain, so the pattern
            // breaks at the seams instead of running across them.
            var grainWarp = Noise.FbmXY(u, v, planks * 2, 2, 3, seed + plank);
            // Five rings across a plank, pushed sideways by up to 2.5 rings of warp; the sine
            // below turns them into light and dark bands.
            var ring = lx * 5 + offset + grainWarp * 2.5f;
            var grain = 0.5f + 0.5f * MathF.Sin(ring * MathF.Tau);
            var shade = (0.78f + 0.22f * grain) * (0.85f + 0.3f * Noise.Hash01(plank, 1, seed));
            var seam = MathF.Min(lx, 1 - lx) / planks;
            shade *= 1 - 0.55f * Band(seam, 1.1f * px, px);
            var joint = Noise.Hash01(plank, 2, seed);
            shade *= 1 - 0.5f * Band(MathF.Abs(v - joint), 0.8f * px, px);
            return Shade(c, shade + 0.05f * (Noise.Hash01(u, v, px, seed + 3) - 0.5f));
        };
    }

    private static Paint Leaves(Values a)
    {
        var c = a.Color("color", "#3b6d2a");
        var snowy = a.Flag("snowy", false);
        var seed = a.Seed;
        var snow = new Color(0.93f, 0.96f, 0.98f);
        return (u, v, px) =>
        {
            // clusters of leaves: each Worley cell is a leaf, lit towards its middle, dark where leaves overlap
            var (f1, f2, id) = Noise.Worley(u, v, 10, seed);
            var (g1, g2, id2) = Noise.Worley(u, v, 17, seed + 1);
            var leaf = 0.65f + 0.35f * (1 - Math.Clamp(f1 * 1.3f, 0, 1)) + 0.12f * ((id & 0xFF) / 255f - 0.5f);
            var small = 0.75f + 0.3f * (1 - Math.Clamp(g1 * 1.3f, 0, 1)) + 0.1f * ((id2 & 0xFF) / 255f - 0.5f);
            // Multiplying the two layers darkens a pixel that lies on a cell border in either of
            // them.
            var gaps = Step(0.05f, f2 - f1, 0.04f) * Step(0.04f, g2 - g1, 0.04f);
            var shade = (leaf * 0.55f + small * 0.45f) * (0.5f + 0.5f * gaps);
            var color = Color.Lerp(Shade(c, shade), Shade(new Color(0.55f, 0.62f, 0.2f), shade), 0.25f * Noise.Fbm(u, v, 3, 3, seed + 2));
            if (snowy)
            {
                // Snow settles first on the middle of a leaf: at f1 = 0 the bonus of 0.15 lets
                // noise of 0.35 reach the threshold, while at f1 = 1 it takes the full 0.5.
                var cover = Step(0.5f, Noise.Fbm(u, v, 4, 4, seed + 3) + 0.15f * (1 - f1), 0.05f);
                color = Color.Lerp(color, Shade(snow, 0.85f + 0.15f * gaps), cover);
            }
            return Shade(color, 0.96f + 0.08f * (Noise.Hash01(u, v, px, seed + 4) - 0.5f));
        };
    }

    private static Paint Bark(Values a)
    {
        var c = a.Color("color", "#5c4431");
        var seed = a.Seed;
        return (u, v, px) =>
        {
            var fibres = Noise.FbmXY(u, v, 12, 3, 4, seed);
            // Folds the noise around its midpoint, so ridge is 0 wherever the fibres cross 0.5.
            // Those crossings form thin, mostly upright lines, which the next step darkens into
            // crevices.
            var ridge = MathF.Abs(fibres - 0.5f) * 2;
            var crevice = Step(0.12f, ridge, 0.1f);
            var plates = Noise.FbmXY(u, v, 6, 4, 3, seed + 1);
            var shade = (0.55f + 0.45f * crevice) * (0.8f + 0.4f * plates);
            return Shade(c, shade + 0.08f * (Noise.Hash01(u, v, px, seed + 2) - 0.5f));
        };
    }

    private static Paint Water(Values a)
    {
        var deep = a.Color("color", "#2c6a8a");
        var shallow = a.Color("color2", "#4aa3c2");
        var seed = a.Seed;
        var glint = new Color(0.78f, 0.92f, 0.97f);
        return (u, v, _) =>
        {
            var color = Color.Lerp(deep, shallow, Noise.Fbm(u, v, 3, 5, seed));
            var wu = u + 0.04f * (Noise.Fbm(u, v, 4, 2, seed + 1) - 0.5f);
            var wv = v + 0.04f * (Noise.Fbm(u, v, 4, 2, seed + 2) - 0.5f);
            var (f1, f2, _) = Noise.Worley(wu, wv, 6, seed + 3);
            // Inverts Step so that the light lies on the cell borders: f2 - f1 = 0 gives 1, 0.03
            // gives 0.5, and 0.06 or more gives 0.
            var caustic = 1 - Step(0.0f, f2 - f1 - 0.03f, 0.06f);
            return Color.Lerp(color, glint, 0.45f * caustic);
        };
    }

    private static Paint Checker(Values a)
    {
        var c = a.Color("color", "#e6e6e6");
        var c2 = a.Color("color2", "#3a3a3a");
        var cells = Math.Max(1, (int)a.Number("cells", 8));
        // The parity of column plus row picks the colour. With the default 8 cells, column 7 and
        // the next tile's column 0 differ in parity, so the alternation carries on across the
        // repeat; that takes an even count.
        return (u, v, _) => (((int)(u * cells) + (int)(v * cells)) & 1) == 0 ? c : c2;
    }

    private static Paint Stripes(Values a)
    {
        var c = a.Color("color", "#f2c200");
        var c2 = a.Color("color2", "#1b1b1b");
        var count = Math.Max(1, (int)a.Number("count", 4));
        var angle = a.Number("angle", 45);
        // whole stripes per tile along both axes keep the pattern seamless
        var (du, dv) = MathF.Abs(angle) < 22.5f ? (0, 1) : MathF.Abs(angle) > 67.5f ? (1, 0) : angle > 0 ? (1, 1) : (1, -1);
        var seed = a.Seed;
        return (u, v, px) =>
        {
            var t = (u * du + v * dv) * count;
            var f = t - MathF.Floor(t);
            // The colour changes at f = 0.25 and 0.75. The division turns the distance to the
            // nearer change from stripe phase into tile units; for 4 diagonal stripes the divisor
            // is 4 * 1.414, about 5.66.
            var edge = MathF.Min(MathF.Abs(f - 0.25f), MathF.Abs(f - 0.75f)) / (count * MathF.Sqrt(du * du + dv * dv));
            var inYellow = MathF.Abs(f - 0.5f) < 0.25f ? 1 : 0;
            // edge is never negative, so blend runs from 0.5 on the border to 1 at 0.35 pixels
            // away. Both colours start from their common mix, which softens the step between them.
            var blend = Step(0, edge, px * 0.7f);
            var color = inYellow == 1 ? Color.Lerp(Color.Lerp(c, c2, 0.5f), c, blend) : Color.Lerp(Color.Lerp(c, c2, 0.5f), c2, blend);
            return Shade(color, 0.95f + 0.1f * Noise.Fbm(u, v, 8, 3, seed));
        };
    }

    private static Paint Gradient(Values a)
    {
        var top = a.Color("top", "#6fa8e8");
        var bottom = a.Color("bottom", "#dfeaf5");
        return (_, v, _) => Color.Lerp(top, bottom, v);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>0 below the edge, 1 above it, with a soft ramp of the given width.</summary>
    private static float Step(float edge, float x, float width) => Math.Clamp((x - edge) / MathF.Max(width, 1e-6f) + 0.5f, 0f, 1f);

    /// <summary>1 inside a band of half-width <paramref name="half"/> around zero, anti-aliased over a pixel.</summary>
    private static float Band(float distance, float half, float pixel) => Math.Clamp((half - distance) / pixel + 0.5f, 0f, 1f);

    /// <summary>
    /// Scales the three channels and leaves alpha alone. Clamping lets recipes pass factors above 1
    /// or below 0, and a channel that is 0 stays 0 however large k is.
    /// </summary>
    private static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    /// <summary>
    /// Adds the same amount to each channel, so it lightens dark channels too, which scaling can't
    /// do.
    /// </summary>
    private static Color Add(Color c, float k) => new(Math.Clamp(c.R + k, 0, 1), Math.Clamp(c.G + k, 0, 1), Math.Clamp(c.B + k, 0, 1), c.A);

    /// <summary>Reads recipe arguments of any of the shapes the data loader may hand over.</summary>
    internal sealed class Values
    {
        private readonly IReadOnlyDictionary<string, object?>? _args;

        public Values(IReadOnlyDictionary<string, object?>? args, int defaultSeed)
        {
            // Must be set before Seed, because Number reads through _args; the other way round, a
            // given seed would be ignored.
            _args = args;
            Seed = (int)Number("seed", defaultSeed);
        }

        public int Seed { get; }

        /// <summary>
        /// Falls back when the argument is missing, null or unreadable. After Validate only a
        /// missing one is left, so the fallbacks act as the recipe's defaults.
        /// </summary>
        public Color Color(string name, string fallbackHex) =>
            Get(name) is { } v && ColorOf(v) is { } c ? c : Hex(fallbackHex);

        public float Number(string name, float fallback) => Get(name) is { } v && NumberOf(v) is { } n ? (float)n : fallback;

        public string Text(string name, string fallback) => Get(name) is { } v && TextOf(v) is { } s ? s : fallback;

        public bool Flag(string name, bool fallback) => Get(name) is { } v && FlagOf(v) is { } b ? b : fallback;

        /// <summary>
        /// Tries the same converters that the readers use, so a value that passes here is also
        /// readable later. Null means no problem.
        /// </summary>
        public static string? Check(string name, object? value, Kind kind) => kind switch
        {
            Kind.Color when ColorOf(value) is null => $"argument \"{name}\": {Show(value)} is not a colour (\"#rrggbb\")",
            Kind.Number when NumberOf(value) is null => $"argument \"{name}\": {Show(value)} is not a number",
            Kind.Text when TextOf(value) is null => $"argument \"{name}\": {Show(value)} is not text",
            Kind.Flag when FlagOf(value) is null => $"argument \"{name}\": {Show(value)} is not true or false",
            _ => null,
        };

        /// <summary>
        /// An unreadable default gives white instead of throwing. Rendering.Color is spelled out
        /// because inside Values the bare name Color means the method above.
        /// </summary>
        public static Color Hex(string hex) => Rendering.Color.TryParseHex(hex, out var c) ? c : Rendering.Color.White;

        public static Color? ColorOf(object? v) => v switch
        {
            Color c => c,
            string s => Rendering.Color.TryParseHex(s.Trim(), out var c) ? c : null,
            JsonElement { ValueKind: JsonValueKind.String } e => ColorOf(e.GetString()),
            _ => null,
        };

        /// <summary>
        /// Other numeric types, such as short or uint, give null. Strings are read with the
        /// invariant culture, so "0.5" means the same on every machine, and exponents are allowed
        /// but thousands separators are not.
        /// </summary>
        public static double? NumberOf(object? v) => v switch
        {
            int i => i,
            long l => l,
            float f => f,
            double d => d,
            decimal m => (double)m,
            string s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null,
            JsonElement { ValueKind: JsonValueKind.Number } e => e.GetDouble(),
            _ => null,
        };

        public static string? TextOf(object? v) => v switch
        {
            string s => s,
            JsonElement { ValueKind: JsonValueKind.String } e => e.GetString(),
            _ => null,
        };

        /// <summary>
        /// Strings follow bool.TryParse, so "True" works in any case, while "1" and "yes" give
        /// null.
        /// </summary>
        public static bool? FlagOf(object? v) => v switch
        {
            bool b => b,
            string s => bool.TryParse(s, out var b) ? b : null,
            JsonElement { ValueKind: JsonValueKind.True } => true,
            JsonElement { ValueKind: JsonValueKind.False } => false,
            _ => null,
        };

        /// <summary>
        /// Treats a missing name and a null value alike, so the readers need only one test.
        /// </summary>
        private object? Get(string name) => _args is not null && _args.TryGetValue(name, out var v) ? v : null;

        private static string Show(object? v) => v switch
        {
            null => "null",
            string s => $"\"{s}\"",
            JsonElement e => e.GetRawText(),
            _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "?",
        };
    }

    /// <summary>Seeded, tileable noise: every lattice wraps at its period, so a tile's edges meet.</summary>
    internal static class Noise
    {
        /// <summary>
        /// Depends on nothing but its arguments, which is what makes textures repeatable. Changing
        /// any constant, shift or step here alters the look of every texture that uses noise.
        /// Negative coordinates wrap into uint.
        /// </summary>
        public static uint Hash(int x, int y, int seed)
        {
            var h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 13;
            h *= 0x85EBCA6Bu;
            h ^= h >> 16;
            h *= 0xC2B2AE35u;
            h ^= h >> 15;
            return h;
        }

        /// <summary>
        /// Keeps 24 bits, which a float holds exactly, so the largest result is 16777215/16777216
        /// and 1 is never returned.
        /// </summary>
        public static float Hash01(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777216f;

        /// <summary>Per-pixel white noise for texture coordinates (u, v) at a pixel size.</summary>
        public static float Hash01(float u, float v, float pixel, int seed) => Hash01((int)(u / pixel), (int)(v / pixel), seed);

        /// <summary>Gradient noise in -1..1-ish with a lattice that repeats every (px, py) cells.</summary>
        public static float Perlin(float x, float y, int px, int py, int seed)
        {
            // Floor, not a cast, because warped coordinates can dip below 0: -0.2 must fall in
            // cell -1 with an offset of 0.8, where a cast would give cell 0.
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            float Corner(int cx, int cy, float dx, float dy)
            {
                // Wrapping the corner before hashing gives column px the same gradient as column
                // 0, and that is what makes the tile's edges meet. The offsets dx and dy stay
                // unwrapped, so the slopes run on across the border.
                var a = Hash01(Wrap(cx, px), Wrap(cy, py), seed) * MathF.Tau;
                var (s, c) = MathF.SinCos(a);
                return c * dx + s * dy;
            }
            float sx = Fade(fx), sy = Fade(fy);
            var top = Lerp(Corner(x0, y0, fx, fy), Corner(x0 + 1, y0, fx - 1, fy), sx);
            var bottom = Lerp(Corner(x0, y0 + 1, fx, fy - 1), Corner(x0 + 1, y0 + 1, fx - 1, fy - 1), sx);
            // With unit gradients the blend peaks near 0.707 in either direction, so 1.41
            // stretches it to about -1..1.
            return Lerp(top, bottom, sy) * 1.41f;
        }

        /// <summary>Fractal noise in 0..1 over a unit tile: octaves double the period.</summary>
        public static float Fbm(float u, float v, int period, int octaves, int seed) => FbmXY(u, v, period, period, octaves, seed);

        public static float FbmXY(float u, float v, int periodX, int periodY, int octaves, int seed)
        {
            float sum = 0, amplitude = 1, total = 0;
            for (var k = 0; k < octaves; k++)
            {
                // Coordinates and periods double together, so each octave still fits a whole
                // number of cells into the tile. Period 4 with 3 octaves uses lattices of 4, 8 and
                // 16 with weights 1, 0.5 and 0.25. Periods and octaves must be at least 1.
                sum += amplitude * Perlin(u * periodX, v * periodY, periodX, periodY, seed + k * 1013);
                total += amplitude;
                amplitude *= 0.5f;
                periodX *= 2;
                periodY *= 2;
            }
            // Dividing by the total weight makes the range independent of the octave count. The
            // factor 1.3 adds contrast and the clamp cuts what overshoots: a weighted mean of 0.4
            // becomes 0.76.
            return Math.Clamp(0.5f + 0.5f * sum / total * 1.3f, 0f, 1f);
        }

        /// <summary>Cellular noise over a unit tile: distances (in cells) to the nearest and second feature points, and the nearest cell's hash.</summary>
        public static (float F1, float F2, uint Id) Worley(float u, float v, int period, int seed)
        {
            float x = u * period, y = v * period;
            int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
            float f1 = float.MaxValue, f2 = float.MaxValue;
            uint id = 0;
            for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                int gx = cx + dx, gy = cy + dy;
                // The hash uses the wrapped cell but the point is placed from the unwrapped gx and
                // gy. A cell beyond the edge thus copies the one on the far side while its
                // distance stays right.
                var h = Hash(Wrap(gx, period), Wrap(gy, period), seed);
                var px = gx + (h & 0xFFFF) / 65536f;
                var py = gy + (h >> 16) / 65536f;
                var d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < f1)
                {
                    // The old nearest distance moves down to second place before it is
                    // overwritten; in the other order f2 would equal f1.
                    f2 = f1;
                    f1 = d;
                    // Hashed again because h already sets the point's position; tones taken
                    // straight from h would follow where the point lies in its cell.
                    id = Hash((int)h, 7, seed);
                }
                else if (d < f2) f2 = d;
            }
            return (f1, f2, id);
        }

        /// <summary>
        /// The remainder of a negative number is negative in C#, hence the second step: -1 with
        /// period 4 gives -1, then 3.
        /// </summary>
        private static int Wrap(int i, int period) => ((i % period) + period) % period;
        /// <summary>
        /// Runs from 0 to 1 with zero slope and curvature at both ends, so the lattice lines don't
        /// show in the noise.
        /// </summary>
        private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
        private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    }
}
