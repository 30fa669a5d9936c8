using System.Numerics;
using Raylib_cs;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Streams primitives into pooled <see cref="MeshBatch"/>es: each draw's vertices are transformed
/// to world space on the CPU and appended, and a batch is drawn when it fills up or the texture
/// changes. Two thousand boxes become a handful of draw calls, which is what keeps software GL
/// fast. Texture coordinates follow the material's tiling, stretched per face by the ratio of
/// that face's world sides, so a unit cube shows the texture once per face and a long road repeats
/// it along its length with square texels.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    private const int BatchVertices = 65536;
    private const int BatchIndices = BatchVertices * 3;

    private readonly List<MeshBatch> _pool = new();
    private readonly Material _material;
    private MeshBatch? _current;
    private int _nextInPool;

    public MeshBatcher(Material material) { _material = material; }

    /// <summary>The eye this frame: triangles facing away from it are dropped before they reach GL.</summary>
    public Vector3 Eye { get; set; }

    /// <summary>Draw calls issued this frame (for the bench figures).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn this frame.</summary>
    public int Triangles { get; private set; }

    public void BeginFrame()
    {
        _nextInPool = 0;
        _current = null;
        DrawCalls = 0;
        Triangles = 0;
    }

    public void Flush()
    {
        if (_current is { IndexCount: > 0 })
        {
            _current.Draw(_material);
            DrawCalls++;
            Triangles += _current.IndexCount / 3;
        }
        _current = null;
    }

    public void AddPrimitive(PrimitiveGeometry g, in Matrix4x4 world, uint color, Vector4 extra, float tiling, Texture2D texture)
    {
        var count = g.Positions.Length;
        var batch = Room(count, g.Indices.Length, texture);

        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var sx = new Vector3(world.M11, world.M12, world.M13).Length();
        var sy = new Vector3(world.M21, world.M22, world.M23).Length();
        var sz = new Vector3(world.M31, world.M32, world.M33).Length();
        var axisScale = stackalloc float[5] { sx, sy, sz, MathF.PI * 0.5f * (sx + sz), 1f };
        // a mirrored transform (negative scale) turns every triangle inside out
        var mirrored = world.GetDeterminant() < 0;

        // where each template vertex went in the batch (-1: not yet written)
        var slot = stackalloc int[count];
        new Span<int>(slot, count).Fill(-1);
        var start = batch.VertexCount;
        var written = 0;
        var indices = batch.Indices + batch.IndexCount;
        var indexCount = 0;
        var eye = Eye;
        fixed (Vector3* p = g.Positions, n = g.Normals)
        fixed (Vector2* uv = g.Uvs)
        fixed (byte* ua = g.UAxis, va = g.VAxis)
        fixed (ushort* source = g.Indices)
        {
            var world3 = stackalloc Vector3[count];
            for (var i = 0; i < count; i++) world3[i] = Vector3.Transform(p[i], world);
            for (var t = 0; t < g.Indices.Length; t += 3)
            {
                int a = source[t], b = source[mirrored ? t + 2 : t + 1], c = source[mirrored ? t + 1 : t + 2];
                // the software rasteriser pays for every vertex and triangle it gets, so back faces
                // stop here; front faces wind against their normal in world numbers (see GeometryBuilder)
                Vector3 pa = world3[a], pb = world3[b], pc = world3[c];
                if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), pa - eye) <= 0) continue;
                foreach (var k in stackalloc[] { a, b, c })
                {
                    if (slot[k] < 0)
                    {
                        var o = start + written;
                        slot[k] = o;
                        written++;
                        batch.Positions[o] = world3[k];
                        var normal = Vector3.TransformNormal(n[k], normalMatrix);
                        var lengthSquared = normal.LengthSquared();
                        batch.Normals[o] = lengthSquared > 1e-12f ? normal / MathF.Sqrt(lengthSquared) : n[k];
                        float su = axisScale[ua[k]], sv = axisScale[va[k]];
                        var shortest = MathF.Min(su, sv);
                        batch.Uvs[o] = shortest > 1e-4f ? uv[k] * new Vector2(su / shortest * tiling, sv / shortest * tiling) : uv[k] * tiling;
                        batch.Colors[o] = color;
                        batch.Extras[o] = extra;
                    }
                    indices[indexCount++] = (ushort)slot[k];
                }
            }
        }
        batch.VertexCount += written;
        batch.IndexCount += indexCount;
    }

    /// <summary>Appends one quad (a, b, c, d around its edge) with texture corners (0,0) (1,0) (1,1) (0,1).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, uint color, Vector4 extra, Texture2D texture) =>
        AddQuad(a, b, c, d, normal, normal, normal, normal, color, extra, texture);

    /// <summary>A quad with a normal per corner (the sky carries its view rays in them).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd,
        uint color, Vector4 extra, Texture2D texture)
    {
        var batch = Room(4, 6, texture);
        var s = batch.VertexCount;
        batch.Positions[s] = a; batch.Positions[s + 1] = b; batch.Positions[s + 2] = c; batch.Positions[s + 3] = d;
        batch.Uvs[s] = new Vector2(0, 0); batch.Uvs[s + 1] = new Vector2(1, 0);
        batch.Uvs[s + 2] = new Vector2(1, 1); batch.Uvs[s + 3] = new Vector2(0, 1);
        batch.Normals[s] = na; batch.Normals[s + 1] = nb; batch.Normals[s + 2] = nc; batch.Normals[s + 3] = nd;
        for (var i = 0; i < 4; i++)
        {
            batch.Colors[s + i] = color;
            batch.Extras[s + i] = extra;
        }
        var idx = batch.Indices + batch.IndexCount;
        idx[0] = (ushort)s; idx[1] = (ushort)(s + 1); idx[2] = (ushort)(s + 2);
        idx[3] = (ushort)s; idx[4] = (ushort)(s + 2); idx[5] = (ushort)(s + 3);
        batch.VertexCount += 4;
        batch.IndexCount += 6;
    }

    public void Dispose()
    {
        foreach (var b in _pool) b.Dispose();
        _pool.Clear();
    }

    private MeshBatch Room(int vertices, int indices, Texture2D texture)
    {
        if (_current is not null && (_current.Texture.Id != texture.Id || !_current.HasRoom(vertices, indices))) Flush();
        if (_current is null)
        {
            if (_nextInPool == _pool.Count) _pool.Add(new MeshBatch(BatchVertices, BatchIndices));
            _current = _pool[_nextInPool++];
            _current.Reset();
            _current.Texture = texture;
        }
        return _current;
    }
}
