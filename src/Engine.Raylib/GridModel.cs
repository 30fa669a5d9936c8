using System.Numerics;
using TerrainTiles = Convoy.Engine.Rendering.TerrainTiles;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = Convoy.Engine.Rendering.Mesh;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// A terrain height grid uploaded once as static GPU meshes, one per tile and level of detail
/// (kept in the mesh's backend slot and rebuilt when its version changes). The tiles and their
/// levels come from the grid's <see cref="TerrainTiles"/>; each vertex carries only its position,
/// normal and texture coordinate (the colour and the emission slot are the same for the whole
/// grid, so the renderer sets them once).
/// </summary>
internal sealed unsafe class GridModel : IDisposable
{
    private readonly Mesh[][] _meshes;

    private GridModel(int version, TerrainTiles tiles, Mesh[][] meshes)
    {
        Version = version;
        Tiles = tiles.Tiles;
        _meshes = meshes;
    }

    public int Version { get; }

    /// <summary>The tiles, with their boxes in the grid's own units and their levels.</summary>
    public IReadOnlyList<TerrainTiles.Tile> Tiles { get; }

    /// <summary>The uploaded mesh of a tile at a level.</summary>
    public Mesh Level(int tile, int level) => _meshes[tile][level];

    /// <summary>The uploaded model for a grid mesh, uploading or rebuilding it when needed.</summary>
    public static GridModel For(EngineMesh grid, List<GridModel> owned)
    {
        if (grid.BackendHandle is GridModel current && current.Version == grid.Version) return current;
        if (grid.BackendHandle is GridModel stale)
        {
            stale.Dispose();
            owned.Remove(stale);
        }
        var model = Build(grid);
        grid.BackendHandle = model;
        owned.Add(model);
        return model;
    }

    public void Dispose()
    {
        foreach (var levels in _meshes)
        for (var l = 0; l < levels.Length; l++)
        {
            if (levels[l].VaoId != 0) RL.UnloadMesh(levels[l]);
            levels[l] = default;
        }
    }

    private static GridModel Build(EngineMesh grid)
    {
        var tiles = grid.Tiles;
        var meshes = new Mesh[tiles.Tiles.Count][];
        for (var t = 0; t < meshes.Length; t++)
        {
            var levels = tiles.Tiles[t].Levels;
            meshes[t] = new Mesh[levels.Count];
            for (var l = 0; l < levels.Count; l++) meshes[t][l] = Upload(tiles, levels[l], grid.TextureRepeat);
        }
        return new GridModel(grid.Version, tiles, meshes);
    }

    private static Mesh Upload(TerrainTiles tiles, TerrainTiles.TileLevel level, float repeat)
    {
        var vertices = level.PointsX.Length;
        var indices = level.Indices.Length;
        var mesh = new Mesh
        {
            VertexCount = vertices,
            TriangleCount = indices / 3,
            Vertices = (float*)RL.MemAlloc((uint)(vertices * 12)),
            Normals = (float*)RL.MemAlloc((uint)(vertices * 12)),
            TexCoords = (float*)RL.MemAlloc((uint)(vertices * 8)),
            Indices = (ushort*)RL.MemAlloc((uint)(indices * 2)),
        };
        var res = tiles.Resolution;
        var step = 1f / res;
        var positions = (Vector3*)mesh.Vertices;
        var normals = (Vector3*)mesh.Normals;
        var uvs = (Vector2*)mesh.TexCoords;
        for (var v = 0; v < vertices; v++)
        {
            int gx = level.PointsX[v], gz = level.PointsZ[v];
            positions[v] = new Vector3(gx * step - 0.5f, tiles.HeightAt(gx, gz), gz * step - 0.5f);
            // central differences in the grid's own units; the shader's normal matrix takes care of scale
            var dx = (tiles.HeightAt(gx + 1, gz) - tiles.HeightAt(gx - 1, gz)) / (2 * step);
            var dz = (tiles.HeightAt(gx, gz + 1) - tiles.HeightAt(gx, gz - 1)) / (2 * step);
            normals[v] = Vector3.Normalize(new Vector3(-dx, 1, -dz));
            uvs[v] = new Vector2(gx * step * repeat, (1 - gz * step) * repeat);
        }
        // the grid's triangles wind clockwise seen from above in world numbers, which is
        // front-facing once mirrored
        for (var k = 0; k < indices; k++) mesh.Indices[k] = level.Indices[k];
        RL.UploadMesh(ref mesh, false);
        // the GPU holds the vertices now; the indices stay, since raylib draws indexed only while they are set
        RL.MemFree(mesh.Vertices);
        RL.MemFree(mesh.Normals);
        RL.MemFree(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        return mesh;
    }
}
