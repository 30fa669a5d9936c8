using System.Numerics;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Collects vertices and triangles for a primitive and fixes each triangle's winding so that it
/// faces the way its normals point once the left-handed world is mirrored into OpenGL.
/// </summary>
internal sealed class GeometryBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<byte> _uAxis = new();
    private readonly List<byte> _vAxis = new();
    private readonly List<ushort> _indices = new();
    // triangles of the coarser variants (see PrimitiveGeometry.Levels); null: as the level before
    private readonly List<ushort>?[] _levels = new List<ushort>?[PrimitiveGeometry.Levels];

    public int VertexCount => _positions.Count;

    /// <summary>Adds a vertex; the axes name which world scale stretches its texture (see <see cref="PrimitiveGeometry"/>).</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, byte uAxis = PrimitiveGeometry.NoAxis, byte vAxis = PrimitiveGeometry.NoAxis)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        _uAxis.Add(uAxis);
        _vAxis.Add(vAxis);
        return _positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle in any order. The view mirrors X (the world is left-handed, OpenGL is
    /// right-handed), so a front face must wind clockwise in world numbers: its plain cross
    /// product points against its normal. Degenerate triangles (a cone's apex) keep their order.
    /// </summary>
    public void Triangle(int a, int b, int c) => Add(_indices, a, b, c);

    /// <summary>
    /// Adds a triangle of a coarser variant (level 1 or 2): fewer sides made from the same
    /// vertices, for a shape seen so small that it cannot show them all. A shape without a level
    /// keeps the triangles of the level before.
    /// </summary>
    public void Triangle(int level, int a, int b, int c) => Add(_levels[level] ??= new List<ushort>(), a, b, c);

    private void Add(List<ushort> indices, int a, int b, int c)
    {
        var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        var normal = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(cross, normal) > 0) (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public void Quad(int level, int a, int b, int c, int d)
    {
        Triangle(level, a, b, c);
        Triangle(level, a, c, d);
    }

    public PrimitiveGeometry Build()
    {
        var levels = new ushort[PrimitiveGeometry.Levels][];
        levels[0] = _indices.ToArray();
        for (var l = 1; l < levels.Length; l++) levels[l] = _levels[l]?.ToArray() ?? levels[l - 1];
        return new(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _uAxis.ToArray(), _vAxis.ToArray(), levels);
    }
}
