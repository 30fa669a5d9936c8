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

    /// <summary>
    /// Still frames that are enough, while a scene's scenery is settling early (<see cref="SettleSoon"/>),
    /// for a piece that has never left a block: two gathers at the same pose.
    /// </summary>
    public const int EarlySettleFrames = 2;

    // gathers left in which pieces that never moved out of a block join after EarlySettleFrames
    private int _earlyGathers;

    /// <summary>
    /// For the next <paramref name="gathers"/> gathers, a piece that has stood still for
    /// <see cref="EarlySettleFrames"/> frames and has never left a block joins one: a level that has
    /// just been built has its blocks made in its first frames (behind the loading screen's fade)
    /// instead of all at once thirty frames later, when the player may already be driving off.
    /// </summary>
    public void SettleSoon(int gathers) => _earlyGathers = Math.Max(_earlyGathers, gathers);

    /// <summary>True while pieces join blocks early.</summary>
    public bool SettlingEarly => _earlyGathers > 0;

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
        var needed = _earlyGathers > 0 && r.Departures == 0 ? EarlySettleFrames : SettleFramesAfter(r.Departures);
        if (++r.StillFrames < needed || !CanJoin(mesh, material)) return false;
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

    /// <summary>Once before each gather: counts down the early settling, then <see cref="CheckMaterials"/>.</summary>
    public void BeforeGather()
    {
        if (_earlyGathers > 0) _earlyGathers--;
        CheckMaterials();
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
        _earlyGathers = 0;
        Epoch++;
    }

    // Terrain grids have their own static buffers; see-through pieces are sorted back to front every frame.
    private static bool CanJoin(Mesh mesh, Material material) => mesh.Shape != PrimitiveShape.Grid && material.Color.A >= 0.999f;
}
