using System.Numerics;
using Convoy.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = Convoy.Engine.Rendering.Mesh;
using Mesh = Raylib_cs.Mesh;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// A terrain height grid uploaded once into GPU buffers in world space, laid out by
/// <see cref="TerrainBuffers"/>: every tile at every level of detail side by side, one buffer per
/// page. Each frame the tiles in view are queued in the order they should be drawn and go out as
/// one draw per page, from an index buffer rewritten only when that queue changes. Each vertex
/// carries its position, texture coordinate and light weights (drawn with
/// <see cref="GroundShader"/>). Kept in the mesh's backend slot; built again when the grid's
/// version or placement changes.
/// </summary>
internal sealed unsafe class GridModel : IDisposable
{
    private readonly TerrainBuffers _buffers;
    private readonly Mesh[] _meshes;
    private readonly int[] _indexCount;

    private GridModel(int version, TerrainBuffers buffers)
    {
        Version = version;
        _buffers = buffers;
        _meshes = new Mesh[buffers.Pages.Count];
        _indexCount = new int[buffers.Pages.Count];
        for (var p = 0; p < _meshes.Length; p++) _meshes[p] = Upload(buffers.Pages[p]);
    }

    public int Version { get; }

    /// <summary>The tiles, with their boxes in the grid's own units and their levels.</summary>
    public IReadOnlyList<TerrainTiles.Tile> Tiles => _buffers.Tiles;

    /// <summary>The layout and this frame's queue (see <see cref="TerrainBuffers.Begin"/> and <see cref="TerrainBuffers.Add"/>).</summary>
    public TerrainBuffers Buffers => _buffers;

    /// <summary>The uploaded model for a grid mesh placed by <paramref name="world"/>, building it again when either changed.</summary>
    public static GridModel For(EngineMesh grid, in Matrix4x4 world, Vector3 sun, List<GridModel> owned)
    {
        if (grid.BackendHandle is GridModel { Disposed: false } current && current.Version == grid.Version && current._buffers.World == world)
        {
            if (current._buffers.Sun != sun) current.Relight(sun);
            return current;
        }
        if (grid.BackendHandle is GridModel stale)
        {
            stale.Dispose();
            owned.Remove(stale);
        }
        var model = new GridModel(grid.Version, new TerrainBuffers(grid.Tiles, world, grid.TextureRepeat, sun));
        grid.BackendHandle = model;
        owned.Add(model);
        return model;
    }

    /// <summary>
    /// Draws what was queued; the caller has the program, its uniforms and the texture set.
    /// Returns the draw calls and triangles sent.
    /// </summary>
    public (int Draws, int Triangles) Draw()
    {
        int draws = 0, triangles = 0;
        var queued = _buffers.Queued;
        for (var q = 0; q < queued.Count; q++)
        {
            var page = queued[q];
            var p = IndexOf(page);
            ref var mesh = ref _meshes[p];
            // the element buffer belongs to the vertex array, so it is bound first
            Rlgl.EnableVertexArray(mesh.VaoId);
            if (TerrainBuffers.NeedsFill(page))
            {
                var n = _buffers.Fill(page, new Span<ushort>(mesh.Indices, page.MaxIndices));
                if (n > 0) Rlgl.UpdateVertexBufferElements(mesh.VboId[Mesh.VboIdIndexIndices], mesh.Indices, n * sizeof(ushort), 0);
                _indexCount[p] = n;
            }
            if (_indexCount[p] == 0) continue;
            Rlgl.DrawVertexArrayElements(0, _indexCount[p], null);
            draws++;
            triangles += _indexCount[p] / 3;
        }
        if (queued.Count > 0) Rlgl.DisableVertexArray();
        return (draws, triangles);
    }

    /// <summary>The frame (the renderer's count) this grid was last drawn in.</summary>
    public int LastDrawn { get; set; }

    public bool Disposed { get; private set; }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        for (var p = 0; p < _meshes.Length; p++)
        {
            if (_meshes[p].VaoId != 0) RL.UnloadMesh(_meshes[p]);
            _meshes[p] = default;
        }
    }

    private int IndexOf(TerrainBuffers.Page page)
    {
        var pages = _buffers.Pages;
        for (var p = 0; p < pages.Count; p++)
            if (pages[p] == page) return p;
        throw new ArgumentException("not a page of this grid", nameof(page));
    }

    // the sun turned: every vertex's light weights again, into the buffers as they are
    private void Relight(Vector3 sun)
    {
        _buffers.Relight(sun);
        for (var p = 0; p < _meshes.Length; p++)
        {
            var page = _buffers.Pages[p];
            fixed (Vector2* light = page.Light) Rlgl.UpdateVertexBuffer(_meshes[p].VboId[Mesh.VboIdIndexTexCoords2], light, page.Light!.Length * 8, 0);
            page.ReleaseUploaded();
        }
    }

    // A page's vertices go to the GPU; only the index buffer's CPU copy is kept, where each
    // frame's queue is written.
    private static Mesh Upload(TerrainBuffers.Page page)
    {
        var vertices = page.Normals.Length;
        var mesh = new Mesh
        {
            VertexCount = vertices,
            TriangleCount = page.MaxIndices / 3,
            Indices = (ushort*)RL.MemAlloc((uint)(Math.Max(1, page.MaxIndices) * 2)),
        };
        fixed (Vector3* positions = page.Positions)
        fixed (Vector2* uvs = page.Uvs, light = page.Light)
        {
            mesh.Vertices = (float*)positions;
            mesh.TexCoords = (float*)uvs;
            mesh.TexCoords2 = (float*)light;
            RL.UploadMesh(ref mesh, true);
        }
        // the arrays are managed: the mesh must not keep or free them
        mesh.Vertices = null;
        mesh.TexCoords = null;
        mesh.TexCoords2 = null;
        page.ReleaseUploaded();
        return mesh;
    }
}
