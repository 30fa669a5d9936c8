using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// A height-field ground. Its object's position is the terrain's corner: it spans
/// <see cref="Size"/>.X along world +X and <see cref="Size"/>.Z along +Z from there (the object's
/// rotation and scale are not used). Heights are gentle seeded hills up to <see cref="Size"/>.Y,
/// pressed flat along <see cref="FlattenPaths"/> so roads lie level. Drawn with texture layer 0
/// over the grid, tinted by <see cref="Color"/>.
/// </summary>
public sealed class Terrain : Renderer
{
    private float[]? _heights;
    private bool[]? _flat;
    private TerrainTiles? _tiles;
    private Mesh? _mesh;
    private Material? _material;
    private float _builtRepeat;

    /// <summary>Width (X), highest hill (Y) and length (Z) in metres.</summary>
    public Vector3 Size = new(200, 6, 200);

    /// <summary>Grid cells along each side (1..512); more cells follow the hills and roads more closely.</summary>
    public int Resolution = 64;

    /// <summary>Seed of the hill noise; the same seed gives the same ground.</summary>
    public int Seed = 1;

    /// <summary>Rough width of one hill in metres.</summary>
    public float HillScale = 40f;

    /// <summary>Road corridors: each a polyline of world points whose Y is the road's height there (one point flattens a round patch).</summary>
    public List<List<Vector3>> FlattenPaths = new();

    /// <summary>Full width of ground kept exactly flat along each corridor, in metres.</summary>
    public float FlattenWidth = 10f;

    /// <summary>Distance beyond the flat strip over which the ground eases back to the hills.</summary>
    public float FlattenFalloff = 8f;

    /// <summary>Texture layers in order; layer 0 is drawn.</summary>
    public List<TerrainLayer> Layers = new();

    /// <summary>Tint of the ground (the whole colour when there are no layers).</summary>
    public Color Color = Color.White;

    /// <summary>The terrain's own material (its texture and colour follow the layers and <see cref="Color"/>).</summary>
    public Material Material => _material ??= new Material("Terrain");

    /// <summary>The height grid drawn for the terrain.</summary>
    public Mesh Mesh
    {
        get
        {
            EnsureBuilt();
            return _mesh!;
        }
    }

    /// <summary>Replaces the texture layers with fresh layers, one per texture in order, each with default settings; none gives no layers.</summary>
    public void SetLayers(IEnumerable<Texture?> textures)
    {
        var fresh = new List<TerrainLayer>();
        foreach (var t in textures) fresh.Add(new TerrainLayer { Texture = t });
        Layers = fresh;
    }

    /// <summary>World height of the ground at a world point (edge heights outside the terrain).</summary>
    public float GetHeight(float x, float z)
    {
        EnsureBuilt();
        var origin = Transform.Position;
        var n = _mesh!.Resolution;
        var u = Math.Clamp((x - origin.X) / MathF.Max(Size.X, 1e-3f) * n, 0f, n);
        var v = Math.Clamp((z - origin.Z) / MathF.Max(Size.Z, 1e-3f) * n, 0f, n);
        var ix = Math.Min((int)u, n - 1);
        var iz = Math.Min((int)v, n - 1);
        var fx = u - ix;
        var fz = v - iz;
        var h = _heights!;
        var row = n + 1;
        var a = h[iz * row + ix] + (h[iz * row + ix + 1] - h[iz * row + ix]) * fx;
        var b = h[(iz + 1) * row + ix] + (h[(iz + 1) * row + ix + 1] - h[(iz + 1) * row + ix]) * fx;
        return origin.Y + a + (b - a) * fz;
    }

    /// <summary>The ground's up direction at a world point (for setting things level with the slope).</summary>
    public Vector3 GetNormal(float x, float z)
    {
        var step = MathF.Max(Size.X, Size.Z) / Math.Max(Resolution, 1);
        var dx = GetHeight(x + step, z) - GetHeight(x - step, z);
        var dz = GetHeight(x, z + step) - GetHeight(x, z - step);
        return Vector3.Normalize(new Vector3(-dx, 2f * step, -dz));
    }

    /// <summary>Works the heights out again from the fields (after changing size, seed or corridors in code).</summary>
    public void Rebuild()
    {
        var n = Math.Clamp(Resolution, 1, 512);
        Resolution = n;
        var count = (n + 1) * (n + 1);
        if (_heights is null || _heights.Length != count)
        {
            _heights = new float[count];
            _flat = new bool[count];
        }
        TerrainHeights.Fill(_heights, _flat!, this, Transform.Position);
        _tiles = TerrainTiles.Cut(n, _heights, _flat);
        MakeMesh();
    }

    protected internal override void OnCreate()
    {
        // A copy of a live terrain must not share the original's grid or material.
        _heights = null;
        _flat = null;
        _tiles = null;
        _mesh = null;
        _material = null;
        Rebuild();
    }

    internal override bool Draw(RenderSystem system, RenderFrame frame, in ViewVolume view)
    {
        EnsureBuilt();
        var origin = Transform.Position;
        var half = new Vector3(Size.X, Size.Y, Size.Z) * 0.5f;
        if (!view.Contains(origin + half, half.Length())) return false;

        var layer = Layers.Count > 0 ? Layers[0] : null;
        var material = Material;
        material.MainTexture = layer?.Texture;
        material.Color = Color;
        if (RepeatFor(layer) != _builtRepeat) MakeMesh(); // a new tile size: the grid's UVs change

        var world = Matrix4x4.CreateScale(Size.X, 1f, Size.Z) * Matrix4x4.CreateTranslation(origin.X + half.X, origin.Y, origin.Z + half.Z);
        frame.Meshes.Add(new MeshDraw { Mesh = _mesh!, World = world, Material = material });
        return true;
    }

    private void EnsureBuilt()
    {
        if (_mesh is null) Rebuild();
    }

    private void MakeMesh()
    {
        var layer = Layers.Count > 0 ? Layers[0] : null;
        _builtRepeat = RepeatFor(layer);
        var version = (_mesh?.Version ?? -1) + 1;
        _mesh = Mesh.Grid(_tiles!, _heights!, _builtRepeat);
        _mesh.Version = version;
    }

    private float RepeatFor(TerrainLayer? layer) => Size.X / MathF.Max(layer?.TileSize ?? TerrainLayer.DefaultTileSize, 0.01f);
}
