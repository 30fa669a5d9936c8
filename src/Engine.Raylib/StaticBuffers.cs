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
/// does not). The CPU copy of the vertices is freed after the upload. Cut into meshes of at most 65,536 vertices
/// because raylib indexes with 16 bits.
/// </summary>
internal sealed unsafe class StaticBuffers : IDisposable
{
    private const int MaxVertices = 65536;
    private readonly List<Mesh> _meshes = new(2);

    /// <summary>The block version built (-1: nothing built yet).</summary>
    public int Version { get; private set; } = -1;
    public int Epoch { get; private set; } = -1;
    public int Triangles { get; private set; }
    public IReadOnlyList<Mesh> Meshes => _meshes;

    /// <summary>CPU-side lists reused from build to build, so a block that changes allocates only its GL buffers.</summary>
    public sealed class Scratch
    {
        public readonly List<Vector3> Positions = new(), Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<uint> Colors = new();
        public readonly List<Vector4> Extras = new();
        public readonly List<ushort> Indices = new();
    }

    /// <summary>Throws away what was built and builds the block as it is now.</summary>
    public void Rebuild(StaticBlock block, int epoch, Scratch scratch)
    {
        Dispose();
        Triangles = 0;
        Version = block.Version;
        Epoch = epoch;
        var buffers = this;
        var positions = scratch.Positions;
        var normals = scratch.Normals;
        var uvs = scratch.Uvs;
        var colors = scratch.Colors;
        var extras = scratch.Extras;
        var indices = scratch.Indices;
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); extras.Clear(); indices.Clear();
        for (var i = 0; i < block.Count; i++)
        {
            var piece = block[i];
            var g = PrimitiveGeometry.For(piece.Mesh.Shape);
            if (positions.Count + g.Positions.Length > MaxVertices)
            {
                buffers.Upload(positions, normals, uvs, colors, extras, indices);
                positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); extras.Clear(); indices.Clear();
            }
            var m = piece.Material;
            var color = Pack(m.Color);
            var extra = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Unlit ? 1 : 0);
            var place = new PiecePlacement(piece.World, m.Tiling);
            var start = positions.Count;
            for (var k = 0; k < g.Positions.Length; k++)
            {
                positions.Add(place.Position(g.Positions[k]));
                normals.Add(place.Normal(g.Normals[k]));
                uvs.Add(place.Uv(g.Uvs[k], g.UAxis[k], g.VAxis[k]));
                colors.Add(color);
                extras.Add(extra);
            }
            var source = g.Indices;
            for (var t = 0; t < source.Length; t += 3)
            {
                indices.Add((ushort)(start + source[t]));
                indices.Add((ushort)(start + source[place.Mirrored ? t + 2 : t + 1]));
                indices.Add((ushort)(start + source[place.Mirrored ? t + 1 : t + 2]));
            }
        }
        buffers.Upload(positions, normals, uvs, colors, extras, indices);
    }

    private void Upload(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<uint> colors, List<Vector4> extras, List<ushort> indices)
    {
        var v = positions.Count;
        if (v == 0 || indices.Count == 0) return;
        var mesh = new Mesh
        {
            VertexCount = v,
            TriangleCount = indices.Count / 3,
            Vertices = (float*)RL.MemAlloc((uint)(v * 3 * sizeof(float))),
            Normals = (float*)RL.MemAlloc((uint)(v * 3 * sizeof(float))),
            TexCoords = (float*)RL.MemAlloc((uint)(v * 2 * sizeof(float))),
            Tangents = (float*)RL.MemAlloc((uint)(v * 4 * sizeof(float))),
            Colors = (byte*)RL.MemAlloc((uint)(v * 4)),
            Indices = (ushort*)RL.MemAlloc((uint)(indices.Count * sizeof(ushort))),
        };
        for (var i = 0; i < v; i++)
        {
            ((Vector3*)mesh.Vertices)[i] = positions[i];
            ((Vector3*)mesh.Normals)[i] = normals[i];
            ((Vector2*)mesh.TexCoords)[i] = uvs[i];
            ((Vector4*)mesh.Tangents)[i] = extras[i];
            ((uint*)mesh.Colors)[i] = colors[i];
        }
        for (var i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
        RL.UploadMesh(ref mesh, false);
        // GL has its own copy now; ours would only take memory. The indices stay: raylib draws
        // indexed only when the mesh still has them on the CPU side.
        RL.MemFree(mesh.Vertices); mesh.Vertices = null;
        RL.MemFree(mesh.Normals); mesh.Normals = null;
        RL.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        RL.MemFree(mesh.Tangents); mesh.Tangents = null;
        RL.MemFree(mesh.Colors); mesh.Colors = null;
        _meshes.Add(mesh);
        Triangles += mesh.TriangleCount;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) RL.UnloadMesh(mesh);
        _meshes.Clear();
        Version = -1;
        Triangles = 0;
    }

    private static uint Pack(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | (g << 8) | (b << 16) | (a << 24));
    }
}
