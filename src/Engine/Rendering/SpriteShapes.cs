/*
 * Builds icon outlines as closures that map a point to a signed distance. Primitives such as
 * Segment and Polygon measure a point directly, while combinators such as Union and Rotate call
 * the closures they were given, so an icon is a tree evaluated from its root for each sampled
 * point. Closures keep only their captured arguments and change nothing.
 */
using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>Signed distance to a shape's edge in icon units (the icon spans -1..1, y down); negative inside.</summary>
public delegate float SpriteShape(Vector2 p);

/// <summary>One coloured layer of an icon; layers are painted over each other in order.</summary>
public readonly record struct SpriteLayer(SpriteShape Shape, Color Color);

/// <summary>Signed distance shapes and their combinations, the pieces icons are drawn from.</summary>
public static class SpriteShapes
{
    public static SpriteShape Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The band is centred on r: radius 0.8 with thickness 0.16 covers 0.72 to 0.88.
    /// </summary>
    public static SpriteShape Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2;

    public static SpriteShape Box(Vector2 c, Vector2 half, float radius) => p =>
    {
        // The half extents include the rounded corners, so radius should not exceed the smaller
        // one. The next line adds the distance outside the shrunken box to the negative depth
        // inside it; one of the two is zero.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    public static SpriteShape Segment(Vector2 a, Vector2 b, float radius) => p =>
    {
        Vector2 pa = p - a, ba = b - a;
        // Position of the nearest point along the segment, clamped to its ends, which makes them
        // round. The ends must differ, or this divides by zero.
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    };

    /// <summary>A band of a circle between two angles (degrees, clockwise from three o'clock on screen) with round ends.</summary>
    public static SpriteShape Arc(Vector2 c, float r, float thickness, float fromDegrees, float toDegrees)
    {
        float from = fromDegrees * MathF.PI / 180, to = toDegrees * MathF.PI / 180;
        var start = c + new Vector2(MathF.Cos(from), MathF.Sin(from)) * r;
        var end = c + new Vector2(MathF.Cos(to), MathF.Sin(to)) * r;
        return p =>
        {
            var d = p - c;
            // Atan2 gives -180 to 180 degrees, and the loop only adds turns until the angle
            // reaches the start. For an arc from -30 to 268, straight up (-90) becomes 270 and
            // falls just past the end.
            var angle = MathF.Atan2(d.Y, d.X);
            while (angle < from) angle += MathF.Tau;
            if (angle <= to) return MathF.Abs(d.Length() - r) - thickness / 2;
            return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end)) - thickness / 2;
        };
    }

    public static SpriteShape Polygon(params Vector2[] v) => p =>
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Even-odd test: the sign flips for each edge crossed by a ray towards +x, so either
            // winding works. The half-open height range counts a shared corner once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    };

    /// <summary>A five-pointed star, one point up.</summary>
    public static SpriteShape Star(float r, float inner) => p =>
    {
        var k1 = new Vector2(0.809017f, -0.587785f);
        var k2 = new Vector2(-k1.X, k1.Y);
        // Flips y so a point faces up, then folds the plane by mirroring until one half-edge
        // stands for all ten.
        p = new Vector2(MathF.Abs(p.X), -p.Y);
        p -= 2 * MathF.Max(Vector2.Dot(k1, p), 0) * k1;
        p -= 2 * MathF.Max(Vector2.Dot(k2, p), 0) * k2;
        p = new Vector2(MathF.Abs(p.X), p.Y - r);
        // The inner value is a fraction of r: 0.86 with 0.42 puts the inner corners at about 0.36.
        var ba = inner * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        var h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    };

    /// <summary>
    /// Negative where y is smaller, which is higher on screen.
    /// </summary>
    public static SpriteShape HalfPlaneAbove(float y) => p => p.Y - y;
    public static SpriteShape HalfPlaneLeftOf(float x) => p => p.X - x;

    public static SpriteShape Union(params SpriteShape[] shapes) => p =>
    {
        // With no shapes the result stays huge, so every point is outside.
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>
    /// Negating b swaps its inside and outside, leaving the part of a that b does not cover.
    /// </summary>
    public static SpriteShape Subtract(SpriteShape a, SpriteShape b) => p => MathF.Max(a(p), -b(p));
    public static SpriteShape Intersect(SpriteShape a, SpriteShape b) => p => MathF.Max(a(p), b(p));
    public static SpriteShape Expand(SpriteShape a, float by) => p => a(p) - by;
    /// <summary>
    /// Grows the outline by the given amount as well as rounding outer corners, so points must be
    /// placed that much further in.
    /// </summary>
    public static SpriteShape Rounded(SpriteShape a, float by) => p => a(p) - by;
    public static SpriteShape Mirror(SpriteShape a) => p => a(new Vector2(-p.X, p.Y));
    public static SpriteShape Translate(SpriteShape a, Vector2 by) => p => a(p - by);

    public static SpriteShape Rotate(SpriteShape a, float radians)
    {
        // Turns the sample point backwards, which turns the shape forwards: clockwise on screen,
        // as y points down. The sine and cosine are worked out once, not per pixel.
        var (sin, cos) = MathF.SinCos(-radians);
        return p => a(new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos));
    }
}
