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
/// A mesh's index buffer holds every cluster's full triangles, then every cluster's 8-sided
/// ones, then the 4-sided ones, and after them the undersides (<see cref="StaticFaces"/>) of each
/// level in the same order, those near the cluster's lowest first, then those higher up (a
/// canopy, a board), each band sent only when the eye may see one of its undersides; each
/// cluster's vertices are put coarsest first, so a far cluster draws from one short, unbroken run
/// of vertices. The light that depends only on the normal is baked in (<see cref="StaticLight"/>). Cut into meshes of at most 65,536 vertices
/// because the indices are 16 bits; no CPU copy is kept after the upload.
/// </summary>
internal sealed unsafe class StaticBuffers : IDisposable
{
    private const int MaxVertices = 65536;
    private const int Levels = PrimitiveGeometry.Levels;
    // index lists: each level's other triangles, then each level's low undersides, then its high ones (see StaticFaces)
    private const int Lists = 3 * Levels;
    // an underside this far above the cluster's lowest one is in the high band, in world units
    private const float LowBand = 1.5f;
    private readonly List<Mesh> _meshes = new(2);
    private readonly Gpu _gpu;
    // per mesh and list: where the list's triangles start in the mesh's index buffer
    private readonly List<int> _levelBase = new();
    // per cluster: its mesh and its first piece (one more: the end); per cluster and list: where its triangles end
    private readonly List<int> _clusterMesh = new(), _clusterFirst = new(), _clusterEnd = new();
    // per piece in cluster order and list: where its triangles start
    private readonly List<int> _pieceStart = new();
    // per cluster and band (low, high): where its undersides lie
    private readonly List<StaticFaces.Undersides> _undersides = new();

    public StaticBuffers(Gpu? gpu = null) => _gpu = gpu ?? Gpu.GL;

    /// <summary>The block version built (-1: nothing built yet).</summary>
    public int Version { get; private set; } = -1;
    public int Epoch { get; private set; } = -1;

    /// <summary>The direction the light travelled when the block was built: its light is baked in (see <see cref="StaticLight"/>).</summary>
    public Vector3 Light { get; private set; }

    /// <summary>Whether any piece glows (has an emission colour): such a block needs the static program's added colour.</summary>
    public bool Glows { get; private set; }

    /// <summary>CPU-side lists reused from build to build, so a block that changes allocates only its GL buffers.</summary>
    public sealed class Scratch
    {
        public readonly List<Vector3> Positions = new(), Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<uint> Colors = new();
        public readonly List<Vector4> Extras = new();
        public readonly List<ushort>[] Indices = [new(), new(), new(), new(), new(), new(), new(), new(), new()];
        public readonly int[] At = new int[Levels], Placed = new int[Levels];

        public void Clear()
        {
            Positions.Clear(); Normals.Clear(); Uvs.Clear(); Colors.Clear(); Extras.Clear();
            foreach (var list in Indices) list.Clear();
        }
    }

    /// <summary>Throws away what was built and builds the block as it is now.</summary>
    public void Rebuild(StaticBlock block, int epoch, Vector3 light, Scratch scratch)
    {
        Dispose();
        Version = block.Version;
        Epoch = epoch;
        Light = light;
        Glows = false;
        var layout = block.Clusters;
        scratch.Clear();
        var clusters = layout.Clusters;
        var order = layout.Order;
        var at = scratch.At;
        for (var c = 0; c < clusters.Count; c++)
        {
            var cluster = clusters[c];
            // first the size of each section of the cluster's vertices (what the coarsest level
            // uses, for every piece, then what the next level adds, and so on), then where it starts
            Array.Clear(at);
            var total = 0;
            for (var k = cluster.Start; k < cluster.Start + cluster.Count; k++)
            {
                var g = PrimitiveGeometry.For(block[order[k]].Mesh.Shape);
                for (var s = 0; s < Levels; s++) at[s] += SectionSize(g, s);
                total += g.Positions.Length;
            }
            if (scratch.Positions.Count + total > MaxVertices)
            {
                Upload(scratch);
                scratch.Clear();
            }
            var next = scratch.Positions.Count;
            GrowTo(scratch, next + total);
            for (var s = 0; s < Levels; s++)
            {
                var size = at[s];
                at[s] = next;
                next += size;
            }
            // the vertices first, and how low the cluster's lowest underside is
            Array.Copy(at, scratch.Placed, Levels);
            var lowest = float.PositiveInfinity;
            for (var k = cluster.Start; k < cluster.Start + cluster.Count; k++)
            {
                var piece = block[order[k]];
                var g = PrimitiveGeometry.For(piece.Mesh.Shape);
                Place(scratch, piece, g, at, light);
                var glow = piece.Material.Emission;
                Glows |= glow.R > 0f || glow.G > 0f || glow.B > 0f;
                lowest = MathF.Min(lowest, LowestUnderside(scratch, g, at, piece.World.GetDeterminant() < 0));
                for (var s = 0; s < Levels; s++) at[s] += SectionSize(g, s);
            }
            Array.Copy(scratch.Placed, at, Levels);
            StaticFaces.Undersides low = default, high = default;
            for (var k = cluster.Start; k < cluster.Start + cluster.Count; k++)
            {
                var piece = block[order[k]];
                var g = PrimitiveGeometry.For(piece.Mesh.Shape);
                var mirrored = piece.World.GetDeterminant() < 0;
                for (var l = 0; l < Lists; l++) _pieceStart.Add(scratch.Indices[l].Count);
                for (var l = 0; l < Levels; l++)
                    AddTriangles(scratch, l, g, g.LevelIndices[l], at, mirrored, lowest + LowBand, ref low, ref high);
                for (var s = 0; s < Levels; s++) at[s] += SectionSize(g, s);
            }
            _clusterMesh.Add(_meshes.Count);
            _clusterFirst.Add(cluster.Start);
            _undersides.Add(low);
            _undersides.Add(high);
            for (var l = 0; l < Lists; l++) _clusterEnd.Add(scratch.Indices[l].Count);
        }
        _clusterFirst.Add(order.Count);
        Upload(scratch);
    }

    private static int SectionSize(PrimitiveGeometry g, int section) => g.Section[section] - (section == 0 ? 0 : g.Section[section - 1]);

    private static void GrowTo(Scratch s, int count)
    {
        while (s.Positions.Count < count)
        {
            s.Positions.Add(default); s.Normals.Add(default); s.Uvs.Add(default); s.Colors.Add(0); s.Extras.Add(default);
        }
    }

    // the piece's vertices in world space, each section's from where that section has got to; the
    // normal slot carries the light's weights
    private static void Place(Scratch s, in MeshDraw piece, PrimitiveGeometry g, int[] at, Vector3 light)
    {
        var m = piece.Material;
        var color = Pack(m.Color);
        var extra = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Unlit ? 1 : 0);
        var place = new PiecePlacement(piece.World, m.Tiling);
        for (var k = 0; k < g.Positions.Length; k++)
        {
            var slot = Slot(g, k, at);
            s.Positions[slot] = place.Position(g.Positions[k]);
            s.Normals[slot] = StaticLight.Weights(place.Normal(g.Normals[k]), light, m.Unlit);
            s.Uvs[slot] = place.Uv(g.Uvs[k], g.UAxis[k], g.VAxis[k]);
            s.Colors[slot] = color;
            s.Extras[slot] = extra;
        }
    }

    private static int Slot(PrimitiveGeometry g, int vertex, int[] at)
    {
        int rank = g.Rank[vertex], section = 0;
        while (rank >= g.Section[section]) section++;
        return at[section] + rank - (g.Section[section] - SectionSize(g, section));
    }

    // the height of the lowest corner of the piece's undersides at any level (infinity: it has none)
    private static float LowestUnderside(Scratch s, PrimitiveGeometry g, int[] at, bool mirrored)
    {
        var lowest = float.PositiveInfinity;
        for (var l = 0; l < Levels; l++)
        {
            var source = g.LevelIndices[l];
            for (var t = 0; t < source.Length; t += 3)
            {
                int a = Slot(g, source[t], at), b = Slot(g, source[mirrored ? t + 2 : t + 1], at), c = Slot(g, source[mirrored ? t + 1 : t + 2], at);
                Vector3 pa = s.Positions[a], pb = s.Positions[b], pc = s.Positions[c];
                if (StaticFaces.FacesDown(StaticFaces.Front(pa, pb, pc))) lowest = MathF.Min(lowest, MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y)));
            }
        }
        return lowest;
    }

    // the piece's triangles at a level, its undersides kept apart: those reaching no higher than
    // `lowTop` in the low band, the rest in the high one
    private static void AddTriangles(Scratch s, int level, PrimitiveGeometry g, ushort[] source, int[] at, bool mirrored, float lowTop,
        ref StaticFaces.Undersides low, ref StaticFaces.Undersides high)
    {
        for (var t = 0; t < source.Length; t += 3)
        {
            // a mirrored transform (negative scale) turns every triangle inside out
            int a = Slot(g, source[t], at), b = Slot(g, source[mirrored ? t + 2 : t + 1], at), c = Slot(g, source[mirrored ? t + 1 : t + 2], at);
            Vector3 pa = s.Positions[a], pb = s.Positions[b], pc = s.Positions[c];
            var list = level;
            if (StaticFaces.FacesDown(StaticFaces.Front(pa, pb, pc)))
            {
                var isLow = MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y)) <= lowTop;
                if (isLow) low.Add(pa, pb, pc);
                else high.Add(pa, pb, pc);
                list = (isLow ? Levels : 2 * Levels) + level;
            }
            var into = s.Indices[list];
            into.Add((ushort)a);
            into.Add((ushort)b);
            into.Add((ushort)c);
        }
    }

    private void Upload(Scratch s)
    {
        var count = 0;
        foreach (var list in s.Indices) count += list.Count;
        if (s.Positions.Count == 0 || count == 0) return;
        var n = 0;
        foreach (var list in s.Indices)
        {
            _levelBase.Add(n);
            n += list.Count;
        }
        _meshes.Add(_gpu.Upload(s, count));
    }

    /// <summary>
    /// Where a block's buffers go and its runs are drawn from: GL, or a stand-in that keeps what it
    /// was given (the tests look at what a frame would draw without a GPU).
    /// </summary>
    internal class Gpu
    {
        public static readonly Gpu GL = new();

        /// <summary>Copies the vertices and every index list, one after the other, into one mesh's buffers.</summary>
        public virtual Mesh Upload(Scratch s, int indexCount)
        {
            var v = s.Positions.Count;
            var mesh = new Mesh
            {
                VertexCount = v,
                TriangleCount = indexCount / 3,
                Vertices = (float*)RL.MemAlloc((uint)(v * 3 * sizeof(float))),
                Normals = (float*)RL.MemAlloc((uint)(v * 3 * sizeof(float))),
                TexCoords = (float*)RL.MemAlloc((uint)(v * 2 * sizeof(float))),
                Tangents = (float*)RL.MemAlloc((uint)(v * 4 * sizeof(float))),
                Colors = (byte*)RL.MemAlloc((uint)(v * 4)),
                Indices = (ushort*)RL.MemAlloc((uint)(indexCount * sizeof(ushort))),
            };
            for (var i = 0; i < v; i++)
            {
                ((Vector3*)mesh.Vertices)[i] = s.Positions[i];
                ((Vector3*)mesh.Normals)[i] = s.Normals[i];
                ((Vector2*)mesh.TexCoords)[i] = s.Uvs[i];
                ((Vector4*)mesh.Tangents)[i] = s.Extras[i];
                ((uint*)mesh.Colors)[i] = s.Colors[i];
            }
            var n = 0;
            foreach (var list in s.Indices)
                for (var i = 0; i < list.Count; i++) mesh.Indices[n++] = list[i];
            RL.UploadMesh(ref mesh, false);
            // GL has its own copy now, and the runs are drawn straight from its buffers
            RL.MemFree(mesh.Vertices); mesh.Vertices = null;
            RL.MemFree(mesh.Normals); mesh.Normals = null;
            RL.MemFree(mesh.TexCoords); mesh.TexCoords = null;
            RL.MemFree(mesh.Tangents); mesh.Tangents = null;
            RL.MemFree(mesh.Colors); mesh.Colors = null;
            RL.MemFree(mesh.Indices); mesh.Indices = null;
            return mesh;
        }

        /// <summary>Draws <paramref name="count"/> runs of the mesh's indices: index counts and byte offsets.</summary>
        public virtual void Draw(Mesh mesh, int[] counts, nint[] offsets, int count)
        {
            Rlgl.EnableVertexArray(mesh.VaoId);
            MultiDraw.Triangles(counts, offsets, count);
            Rlgl.DisableVertexArray();
        }

        public virtual void Unload(Mesh mesh) => RL.UnloadMesh(mesh);
    }

    /// <summary>What the last <see cref="Draw"/> sent: draw calls, triangles and pieces.</summary>
    public int DrawnCalls { get; private set; }
    public int DrawnTriangles { get; private set; }
    public int DrawnPieces { get; private set; }

    // the run being gathered at each level: its mesh (-1: none), first and end index
    private readonly int[] _runMesh = new int[Lists], _runStart = new int[Lists], _runEnd = new int[Lists];
    private readonly int[] _upTo = new int[Levels + 1];
    // the runs of one mesh waiting to go out in one multi-draw: index counts and byte offsets
    private int[] _counts = new int[64];
    private nint[] _offsets = new nint[64];
    private int _pending, _pendingMesh = -1;

    /// <summary>
    /// Sends the clusters the view may see, each piece in the detail its distance needs. Runs that
    /// follow each other in the index buffer go out as one draw, so neighbouring clusters in the
    /// same detail join up. The caller has the program, its uniforms and the texture set.
    /// </summary>
    public void Draw(StaticClusters layout, in ViewVolume view, float pixelsPerUnit)
    {
        DrawnCalls = DrawnRuns = DrawnTriangles = DrawnPieces = 0;
        Array.Fill(_runMesh, -1);
        _pending = 0;
        _pendingMesh = -1;
        var eye = view.Position;
        var clusters = layout.Clusters;
        for (var c = 0; c < clusters.Count; c++)
        {
            if (!layout.Choose(c, view, pixelsPerUnit, out var full, out var coarse, out var drawn)) continue;
            var mesh = _clusterMesh[c];
            DrawnPieces += drawn;
            _upTo[0] = 0;
            _upTo[1] = full;
            _upTo[2] = coarse;
            _upTo[3] = drawn;
            // A coarse range that would start a draw of its own is drawn in the next finer detail
            // where that joins a draw already going and costs fewer triangles than a draw call.
            for (var l = Levels - 1; l > 0; l--)
            {
                int from = _upTo[l], to = _upTo[l + 1];
                if (to <= from || Joins(l, mesh, Start(c, mesh, l, from))) continue;
                var finer = Start(c, mesh, l - 1, from);
                var finerJoins = _upTo[l] > _upTo[l - 1] || Joins(l - 1, mesh, finer);
                var extra = (End(c, mesh, l - 1, to) - finer - (End(c, mesh, l, to) - Start(c, mesh, l, from))) / 3;
                if (finerJoins && extra <= PromoteTriangles) _upTo[l] = to;
            }
            // the undersides, at the same detail as the rest, each band only when the eye may see one of it
            var low = _undersides[2 * c].MayFace(eye);
            var high = _undersides[2 * c + 1].MayFace(eye);
            for (var l = 0; l < Levels; l++)
            {
                int from = _upTo[l], to = _upTo[l + 1];
                if (to <= from) continue;
                Extend(l, mesh, Start(c, mesh, l, from), End(c, mesh, l, to));
                if (low) Extend(Levels + l, mesh, Start(c, mesh, Levels + l, from), End(c, mesh, Levels + l, to));
                if (high) Extend(2 * Levels + l, mesh, Start(c, mesh, 2 * Levels + l, from), End(c, mesh, 2 * Levels + l, to));
            }
        }
        for (var l = 0; l < Lists; l++) Send(_runMesh[l], _runStart[l], _runEnd[l]);
        Flush();
    }

    /// <summary>Index runs the last <see cref="Draw"/> sent (the runs of a mesh go out in one draw call).</summary>
    public int DrawnRuns { get; private set; }

    // what one more draw call costs on software GL, in triangles (measured: about 5 us a draw,
    // 0.3 us a triangle on the game thread)
    private const int PromoteTriangles = 20;

    // where the triangles of the cluster's piece at `from` start at a level, and where those before `to` end
    private int Start(int cluster, int mesh, int level, int from) =>
        _levelBase[mesh * Lists + level] + _pieceStart[(_clusterFirst[cluster] + from) * Lists + level];

    private int End(int cluster, int mesh, int level, int to) =>
        _clusterFirst[cluster] + to == _clusterFirst[cluster + 1]
            ? _levelBase[mesh * Lists + level] + _clusterEnd[cluster * Lists + level]
            : Start(cluster, mesh, level, to);

    private bool Joins(int level, int mesh, int start) => _runMesh[level] == mesh && _runEnd[level] == start;

    private void Extend(int level, int mesh, int start, int end)
    {
        if (_runMesh[level] == mesh && _runEnd[level] == start)
        {
            _runEnd[level] = end;
            return;
        }
        Send(_runMesh[level], _runStart[level], _runEnd[level]);
        _runMesh[level] = mesh;
        _runStart[level] = start;
        _runEnd[level] = end;
    }

    private void Send(int mesh, int start, int end)
    {
        if (mesh < 0 || end <= start) return;
        if (mesh != _pendingMesh) Flush();
        _pendingMesh = mesh;
        if (_pending == _counts.Length)
        {
            Array.Resize(ref _counts, _pending * 2);
            Array.Resize(ref _offsets, _pending * 2);
        }
        _counts[_pending] = end - start;
        _offsets[_pending] = start * sizeof(ushort);
        _pending++;
        DrawnRuns++;
        DrawnTriangles += (end - start) / 3;
    }

    private void Flush()
    {
        if (_pending == 0) return;
        _gpu.Draw(_meshes[_pendingMesh], _counts, _offsets, _pending);
        DrawnCalls++;
        _pending = 0;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) _gpu.Unload(mesh);
        _meshes.Clear();
        _levelBase.Clear();
        _clusterMesh.Clear();
        _clusterFirst.Clear();
        _clusterEnd.Clear();
        _pieceStart.Clear();
        _undersides.Clear();
        Version = -1;
    }

    private static uint Pack(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | (g << 8) | (b << 16) | (a << 24));
    }
}
