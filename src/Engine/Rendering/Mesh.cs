namespace Convoy.Engine.Rendering;

/// <summary>The primitive shapes every model is built from. Each is unit-sized and centred on its origin.</summary>
public enum PrimitiveShape
{
    /// <summary>1x1x1 cube.</summary>
    Box,
    /// <summary>Diameter 1, height 1, axis along Y.</summary>
    Cylinder,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>Base diameter 1 at y = -0.5, apex at y = +0.5.</summary>
    Cone,
    /// <summary>1x1 in X and Z, facing up (+Y).</summary>
    Plane,
    /// <summary>Four-sided pyramid-topped wedge for roofs: 1x1x1, ridge along X.</summary>
    Wedge,
    /// <summary>A height-field grid; its heights come from <see cref="Mesh.Heights"/>.</summary>
    Grid,
}

/// <summary>A drawable shape: a primitive, or a height grid for terrain.</summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveShape, Mesh> Shared = new();

    private Mesh(PrimitiveShape shape) { Shape = shape; }

    public PrimitiveShape Shape { get; }

    /// <summary>Grid only: (Resolution+1)^2 heights in world units, row-major along Z then X.</summary>
    public float[]? Heights { get; private init; }
    public int Resolution { get; private init; }
    /// <summary>Grid only: how many times the texture repeats across the grid.</summary>
    public float TextureRepeat { get; private init; } = 1f;

    /// <summary>Grid only: the grid cut into tiles with their levels of detail (cut on first use when not given).</summary>
    internal TerrainTiles Tiles => _tiles ??= TerrainTiles.Cut(Resolution, Heights);
    private TerrainTiles? _tiles;

    /// <summary>Bumped when the grid's contents change so the backend can re-upload it.</summary>
    public int Version { get; set; }

    /// <summary>Backend slot (an uploaded model); owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    public static Mesh Primitive(PrimitiveShape shape)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue(shape, out var mesh)) Shared[shape] = mesh = new Mesh(shape);
            return mesh;
        }
    }

    /// <summary>A 1x1 grid in X and Z (scaled by its transform) with the given heights.</summary>
    public static Mesh Grid(int resolution, float[] heights, float textureRepeat) =>
        new(PrimitiveShape.Grid) { Resolution = resolution, Heights = heights, TextureRepeat = textureRepeat };

    /// <summary>A grid whose tiles are already cut (they hold the same heights).</summary>
    internal static Mesh Grid(TerrainTiles tiles, float[] heights, float textureRepeat) =>
        new(PrimitiveShape.Grid) { Resolution = tiles.Resolution, Heights = heights, TextureRepeat = textureRepeat, _tiles = tiles };

    public static bool TryParse(string name, out PrimitiveShape shape) => Enum.TryParse(name, ignoreCase: false, out shape) && shape != PrimitiveShape.Grid;
}
