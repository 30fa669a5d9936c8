namespace Convoy.Engine.Rendering;

/// <summary>
/// Draws a mesh with the transform's world matrix. Materials named in the data are the shared
/// instances of the asset library, so a texture swap on one shows on every renderer using it; a
/// component that wants its own colour calls <see cref="GetOwnMaterial"/>.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material? _own;

    private Mesh? _mesh = Rendering.Mesh.Primitive(PrimitiveShape.Box);
    private List<Material> _materials = new();

    /// <summary>The shape to draw (a primitive name in data: "Box", "Cylinder", "Sphere", "Cone", "Plane", "Wedge").</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            Wake();
        }
    }

    /// <summary>Material slots; slot 0 draws the mesh (primitives have one surface, later slots are kept but not drawn).</summary>
    public List<Material> Materials
    {
        get => _materials;
        set
        {
            _materials = value;
            Wake();
        }
    }

    /// <summary>Slot 0 of <see cref="Materials"/>; setting it fills slot 0 (adding it when the list is empty).</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value is null) { if (Materials.Count > 0) Materials.RemoveAt(0); return; }
            if (Materials.Count == 0) Materials.Add(value);
            else Materials[0] = value;
        }
    }

    /// <summary>
    /// A copy of slot 0 that only this renderer uses, made on the first call and put in slot 0;
    /// later calls return the same copy while it is still in slot 0.
    /// </summary>
    public Material GetOwnMaterial()
    {
        if (_own is not null && Materials.Count > 0 && ReferenceEquals(Materials[0], _own)) return _own;
        var source = Material;
        _own = source is null ? new Material("Default (Instance)") : source.Clone(source.Name + " (Instance)");
        Material = _own;
        return _own;
    }

    // What the static sorting saw of this renderer (see StaticGeometry).
    internal StaticBlock? Block
    {
        get => _block;
        set
        {
            _block = value;
            if (value is null) Wake();
        }
    }

    private StaticBlock? _block;
    internal int BlockIndex = -1;
    internal int SeenStamp = -1;
    internal Mesh? SeenMesh;
    internal Material? SeenMaterial;
    internal int StillFrames;
    internal int Departures;

    // In a block, with its transform unmoved, its mesh and its material list unchanged since it was
    // last looked at: the gather passes it over without touching it (see RendererList). The first
    // move of its transform or an ancestor, a new mesh or list, or leaving its block wakes it.
    internal bool Resting;
    private RenderSystem? _restingWith;

    /// <summary>Looked at again by the next gather.</summary>
    internal void Wake()
    {
        if (!Resting) return;
        Resting = false;
        var transform = Transform;
        if (ReferenceEquals(transform.Resting, this)) transform.Resting = null;
        _restingWith?.Wake(this);
        _restingWith = null;
    }

    protected internal override void OnCreate()
    {
        // a copy of a live object must not share the original's material copy or block
        _own = null;
        Block = null;
        BlockIndex = -1;
        SeenStamp = -1;
        SeenMesh = null;
        SeenMaterial = null;
        StillFrames = 0;
        Departures = 0;
        Resting = false;
        _restingWith = null;
    }

    internal override bool Draw(RenderSystem system, RenderFrame frame, in ViewVolume view)
    {
        if (_mesh is not { } mesh) return true;
        var first = _materials.Count > 0 ? _materials[0] : system.DefaultMaterial;
        // a settled piece whose list changed but not its first material (or that the gather looks
        // at every frame anyway) is still drawn (or culled) with its block
        if (Resting && _block is not null && system.GatherStatics is not null && ReferenceEquals(mesh, SeenMesh) && ReferenceEquals(first, SeenMaterial))
        {
            system.KeepResting(this, _materials);
            return true;
        }
        var transform = Transform;
        var world = transform.WorldMatrix;
        if (system.GatherStatics is { } statics && statics.Track(this, mesh, first, world))
        {
            // the world matrix was just read, so the transform is clean: its next move reaches this
            if (_block is not null && (transform.Resting is null || ReferenceEquals(transform.Resting, this)))
            {
                transform.Resting = this;
                Resting = true;
                _restingWith = system;
                system.KeepResting(this, _materials);
            }
            return true; // drawn (or culled) with its block
        }
        var radius = MeshBounds.Radius(mesh) * MeshBounds.MaxScale(world);
        if (!view.Contains(world.Translation, radius)) return false;
        frame.Meshes.Add(new MeshDraw { Mesh = mesh, World = world, Material = first });
        return true;
    }
}
