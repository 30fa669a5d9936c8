using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// Opaque meshes of one texture in one patch of ground that have stopped moving (their colours
/// may differ: a backend bakes each piece's material into its vertices). A backend that
/// keeps such blocks in buffers of its own builds a block once per <see cref="Version"/> and draws
/// it in one call; the frame lists a block instead of its pieces, and only when it may be seen.
/// </summary>
public sealed class StaticBlock
{
    // room for a patch's worth of props from the start: a piece settling later allocates nothing
    private const int Room = 256;
    private readonly List<MeshDraw> _pieces = new(Room);
    internal readonly List<MeshRenderer> Members = new(Room);

    // the materials of the pieces, each with its look when it first joined: colours and tiling are baked in
    private readonly List<(Material Material, Look Look)> _materials = new();

    internal StaticBlock(Texture? texture, int id)
    {
        Texture = texture;
        Id = id;
    }

    /// <summary>Unique among the blocks of the scene.</summary>
    public int Id { get; }

    /// <summary>The one texture of every piece (null: untextured).</summary>
    public Texture? Texture { get; }

    /// <summary>Bumped whenever a piece joins or leaves: what was built for another version is stale.</summary>
    public int Version { get; private set; }

    public int Count => _pieces.Count;

    /// <summary>Backend slot (the built buffers); owned by the backend. A copy shares its block's.</summary>
    public object? BackendHandle
    {
        get => _source is null ? _handle : _source.BackendHandle;
        set
        {
            if (_source is null) _handle = value;
            else _source.BackendHandle = value;
        }
    }

    private object? _handle;

    // A frame drawn on another thread while the next is gathered lists copies of its blocks: the
    // game changes the blocks themselves as pieces settle and leave, never the copies a frame holds.
    private readonly StaticBlock? _source;

    private StaticBlock(StaticBlock source) : this(source.Texture, source.Id)
    {
        _source = source;
        Version = -1;
    }

    /// <summary>A copy of this block for frames drawn on another thread (see <see cref="CopyFrom"/>).</summary>
    internal StaticBlock MakeCopy() => new(this);

    /// <summary>
    /// Brings a copy up to its block's version: the pieces, their looks (through <paramref name="look"/>,
    /// which gives a material that does not change) and the bounds. Nothing is copied while the block is unchanged.
    /// </summary>
    internal void CopyFrom(Func<Material, Material> look)
    {
        var source = _source ?? throw new InvalidOperationException("only a copy takes its block's pieces");
        if (Version == source.Version) return;
        _pieces.Clear();
        for (var i = 0; i < source._pieces.Count; i++)
        {
            var piece = source._pieces[i];
            piece.Material = look(piece.Material);
            _pieces.Add(piece);
        }
        _min = source._min;
        _max = source._max;
        Version = source.Version;
    }

    /// <summary>The pieces in cluster order, made again after the block changes.</summary>
    internal StaticClusters Clusters
    {
        get
        {
            if (_clusters.Version != Version) _clusters.Build(this);
            return _clusters;
        }
    }

    private readonly StaticClusters _clusters = new();

    /// <summary>A piece as it was when it joined (its mesh, world matrix and material).</summary>
    public MeshDraw this[int index] => _pieces[index];

    /// <summary>A sphere around every piece that joined since the block was last empty.</summary>
    public Vector3 Centre => (_min + _max) * 0.5f;
    public float Radius => (_max - _min).Length() * 0.5f;

    private Vector3 _min, _max;

    internal readonly record struct Look(Color Color, Texture? Texture, float Tiling, bool Unlit, Color Emission)
    {
        public static Look Of(Material m) => new(m.Color, m.MainTexture, m.Tiling, m.Unlit, m.Emission);
    }

    /// <summary>Whether every piece's material still looks as it did when the piece joined.</summary>
    internal bool LooksAsBuilt()
    {
        foreach (var (material, look) in _materials)
            if (Look.Of(material) != look) return false;
        return true;
    }

    /// <summary>Whether a piece of this material may join: it has the block's texture and looks as the block's copy of it does.</summary>
    internal bool Fits(Material material)
    {
        if (!ReferenceEquals(material.MainTexture, Texture)) return false;
        foreach (var (m, look) in _materials)
            if (ReferenceEquals(m, material)) return Look.Of(material) == look;
        return true;
    }

    internal void Add(MeshRenderer renderer, Mesh mesh, Material material, in Matrix4x4 world)
    {
        var radius = MeshBounds.Radius(mesh) * MeshBounds.MaxScale(world);
        var centre = world.Translation;
        var known = false;
        foreach (var (m, _) in _materials) known |= ReferenceEquals(m, material);
        if (!known) _materials.Add((material, Look.Of(material)));
        if (_pieces.Count == 0)
        {
            _min = centre - new Vector3(radius);
            _max = centre + new Vector3(radius);
        }
        else
        {
            _min = Vector3.Min(_min, centre - new Vector3(radius));
            _max = Vector3.Max(_max, centre + new Vector3(radius));
        }
        renderer.Block = this;
        renderer.BlockIndex = _pieces.Count;
        _pieces.Add(new MeshDraw { Mesh = mesh, World = world, Material = material });
        Members.Add(renderer);
        Version++;
    }

    internal void Remove(MeshRenderer renderer)
    {
        var i = renderer.BlockIndex;
        if (i < 0 || i >= Members.Count || !ReferenceEquals(Members[i], renderer)) return;
        var last = Members.Count - 1;
        Members[i] = Members[last];
        _pieces[i] = _pieces[last];
        Members[i].BlockIndex = i;
        Members.RemoveAt(last);
        _pieces.RemoveAt(last);
        renderer.Block = null;
        renderer.BlockIndex = -1;
        Version++;
    }

    /// <summary>Every piece leaves (the material changed, or the scene ends).</summary>
    internal void Dissolve()
    {
        foreach (var m in Members)
        {
            m.Block = null;
            m.BlockIndex = -1;
            m.StillFrames = 0;
        }
        Members.Clear();
        _pieces.Clear();
        _materials.Clear();
        Version++;
    }

    internal bool Holds(MeshRenderer renderer) =>
        renderer.BlockIndex >= 0 && renderer.BlockIndex < Members.Count && ReferenceEquals(Members[renderer.BlockIndex], renderer);
}
