using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// UI icons drawn by code ("coin", "lock", "play", "gear", "truck", ...). Each icon is a signed
/// distance shape, so its edge is anti-aliased at any size it is made at. Icons are white on
/// transparent for the UI to tint, except "coin", which is gold. Pixels are painted on the first
/// upload, as with <see cref="TextureRecipes"/>.
/// </summary>
/// <remarks>Arguments: "size" (pixels, square; default 128).</remarks>
public static class SpriteRecipes
{
    /// <summary>Signed distance to a shape's edge in icon units (the icon spans -1..1, y down); negative inside.</summary>
    private delegate float Shape(Vector2 p);

    private readonly record struct Layer(Shape Shape, Color Color);

    private static readonly Color White = Color.White;

    private static readonly Dictionary<string, Func<Layer[]>> Recipes = new(StringComparer.Ordinal)
    {
        ["coin"] = Coin,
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
        ["gift"] = () => Plain(Gift()),
        ["steering-wheel"] = () => Plain(SteeringWheel()),
        ["pedal-gas"] = () => Plain(Pedal(new(0.36f, 0.82f), 5)),
        ["pedal-brake"] = () => Plain(Pedal(new(0.72f, 0.52f), 3)),
        ["tilt"] = () => Plain(Tilt()),
        ["touch"] = () => Plain(Touch()),
        ["light-on"] = () => Plain(Union(Lamp(), Beams())),
        ["light-off"] = () => Plain(LightOff()),
        ["truck"] = () => Plain(Truck()),
        ["soldier"] = () => Plain(Soldier()),
        ["crate"] = () => Plain(Crate()),
        ["panel"] = () => Plain(Box(Vector2.Zero, new(0.94f, 0.94f), 0.28f)),
        ["speedometer"] = () => Plain(Speedometer()),
        ["clock"] = () => Plain(Union(Ring(Vector2.Zero, 0.78f, 0.14f), Segment(Vector2.Zero, new(0, -0.48f), 0.08f), Segment(Vector2.Zero, new(0.34f, 0.12f), 0.08f))),
        ["flag"] = () => Plain(Flag()),
        ["check"] = () => Plain(Union(Segment(new(-0.6f, 0.02f), new(-0.18f, 0.44f), 0.14f), Segment(new(-0.18f, 0.44f), new(0.62f, -0.46f), 0.14f))),
        ["plus"] = () => Plain(Union(Segment(new(0, -0.62f), new(0, 0.62f), 0.14f), Segment(new(-0.62f, 0), new(0.62f, 0), 0.14f))),
        ["circle"] = () => Plain(Circle(Vector2.Zero, 0.92f)),
        ["ring"] = () => Plain(Ring(Vector2.Zero, 0.8f, 0.16f)),
    };

    /// <summary>Every icon name the data may use.</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    public static bool Exists(string recipe) => Recipes.ContainsKey(recipe);

    /// <summary>Checks an icon name and its arguments: null when fine, else what is wrong.</summary>
    public static string? Validate(string recipe, IReadOnlyDictionary<string, object?>? args)
    {
        if (!Recipes.ContainsKey(recipe)) return $"no sprite recipe \"{recipe}\" (known: {string.Join(", ", Recipes.Keys)})";
        if (args is null) return null;
        foreach (var (name, value) in args)
        {
            if (name != "size") return $"sprite recipe \"{recipe}\" has no argument \"{name}\" (known: size)";
            if (TextureRecipes.Values.NumberOf(value) is not (>= 8 and <= 1024)) return "argument \"size\": must be a number in 8..1024";
        }
        return null;
    }

    /// <summary>An icon sprite; throws <see cref="ArgumentException"/> with <see cref="Validate"/>'s message when the request is wrong.</summary>
    public static Sprite Make(string recipe, IReadOnlyDictionary<string, object?>? args = null, string? name = null)
    {
        var problem = Validate(recipe, args);
        if (problem is not null) throw new ArgumentException(problem, nameof(args));
        var size = (int)new TextureRecipes.Values(args, 0).Number("size", 128);
        var build = Recipes[recipe];
        var texture = new Texture(name ?? recipe, size, size, _ => Render(build(), size)) { Repeat = false };
        return new Sprite(name ?? recipe, texture);
    }

    private static byte[] Render(Layer[] layers, int size)
    {
        var pixels = new byte[size * size * 4];
        var pixel = 2f / size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f) * pixel - 1, (y + 0.5f) * pixel - 1);
            // "over" compositing; where nothing covers, keep the first layer's colour so filtering
            // the transparent border never bleeds black into the edge
            float r = layers[0].Color.R, g = layers[0].Color.G, b = layers[0].Color.B, a = 0;
            foreach (var layer in layers)
            {
                var cover = Math.Clamp(0.5f - layer.Shape(p) / pixel, 0f, 1f) * layer.Color.A;
                if (cover <= 0) continue;
                var outA = cover + a * (1 - cover);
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

    private static Layer[] Plain(Shape shape) => new[] { new Layer(shape, White) };

    // ---------------------------------------------------------------- icons

    private static Layer[] Coin()
    {
        Color Hex(string h) => TextureRecipes.Values.Hex(h);
        return new[]
        {
            new Layer(Circle(Vector2.Zero, 0.96f), Hex("#b87a0a")),
            new Layer(Circle(new(0, -0.04f), 0.86f), Hex("#e9a91c")),
            new Layer(Circle(new(0, 0.02f), 0.8f), Hex("#f9c935")),
            new Layer(Ring(new(0, 0.02f), 0.68f, 0.05f), Hex("#dc9a16")),
            new Layer(Translate(Star(0.46f, 0.42f), new(0.03f, 0.06f)), Hex("#c68510")),
            new Layer(Translate(Star(0.46f, 0.42f), new(0, 0.02f)), Hex("#fff2a8")),
            // a glint on the upper left of the rim
            new Layer(Arc(new(0, 0.02f), 0.74f, 0.05f, 200, 245), new Color(1, 1, 0.9f, 0.8f)),
        };
    }

    private static Shape Lock()
    {
        var shackle = Union(
            Intersect(Ring(new(0, -0.28f), 0.38f, 0.15f), HalfPlaneAbove(-0.28f)),
            Segment(new(-0.38f, -0.28f), new(-0.38f, 0.0f), 0.075f),
            Segment(new(0.38f, -0.28f), new(0.38f, 0.0f), 0.075f));
        var body = Box(new(0, 0.38f), new(0.62f, 0.46f), 0.14f);
        var keyhole = Union(Circle(new(0, 0.3f), 0.12f), Segment(new(0, 0.3f), new(0, 0.56f), 0.055f));
        return Union(shackle, Subtract(body, keyhole));
    }

    private static Shape ArrowLeft() => Union(
        Segment(new(0.66f, 0), new(-0.5f, 0), 0.12f),
        Segment(new(-0.62f, 0), new(-0.1f, -0.52f), 0.12f),
        Segment(new(-0.62f, 0), new(-0.1f, 0.52f), 0.12f));

    private static Shape Chevron(float x) => Union(
        Segment(new(x - 0.24f, -0.56f), new(x + 0.24f, 0), 0.12f),
        Segment(new(x + 0.24f, 0), new(x - 0.24f, 0.56f), 0.12f));

    private static Shape Home()
    {
        var roof = Union(Segment(new(-0.82f, -0.02f), new(0, -0.8f), 0.11f), Segment(new(0, -0.8f), new(0.82f, -0.02f), 0.11f));
        var house = Subtract(Polygon(new(-0.56f, -0.12f), new(0, -0.66f), new(0.56f, -0.12f), new(0.56f, 0.82f), new(-0.56f, 0.82f)),
            Union(Box(new(0, 0.5f), new(0.16f, 0.34f), 0.04f), Expand(roof, 0.08f)));
        var chimney = Box(new(0.46f, -0.62f), new(0.09f, 0.2f), 0.02f);
        return Union(roof, house, Subtract(chimney, Expand(roof, 0.06f)));
    }

    private static Shape Restart()
    {
        // an open circle turning clockwise, the arrow head at twelve o'clock
        var arc = Arc(new(0, 0.06f), 0.6f, 0.16f, -30, 268);
        var head = Rounded(Polygon(new(0.36f, -0.54f), new(-0.06f, -0.9f), new(-0.06f, -0.18f)), 0.03f);
        return Union(arc, head);
    }

    private static Shape Gear()
    {
        var shapes = new List<Shape> { Circle(Vector2.Zero, 0.6f) };
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.Tau / 8;
            shapes.Add(Rotate(Box(new(0.72f, 0), new(0.16f, 0.15f), 0.04f), angle));
        }
        return Subtract(Union(shapes.ToArray()), Circle(Vector2.Zero, 0.25f));
    }

    private static Shape Speaker() => Union(
        Box(new(-0.62f, 0), new(0.16f, 0.22f), 0.04f),
        Rounded(Polygon(new(-0.5f, -0.2f), new(-0.12f, -0.56f), new(-0.12f, 0.56f), new(-0.5f, 0.2f)), 0.04f));

    private static Shape Video()
    {
        var body = Box(new(-0.16f, 0), new(0.52f, 0.4f), 0.14f);
        var lens = Rounded(Polygon(new(0.4f, -0.08f), new(0.84f, -0.38f), new(0.84f, 0.38f), new(0.4f, 0.08f)), 0.04f);
        var play = Polygon(new(-0.32f, -0.18f), new(0.02f, 0), new(-0.32f, 0.18f));
        return Union(Subtract(body, play), lens);
    }

    private static Shape Gift()
    {
        var body = Box(new(0, 0.34f), new(0.6f, 0.46f), 0.06f);
        var lid = Box(new(0, -0.2f), new(0.74f, 0.15f), 0.05f);
        var ribbonEdges = Union(Box(new(-0.14f, 0.2f), new(0.035f, 0.7f), 0), Box(new(0.14f, 0.2f), new(0.035f, 0.7f), 0));
        var bow = Union(Ring(new(-0.24f, -0.56f), 0.16f, 0.08f), Ring(new(0.24f, -0.56f), 0.16f, 0.08f), Circle(new(0, -0.46f), 0.09f));
        return Union(Subtract(Union(body, lid), ribbonEdges), Subtract(bow, Expand(lid, 0.0f)));
    }

    private static Shape SteeringWheel() => Union(
        Ring(Vector2.Zero, 0.76f, 0.17f),
        Circle(Vector2.Zero, 0.22f),
        Segment(new(-0.7f, -0.04f), new(0.7f, -0.04f), 0.09f),
        Segment(Vector2.Zero, new(0, 0.7f), 0.1f));

    private static Shape Pedal(Vector2 half, int grooves)
    {
        Shape plate = Box(Vector2.Zero, half, 0.14f);
        var cuts = new List<Shape>();
        for (var i = 0; i < grooves; i++)
        {
            var y = -half.Y + (i + 1) * 2 * half.Y / (grooves + 1);
            cuts.Add(Segment(new(-half.X * 0.6f, y), new(half.X * 0.6f, y), 0.045f));
        }
        return Subtract(plate, Union(cuts.ToArray()));
    }

    private static Shape Tilt()
    {
        var phone = Rotate(Subtract(Box(Vector2.Zero, new(0.3f, 0.56f), 0.1f),
            Union(Box(new(0, -0.04f), new(0.21f, 0.4f), 0.02f), Circle(new(0, 0.48f), 0.035f))), 0.35f);
        var left = Union(Arc(Vector2.Zero, 0.84f, 0.08f, 150, 205), Rounded(Polygon(new(-0.7f, 0.42f), new(-0.98f, 0.28f), new(-0.62f, 0.18f)), 0.02f));
        var right = Union(Arc(Vector2.Zero, 0.84f, 0.08f, -25, 30), Rounded(Polygon(new(0.7f, -0.42f), new(0.98f, -0.28f), new(0.62f, -0.18f)), 0.02f));
        return Union(phone, left, right);
    }

    private static Shape Touch()
    {
        var finger = Segment(new(-0.08f, -0.28f), new(-0.08f, 0.3f), 0.13f);
        var fists = Union(Segment(new(0.17f, 0.12f), new(0.17f, 0.36f), 0.11f), Segment(new(0.4f, 0.18f), new(0.4f, 0.4f), 0.1f));
        var palm = Box(new(0.12f, 0.58f), new(0.38f, 0.3f), 0.2f);
        var hand = Union(finger, fists, palm);
        var ripples = Union(Arc(new(-0.08f, -0.3f), 0.3f, 0.06f, 200, 340), Arc(new(-0.08f, -0.3f), 0.5f, 0.06f, 205, 335));
        return Union(hand, Subtract(ripples, Expand(hand, 0.08f)));
    }

    /// <summary>A headlamp seen from the side: round at the back, flat lens facing right.</summary>
    private static Shape Lamp() =>
        Union(Intersect(Circle(new(-0.3f, 0), 0.46f), HalfPlaneLeftOf(-0.3f)), Box(new(-0.18f, 0), new(0.14f, 0.46f), 0.04f));

    private static Shape Beams() => Union(
        Segment(new(0.18f, -0.34f), new(0.8f, -0.42f), 0.07f),
        Segment(new(0.18f, 0), new(0.84f, 0), 0.07f),
        Segment(new(0.18f, 0.34f), new(0.8f, 0.42f), 0.07f));

    private static Shape LightOff()
    {
        var slash = Segment(new(-0.78f, -0.78f), new(0.78f, 0.78f), 0.08f);
        return Union(Subtract(Union(Lamp(), Beams()), Expand(slash, 0.09f)), slash);
    }

    private static Shape Truck()
    {
        var cargo = Box(new(-0.34f, -0.14f), new(0.56f, 0.4f), 0.04f);
        var cab = Subtract(Polygon(new(0.3f, -0.28f), new(0.68f, -0.28f), new(0.9f, 0.0f), new(0.9f, 0.3f), new(0.3f, 0.3f)),
            Polygon(new(0.42f, -0.19f), new(0.63f, -0.19f), new(0.78f, 0.02f), new(0.42f, 0.02f)));
        var chassis = Box(new(0, 0.34f), new(0.9f, 0.07f), 0.03f);
        var wheels = Union(Circle(new(-0.5f, 0.44f), 0.21f), Circle(new(0.58f, 0.44f), 0.21f));
        var hubs = Union(Circle(new(-0.5f, 0.44f), 0.07f), Circle(new(0.58f, 0.44f), 0.07f));
        var body = Subtract(Union(cargo, cab, chassis), Expand(wheels, 0.07f));
        return Union(body, Subtract(wheels, hubs));
    }

    private static Shape Soldier()
    {
        var dome = Intersect(Circle(new(0, -0.2f), 0.56f), HalfPlaneAbove(-0.16f));
        var brim = Box(new(0, -0.14f), new(0.7f, 0.07f), 0.05f);
        var helmet = Union(dome, brim);
        var face = Subtract(Circle(new(0, 0.14f), 0.32f), Expand(helmet, 0.06f));
        var shoulders = Subtract(Box(new(0, 0.86f), new(0.72f, 0.34f), 0.3f), Expand(Circle(new(0, 0.14f), 0.32f), 0.07f));
        return Union(helmet, face, shoulders);
    }

    private static Shape Crate()
    {
        var inner = Box(Vector2.Zero, new(0.6f, 0.6f), 0);
        var frame = Subtract(Box(Vector2.Zero, new(0.84f, 0.84f), 0.06f), inner);
        var brace = Intersect(Segment(new(-0.62f, 0.62f), new(0.62f, -0.62f), 0.13f), inner);
        var boards = Intersect(Union(Box(new(0, -0.3f), new(0.7f, 0.02f), 0), Box(new(0, 0.3f), new(0.7f, 0.02f), 0)), inner);
        return Union(frame, Subtract(brace, Expand(boards, 0.0f)), Subtract(boards, Expand(brace, 0.04f)));
    }

    private static Shape Speedometer()
    {
        var shapes = new List<Shape> { Arc(new(0, 0.1f), 0.76f, 0.12f, 150, 390) };
        for (var i = 0; i <= 6; i++)
        {
            var angle = (150 + i * 40) * MathF.PI / 180;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            shapes.Add(Segment(new Vector2(0, 0.1f) + dir * 0.5f, new Vector2(0, 0.1f) + dir * 0.6f, 0.04f));
        }
        shapes.Add(Segment(new(0, 0.1f), new(0.38f, -0.3f), 0.06f));
        shapes.Add(Circle(new(0, 0.1f), 0.12f));
        return Union(shapes.ToArray());
    }

    private static Shape Flag()
    {
        var pole = Segment(new(-0.62f, -0.82f), new(-0.62f, 0.86f), 0.07f);
        Shape cloth = p =>
        {
            // the free edge ripples: shift the shape up and down along its length
            var wave = 0.08f * MathF.Sin((p.X + 0.55f) * 5f);
            return Box(new(0.08f, -0.4f), new(0.66f, 0.36f), 0.04f)(new Vector2(p.X, p.Y - wave)) * 0.92f;
        };
        return Union(pole, cloth);
    }

    // ---------------------------------------------------------------- distance shapes

    private static Shape Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    private static Shape Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2;

    private static Shape Box(Vector2 c, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    private static Shape Segment(Vector2 a, Vector2 b, float radius) => p =>
    {
        Vector2 pa = p - a, ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    };

    /// <summary>A band of a circle between two angles (degrees, clockwise from three o'clock on screen) with round ends.</summary>
    private static Shape Arc(Vector2 c, float r, float thickness, float fromDegrees, float toDegrees)
    {
        float from = fromDegrees * MathF.PI / 180, to = toDegrees * MathF.PI / 180;
        var start = c + new Vector2(MathF.Cos(from), MathF.Sin(from)) * r;
        var end = c + new Vector2(MathF.Cos(to), MathF.Sin(to)) * r;
        return p =>
        {
            var d = p - c;
            var angle = MathF.Atan2(d.Y, d.X);
            while (angle < from) angle += MathF.Tau;
            if (angle <= to) return MathF.Abs(d.Length() - r) - thickness / 2;
            return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end)) - thickness / 2;
        };
    }

    private static Shape Polygon(params Vector2[] v) => p =>
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    };

    /// <summary>A five-pointed star, one point up.</summary>
    private static Shape Star(float r, float inner) => p =>
    {
        var k1 = new Vector2(0.809017f, -0.587785f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p = new Vector2(MathF.Abs(p.X), -p.Y);
        p -= 2 * MathF.Max(Vector2.Dot(k1, p), 0) * k1;
        p -= 2 * MathF.Max(Vector2.Dot(k2, p), 0) * k2;
        p = new Vector2(MathF.Abs(p.X), p.Y - r);
        var ba = inner * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        var h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    };

    private static Shape HalfPlaneAbove(float y) => p => p.Y - y;
    private static Shape HalfPlaneLeftOf(float x) => p => p.X - x;

    private static Shape Union(params Shape[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    private static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
    private static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));
    private static Shape Expand(Shape a, float by) => p => a(p) - by;
    private static Shape Rounded(Shape a, float by) => p => a(p) - by;
    private static Shape Mirror(Shape a) => p => a(new Vector2(-p.X, p.Y));
    private static Shape Translate(Shape a, Vector2 by) => p => a(p - by);

    private static Shape Rotate(Shape a, float radians)
    {
        var (sin, cos) = MathF.SinCos(-radians);
        return p => a(new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos));
    }
}
