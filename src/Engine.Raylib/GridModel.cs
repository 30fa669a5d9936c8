using System.Numerics;
using System.Runtime.InteropServices;
using TerrainTiles = Convoy.Engine.Rendering.TerrainTiles;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = Convoy.Engine.Rendering.Mesh;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// A terrain height grid uploaded once into GPU buffers in world space: every tile at every level
/// of detail, side by side in one vertex buffer (or a few, since the indices are 16 bits). Each
/// frame the tiles in view are queued in the order they should be drawn, each at its level, and
/// their triangles go out as one draw per buffer from an index buffer that is rewritten only when
/// that queue changes. Software GL pays about as much state work for a draw as for dozens of
/// triangles, and world-space vertices let the ground share the static blocks' program, which
/// skips the model and normal matrix products for every vertex.
/// <para>
/// Each vertex carries only its position, normal and texture coordinate (the colour and the
/// emission slot are the same for the whole grid, so the renderer sets them once). Built for one
/// grid version and one placement of the grid; either changing builds it again.
/// </para>
/// </summary>
internal sealed unsafe class GridModel : IDisposable
{
    // 16-bit indices: a buffer holds at most this many vertices
    private const int MaxVertices = 65536;

    private readonly TerrainTiles _tiles;
    private readonly Page[] _pages;
    // per tile: its page; per tile and level: its first vertex in that page
    private readonly int[] _tilePage;
    private readonly int[][] _levelBase;
    // pages in the order their first tile was queued this frame
    private readonly List<Page> _order = new(2);

    private GridModel(int version, Matrix4x4 world, TerrainTiles tiles, Page[] pages, int[] tilePage, int[][] levelBase)
    {
        Version = version;
        World = world;
        _tiles = tiles;
        _pages = pages;
        _tilePage = tilePage;
        _levelBase = levelBase;
    }

    public int Version { get; }

    /// <summary>The grid's placement the vertices were built with.</summary>
    public Matrix4x4 World { get; }

    /// <summary>The tiles, with their boxes in the grid's own units and their levels.</summary>
    public IReadOnlyList<TerrainTiles.Tile> Tiles => _tiles.Tiles;

    /// <summary>How many buffers the grid was cut into (one, unless it has over 65,536 vertices at all levels together).</summary>
    public int Pages => _pages.Length;

    /// <summary>The uploaded model for a grid mesh placed by <paramref name="world"/>, building it again when either changed.</summary>
    public static GridModel For(EngineMesh grid, in Matrix4x4 world, Vector3 sun, List<GridModel> owned)
    {
        if (grid.BackendHandle is GridModel current && current.Version == grid.Version && current.World == world)
        {
            if (current.Sun != sun) current.Relight(sun);
            return current;
        }
        if (grid.BackendHandle is GridModel stale)
        {
            stale.Dispose();
            owned.Remove(stale);
        }
        var model = Build(grid, world, sun);
        grid.BackendHandle = model;
        owned.Add(model);
        return model;
    }

    /// <summary>The direction of the sunlight the vertices' light weights were worked out for.</summary>
    public Vector3 Sun { get; private set; }

    // the sun turned: every vertex's light weights again, into the buffers as they are
    private void Relight(Vector3 sun)
    {
        Sun = sun;
        foreach (var page in _pages)
        {
            var terms = new Vector2[page.Normals.Length];
            for (var v = 0; v < terms.Length; v++) terms[v] = GroundShader.LightTerms(page.Normals[v], sun);
            fixed (Vector2* data = terms) Rlgl.UpdateVertexBuffer(page.Mesh.VboId[Mesh.VboIdIndexTexCoords2], data, terms.Length * 8, 0);
        }
    }

    /// <summary>Starts a frame's queue of tiles.</summary>
    public void Begin()
    {
        foreach (var page in _pages) page.Queued.Clear();
        _order.Clear();
    }

    /// <summary>Queues a tile at a level; tiles are drawn in the order queued (within each buffer).</summary>
    public void Add(int tile, int level)
    {
        var page = _pages[_tilePage[tile]];
        if (page.Queued.Count == 0) _order.Add(page);
        page.Queued.Add(tile * TerrainTiles.MaxLevels + level);
    }

    /// <summary>
    /// Draws what was queued; the caller has the program, its uniforms and the texture set.
    /// Returns the draw calls and triangles sent.
    /// </summary>
    public (int Draws, int Triangles) Draw()
    {
        int draws = 0, triangles = 0;
        foreach (var page in _order)
        {
            Rlgl.EnableVertexArray(page.Mesh.VaoId);
            if (!CollectionsMarshal.AsSpan(page.Queued).SequenceEqual(CollectionsMarshal.AsSpan(page.Uploaded))) Fill(page);
            Rlgl.DrawVertexArrayElements(0, page.IndexCount, null);
            draws++;
            triangles += page.IndexCount / 3;
        }
        if (_order.Count > 0) Rlgl.DisableVertexArray();
        return (draws, triangles);
    }

    // writes the queued tiles' triangles into the page's index buffer, in order
    private void Fill(Page page)
    {
        var indices = page.Mesh.Indices;
        var n = 0;
        foreach (var key in page.Queued)
        {
            int tile = key / TerrainTiles.MaxLevels, level = key % TerrainTiles.MaxLevels;
            var source = _tiles.Tiles[tile].Levels[level].Indices;
            var offset = _levelBase[tile][level];
            for (var k = 0; k < source.Length; k++) indices[n++] = (ushort)(source[k] + offset);
        }
        // the element buffer belongs to the vertex array, which the caller has bound
        Rlgl.UpdateVertexBufferElements(page.Mesh.VboId[EngineVboIndices], indices, n * sizeof(ushort), 0);
        page.IndexCount = n;
        page.Uploaded.Clear();
        page.Uploaded.AddRange(page.Queued);
    }

    private const int EngineVboIndices = Mesh.VboIdIndexIndices;

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            if (page.Mesh.VaoId != 0) RL.UnloadMesh(page.Mesh);
            page.Mesh = default;
        }
    }

    private sealed class Page
    {
        public Mesh Mesh;
        // each vertex's world normal, kept to work the light weights out again if the sun turns
        public Vector3[] Normals = [];
        public int IndexCount;
        public readonly List<int> Queued = new(64), Uploaded = new(64);
    }

    private static GridModel Build(EngineMesh grid, in Matrix4x4 world, Vector3 sun)
    {
        var tiles = grid.Tiles;
        var count = tiles.Tiles.Count;
        var tilePage = new int[count];
        var levelBase = new int[count][];
        // tiles go into a page whole (all their levels), in order, until the next would not fit
        var pageFirst = new List<int> { 0 };
        var vertices = 0;
        for (var t = 0; t < count; t++)
        {
            var levels = tiles.Tiles[t].Levels;
            var own = 0;
            foreach (var level in levels) own += level.PointsX.Length;
            if (own > MaxVertices) throw new InvalidOperationException($"a terrain tile has {own} vertices; at most {MaxVertices} fit in one buffer");
            if (vertices + own > MaxVertices)
            {
                pageFirst.Add(t);
                vertices = 0;
            }
            tilePage[t] = pageFirst.Count - 1;
            levelBase[t] = new int[levels.Count];
            for (var l = 0; l < levels.Count; l++)
            {
                levelBase[t][l] = vertices;
                vertices += levels[l].PointsX.Length;
            }
        }
        pageFirst.Add(count);
        var pages = new Page[pageFirst.Count - 1];
        for (var p = 0; p < pages.Length; p++)
        {
            var page = pages[p] = new Page();
            page.Mesh = Upload(tiles, world, pageFirst[p], pageFirst[p + 1], grid.TextureRepeat, sun, out page.Normals);
        }
        return new GridModel(grid.Version, world, tiles, pages, tilePage, levelBase) { Sun = sun };
    }

    // Every level of tiles [first, end) in world space, with room in the index buffer for the most
    // each tile can draw. Only the index buffer's CPU copy is kept: it is rewritten as the view moves.
    private static Mesh Upload(TerrainTiles tiles, in Matrix4x4 world, int first, int end, float repeat, Vector3 sun, out Vector3[] worldNormals)
    {
        int vertices = 0, indices = 0;
        for (var t = first; t < end; t++)
        {
            var most = 0;
            foreach (var level in tiles.Tiles[t].Levels)
            {
                vertices += level.PointsX.Length;
                most = Math.Max(most, level.Indices.Length);
            }
            indices += most;
        }
        var mesh = new Mesh
        {
            VertexCount = vertices,
            TriangleCount = indices / 3,
            Vertices = (float*)RL.MemAlloc((uint)(vertices * 12)),
            TexCoords = (float*)RL.MemAlloc((uint)(vertices * 8)),
            TexCoords2 = (float*)RL.MemAlloc((uint)(vertices * 8)),
            Indices = (ushort*)RL.MemAlloc((uint)(Math.Max(1, indices) * 2)),
        };
        // normals turn with the inverse transpose of the grid's placement (it scales the grid unevenly)
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var res = tiles.Resolution;
        var step = 1f / res;
        var positions = (Vector3*)mesh.Vertices;
        var normals = worldNormals = new Vector3[vertices];
        var uvs = (Vector2*)mesh.TexCoords;
        var light = (Vector2*)mesh.TexCoords2;
        var v = 0;
        for (var t = first; t < end; t++)
        foreach (var level in tiles.Tiles[t].Levels)
        for (var i = 0; i < level.PointsX.Length; i++, v++)
        {
            int gx = level.PointsX[i], gz = level.PointsZ[i];
            positions[v] = Vector3.Transform(new Vector3(gx * step - 0.5f, tiles.HeightAt(gx, gz), gz * step - 0.5f), world);
            // central differences in the grid's own units, then turned into the world
            var dx = (tiles.HeightAt(gx + 1, gz) - tiles.HeightAt(gx - 1, gz)) / (2 * step);
            var dz = (tiles.HeightAt(gx, gz + 1) - tiles.HeightAt(gx, gz - 1)) / (2 * step);
            var n = Vector3.TransformNormal(Vector3.Normalize(new Vector3(-dx, 1, -dz)), normalMatrix);
            normals[v] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            light[v] = GroundShader.LightTerms(normals[v], sun);
            uvs[v] = new Vector2(gx * step * repeat, (1 - gz * step) * repeat);
        }
        RL.UploadMesh(ref mesh, true);
        // the GPU holds the vertices now; the index buffer's CPU copy is where each frame's queue is written
        RL.MemFree(mesh.Vertices);
        RL.MemFree(mesh.TexCoords);
        RL.MemFree(mesh.TexCoords2);
        mesh.Vertices = null;
        mesh.TexCoords = null;
        mesh.TexCoords2 = null;
        return mesh;
    }
}
