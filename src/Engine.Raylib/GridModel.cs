using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineMesh = Convoy.Engine.Rendering.Mesh;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// A terrain height grid uploaded once as static GPU meshes (kept in the mesh's backend slot and
/// rebuilt when its version changes). Large grids are cut into tiles because raylib indexes
/// vertices with 16 bits.
/// </summary>
internal sealed unsafe class GridModel : IDisposable
{
    // Small tiles, so the ones outside the view can be skipped: software GL transforms every
    // vertex it is given on the drawing thread.
    private const int TileCells = 32;
    private readonly List<Mesh> _tiles = new();
    private readonly List<(Vector3 Min, Vector3 Max)> _bounds = new();

    private GridModel(int version) { Version = version; }

    public int Version { get; }
    public IReadOnlyList<Mesh> Tiles => _tiles;

    /// <summary>Each tile's box in the grid's own units (x and z in -0.5..0.5, heights as stored).</summary>
    public IReadOnlyList<(Vector3 Min, Vector3 Max)> TileBounds => _bounds;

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
        foreach (var t in _tiles) RL.UnloadMesh(t);
        _tiles.Clear();
        _bounds.Clear();
    }

    private static GridModel Build(EngineMesh grid)
    {
        var model = new GridModel(grid.Version);
        var res = Math.Max(1, grid.Resolution);
        var heights = grid.Heights;
        var expected = (res + 1) * (res + 1);
        float Height(int x, int z)
        {
            x = Math.Clamp(x, 0, res);
            z = Math.Clamp(z, 0, res);
            var i = z * (res + 1) + x;
            return heights is not null && i < heights.Length && heights.Length >= expected ? heights[i] : 0f;
        }
        for (var z0 = 0; z0 < res; z0 += TileCells)
        for (var x0 = 0; x0 < res; x0 += TileCells)
        {
            int cx = Math.Min(TileCells, res - x0), cz = Math.Min(TileCells, res - z0);
            model._tiles.Add(Tile(x0, z0, cx, cz, res, grid.TextureRepeat, Height));
            float low = float.MaxValue, high = float.MinValue;
            for (var z = z0; z <= z0 + cz; z++)
            for (var x = x0; x <= x0 + cx; x++)
            {
                var y = Height(x, z);
                low = Math.Min(low, y);
                high = Math.Max(high, y);
            }
            model._bounds.Add((new Vector3((float)x0 / res - 0.5f, low, (float)z0 / res - 0.5f),
                new Vector3((float)(x0 + cx) / res - 0.5f, high, (float)(z0 + cz) / res - 0.5f)));
        }
        return model;
    }

    private static Mesh Tile(int x0, int z0, int cellsX, int cellsZ, int res, float repeat, Func<int, int, float> height)
    {
        int vx = cellsX + 1, vz = cellsZ + 1, vertices = vx * vz, indices = cellsX * cellsZ * 6;
        var mesh = new Mesh
        {
            VertexCount = vertices,
            TriangleCount = indices / 3,
            Vertices = (float*)RL.MemAlloc((uint)(vertices * 12)),
            Normals = (float*)RL.MemAlloc((uint)(vertices * 12)),
            TexCoords = (float*)RL.MemAlloc((uint)(vertices * 8)),
            Tangents = (float*)RL.MemAlloc((uint)(vertices * 16)),
            Colors = (byte*)RL.MemAlloc((uint)(vertices * 4)),
            Indices = (ushort*)RL.MemAlloc((uint)(indices * 2)),
        };
        var step = 1f / res;
        var positions = (Vector3*)mesh.Vertices;
        var normals = (Vector3*)mesh.Normals;
        var uvs = (Vector2*)mesh.TexCoords;
        for (var j = 0; j < vz; j++)
        for (var i = 0; i < vx; i++)
        {
            int gx = x0 + i, gz = z0 + j, v = j * vx + i;
            positions[v] = new Vector3(gx * step - 0.5f, height(gx, gz), gz * step - 0.5f);
            // central differences in the grid's own units; the shader's normal matrix takes care of scale
            var dx = (height(gx + 1, gz) - height(gx - 1, gz)) / (2 * step);
            var dz = (height(gx, gz + 1) - height(gx, gz - 1)) / (2 * step);
            normals[v] = Vector3.Normalize(new Vector3(-dx, 1, -dz));
            uvs[v] = new Vector2(gx * step * repeat, (1 - gz * step) * repeat);
            ((uint*)mesh.Colors)[v] = 0xFFFFFFFF;
            ((Vector4*)mesh.Tangents)[v] = Vector4.Zero;
        }
        var k = 0;
        for (var j = 0; j < cellsZ; j++)
        for (var i = 0; i < cellsX; i++)
        {
            // (a, b, c) winds clockwise seen from above in world numbers, which is front-facing once mirrored
            ushort a = (ushort)(j * vx + i), b = (ushort)(a + 1), d = (ushort)(a + vx), c = (ushort)(d + 1);
            mesh.Indices[k++] = a; mesh.Indices[k++] = b; mesh.Indices[k++] = c;
            mesh.Indices[k++] = a; mesh.Indices[k++] = c; mesh.Indices[k++] = d;
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
