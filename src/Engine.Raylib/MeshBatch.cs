using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// One dynamic vertex buffer set on the GPU, filled on the CPU with already-transformed world
/// vertices and drawn with a single call. Pooled per frame so no buffer is rewritten while a draw
/// that reads it may still be in flight. The CPU side is only where a batch is written before its
/// upload, and one batch is written at a time: batches of a pool may share one CPU copy.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    private Mesh _mesh;
    private readonly bool _ownsCpuCopy;

    /// <summary>A batch with its own CPU copy, or writing into <paramref name="sharesCpuCopyOf"/>'s (same sizes).</summary>
    public MeshBatch(int maxVertices, int maxIndices, MeshBatch? sharesCpuCopyOf = null)
    {
        MaxVertices = Math.Min(maxVertices, ushort.MaxValue + 1);
        MaxIndices = maxIndices;
        _ownsCpuCopy = sharesCpuCopyOf is null;
        _mesh = sharesCpuCopyOf is { } owner ? owner._mesh with { VaoId = 0, VboId = null } : new Mesh
        {
            VertexCount = MaxVertices,
            TriangleCount = MaxIndices / 3,
            Vertices = (float*)RL.MemAlloc((uint)(MaxVertices * 3 * sizeof(float))),
            Normals = (float*)RL.MemAlloc((uint)(MaxVertices * 3 * sizeof(float))),
            TexCoords = (float*)RL.MemAlloc((uint)(MaxVertices * 2 * sizeof(float))),
            Tangents = (float*)RL.MemAlloc((uint)(MaxVertices * 4 * sizeof(float))),
            Colors = (byte*)RL.MemAlloc((uint)(MaxVertices * 4)),
            Indices = (ushort*)RL.MemAlloc((uint)(MaxIndices * sizeof(ushort))),
        };
        RL.UploadMesh(ref _mesh, true);
    }

    public int MaxVertices { get; }
    public int MaxIndices { get; }
    public int VertexCount { get; set; }
    public int IndexCount { get; set; }
    public Texture2D Texture { get; set; }

    public Vector3* Positions => (Vector3*)_mesh.Vertices;
    public Vector3* Normals => (Vector3*)_mesh.Normals;
    public Vector2* Uvs => (Vector2*)_mesh.TexCoords;
    /// <summary>Emission rgb and the unlit flag in w (the shader reads them from the tangent slot).</summary>
    public Vector4* Extras => (Vector4*)_mesh.Tangents;
    public uint* Colors => (uint*)_mesh.Colors;
    public ushort* Indices => _mesh.Indices;

    public bool HasRoom(int vertices, int indices) => VertexCount + vertices <= MaxVertices && IndexCount + indices <= MaxIndices;

    public void Reset()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Uploads what was written and draws it with the material's shader and this batch's texture.</summary>
    public void Draw(Material material)
    {
        if (IndexCount == 0) return;
        var v = VertexCount;
        Rlgl.UpdateVertexBuffer(_mesh.VboId[Mesh.VboIdIndexVertices], _mesh.Vertices, v * 12, 0);
        Rlgl.UpdateVertexBuffer(_mesh.VboId[Mesh.VboIdIndexNormals], _mesh.Normals, v * 12, 0);
        Rlgl.UpdateVertexBuffer(_mesh.VboId[Mesh.VboIdIndexTexCoords], _mesh.TexCoords, v * 8, 0);
        Rlgl.UpdateVertexBuffer(_mesh.VboId[Mesh.VboIdIndexTangents], _mesh.Tangents, v * 16, 0);
        Rlgl.UpdateVertexBuffer(_mesh.VboId[Mesh.VboIdIndexColors], _mesh.Colors, v * 4, 0);
        // the element buffer binding belongs to the vertex array, so bind ours before touching it
        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.UpdateVertexBufferElements(_mesh.VboId[Mesh.VboIdIndexIndices], _mesh.Indices, IndexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();

        material.Maps[(int)MaterialMapIndex.Albedo].Texture = Texture;
        var mesh = _mesh;
        mesh.TriangleCount = IndexCount / 3;
        RL.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (!_ownsCpuCopy)
        {
            // the CPU copy is its owner's to free
            _mesh.Vertices = _mesh.Normals = _mesh.TexCoords = _mesh.Tangents = null;
            _mesh.Colors = null;
            _mesh.Indices = null;
        }
        RL.UnloadMesh(_mesh);
    }
}
