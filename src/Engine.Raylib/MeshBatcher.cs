using System.Numerics;
using Raylib_cs;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Streams primitives into pooled <see cref="MeshBatch"/>es: each draw's vertices are transformed
/// to world space on the CPU and appended, and a batch is drawn when it fills up or the texture
/// changes. Two thousand boxes become a handful of draw calls, which is what keeps software GL
/// fast. Texture coordinates as <see cref="PiecePlacement"/> lays them out. What stands still is
/// not streamed here but kept in <see cref="StaticBuffers"/>.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    // Each pooled batch keeps its size in GL buffers, and most are drawn part-full because the
    // texture changes: small batches keep that waste small, and a frame that needs more simply
    // takes another from the pool. Every primitive shape fits in one batch (the sphere about three times).
    private const int BatchVertices = 1024;
    private const int BatchIndices = BatchVertices * 3;

    // The first frames of a level stream everything (nothing has settled into static buffers
    // yet) and fill a pool twice the size later frames need: batches unused for this many frames go.
    private const int TrimAfterFrames = 120;

    private readonly List<MeshBatch> _pool = new();
    private MeshBatch? _current;
    private int _nextInPool;
    private int _usedRecently, _framesSinceTrim;

    public MeshBatcher(Material material) { Material = material; }

    /// <summary>What batches are drawn with (the sky swaps in its own program for its quad).</summary>
    public Material Material { get; set; }

    /// <summary>The eye this frame: triangles facing away from it are dropped before they reach GL.</summary>
    public Vector3 Eye { get; set; }

    /// <summary>Draw calls issued this frame (for the bench figures).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn this frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Vertices sent this frame.</summary>
    public int Vertices { get; private set; }

    public void BeginFrame()
    {
        _usedRecently = Math.Max(_usedRecently, _nextInPool);
        if (++_framesSinceTrim >= TrimAfterFrames)
        {
            for (var i = _pool.Count - 1; i >= _usedRecently; i--)
            {
                _pool[i].Dispose();
                _pool.RemoveAt(i);
            }
            _usedRecently = 0;
            _framesSinceTrim = 0;
        }
        _nextInPool = 0;
        _current = null;
        DrawCalls = 0;
        Triangles = 0;
        Vertices = 0;
    }

    public void Flush()
    {
        if (_current is { IndexCount: > 0 })
        {
            _current.Draw(Material);
            DrawCalls++;
            Triangles += _current.IndexCount / 3;
            Vertices += _current.VertexCount;
        }
        _current = null;
    }

    public void AddPrimitive(PrimitiveGeometry g, in Matrix4x4 world, uint color, Vector4 extra, float tiling, Texture2D texture)
    {
        var count = g.Positions.Length;
        var batch = Room(count, g.Indices.Length, texture);
        var place = new PiecePlacement(world, tiling);
        var mirrored = place.Mirrored;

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
            for (var i = 0; i < count; i++) world3[i] = place.Position(p[i]);
            var corners = stackalloc int[3];
            for (var t = 0; t < g.Indices.Length; t += 3)
            {
                int a = source[t], b = source[mirrored ? t + 2 : t + 1], c = source[mirrored ? t + 1 : t + 2];
                // the software rasteriser pays for every vertex and triangle it gets, so back faces
                // stop here; front faces wind against their normal in world numbers (see GeometryBuilder)
                Vector3 pa = world3[a], pb = world3[b], pc = world3[c];
                if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), pa - eye) <= 0) continue;
                corners[0] = a; corners[1] = b; corners[2] = c;
                for (var corner = 0; corner < 3; corner++)
                {
                    var k = corners[corner];
                    if (slot[k] < 0)
                    {
                        var o = start + written;
                        slot[k] = o;
                        written++;
                        batch.Positions[o] = world3[k];
                        batch.Normals[o] = place.Normal(n[k]);
                        batch.Uvs[o] = place.Uv(uv[k], ua[k], va[k]);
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
        if (vertices > BatchVertices || indices > BatchIndices)
            throw new ArgumentOutOfRangeException(nameof(vertices), vertices, $"a streamed shape must fit in one batch of {BatchVertices} vertices");
        if (_current is not null && (_current.Texture.Id != texture.Id || !_current.HasRoom(vertices, indices))) Flush();
        if (_current is null)
        {
            // one batch is written at a time, so every batch after the first writes into the first's CPU copy
            if (_nextInPool == _pool.Count) _pool.Add(new MeshBatch(BatchVertices, BatchIndices, _pool.Count > 0 ? _pool[0] : null));
            _current = _pool[_nextInPool++];
            _current.Reset();
            _current.Texture = texture;
        }
        return _current;
    }
}
