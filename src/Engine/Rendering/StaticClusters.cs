using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// A static block's pieces put in an order that a backend lays its buffers out in: pieces that
/// stand close together form a cluster with its own bounds, so that the part of a block behind
/// the eye or off the side of the screen is not sent to the GPU at all. Inside a cluster the
/// pieces run from the largest to the smallest, so that a cluster far away draws a prefix of them
/// in full detail, the next ones with coarser round shapes, and leaves out the tail too small to
/// cover a pixel (see <see cref="Choose"/>).
/// </summary>
internal sealed class StaticClusters
{
    /// <summary>Side of the square of ground a cluster's pieces stand on, in world units.</summary>
    public const float ClusterSize = 64f;

    /// <summary>
    /// Most pieces in one cluster: a backend indexes a cluster with 16 bits, and the roundest
    /// primitive (the sphere) has 187 vertices.
    /// </summary>
    public const int MaxPieces = 256;

    /// <summary>
    /// A round piece whose circle is at least this many pixels in radius keeps every side; a
    /// smaller one cannot show the difference between 16 sides and 8.
    /// </summary>
    public const float FullDetailPixels = 6f;

    /// <summary>Below this many pixels in radius, 4 sides look the same as 8.</summary>
    public const float CoarseDetailPixels = 2f;

    /// <summary>A piece whose bounding sphere is under this many pixels in radius is left out.</summary>
    public const float SmallestPixels = 0.35f;

    private readonly List<int> _order = new();
    private readonly List<float> _extent = new();
    private readonly List<float> _detailFromHere = new();
    private readonly List<Cluster> _clusters = new();
    private readonly List<(long Cell, float Extent, int Piece)> _sortKeys = new();

    /// <summary>The block version the order was made for (-1: none yet).</summary>
    public int Version { get; private set; } = -1;

    /// <summary>One cluster: a run of <see cref="Order"/> and a sphere around its pieces.</summary>
    public readonly record struct Cluster(int Start, int Count, Vector3 Centre, float Radius);

    public IReadOnlyList<Cluster> Clusters => _clusters;

    /// <summary>The block's piece indices in cluster order, largest piece first within each cluster.</summary>
    public IReadOnlyList<int> Order => _order;

    /// <summary>Bounding radius of each piece in <see cref="Order"/>, in world units.</summary>
    public IReadOnlyList<float> Extent => _extent;

    /// <summary>
    /// Puts the block's pieces in cluster order. Reuses its lists, so a block that changes
    /// allocates nothing once they have grown.
    /// </summary>
    public void Build(StaticBlock block)
    {
        Version = block.Version;
        _order.Clear();
        _extent.Clear();
        _detailFromHere.Clear();
        _clusters.Clear();
        _sortKeys.Clear();
        for (var i = 0; i < block.Count; i++)
        {
            var piece = block[i];
            var p = piece.World.Translation;
            long cx = (long)MathF.Floor(p.X / ClusterSize), cz = (long)MathF.Floor(p.Z / ClusterSize);
            _sortKeys.Add(((cz << 32) | (cx + 0x80000000L), ExtentOf(piece), i));
        }
        _sortKeys.Sort(ByCellThenLargest);

        var start = 0;
        while (start < _sortKeys.Count)
        {
            var cell = _sortKeys[start].Cell;
            var end = start;
            Vector3 min = default, max = default;
            while (end < _sortKeys.Count && _sortKeys[end].Cell == cell && end - start < MaxPieces)
            {
                var (_, extent, index) = _sortKeys[end];
                var centre = block[index].World.Translation;
                var low = centre - new Vector3(extent);
                var high = centre + new Vector3(extent);
                min = end == start ? low : Vector3.Min(min, low);
                max = end == start ? high : Vector3.Max(max, high);
                _order.Add(index);
                _extent.Add(extent);
                _detailFromHere.Add(RoundRadius(block[index]));
                end++;
            }
            // the largest round radius from each piece to the end of its cluster: full detail is a prefix
            for (var k = end - 2; k >= start; k--) _detailFromHere[k] = MathF.Max(_detailFromHere[k], _detailFromHere[k + 1]);
            _clusters.Add(new Cluster(start, end - start, (min + max) * 0.5f, (max - min).Length() * 0.5f));
            start = end;
        }
    }

    /// <summary>
    /// What a cluster needs this frame. False when it cannot be seen. Otherwise the first
    /// <paramref name="full"/> pieces of its run are drawn with every side, those up to
    /// <paramref name="coarse"/> with 8-sided round shapes and those up to <paramref name="drawn"/>
    /// with 4-sided ones; the rest are too small to cover a pixel.
    /// <paramref name="pixelsPerUnit"/> is the screen radius in pixels of a sphere of radius 1 at
    /// distance 1 (half the view's height in pixels over the tangent of half its vertical angle).
    /// </summary>
    public bool Choose(int cluster, in ViewVolume view, float pixelsPerUnit, out int full, out int coarse, out int drawn)
    {
        var c = _clusters[cluster];
        full = coarse = drawn = 0;
        if (!view.Contains(c.Centre, c.Radius)) return false;
        // the nearest any of its pieces can be: what is chosen holds for every one of them
        var nearest = Vector3.Distance(view.Position, c.Centre) - c.Radius;
        if (nearest <= 0f)
        {
            full = coarse = drawn = c.Count;
            return true;
        }
        var unitsPerPixel = nearest / pixelsPerUnit;
        var needsFull = FullDetailPixels * unitsPerPixel;
        var needsCoarse = CoarseDetailPixels * unitsPerPixel;
        var smallest = SmallestPixels * unitsPerPixel;
        var end = c.Start + c.Count;
        var i = c.Start;
        while (i < end && _detailFromHere[i] >= needsFull) i++;
        full = i - c.Start;
        while (i < end && _detailFromHere[i] >= needsCoarse) i++;
        coarse = i - c.Start;
        while (i < end && _extent[i] >= smallest) i++;
        drawn = i - c.Start;
        return true;
    }

    /// <summary>The radius of a sphere around the piece, in world units (as the block's bounds use).</summary>
    public static float ExtentOf(in MeshDraw piece) => MeshBounds.Radius(piece.Mesh) * MeshBounds.MaxScale(piece.World);

    /// <summary>Radius of the circle a round piece shows (0 for shapes with flat sides only), in world units.</summary>
    public static float RoundRadius(in MeshDraw piece)
    {
        var m = piece.World;
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return piece.Mesh.Shape switch
        {
            PrimitiveShape.Cylinder or PrimitiveShape.Cone => 0.5f * MathF.Max(sx, sz),
            PrimitiveShape.Sphere => 0.5f * MathF.Max(sx, MathF.Max(sy, sz)),
            _ => 0f,
        };
    }

    private static readonly Comparison<(long Cell, float Extent, int Piece)> ByCellThenLargest = (a, b) =>
    {
        var byCell = a.Cell.CompareTo(b.Cell);
        if (byCell != 0) return byCell;
        var bySize = b.Extent.CompareTo(a.Extent);
        return bySize != 0 ? bySize : a.Piece.CompareTo(b.Piece);
    };
}
