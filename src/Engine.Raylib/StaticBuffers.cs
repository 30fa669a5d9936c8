using System.Numerics;
using Convoy.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Mesh = Raylib_cs.Mesh;
using EngineColor = Convoy.Engine.Rendering.Color;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// A <see cref="StaticBlock"/> built once into GPU buffers in world space: every piece's
/// triangles, back faces included (the GPU culls them, since the eye moves and the buffer
/// does not). The pieces are laid out in the block's cluster order (<see cref="StaticClusters"/>),
/// so that each frame sends only the clusters the camera may see, as runs of one index buffer.
/// Each cluster's vertices start with those its coarse round shapes use, and its index buffer
/// holds every cluster's full triangles, then every cluster's coarse ones: a far cluster draws
/// its coarse triangles from one short run of vertices. Cut into meshes of at most 65,536
/// vertices because the indices are 16 bits; no CPU copy is kept after the upload.
/// </summary>
internal sealed unsafe class StaticBuffers : IDisposable
{
    private const int MaxVertices = 65536;
    private readonly List<Mesh> _meshes = new(2);
    // where each mesh's coarse triangles start in its index buffer
    private readonly List<int> _coarseBase = new(2);
    // per cluster: its mesh, and where its full and coarse triangles end
    private readonly List<int> _clusterMesh = new(), _clusterFullEnd = new(), _clusterCoarseEnd = new();
    // per piece in cluster order: where its full and coarse triangles start
    private readonly List<int> _pieceFull = new(), _pieceCoarse = new();

    /// <summary>The block version built (-1: nothing built yet).</summary>
    public int Version { get; private set; } = -1;
    public int Epoch { get; private set; } = -1;
    public int Triangles { get; private set; }

    /// <summary>CPU-side lists reused from build to build, so a block that changes allocates only its GL buffers.</summary>
    public sealed class Scratch
    {
        public readonly List<Vector3> Positions = new(), Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<uint> Colors = new();
        public readonly List<Vector4> Extras = new();
        public readonly List<ushort> Full = new(), Coarse = new();

        public void Clear()
        {
            Positions.Clear(); Normals.Clear(); Uvs.Clear(); Colors.Clear(); Extras.Clear(); Full.Clear(); Coarse.Clear();
        }
    }

    /// <summary>Throws away what was built and builds the block as it is now.</summary>
    public void Rebuild(StaticBlock block, int epoch, Scratch scratch)
    {
        Dispose();
        Version = block.Version;
        Epoch = epoch;
        var layout = block.Clusters;
        scratch.Clear();
        var clusters = layout.Clusters;
        var order = layout.Order;
        for (var c = 0; c < clusters.Count; c++)
        {
            var cluster = clusters[c];
            int coarseTotal = 0, total = 0;
            for (var k = cluster.Start; k < cluster.Start + cluster.Count; k++)
            {
                var g = PrimitiveGeometry.For(block[order[k]].Mesh.Shape);
                coarseTotal += g.CoarseVertexCount;
                total += g.Positions.Length;
            }
            if (scratch.Positions.Count + total > MaxVertices)
            {
                Upload(scratch);
                scratch.Clear();
            }
            var first = scratch.Positions.Count;
            GrowTo(scratch, first + total);
            // the coarse vertices of every piece, then the rest of every piece
            int coarseAt = first, restAt = first + coarseTotal;
            for (var k = cluster.Start; k < cluster.Start + cluster.Count; k++)
            {
                var piece = block[order[k]];
                var g = PrimitiveGeometry.For(piece.Mesh.Shape);
                Place(scratch, piece, g, coarseAt, restAt);
                _pieceFull.Add(scratch.Full.Count);
                _pieceCoarse.Add(scratch.Coarse.Count);
                var mirrored = piece.World.GetDeterminant() < 0;
                AddTriangles(scratch.Full, g, g.Indices, coarseAt, restAt, mirrored);
                AddTriangles(scratch.Coarse, g, g.CoarseIndices, coarseAt, restAt, mirrored);
                coarseAt += g.CoarseVertexCount;
                restAt += g.Positions.Length - g.CoarseVertexCount;
            }
            _clusterMesh.Add(_meshes.Count);
            _clusterFullEnd.Add(scratch.Full.Count);
            _clusterCoarseEnd.Add(scratch.Coarse.Count);
        }
        Upload(scratch);
    }

    private static void GrowTo(Scratch s, int count)
    {
        while (s.Positions.Count < count)
        {
            s.Positions.Add(default); s.Normals.Add(default); s.Uvs.Add(default); s.Colors.Add(0); s.Extras.Add(default);
        }
    }

    // the piece's vertices in world space, its coarse ones from coarseAt and the others from restAt
    private static void Place(Scratch s, in MeshDraw piece, PrimitiveGeometry g, int coarseAt, int restAt)
    {
        var m = piece.Material;
        var color = Pack(m.Color);
        var extra = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Unlit ? 1 : 0);
        var place = new PiecePlacement(piece.World, m.Tiling);
        for (var k = 0; k < g.Positions.Length; k++)
        {
            var at = Slot(g, k, coarseAt, restAt);
            s.Positions[at] = place.Position(g.Positions[k]);
            s.Normals[at] = place.Normal(g.Normals[k]);
            s.Uvs[at] = place.Uv(g.Uvs[k], g.UAxis[k], g.VAxis[k]);
            s.Colors[at] = color;
            s.Extras[at] = extra;
        }
    }

    private static int Slot(PrimitiveGeometry g, int vertex, int coarseAt, int restAt)
    {
        int rank = g.CoarseFirst[vertex], coarse = g.CoarseVertexCount;
        return rank < coarse ? coarseAt + rank : restAt + rank - coarse;
    }

    private static void AddTriangles(List<ushort> into, PrimitiveGeometry g, ushort[] source, int coarseAt, int restAt, bool mirrored)
    {
        // a mirrored transform (negative scale) turns every triangle inside out
        for (var t = 0; t < source.Length; t += 3)
        {
            into.Add((ushort)Slot(g, source[t], coarseAt, restAt));
            into.Add((ushort)Slot(g, source[mirrored ? t + 2 : t + 1], coarseAt, restAt));
            into.Add((ushort)Slot(g, source[mirrored ? t + 1 : t + 2], coarseAt, restAt));
        }
    }

    private void Upload(Scratch s)
    {
        var v = s.Positions.Count;
        var full = s.Full.Count;
        var count = full + s.Coarse.Count;
        if (v == 0 || count == 0) return;
        var mesh = new Mesh
        {
            VertexCount = v,
            TriangleCount = count / 3,
            Vertices = (float*)RL.MemAlloc((uint)(v * 3 * sizeof(float))),
            Normals = (float*)RL.MemAlloc((uint)(v * 3 * sizeof(float))),
            TexCoords = (float*)RL.MemAlloc((uint)(v * 2 * sizeof(float))),
            Tangents = (float*)RL.MemAlloc((uint)(v * 4 * sizeof(float))),
            Colors = (byte*)RL.MemAlloc((uint)(v * 4)),
            Indices = (ushort*)RL.MemAlloc((uint)(count * sizeof(ushort))),
        };
        for (var i = 0; i < v; i++)
        {
            ((Vector3*)mesh.Vertices)[i] = s.Positions[i];
            ((Vector3*)mesh.Normals)[i] = s.Normals[i];
            ((Vector2*)mesh.TexCoords)[i] = s.Uvs[i];
            ((Vector4*)mesh.Tangents)[i] = s.Extras[i];
            ((uint*)mesh.Colors)[i] = s.Colors[i];
        }
        for (var i = 0; i < full; i++) mesh.Indices[i] = s.Full[i];
        for (var i = full; i < count; i++) mesh.Indices[i] = s.Coarse[i - full];
        RL.UploadMesh(ref mesh, false);
        // GL has its own copy now, and the runs are drawn straight from its buffers
        RL.MemFree(mesh.Vertices); mesh.Vertices = null;
        RL.MemFree(mesh.Normals); mesh.Normals = null;
        RL.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        RL.MemFree(mesh.Tangents); mesh.Tangents = null;
        RL.MemFree(mesh.Colors); mesh.Colors = null;
        RL.MemFree(mesh.Indices); mesh.Indices = null;
        _meshes.Add(mesh);
        _coarseBase.Add(full);
        Triangles += full / 3;
    }

    /// <summary>What the last <see cref="Draw"/> sent: draw calls, triangles and pieces.</summary>
    public int DrawnCalls { get; private set; }
    public int DrawnTriangles { get; private set; }
    public int DrawnPieces { get; private set; }

    private int _runMesh = -1, _runStart, _runEnd;
    private int _boundMesh = -1;

    /// <summary>
    /// Sends the clusters the view may see, each in the detail its distance needs. Runs that follow
    /// each other in the index buffer go out as one draw. The caller has the program, its
    /// uniforms and the texture set.
    /// </summary>
    public void Draw(StaticClusters layout, in ViewVolume view, float pixelsPerUnit)
    {
        DrawnCalls = DrawnTriangles = DrawnPieces = 0;
        _boundMesh = -1;
        _runMesh = -1;
        var clusters = layout.Clusters;
        // full and coarse runs are kept apart, so neighbouring clusters in the same detail join up
        int coarseMesh = -1, coarseStart = 0, coarseEnd = 0;
        for (var c = 0; c < clusters.Count; c++)
        {
            if (!layout.Choose(c, view, pixelsPerUnit, out var fullCount, out var drawn)) continue;
            var cluster = clusters[c];
            var mesh = _clusterMesh[c];
            DrawnPieces += drawn;
            if (fullCount > 0)
            {
                var start = _pieceFull[cluster.Start];
                var end = fullCount == cluster.Count ? _clusterFullEnd[c] : _pieceFull[cluster.Start + fullCount];
                Extend(ref _runMesh, ref _runStart, ref _runEnd, mesh, start, end);
            }
            if (drawn > fullCount)
            {
                var start = _coarseBase[mesh] + _pieceCoarse[cluster.Start + fullCount];
                var end = _coarseBase[mesh] + (drawn == cluster.Count ? _clusterCoarseEnd[c] : _pieceCoarse[cluster.Start + drawn]);
                Extend(ref coarseMesh, ref coarseStart, ref coarseEnd, mesh, start, end);
            }
        }
        Send(_runMesh, _runStart, _runEnd);
        Send(coarseMesh, coarseStart, coarseEnd);
        if (_boundMesh >= 0) Rlgl.DisableVertexArray();
    }

    private void Extend(ref int runMesh, ref int runStart, ref int runEnd, int mesh, int start, int end)
    {
        if (runMesh == mesh && runEnd == start)
        {
            runEnd = end;
            return;
        }
        Send(runMesh, runStart, runEnd);
        runMesh = mesh;
        runStart = start;
        runEnd = end;
    }

    private void Send(int mesh, int start, int end)
    {
        if (mesh < 0 || end <= start) return;
        if (_boundMesh != mesh)
        {
            Rlgl.EnableVertexArray(_meshes[mesh].VaoId);
            _boundMesh = mesh;
        }
        Rlgl.DrawVertexArrayElements(start, end - start, null);
        DrawnCalls++;
        DrawnTriangles += (end - start) / 3;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) RL.UnloadMesh(mesh);
        _meshes.Clear();
        _coarseBase.Clear();
        _clusterMesh.Clear();
        _clusterFullEnd.Clear();
        _clusterCoarseEnd.Clear();
        _pieceFull.Clear();
        _pieceCoarse.Clear();
        Version = -1;
        Triangles = 0;
    }

    private static uint Pack(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | (g << 8) | (b << 16) | (a << 24));
    }
}
