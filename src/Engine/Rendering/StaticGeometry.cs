using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// Sorts the scene's mesh renderers into those that move and those that have stood still for a
/// while: the still ones join a <see cref="StaticBlock"/> of their texture and patch of ground,
/// which the backend builds once and draws as one. A piece that moves, changes mesh or material,
/// or is switched off leaves its block at once and is drawn on its own again.
/// </summary>
internal sealed class StaticGeometry
{
    /// <summary>Frames a renderer must stand still before it joins a block.</summary>
    public const int SettleFrames = 30;

    /// <summary>
    /// A renderer that moved out of its block more than once (a vehicle that stops and goes) waits
    /// twice as long each further time, up to this many doublings: each departure rebuilds its block.
    /// </summary>
    public const int MaxSettleDoublings = 6;

    /// <summary>Frames a renderer that has moved out of blocks <paramref name="departures"/> times must stand still to join again.</summary>
    public static int SettleFramesAfter(int departures) => SettleFrames << Math.Clamp(departures - 1, 0, MaxSettleDoublings);

    /// <summary>Side of a block's patch of ground in world units: small enough to cull, big enough to batch.</summary>
    public const float CellSize = 256f;

    /// <summary>Bounding radius from which a piece goes into its texture's scene-wide block.</summary>
    public const float LargePiece = CellSize * 0.5f;

    // untextured materials share one key
    private static readonly object NoTexture = new();
    private readonly Dictionary<(object, int, int), StaticBlock> _byKey = new();
    private readonly List<StaticBlock> _blocks = new();

    public IReadOnlyList<StaticBlock> Blocks => _blocks;

    /// <summary>Bumped when the scene's blocks are thrown away: buffers built for an older epoch can go.</summary>
    public int Epoch { get; private set; }

    /// <summary>
    /// Called for each mesh renderer as the frame is gathered. True when the renderer is drawn as
    /// part of its block this frame; false when it must be drawn on its own.
    /// </summary>
    public bool Track(MeshRenderer r, Mesh mesh, Material material, in Matrix4x4 world)
    {
        var stamp = r.Transform.WorldStamp;
        var same = stamp == r.SeenStamp && ReferenceEquals(mesh, r.SeenMesh) && ReferenceEquals(material, r.SeenMaterial);
        if (r.Block is { } block)
        {
            if (same && block.Holds(r)) return true;
            if (!same && block.Holds(r)) r.Departures++;
            block.Remove(r);
            r.Block = null;
        }
        if (!same)
        {
            r.SeenStamp = stamp;
            r.SeenMesh = mesh;
            r.SeenMaterial = material;
            r.StillFrames = 0;
            return false;
        }
        if (++r.StillFrames < SettleFramesAfter(r.Departures) || !CanJoin(mesh, material)) return false;
        var p = world.Translation;
        // Pieces as big as a patch (mountains, long roads, ground strips) are seen from nearly
        // everywhere and have few triangles: they share one block per texture for the whole
        // scene, which saves a draw call per patch they would otherwise be alone in.
        var large = MeshBounds.Radius(mesh) * MeshBounds.MaxScale(world) >= LargePiece;
        var key = large
            ? ((object?)material.MainTexture ?? NoTexture, int.MinValue, int.MinValue)
            : ((object?)material.MainTexture ?? NoTexture, (int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
        if (!_byKey.TryGetValue(key, out var target))
        {
            _byKey[key] = target = new StaticBlock(material.MainTexture, _blocks.Count + 1);
            _blocks.Add(target);
        }
        // a block keeps each material's look: a piece whose material changed since waits for the block to dissolve
        if (!target.Fits(material)) return false;
        target.Add(r, mesh, material, world);
        return true;
    }

    /// <summary>Before the gather: a block whose material changed look (or turned see-through) lets its pieces go.</summary>
    public void CheckMaterials()
    {
        foreach (var block in _blocks)
            if (block.Count > 0 && !block.LooksAsBuilt()) block.Dissolve();
    }

    public void Leave(MeshRenderer r)
    {
        r.Block?.Remove(r);
        r.Block = null;
        r.StillFrames = 0;
    }

    public void Reset()
    {
        foreach (var b in _blocks) b.Dissolve();
        _blocks.Clear();
        _byKey.Clear();
        Epoch++;
    }

    // Terrain grids have their own static buffers; see-through pieces are sorted back to front every frame.
    private static bool CanJoin(Mesh mesh, Material material) => mesh.Shape != PrimitiveShape.Grid && material.Color.A >= 0.999f;
}
