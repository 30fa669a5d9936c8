/*
 * Turns an icon name into a square RGBA sprite by measuring distance functions at every pixel
 * centre. Make runs Validate first, then looks up a layer factory through Find and wraps it in a
 * Texture whose paint callback calls the factory and hands its layers to Render. Shapes are
 * therefore built when the pixels are painted, not when the sprite is made. The private methods at
 * the end compose the larger icons from SpriteShapes pieces, in coordinates where the icon spans
 * -1..1 and y grows downwards. The recipe table is only read after it is set up, so calls do not
 * affect each other.
 */
using System.Numerics;
using static Convoy.Engine.Rendering.SpriteShapes;

namespace Convoy.Engine.Rendering;

/// <summary>
/// UI icons drawn by code: the engine's own ("lock", "play", "gear", ...) and those a game adds
/// (<see cref="Hosting.GameDefinition.Sprites"/>; a game's icon of the same name wins). Each icon
/// is made of signed distance shapes (<see cref="SpriteShapes"/>), so its edge is anti-aliased at
/// any size it is made at. The engine's icons are white on transparent for the UI to tint. Pixels
/// are painted on the first upload, as with <see cref="TextureRecipes"/>.
/// </summary>
/// <remarks>Arguments: "size" (pixels, square; default 128).</remarks>
public static class SpriteRecipes
{
    private static readonly Color White = Color.White;

    /// <summary>
    /// Each entry is a factory, so looking a name up builds nothing. Names compare by ordinal, so
    /// "Lock" does not find "lock".
    /// </summary>
    private static readonly Dictionary<string, Func<SpriteLayer[]>> Recipes = new(StringComparer.Ordinal)
    {
        ["lock"] = () => Plain(Lock()),
        ["play"] = () => Plain(Rounded(Polygon(new(-0.42f, -0.62f), new(0.68f, 0), new(-0.42f, 0.62f)), 0.07f)),
        ["pause"] = () => Plain(Union(Box(new(-0.3f, 0), new(0.16f, 0.64f), 0.07f), Box(new(0.3f, 0), new(0.16f, 0.64f), 0.07f))),
        ["back"] = () => Plain(ArrowLeft()),
        ["arrow-left"] = () => Plain(ArrowLeft()),
        ["arrow-right"] = () => Plain(Mirror(ArrowLeft())),
        ["home"] = () => Plain(Home()),
        ["restart"] = () => Plain(Restart()),
        ["next"] = () => Plain(Union(Chevron(-0.28f), Chevron(0.3f))),
        ["star"] = () => Plain(Rounded(Star(0.86f, 0.42f), 0.04f)),
        ["gear"] = () => Plain(Gear()),
        ["sound-on"] = () => Plain(Union(Speaker(), Arc(new(-0.05f, 0), 0.38f, 0.1f, -50, 50), Arc(new(-0.05f, 0), 0.66f, 0.1f, -52, 52))),
        ["sound-off"] = () => Plain(Union(Speaker(), Segment(new(0.3f, -0.25f), new(0.78f, 0.25f), 0.08f), Segment(new(0.78f, -0.25f), new(0.3f, 0.25f), 0.08f))),
        ["close"] = () => Plain(Union(Segment(new(-0.55f, -0.55f), new(0.55f, 0.55f), 0.14f), Segment(new(0.55f, -0.55f), new(-0.55f, 0.55f), 0.14f))),
        ["video"] = () => Plain(Video()),
        ["panel"] = () => Plain(Box(Vector2.Zero, new(0.94f, 0.94f), 0.28f)),
        ["clock"] = () => Plain(Union(Ring(Vector2.Zero, 0.78f, 0.14f), Segment(Vector2.Zero, new(0, -0.48f), 0.08f), Segment(Vector2.Zero, new(0.34f, 0.12f), 0.08f))),
        ["check"] = () => Plain(Union(Segment(new(-0.6f, 0.02f), new(-0.18f, 0.44f), 0.14f), Segment(new(-0.18f, 0.44f), new(0.62f, -0.46f), 0.14f))),
        ["plus"] = () => Plain(Union(Segment(new(0, -0.62f), new(0, 0.62f), 0.14f), Segment(new(-0.62f, 0), new(0.62f, 0), 0.14f))),
        ["circle"] = () => Plain(Circle(Vector2.Zero, 0.92f)),
        ["ring"] = () => Plain(Ring(Vector2.Zero, 0.8f, 0.16f)),
    };

    /// <summary>The engine's own icon names.</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    public static bool Exists(string recipe, IReadOnlyDictionary<string, Func<SpriteLayer[]>>? game = null) => Find(recipe, game) is not null;

    /// <summary>Checks an icon name and its arguments: null when fine, else what is wrong.</summary>
    public static string? Validate(string recipe, IReadOnlyDictionary<string, object?>? args, IReadOnlyDictionary<string, Func<SpriteLayer[]>>? game = null)
    {
        // The name is checked before the arguments, so an unknown icon is reported even when its
        // arguments are wrong too. Distinct keeps a name that a game overrides from being listed
        // twice.
        if (Find(recipe, game) is null)
            return $"no sprite recipe \"{recipe}\" (known: {string.Join(", ", (game?.Keys ?? Enumerable.Empty<string>()).Concat(Recipes.Keys).Distinct())})";
        if (args is null) return null;
        foreach (var (name, value) in args)
        {
            // The first bad argument ends the check. Both bounds of the size are allowed, and a
            // value that gives no number fails the range pattern just as 4 or 2000 does.
            if (name != "size") return $"sprite recipe \"{recipe}\" has no argument \"{name}\" (known: size)";
            if (TextureRecipes.Values.NumberOf(value) is not (>= 8 and <= 1024)) return "argument \"size\": must be a number in 8..1024";
        }
        return null;
    }

    /// <summary>An icon sprite; throws <see cref="ArgumentException"/> with <see cref="Validate"/>'s message when the request is wrong.</summary>
    public static Sprite Make(string recipe, IReadOnlyDictionary<string, object?>? args = null, string? name = null, IReadOnlyDictionary<string, Func<SpriteLayer[]>>? game = null)
    {
        // Must run before the lookup below: it proves that Find returns a factory, which is what
        // the null-forgiving operator there relies on.
        var problem = Validate(recipe, args, game);
        if (problem is not null) throw new ArgumentException(problem, nameof(args));
        // The cast drops any fraction, so the texture and Render get the same whole pixel count.
        var size = (int)new TextureRecipes.Values(args, 0).Number("size", 128);
        var build = Find(recipe, game)!;
        // The callback captures the factory and the size. The size must match the texture's width
        // and height, because Render's array is exactly size * size * 4 bytes.
        var texture = new Texture(name ?? recipe, size, size, _ => Render(build(), size)) { Repeat = false };
        return new Sprite(name ?? recipe, texture);
    }

    /// <summary>
    /// Gives null when neither table has the name, which Exists and Validate test for. The game's
    /// table is searched with its own comparer, the engine's by ordinal.
    /// </summary>
    private static Func<SpriteLayer[]>? Find(string recipe, IReadOnlyDictionary<string, Func<SpriteLayer[]>>? game) =>
        game is not null && game.TryGetValue(recipe, out var own) ? own : Recipes.GetValueOrDefault(recipe);

    /// <summary>
    /// Paints the layers, first at the bottom, into rows of RGBA bytes starting at the top of the
    /// icon. At least one layer is needed, since the first one supplies the starting colour.
    /// </summary>
    private static byte[] Render(SpriteLayer[] layers, int size)
    {
        var pixels = new byte[size * size * 4];
        // Width of one pixel in icon units: 2 / 128 = 0.015625 at the default size.
        var pixel = 2f / size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Samples the middle of the pixel: at size 128 the first column lies at -0.9921875 and
            // the last at 0.9921875, so the icon stays centred.
            var p = new Vector2((x + 0.5f) * pixel - 1, (y + 0.5f) * pixel - 1);
            // "over" compositing; where nothing covers, keep the first layer's colour so filtering
            // the transparent border never bleeds black into the edge
            float r = layers[0].Color.R, g = layers[0].Color.G, b = layers[0].Color.B, a = 0;
            foreach (var layer in layers)
            {
                // The distance in pixels becomes coverage over a ramp one pixel wide: 1 from half
                // a pixel inside, 0.5 on the edge, 0 from half a pixel outside. This relies on
                // shapes returning distances in icon units; a scaled distance would blur or harden
                // the edge.
                var cover = Math.Clamp(0.5f - layer.Shape(p) / pixel, 0f, 1f) * layer.Color.A;
                // Skipping here also keeps outA above zero, so the divisions below never become 0
                // / 0.
                if (cover <= 0) continue;
                var outA = cover + a * (1 - cover);
                // Colours are kept unpremultiplied, hence the division by the new alpha. Half
                // coverage over an opaque layer gives an even mix at alpha 1; over nothing it
                // gives the layer's own colour at alpha 0.5.
                r = (layer.Color.R * cover + r * a * (1 - cover)) / outA;
                g = (layer.Color.G * cover + g * a * (1 - cover)) / outA;
                b = (layer.Color.B * cover + b * a * (1 - cover)) / outA;
                a = outA;
            }
            var (br, bg, bb, ba) = new Color(r, g, b, a).ToBytes();
            var i = (y * size + x) * 4;
            pixels[i] = br;
            pixels[i + 1] = bg;
            pixels[i + 2] = bb;
            pixels[i + 3] = ba;
        }
        return pixels;
    }

    /// <summary>An icon of one white shape, for the UI to tint.</summary>
    public static SpriteLayer[] Plain(SpriteShape shape) => new[] { new SpriteLayer(shape, White) };


    // ---------------------------------------------------------------- icons

    private static SpriteShape Lock()
    {
        // The upper half of a ring plus two straight legs. The leg radius 0.075 is half the ring's
        // thickness of 0.15, so they join without a step, and the legs end inside the body, whose
        // top is at -0.08.
        var shackle = Union(
            Intersect(Ring(new(0, -0.28f), 0.38f, 0.15f), HalfPlaneAbove(-0.28f)),
            Segment(new(-0.38f, -0.28f), new(-0.38f, 0.0f), 0.075f),
            Segment(new(0.38f, -0.28f), new(0.38f, 0.0f), 0.075f));
        var body = Box(new(0, 0.38f), new(0.62f, 0.46f), 0.14f);
        var keyhole = Union(Circle(new(0, 0.3f), 0.12f), Segment(new(0, 0.3f), new(0, 0.56f), 0.055f));
        return Union(shackle, Subtract(body, keyhole));
    }

    private static SpriteShape ArrowLeft() => Union(
        Segment(new(0.66f, 0), new(-0.5f, 0), 0.12f),
        Segment(new(-0.62f, 0), new(-0.1f, -0.52f), 0.12f),
        Segment(new(-0.62f, 0), new(-0.1f, 0.52f), 0.12f));

    private static SpriteShape Chevron(float x) => Union(
        Segment(new(x - 0.24f, -0.56f), new(x + 0.24f, 0), 0.12f),
        Segment(new(x + 0.24f, 0), new(x - 0.24f, 0.56f), 0.12f));

    private static SpriteShape Home()
    {
        // The roof is kept apart because it is used three times: drawn itself, and widened to cut
        // a gap out of the house and the chimney. Changing its points moves those gaps with it.
        var roof = Union(Segment(new(-0.82f, -0.02f), new(0, -0.8f), 0.11f), Segment(new(0, -0.8f), new(0.82f, -0.02f), 0.11f));
        // The door box reaches down to 0.84, past the wall's bottom at 0.82, so the doorway is
        // open below.
        var house = Subtract(Polygon(new(-0.56f, -0.12f), new(0, -0.66f), new(0.56f, -0.12f), new(0.56f, 0.82f), new(-0.56f, 0.82f)),
            Union(Box(new(0, 0.5f), new(0.16f, 0.34f), 0.04f), Expand(roof, 0.08f)));
        var chimney = Box(new(0.46f, -0.62f), new(0.09f, 0.2f), 0.02f);
        return Union(roof, house, Subtract(chimney, Expand(roof, 0.06f)));
    }

    private static SpriteShape Restart()
    {
        // an open circle turning clockwise, the arrow head at twelve o'clock
        var arc = Arc(new(0, 0.06f), 0.6f, 0.16f, -30, 268);
        // The tip points right at y -0.54, the height where the arc ends (0.06 - 0.6), so head and
        // band meet. The arc's open part runs from 268 to 330 degrees.
        var head = Rounded(Polygon(new(0.36f, -0.54f), new(-0.06f, -0.9f), new(-0.06f, -0.18f)), 0.03f);
        return Union(arc, head);
    }

    private static SpriteShape Gear()
    {
        var shapes = new List<SpriteShape> { Circle(Vector2.Zero, 0.6f) };
        for (var i = 0; i < 8; i++)
        {
            // Teeth stand 45 degrees apart. Each starts at 0.56 from the centre, inside the disc
            // of radius 0.6, so no gap shows at its root.
            var angle = i * MathF.Tau / 8;
            shapes.Add(Rotate(Box(new(0.72f, 0), new(0.16f, 0.15f), 0.04f), angle));
        }
        // The hole is cut last, from the joined disc and teeth.
        return Subtract(Union(shapes.ToArray()), Circle(Vector2.Zero, 0.25f));
    }

    private static SpriteShape Speaker() => Union(
        Box(new(-0.62f, 0), new(0.16f, 0.22f), 0.04f),
        Rounded(Polygon(new(-0.5f, -0.2f), new(-0.12f, -0.56f), new(-0.12f, 0.56f), new(-0.5f, 0.2f)), 0.04f));

    private static SpriteShape Video()
    {
        var body = Box(new(-0.16f, 0), new(0.52f, 0.4f), 0.14f);
        // Rounding moves the lens's left side from 0.4 to 0.36, exactly where the body ends (-0.16
        // + 0.52), so the two touch.
        var lens = Rounded(Polygon(new(0.4f, -0.08f), new(0.84f, -0.38f), new(0.84f, 0.38f), new(0.4f, 0.08f)), 0.04f);
        var play = Polygon(new(-0.32f, -0.18f), new(0.02f, 0), new(-0.32f, 0.18f));
        return Union(Subtract(body, play), lens);
    }
}
