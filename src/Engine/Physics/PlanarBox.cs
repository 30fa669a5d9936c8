namespace Convoy.Engine.Physics;

/// <summary>An oriented rectangle on the physics plane: centre, direction of its local x axis, half sizes.</summary>
internal struct PlanarBox
{
    public float X, Y;
    public float Cos, Sin;
    public float HalfX, HalfY;

    public static PlanarBox Create(float x, float y, float angle, float halfX, float halfY) =>
        new() { X = x, Y = y, Cos = MathF.Cos(angle), Sin = MathF.Sin(angle), HalfX = halfX, HalfY = halfY };

    public readonly float Angle => MathF.Atan2(Sin, Cos);

    /// <summary>This box, given in a frame, placed at that frame's pose (position and the cosine and sine of its angle).</summary>
    public readonly PlanarBox PlacedAt(float px, float py, float cos, float sin) => new()
    {
        X = px + cos * X - sin * Y,
        Y = py + sin * X + cos * Y,
        Cos = cos * Cos - sin * Sin,
        Sin = sin * Cos + cos * Sin,
        HalfX = HalfX,
        HalfY = HalfY,
    };

    public readonly void Bounds(out float minX, out float minY, out float maxX, out float maxY)
    {
        var ex = MathF.Abs(Cos) * HalfX + MathF.Abs(Sin) * HalfY;
        var ey = MathF.Abs(Sin) * HalfX + MathF.Abs(Cos) * HalfY;
        minX = X - ex; maxX = X + ex;
        minY = Y - ey; maxY = Y + ey;
    }

    /// <summary>Same box within a small tolerance (so float noise does not rebuild fixtures).</summary>
    public readonly bool Near(in PlanarBox o, float eps) =>
        MathF.Abs(X - o.X) <= eps && MathF.Abs(Y - o.Y) <= eps &&
        MathF.Abs(Cos - o.Cos) <= eps && MathF.Abs(Sin - o.Sin) <= eps &&
        MathF.Abs(HalfX - o.HalfX) <= eps && MathF.Abs(HalfY - o.HalfY) <= eps;

    /// <summary>Separating-axis test: true when the two boxes share some area (touching edges do not count).</summary>
    public static bool Overlap(in PlanarBox a, in PlanarBox b)
    {
        var dx = b.X - a.X;
        var dy = b.Y - a.Y;
        return !Separates(a.Cos, a.Sin, dx, dy, a, b) && !Separates(-a.Sin, a.Cos, dx, dy, a, b)
            && !Separates(b.Cos, b.Sin, dx, dy, a, b) && !Separates(-b.Sin, b.Cos, dx, dy, a, b);
    }

    private static bool Separates(float nx, float ny, float dx, float dy, in PlanarBox a, in PlanarBox b)
    {
        var distance = MathF.Abs(dx * nx + dy * ny);
        var ra = a.HalfX * MathF.Abs(a.Cos * nx + a.Sin * ny) + a.HalfY * MathF.Abs(-a.Sin * nx + a.Cos * ny);
        var rb = b.HalfX * MathF.Abs(b.Cos * nx + b.Sin * ny) + b.HalfY * MathF.Abs(-b.Sin * nx + b.Cos * ny);
        return distance >= ra + rb;
    }
}
