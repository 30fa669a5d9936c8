using System.Numerics;
using System.Runtime.InteropServices;

namespace Convoy.Engine.Rendering;

/// <summary>
/// The CPU side of a terrain grid's GPU buffers: every tile at every level of detail laid out side
/// by side in world space, in pages of at most 65,536 vertices (the indices are 16 bits), and each
/// frame's queue of tiles turned into one index list per page, so the whole ground goes out as one
/// draw per page. Software GL pays about as much state work for a draw as for dozens of
/// triangles, and world-space vertices skip the model and normal matrix products per vertex.
/// <para>
/// Each vertex carries its position, its texture coordinate and two light weights that depend
/// only on its normal and the sun's direction (<see cref="LightTerms"/>); the normals are kept
/// so the weights can be worked out again if the sun turns.
/// </para>
/// </summary>
internal sealed class TerrainBuffers
{
    /// <summary>The most vertices one page holds.</summary>
    public const int PageVertices = 65536;

    private readonly TerrainTiles _tiles;
    private readonly Page[] _pages;
    // per tile: its page; per tile and level: its first vertex in that page
    private readonly int[] _tilePage;
    private readonly int[][] _levelBase;
    private readonly List<Page> _order = new(2);

    /// <summary>Lays out every level of every tile, placed in the world by <paramref name="world"/>.</summary>
    public TerrainBuffers(TerrainTiles tiles, in Matrix4x4 world, float textureRepeat, Vector3 sun, int pageVertices = PageVertices)
    {
        _tiles = tiles;
        World = world;
        Sun = sun;
        var count = tiles.Tiles.Count;
        _tilePage = new int[count];
        _levelBase = new int[count][];
        // tiles go into a page whole (all their levels), in order, until the next would not fit
        var pageFirst = new List<int> { 0 };
        var vertices = 0;
        for (var t = 0; t < count; t++)
        {
            var levels = tiles.Tiles[t].Levels;
            var own = 0;
            foreach (var level in levels) own += level.PointsX.Length;
            if (own > pageVertices) throw new InvalidOperationException($"a terrain tile has {own} vertices at all its levels; at most {pageVertices} fit in one buffer");
            if (vertices + own > pageVertices)
            {
                pageFirst.Add(t);
                vertices = 0;
            }
            _tilePage[t] = pageFirst.Count - 1;
            _levelBase[t] = new int[levels.Count];
            for (var l = 0; l < levels.Count; l++)
            {
                _levelBase[t][l] = vertices;
                vertices += levels[l].PointsX.Length;
            }
        }
        pageFirst.Add(count);
        _pages = new Page[pageFirst.Count - 1];
        for (var p = 0; p < _pages.Length; p++) _pages[p] = new Page(tiles, world, pageFirst[p], pageFirst[p + 1], textureRepeat, sun);
    }

    /// <summary>The grid's placement the vertices were built with.</summary>
    public Matrix4x4 World { get; }

    /// <summary>The direction of the sunlight the light weights are for.</summary>
    public Vector3 Sun { get; private set; }

    public IReadOnlyList<TerrainTiles.Tile> Tiles => _tiles.Tiles;

    public IReadOnlyList<Page> Pages => _pages;

    /// <summary>The pages queued this frame, in the order their first tile was queued.</summary>
    public IReadOnlyList<Page> Queued => _order;

    /// <summary>
    /// A vertex's light weights for a world normal and the direction the sunlight travels: the
    /// sky-versus-ground ambient weight and the sun's diffuse weight, as the surface programs
    /// work them out per vertex.
    /// </summary>
    public static Vector2 LightTerms(Vector3 normal, Vector3 sunDirection)
    {
        // a degenerate normal (a piece squashed flat) takes the ambient of a level face and no sun
        var lengthSquared = normal.LengthSquared();
        var n = lengthSquared > 0f ? normal / MathF.Sqrt(lengthSquared) : normal;
        return new Vector2(0.82f + 0.18f * n.Y, MathF.Max(Vector3.Dot(n, -sunDirection), 0f));
    }

    /// <summary>Works every vertex's light weights out again for a new sun direction (into each page's <see cref="Page.Light"/>).</summary>
    public void Relight(Vector3 sun)
    {
        Sun = sun;
        foreach (var page in _pages)
        {
            page.Light = new Vector2[page.Normals.Length];
            for (var v = 0; v < page.Light.Length; v++) page.Light[v] = LightTerms(page.Normals[v], sun);
        }
    }

    /// <summary>Starts a frame's queue of tiles.</summary>
    public void Begin()
    {
        foreach (var page in _pages)
        {
            page.Tiles.Clear();
        }
        _order.Clear();
    }

    /// <summary>Queues a tile at a level; tiles are drawn in the order queued (within each page).</summary>
    public void Add(int tile, int level)
    {
        var page = _pages[_tilePage[tile]];
        if (page.Tiles.Count == 0) _order.Add(page);
        page.Tiles.Add(tile * TerrainTiles.MaxLevels + level);
    }

    /// <summary>Whether a page's index list differs from the one last written (<see cref="Fill"/>).</summary>
    public static bool NeedsFill(Page page) =>
        !CollectionsMarshal.AsSpan(page.Tiles).SequenceEqual(CollectionsMarshal.AsSpan(page.Written));

    /// <summary>
    /// Writes the page's queued tiles' triangles, in queue order, as indices into the page's
    /// vertices; <paramref name="output"/> holds at least <see cref="Page.MaxIndices"/>. Returns
    /// how many indices were written.
    /// </summary>
    public int Fill(Page page, Span<ushort> output)
    {
        var n = 0;
        foreach (var key in page.Tiles)
        {
            int tile = key / TerrainTiles.MaxLevels, level = key % TerrainTiles.MaxLevels;
            var source = _tiles.Tiles[tile].Levels[level].Indices;
            var offset = _levelBase[tile][level];
            for (var k = 0; k < source.Length; k++) output[n++] = (ushort)(source[k] + offset);
        }
        page.Written.Clear();
        page.Written.AddRange(page.Tiles);
        return n;
    }

    /// <summary>One buffer's worth of tiles: their vertices in world space and this frame's queue.</summary>
    public sealed class Page
    {
        internal Page(TerrainTiles tiles, in Matrix4x4 world, int first, int end, float repeat, Vector3 sun)
        {
            var vertices = 0;
            for (var t = first; t < end; t++)
            {
                var most = 0;
                foreach (var level in tiles.Tiles[t].Levels)
                {
                    vertices += level.PointsX.Length;
                    most = Math.Max(most, level.Indices.Length);
                }
                MaxIndices += most;
            }
            Positions = new Vector3[vertices];
            Normals = new Vector3[vertices];
            Uvs = new Vector2[vertices];
            Light = new Vector2[vertices];
            // normals turn with the inverse transpose of the grid's placement (it scales the grid unevenly)
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            var step = 1f / tiles.Resolution;
            var v = 0;
            for (var t = first; t < end; t++)
            foreach (var level in tiles.Tiles[t].Levels)
            for (var i = 0; i < level.PointsX.Length; i++, v++)
            {
                int gx = level.PointsX[i], gz = level.PointsZ[i];
                Positions[v] = Vector3.Transform(new Vector3(gx * step - 0.5f, tiles.HeightAt(gx, gz), gz * step - 0.5f), world);
                // central differences in the grid's own units, then turned into the world
                var dx = (tiles.HeightAt(gx + 1, gz) - tiles.HeightAt(gx - 1, gz)) / (2 * step);
                var dz = (tiles.HeightAt(gx, gz + 1) - tiles.HeightAt(gx, gz - 1)) / (2 * step);
                var n = Vector3.TransformNormal(Vector3.Normalize(new Vector3(-dx, 1, -dz)), normalMatrix);
                Normals[v] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                Light[v] = LightTerms(Normals[v], sun);
                Uvs[v] = new Vector2(gx * step * repeat, (1 - gz * step) * repeat);
            }
        }

        /// <summary>Each vertex's world position; null once uploaded.</summary>
        public Vector3[]? Positions { get; private set; }

        /// <summary>Each vertex's world normal (kept to work the light weights out again).</summary>
        public Vector3[] Normals { get; }

        /// <summary>Texture coordinates; null once uploaded (see <see cref="ReleaseUploaded"/>).</summary>
        public Vector2[]? Uvs { get; private set; }

        /// <summary>Light weights (see <see cref="LightTerms"/>); null once uploaded.</summary>
        public Vector2[]? Light { get; internal set; }

        /// <summary>The most indices the page's queue can need: each tile at its largest level.</summary>
        public int MaxIndices { get; }

        internal readonly List<int> Tiles = new(64), Written = new(64);

        /// <summary>Lets go of what only the upload needs.</summary>
        public void ReleaseUploaded()
        {
            Positions = null;
            Uvs = null;
            Light = null;
        }
    }
}
