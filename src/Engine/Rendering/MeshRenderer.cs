namespace Convoy.Engine.Rendering;

/// <summary>
/// Draws a mesh with the transform's world matrix. Materials named in the data are the shared
/// instances of the asset library, so a texture swap on one shows on every renderer using it; a
/// component that wants its own colour calls <see cref="GetOwnMaterial"/>.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material? _own;

    /// <summary>The shape to draw (a primitive name in data: "Box", "Cylinder", "Sphere", "Cone", "Plane", "Wedge").</summary>
    public Mesh? Mesh = Rendering.Mesh.Primitive(PrimitiveShape.Box);

    /// <summary>Material slots; slot 0 draws the mesh (primitives have one surface, later slots are kept but not drawn).</summary>
    public List<Material> Materials = new();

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
    internal StaticBlock? Block;
    internal int BlockIndex = -1;
    internal int SeenStamp = -1;
    internal Mesh? SeenMesh;
    internal Material? SeenMaterial;
    internal int StillFrames;
    internal int Departures;

    // In a block, its transform unmoved since it was last checked (the transform clears this when
    // it or an ancestor moves): the gather then checks only the mesh and the first material.
    internal bool Resting;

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
    }

    internal override bool Draw(RenderSystem system, RenderFrame frame, in ViewVolume view)
    {
        if (Mesh is not { } mesh) return true;
        // a settled piece that kept its pose, mesh and material is drawn (or culled) with its block
        if (Resting && Block is not null && system.GatherStatics is not null && ReferenceEquals(mesh, SeenMesh) && ReferenceEquals(Materials.Count > 0 ? Materials[0] : system.DefaultMaterial, SeenMaterial))
            return true;
        var transform = Transform;
        var world = transform.WorldMatrix;
        if (system.GatherStatics is { } statics && statics.Track(this, mesh, Materials.Count > 0 ? Materials[0] : system.DefaultMaterial, world))
        {
            // the world matrix was just read, so the transform is clean: its next move reaches this
            if (Block is not null && (transform.Resting is null || ReferenceEquals(transform.Resting, this)))
            {
                transform.Resting = this;
                Resting = true;
            }
            return true; // drawn (or culled) with its block
        }
        var radius = MeshBounds.Radius(mesh) * MeshBounds.MaxScale(world);
        if (!view.Contains(world.Translation, radius)) return false;
        var material = Materials.Count > 0 ? Materials[0] : null;
        frame.Meshes.Add(new MeshDraw { Mesh = mesh, World = world, Material = material ?? system.DefaultMaterial });
        return true;
    }
}
