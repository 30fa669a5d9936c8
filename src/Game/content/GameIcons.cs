/*
 * Builds each icon when its entry in the name table is called, by joining, cutting and clipping
 * simple shapes. The coordinates have the centre at zero and y growing downwards, so a negative y
 * is nearer the top, and the arcs' degrees run clockwise from the right. The coin returns its own
 * coloured layers, while the other entries make one shape and hand it to SpriteRecipes.Plain. A
 * single colour can't show one part lying over another, so those shapes cut a slightly grown copy
 * of one part out of its neighbour to leave a gap.
 */
using System.Numerics;
using Convoy.Engine.Rendering;
using static Convoy.Engine.Rendering.SpriteShapes;

namespace Convoy.Game.Content;

/// <summary>
/// The game's own UI icons, drawn from the engine's distance shapes: the coin (gold), the gift,
/// the driving controls, the truck's lights, the truck, soldier and crate of the mission HUD, the
/// speedometer and the flag. All but the coin are white, for the UI to tint.
/// </summary>
public static class GameIcons
{
    /// <summary>Every icon the game adds to the engine's own.</summary>
    public static IReadOnlyDictionary<string, Func<SpriteLayer[]>> All { get; } = new Dictionary<string, Func<SpriteLayer[]>>(StringComparer.Ordinal)
    {
        ["coin"] = Coin,
        ["gift"] = () => SpriteRecipes.Plain(Gift()),
        ["steering-wheel"] = () => SpriteRecipes.Plain(SteeringWheel()),
        ["pedal-gas"] = () => SpriteRecipes.Plain(Pedal(new(0.36f, 0.82f), 5)),
        ["pedal-brake"] = () => SpriteRecipes.Plain(Pedal(new(0.72f, 0.52f), 3)),
        ["tilt"] = () => SpriteRecipes.Plain(Tilt()),
        ["touch"] = () => SpriteRecipes.Plain(Touch()),
        ["light-on"] = () => SpriteRecipes.Plain(Union(Lamp(), Beams())),
        ["light-off"] = () => SpriteRecipes.Plain(LightOff()),
        ["truck"] = () => SpriteRecipes.Plain(Truck()),
        ["soldier"] = () => SpriteRecipes.Plain(Soldier()),
        ["crate"] = () => SpriteRecipes.Plain(Crate()),
        ["speedometer"] = () => SpriteRecipes.Plain(Speedometer()),
        ["flag"] = () => SpriteRecipes.Plain(Flag()),
    };

    private static SpriteLayer[] Coin()
    {
        // A string that does not parse gives a white layer instead of an exception.
        Color Hex(string h) => Color.TryParseHex(h, out var c) ? c : Color.White;
        // Layers run from back to front. The second disc sits 0.04 higher than the first, so the
        // dark rim shows 0.14 wide at the bottom but 0.06 at the top, and the darker star, offset
        // down and right, reads as a shadow.
        return new[]
        {
            new SpriteLayer(Circle(Vector2.Zero, 0.96f), Hex("#b87a0a")),
            new SpriteLayer(Circle(new(0, -0.04f), 0.86f), Hex("#e9a91c")),
            new SpriteLayer(Circle(new(0, 0.02f), 0.8f), Hex("#f9c935")),
            new SpriteLayer(Ring(new(0, 0.02f), 0.68f, 0.05f), Hex("#dc9a16")),
            new SpriteLayer(Translate(Star(0.46f, 0.42f), new(0.03f, 0.06f)), Hex("#c68510")),
            new SpriteLayer(Translate(Star(0.46f, 0.42f), new(0, 0.02f)), Hex("#fff2a8")),
            // a glint on the upper left of the rim
            new SpriteLayer(Arc(new(0, 0.02f), 0.74f, 0.05f, 200, 245), new Color(1, 1, 0.9f, 0.8f)),
        };
    }

    private static SpriteShape Gift()
    {
        // Box takes a centre, half sizes and a corner radius: the body spans y -0.12 to 0.8 and
        // overlaps the lid, which ends at -0.05.
        var body = Box(new(0, 0.34f), new(0.6f, 0.46f), 0.06f);
        var lid = Box(new(0, -0.2f), new(0.74f, 0.15f), 0.05f);
        // Two slots, taller than lid and body together, leave the strip between them standing as
        // the ribbon.
        var ribbonEdges = Union(Box(new(-0.14f, 0.2f), new(0.035f, 0.7f), 0), Box(new(0.14f, 0.2f), new(0.035f, 0.7f), 0));
        var bow = Union(Ring(new(-0.24f, -0.56f), 0.16f, 0.08f), Ring(new(0.24f, -0.56f), 0.16f, 0.08f), Circle(new(0, -0.46f), 0.09f));
        // The lid is cut out of the bow, so a loop dipping into it can't refill the slots.
        // Expanding by 0 leaves the lid's size as it is.
        return Union(Subtract(Union(body, lid), ribbonEdges), Subtract(bow, Expand(lid, 0.0f)));
    }

    private static SpriteShape SteeringWheel() => Union(
        Ring(Vector2.Zero, 0.76f, 0.17f),
        Circle(Vector2.Zero, 0.22f),
        Segment(new(-0.7f, -0.04f), new(0.7f, -0.04f), 0.09f),
        Segment(Vector2.Zero, new(0, 0.7f), 0.1f));

    private static SpriteShape Pedal(Vector2 half, int grooves)
    {
        SpriteShape plate = Box(Vector2.Zero, half, 0.14f);
        var cuts = new List<SpriteShape>();
        for (var i = 0; i < grooves; i++)
        {
            // Dividing by grooves + 1 leaves equal spaces at both ends: the brake, 0.52 half high
            // with 3 grooves, gets them at -0.26, 0 and 0.26.
            var y = -half.Y + (i + 1) * 2 * half.Y / (grooves + 1);
            cuts.Add(Segment(new(-half.X * 0.6f, y), new(half.X * 0.6f, y), 0.045f));
        }
        return Subtract(plate, Union(cuts.ToArray()));
    }

    private static SpriteShape Tilt()
    {
        // Screen and button are cut out before the turn, so they tilt with the phone.
        var phone = Rotate(Subtract(Box(Vector2.Zero, new(0.3f, 0.56f), 0.1f),
            Union(Box(new(0, -0.04f), new(0.21f, 0.4f), 0.02f), Circle(new(0, 0.48f), 0.035f))), 0.35f);
        var left = Union(Arc(Vector2.Zero, 0.84f, 0.08f, 150, 205), Rounded(Polygon(new(-0.7f, 0.42f), new(-0.98f, 0.28f), new(-0.62f, 0.18f)), 0.02f));
        // This arrowhead is the left one with both signs flipped, a half turn, so the two arrows
        // run the same way round.
        var right = Union(Arc(Vector2.Zero, 0.84f, 0.08f, -25, 30), Rounded(Polygon(new(0.7f, -0.42f), new(0.98f, -0.28f), new(0.62f, -0.18f)), 0.02f));
        return Union(phone, left, right);
    }

    private static SpriteShape Touch()
    {
        var finger = Segment(new(-0.08f, -0.28f), new(-0.08f, 0.3f), 0.13f);
        var fists = Union(Segment(new(0.17f, 0.12f), new(0.17f, 0.36f), 0.11f), Segment(new(0.4f, 0.18f), new(0.4f, 0.4f), 0.1f));
        // The palm starts at y 0.28, above the lower ends of the finger and fists, which joins
        // them into one hand.
        var palm = Box(new(0.12f, 0.58f), new(0.38f, 0.3f), 0.2f);
        var hand = Union(finger, fists, palm);
        var ripples = Union(Arc(new(-0.08f, -0.3f), 0.3f, 0.06f, 200, 340), Arc(new(-0.08f, -0.3f), 0.5f, 0.06f, 205, 335));
        // The ripples stop 0.08 short of the hand, or they would merge with the fingertip they
        // surround.
        return Union(hand, Subtract(ripples, Expand(hand, 0.08f)));
    }

    /// <summary>A headlamp seen from the side: round at the back, flat lens facing right.</summary>
    private static SpriteShape Lamp() =>
        Union(Intersect(Circle(new(-0.3f, 0), 0.46f), HalfPlaneLeftOf(-0.3f)), Box(new(-0.18f, 0), new(0.14f, 0.46f), 0.04f));

    private static SpriteShape Beams() => Union(
        Segment(new(0.18f, -0.34f), new(0.8f, -0.42f), 0.07f),
        Segment(new(0.18f, 0), new(0.84f, 0), 0.07f),
        Segment(new(0.18f, 0.34f), new(0.8f, 0.42f), 0.07f));

    private static SpriteShape LightOff()
    {
        var slash = Segment(new(-0.78f, -0.78f), new(0.78f, 0.78f), 0.08f);
        // The wider slash is cut first and the real one added after, leaving a 0.09 gap on both
        // sides of it.
        return Union(Subtract(Union(Lamp(), Beams()), Expand(slash, 0.09f)), slash);
    }

    private static SpriteShape Truck()
    {
        var cargo = Box(new(-0.34f, -0.14f), new(0.56f, 0.4f), 0.04f);
        // The second polygon is the window, cut through the cab.
        var cab = Subtract(Polygon(new(0.3f, -0.28f), new(0.68f, -0.28f), new(0.9f, 0.0f), new(0.9f, 0.3f), new(0.3f, 0.3f)),
            Polygon(new(0.42f, -0.19f), new(0.63f, -0.19f), new(0.78f, 0.02f), new(0.42f, 0.02f)));
        var chassis = Box(new(0, 0.34f), new(0.9f, 0.07f), 0.03f);
        var wheels = Union(Circle(new(-0.5f, 0.44f), 0.21f), Circle(new(0.58f, 0.44f), 0.21f));
        var hubs = Union(Circle(new(-0.5f, 0.44f), 0.07f), Circle(new(0.58f, 0.44f), 0.07f));
        // Wheel arches: each wheel's radius of 0.21 grows to 0.28 for the cut, so the wheels added
        // next stand clear of the body.
        var body = Subtract(Union(cargo, cab, chassis), Expand(wheels, 0.07f));
        return Union(body, Subtract(wheels, hubs));
    }

    private static SpriteShape Soldier()
    {
        // Only the part of the circle above y -0.16 is kept; the brim, from -0.21 to -0.07, hides
        // the flat edge.
        var dome = Intersect(Circle(new(0, -0.2f), 0.56f), HalfPlaneAbove(-0.16f));
        var brim = Box(new(0, -0.14f), new(0.7f, 0.07f), 0.05f);
        var helmet = Union(dome, brim);
        var face = Subtract(Circle(new(0, 0.14f), 0.32f), Expand(helmet, 0.06f));
        // The cut uses the whole head circle, not the trimmed face. Grown to 0.39 it reaches y
        // 0.53, just into the box's top edge at 0.52.
        var shoulders = Subtract(Box(new(0, 0.86f), new(0.72f, 0.34f), 0.3f), Expand(Circle(new(0, 0.14f), 0.32f), 0.07f));
        return Union(helmet, face, shoulders);
    }

    private static SpriteShape Crate()
    {
        var inner = Box(Vector2.Zero, new(0.6f, 0.6f), 0);
        var frame = Subtract(Box(Vector2.Zero, new(0.84f, 0.84f), 0.06f), inner);
        // The ends lie outside the inner square, so clipping carries the brace right into the
        // corners.
        var brace = Intersect(Segment(new(-0.62f, 0.62f), new(0.62f, -0.62f), 0.13f), inner);
        var boards = Intersect(Union(Box(new(0, -0.3f), new(0.7f, 0.02f), 0), Box(new(0, 0.3f), new(0.7f, 0.02f), 0)), inner);
        // Each is cut by the other, so a crossing stays empty: the boards show as thin slits
        // through the brace and stop 0.04 before it on either side.
        return Union(frame, Subtract(brace, Expand(boards, 0.0f)), Subtract(boards, Expand(brace, 0.04f)));
    }

    private static SpriteShape Speedometer()
    {
        var shapes = new List<SpriteShape> { Arc(new(0, 0.1f), 0.76f, 0.12f, 150, 390) };
        for (var i = 0; i <= 6; i++)
        {
            // Seven ticks 40 degrees apart cover the arc's 150 to 390; the fourth, at 270, points
            // straight up.
            var angle = (150 + i * 40) * MathF.PI / 180;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            shapes.Add(Segment(new Vector2(0, 0.1f) + dir * 0.5f, new Vector2(0, 0.1f) + dir * 0.6f, 0.04f));
        }
        shapes.Add(Segment(new(0, 0.1f), new(0.38f, -0.3f), 0.06f));
        shapes.Add(Circle(new(0, 0.1f), 0.12f));
        return Union(shapes.ToArray());
    }

    private static SpriteShape Flag()
    {
        var pole = Segment(new(-0.62f, -0.82f), new(-0.62f, 0.86f), 0.07f);
        SpriteShape cloth = p =>
        {
            // the free edge ripples: shift the shape up and down along its length
            var wave = 0.08f * MathF.Sin((p.X + 0.55f) * 5f);
            // Sampling at y - wave moves the cloth by wave. The wave's slope reaches 0.08 * 5 =
            // 0.4, which makes the distance across the long edges grow up to about 1.08 times too
            // fast; 0.92 roughly undoes that.
            return Box(new(0.08f, -0.4f), new(0.66f, 0.36f), 0.04f)(new Vector2(p.X, p.Y - wave)) * 0.92f;
        };
        return Union(pole, cloth);
    }
}
