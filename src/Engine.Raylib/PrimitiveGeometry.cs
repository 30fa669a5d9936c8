using System.Numerics;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// CPU-side vertices of one unit primitive, transformed into the frame's batches every draw.
/// Each vertex names the world axes its texture coordinates stretch along, so a long road box
/// repeats its texture along its length instead of smearing one copy over it (see
/// <see cref="MeshBatcher"/>).
/// </summary>
internal sealed class PrimitiveGeometry
{
    public const byte AxisX = 0, AxisY = 1, AxisZ = 2, AxisAround = 3, NoAxis = 4;

    private const int Segments = 16;

    /// <summary>
    /// Levels of detail: 0 the full shape, 1 round shapes with 8 of their 16 sides, 2 with 4.
    /// Each coarser level uses only vertices the level before uses.
    /// </summary>
    public const int Levels = 3;

    private static readonly PrimitiveGeometry?[] Cache = new PrimitiveGeometry?[8];

    public PrimitiveGeometry(Vector3[] positions, Vector3[] normals, Vector2[] uvs, byte[] uAxis, byte[] vAxis, ushort[][] levels)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        UAxis = uAxis;
        VAxis = vAxis;
        Indices = levels[0];
        LevelIndices = levels;
        // the coarsest level each vertex is used by, and the vertices ranked coarsest first
        var coarsest = new int[positions.Length];
        for (var l = 0; l < Levels; l++)
            foreach (var i in levels[l]) coarsest[i] = l;
        Rank = new ushort[positions.Length];
        Section = new int[Levels];
        var next = 0;
        for (var l = Levels - 1; l >= 0; l--)
        {
            for (var k = 0; k < positions.Length; k++)
                if (coarsest[k] == l) Rank[k] = (ushort)next++;
            Section[Levels - 1 - l] = next;
        }
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public byte[] UAxis { get; }
    public byte[] VAxis { get; }
    public ushort[] Indices { get; }

    /// <summary>The triangles of each level of detail, over the same vertices (the full ones for flat shapes).</summary>
    public ushort[][] LevelIndices { get; }

    /// <summary>
    /// Where each vertex goes when the vertices are put coarsest first: those the coarsest level
    /// uses, then those the next one adds, then the rest. A buffer laid out that way draws a far
    /// shape from a short, unbroken run of vertices.
    /// </summary>
    public ushort[] Rank { get; }

    /// <summary>Where each section of <see cref="Rank"/> ends: section 0 holds the coarsest level's vertices, the last one ends at the vertex count.</summary>
    public int[] Section { get; }

    /// <summary>The shared geometry of a primitive shape (not Grid).</summary>
    public static PrimitiveGeometry For(PrimitiveShape shape) =>
        Cache[(int)shape] ??= shape switch
        {
            PrimitiveShape.Box => Box(),
            PrimitiveShape.Cylinder => Cylinder(),
            PrimitiveShape.Sphere => Sphere(),
            PrimitiveShape.Cone => Cone(),
            PrimitiveShape.Plane => Plane(),
            PrimitiveShape.Wedge => Wedge(),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "grids are uploaded per mesh"),
        };

    private static PrimitiveGeometry Box()
    {
        var b = new GeometryBuilder();
        // normal, texture-right, texture-down: side faces read upright from outside, the top has +Z at its top edge
        Face(b, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, AxisX, AxisY);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY, AxisX, AxisY);
        Face(b, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY, AxisZ, AxisY);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY, AxisZ, AxisY);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, AxisX, AxisZ);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, AxisX, AxisZ);
        return b.Build();
    }

    private static void Face(GeometryBuilder b, Vector3 normal, Vector3 right, Vector3 down, byte uAxis, byte vAxis)
    {
        var centre = normal * 0.5f;
        int Corner(float s, float t) =>
            b.Vertex(centre + right * (s - 0.5f) + down * (t - 0.5f), normal, new Vector2(s, t), uAxis, vAxis);
        b.Quad(Corner(0, 0), Corner(1, 0), Corner(1, 1), Corner(0, 1));
    }

    private static PrimitiveGeometry Plane()
    {
        var b = new GeometryBuilder();
        int Corner(float x, float z) => b.Vertex(new Vector3(x, 0, z), Vector3.UnitY, new Vector2(x + 0.5f, 0.5f - z), AxisX, AxisZ);
        b.Quad(Corner(-0.5f, 0.5f), Corner(0.5f, 0.5f), Corner(0.5f, -0.5f), Corner(-0.5f, -0.5f));
        return b.Build();
    }

    private static PrimitiveGeometry Cylinder()
    {
        var b = new GeometryBuilder();
        var first = b.VertexCount;
        for (var i = 0; i <= Segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / Segments);
            var n = new Vector3(sin, 0, cos);
            b.Vertex(new Vector3(sin * 0.5f, 0.5f, cos * 0.5f), n, new Vector2((float)i / Segments, 0), AxisAround, AxisY);
            b.Vertex(new Vector3(sin * 0.5f, -0.5f, cos * 0.5f), n, new Vector2((float)i / Segments, 1), AxisAround, AxisY);
        }
        for (var i = 0; i < Segments; i++)
        {
            var top = first + i * 2;
            b.Quad(top, top + 1, top + 3, top + 2);
        }
        for (var level = 1; level < Levels; level++)
        for (var i = 0; i < Segments; i += 1 << level)
        {
            var top = first + i * 2;
            var next = top + (2 << level);
            b.Quad(level, top, top + 1, next + 1, next);
        }
        Cap(b, 0.5f, Vector3.UnitY);
        Cap(b, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    private static void Cap(GeometryBuilder b, float y, Vector3 normal)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f), AxisX, AxisZ);
        var ring = b.VertexCount;
        for (var i = 0; i < Segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / Segments);
            b.Vertex(new Vector3(sin * 0.5f, y, cos * 0.5f), normal, new Vector2(0.5f + sin * 0.5f, 0.5f - cos * 0.5f), AxisX, AxisZ);
        }
        for (var i = 0; i < Segments; i++) b.Triangle(centre, ring + i, ring + (i + 1) % Segments);
        for (var level = 1; level < Levels; level++)
        for (var i = 0; i < Segments; i += 1 << level) b.Triangle(level, centre, ring + i, ring + (i + (1 << level)) % Segments);
    }

    private static PrimitiveGeometry Cone()
    {
        var b = new GeometryBuilder();
        for (var i = 0; i < Segments; i++)
        {
            float a0 = MathF.Tau * i / Segments, a1 = MathF.Tau * (i + 1) / Segments, mid = (a0 + a1) / 2;
            // the side leans back by atan(0.5): radius 0.5 over height 1
            Vector3 Side(float angle) => new(MathF.Sin(angle), 0.5f, MathF.Cos(angle));
            var v0 = b.Vertex(new Vector3(MathF.Sin(a0) * 0.5f, -0.5f, MathF.Cos(a0) * 0.5f), Side(a0), new Vector2((float)i / Segments, 1));
            var v1 = b.Vertex(new Vector3(MathF.Sin(a1) * 0.5f, -0.5f, MathF.Cos(a1) * 0.5f), Side(a1), new Vector2((float)(i + 1) / Segments, 1));
            var apex = b.Vertex(new Vector3(0, 0.5f, 0), Side(mid), new Vector2((i + 0.5f) / Segments, 0));
            b.Triangle(v0, v1, apex);
        }
        // a coarse side runs from the first corner of one side to the last of the ones it covers, under the first one's apex
        for (var level = 1; level < Levels; level++)
        for (var i = 0; i < Segments; i += 1 << level) b.Triangle(level, i * 3, (i + (1 << level) - 1) * 3 + 1, i * 3 + 2);
        Cap(b, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    private static PrimitiveGeometry Sphere()
    {
        const int rings = 10;
        var b = new GeometryBuilder();
        for (var j = 0; j <= rings; j++)
        {
            var (sinLat, cosLat) = MathF.SinCos(MathF.PI * j / rings);
            for (var i = 0; i <= Segments; i++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * i / Segments);
                var n = new Vector3(sin * sinLat, cosLat, cos * sinLat);
                b.Vertex(n * 0.5f, n, new Vector2((float)i / Segments, (float)j / rings));
            }
        }
        const int row = Segments + 1;
        for (var j = 0; j < rings; j++)
        for (var i = 0; i < Segments; i++)
        {
            int a = j * row + i, c = a + row;
            if (j > 0) b.Triangle(a, a + 1, c + 1);
            if (j < rings - 1) b.Triangle(a, c + 1, c);
        }
        // 8 sides and 5 rings; a sphere keeps them further out (its rings do not halve again evenly)
        const int step = 2;
        for (var j = 0; j < rings; j += step)
        for (var i = 0; i < Segments; i += step)
        {
            int a = j * row + i, c = a + step * row;
            if (j > 0) b.Triangle(1, a, a + step, c + step);
            if (j < rings - step) b.Triangle(1, a, c + step, c);
        }
        return b.Build();
    }

    private static PrimitiveGeometry Wedge()
    {
        // a roof: flat 1x1 bottom, ridge along X at the top centre, two slopes and two gables
        var b = new GeometryBuilder();
        Vector3 p000 = new(-0.5f, -0.5f, -0.5f), p100 = new(0.5f, -0.5f, -0.5f);
        Vector3 p001 = new(-0.5f, -0.5f, 0.5f), p101 = new(0.5f, -0.5f, 0.5f);
        Vector3 ridge0 = new(-0.5f, 0.5f, 0), ridge1 = new(0.5f, 0.5f, 0);

        var down = -Vector3.UnitY;
        b.Quad(b.Vertex(p000, down, new(0, 0), AxisX, AxisZ), b.Vertex(p100, down, new(1, 0), AxisX, AxisZ),
               b.Vertex(p101, down, new(1, 1), AxisX, AxisZ), b.Vertex(p001, down, new(0, 1), AxisX, AxisZ));
        foreach (var side in new[] { 1f, -1f })
        {
            var n = new Vector3(0, 0.5f, side);
            var e0 = side > 0 ? p001 : p000;
            var e1 = side > 0 ? p101 : p100;
            b.Quad(b.Vertex(ridge0, n, new(0, 0), AxisX, AxisY), b.Vertex(ridge1, n, new(1, 0), AxisX, AxisY),
                   b.Vertex(e1, n, new(1, 1), AxisX, AxisY), b.Vertex(e0, n, new(0, 1), AxisX, AxisY));
        }
        foreach (var side in new[] { 1f, -1f })
        {
            var n = new Vector3(side, 0, 0);
            var x = side * 0.5f;
            b.Triangle(b.Vertex(new(x, -0.5f, -0.5f), n, new(0, 1), AxisZ, AxisY),
                       b.Vertex(new(x, -0.5f, 0.5f), n, new(1, 1), AxisZ, AxisY),
                       b.Vertex(new(x, 0.5f, 0), n, new(0.5f, 0), AxisZ, AxisY));
        }
        return b.Build();
    }
}
