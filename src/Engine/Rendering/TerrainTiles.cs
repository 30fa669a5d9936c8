using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// A terrain height grid cut into square tiles, each kept at a few levels of detail so distant
/// ground costs fewer triangles. Software GL does the vertex work and triangle set-up of every
/// draw on the game's thread, and far ground is mostly triangles a few pixels across.
/// <para>
/// A coarser level keeps every <see cref="TileLevel.Step"/>-th grid point, but never changes the
/// tile's outline: the border keeps every grid point, so two neighbouring tiles meet along the
/// same heights whatever levels they are drawn at. Ground that is pressed flat for a road or a
/// yard is kept exactly (to <see cref="Exact"/>), since road sheets, verges and bays lie a few
/// centimetres above it and any rise would hide them. Each level knows how far, at most, it
/// strays from the full grid, so the renderer can pick it only where that is below a pixel.
/// </para>
/// </summary>
internal sealed class TerrainTiles
{
    /// <summary>Grid cells along a tile's side: small enough to be skipped outside the view.</summary>
    public const int TileCells = 16;

    /// <summary>A vertical gap this small (metres) counts as none.</summary>
    public const float Exact = 0.005f;

    /// <summary>
    /// The most, in pixels, that a tile's drawn ground may stray from the full grid on screen.
    /// Far ground is mipmapped grass or snow, so inside it a shift this small shows as no change;
    /// where far ground meets a mountain's foot, the edge moves by a pixel in a few places.
    /// </summary>
    public const float TolerancePixels = 1.5f;

    // Coarser levels tried for each tile, as the spacing of the points they keep.
    private static readonly int[] Steps = [2, 4, 8];

    /// <summary>The most levels a tile can have: the full grid and one for each coarser spacing.</summary>
    public const int MaxLevels = 4;

    private readonly float[] _heights;
    private readonly bool[]? _flat;
    private readonly int _row;

    private TerrainTiles(int resolution, float[] heights, bool[]? flat)
    {
        Resolution = resolution;
        _heights = heights;
        _flat = flat;
        _row = resolution + 1;
    }

    /// <summary>Cells along each side of the whole grid.</summary>
    public int Resolution { get; }

    /// <summary>The tiles, row by row along Z then X.</summary>
    public IReadOnlyList<Tile> Tiles { get; private set; } = [];

    /// <summary>
    /// Cuts a grid of (resolution+1)^2 heights (row-major along Z then X; missing ones read 0) into
    /// tiles. <paramref name="flat"/>, when given, marks the grid points that things lie on.
    /// </summary>
    public static TerrainTiles Cut(int resolution, float[]? heights, bool[]? flat = null, int tileCells = TileCells)
    {
        var res = Math.Max(1, resolution);
        var count = (res + 1) * (res + 1);
        var own = new float[count];
        if (heights is not null && heights.Length >= count) Array.Copy(heights, own, count);
        var grid = new TerrainTiles(res, own, flat is not null && flat.Length >= count ? flat : null);
        var size = Math.Max(1, tileCells);
        var across = (res + size - 1) / size;
        var tiles = new Tile[across * across];
        // the tiles only read the heights, so they are worked out side by side (it is load time)
        Parallel.For(0, tiles.Length, k =>
        {
            int x0 = k % across * size, z0 = k / across * size;
            tiles[k] = grid.MakeTile(x0, z0, Math.Min(size, res - x0), Math.Min(size, res - z0));
        });
        grid.Tiles = tiles;
        return grid;
    }

    /// <summary>Height of the full grid at a grid point.</summary>
    public float HeightAt(int x, int z) => _heights[Math.Clamp(z, 0, Resolution) * _row + Math.Clamp(x, 0, Resolution)];

    /// <summary>Height of the full grid's surface (its triangles, as drawn) anywhere, in grid units.</summary>
    public float SurfaceAt(float x, float z)
    {
        var ix = Math.Clamp((int)MathF.Floor(x), 0, Resolution - 1);
        var iz = Math.Clamp((int)MathF.Floor(z), 0, Resolution - 1);
        var fx = x - ix;
        var fz = z - iz;
        var a = HeightAt(ix, iz);
        var c = HeightAt(ix + 1, iz + 1);
        // each cell is cut along its (x, z) to (x+1, z+1) diagonal
        return fx >= fz
            ? a + (HeightAt(ix + 1, iz) - a) * fx + (c - HeightAt(ix + 1, iz)) * fz
            : a + (c - HeightAt(ix, iz + 1)) * fx + (HeightAt(ix, iz + 1) - a) * fz;
    }

    /// <summary>
    /// Whether any part of a box may be inside a view frustum (eye, its axes, the tangents of half
    /// its angles, near and far clip). Each of the six planes is tested against the box's corner
    /// farthest inside it, so a box is only rejected when it lies wholly outside one plane.
    /// </summary>
    public static bool BoxInView(Vector3 min, Vector3 max, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up,
        float tanHalfX, float tanHalfY, float near, float far) =>
        new ViewPlanes(eye, forward, right, up, tanHalfX, tanHalfY, near, far).MaySee(min, max);

    /// <summary>
    /// The six planes of a view frustum, facing inwards: near, far, right, left, top, bottom.
    /// </summary>
    public readonly struct ViewPlanes
    {
        private readonly Vector4 _near, _far, _right, _left, _top, _bottom;

        public ViewPlanes(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float tanHalfX, float tanHalfY, float near, float far)
        {
            var ahead = Vector3.Dot(forward, eye);
            _near = new Vector4(forward, -ahead - near);
            _far = new Vector4(-forward, ahead + far);
            _right = Side(-right + forward * tanHalfX);
            _left = Side(right + forward * tanHalfX);
            _top = Side(-up + forward * tanHalfY);
            _bottom = Side(up + forward * tanHalfY);
            Vector4 Side(Vector3 normal) => new(normal, -Vector3.Dot(normal, eye));
        }

        /// <summary>Whether any part of the box may be inside (no plane has the whole box outside it).</summary>
        public bool MaySee(Vector3 min, Vector3 max) =>
            Reaches(_near, min, max) && Reaches(_far, min, max) && Reaches(_right, min, max)
            && Reaches(_left, min, max) && Reaches(_top, min, max) && Reaches(_bottom, min, max);

        private static float Dot(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

        // whether the box's corner farthest inside the plane is on or inside it
        private static bool Reaches(Vector4 plane, Vector3 min, Vector3 max)
        {
            var corner = new Vector3(plane.X >= 0 ? max.X : min.X, plane.Y >= 0 ? max.Y : min.Y, plane.Z >= 0 ? max.Z : min.Z);
            return Dot(plane, corner) >= 0;
        }
    }

    /// <summary>Distance from a point to the nearest point of a box (0 inside it).</summary>
    public static float DistanceToBox(Vector3 point, Vector3 min, Vector3 max) =>
        Vector3.Distance(point, Vector3.Clamp(point, min, max));

    private bool FlatAt(int x, int z) => _flat is not null && _flat[z * _row + x];

    private Tile MakeTile(int x0, int z0, int cx, int cz)
    {
        float low = float.MaxValue, high = float.MinValue;
        for (var z = z0; z <= z0 + cz; z++)
        for (var x = x0; x <= x0 + cx; x++)
        {
            low = MathF.Min(low, HeightAt(x, z));
            high = MathF.Max(high, HeightAt(x, z));
        }
        var levels = new List<TileLevel> { FullLevel(x0, z0, cx, cz) };
        foreach (var step in Steps)
        {
            if (cx % step != 0 || cz % step != 0) continue;
            var level = CoarseLevel(x0, z0, cx, cz, step);
            // a level is only worth keeping when it draws fewer triangles than the one before it
            if (level.TriangleCount < levels[^1].TriangleCount) levels.Add(level);
        }
        var min = new Vector3((float)x0 / Resolution - 0.5f, low, (float)z0 / Resolution - 0.5f);
        var max = new Vector3((float)(x0 + cx) / Resolution - 0.5f, high, (float)(z0 + cz) / Resolution - 0.5f);
        return new Tile(x0, z0, cx, cz, min, max, levels.ToArray());
    }

    private TileLevel FullLevel(int x0, int z0, int cx, int cz)
    {
        var mesh = new TileMesh(this, x0, z0, cx, cz);
        for (var j = 0; j < cz; j++)
        for (var i = 0; i < cx; i++) mesh.FineCell(i, j, 1);
        return mesh.Finish(1, 0f);
    }

    // Coarse cells of step x step grid cells, each drawn as two triangles, or as a fan from its
    // centre when a side borders full detail (the tile's outline, or a cell kept fine), so that
    // side keeps every grid point and nothing cracks. Cells over flat ground that the coarse
    // triangles would not match exactly are kept fine, until no such cell is left.
    private TileLevel CoarseLevel(int x0, int z0, int cx, int cz, int step)
    {
        int nx = cx / step, nz = cz / step;
        var fine = new bool[nx * nz];
        var holds = new bool[nx * nz];
        for (var j = 0; j < nz; j++)
        for (var i = 0; i < nx; i++)
            holds[j * nx + i] = HoldsFlat(x0 + i * step, z0 + j * step, step);
        // a cell's error for each set of sides that border full detail, worked out once
        var errors = new float[nx * nz * 16];
        Array.Fill(errors, float.NaN);
        var scratch = new TileMesh(this, x0, z0, cx, cz);
        bool Full(int ci, int cj) => ci < 0 || cj < 0 || ci >= nx || cj >= nz || fine[cj * nx + ci];
        int Sides(int i, int j) => (Full(i, j - 1) ? 1 : 0) | (Full(i + 1, j) ? 2 : 0) | (Full(i, j + 1) ? 4 : 0) | (Full(i - 1, j) ? 8 : 0);
        float ErrorOf(int i, int j)
        {
            var sides = Sides(i, j);
            ref var error = ref errors[(j * nx + i) * 16 + sides];
            if (float.IsNaN(error))
            {
                scratch.Clear();
                error = scratch.CoarseCell(i * step, j * step, step, sides);
            }
            return error;
        }
        for (var changed = true; changed;)
        {
            changed = false;
            for (var j = 0; j < nz; j++)
            for (var i = 0; i < nx; i++)
            {
                if (fine[j * nx + i] || !holds[j * nx + i] || ErrorOf(i, j) <= Exact) continue;
                fine[j * nx + i] = true;
                changed = true;
            }
        }
        var mesh = new TileMesh(this, x0, z0, cx, cz) { Measure = false };
        var worst = 0f;
        for (var j = 0; j < nz; j++)
        for (var i = 0; i < nx; i++)
        {
            if (fine[j * nx + i])
            {
                mesh.FineCell(i * step, j * step, step);
                continue;
            }
            worst = MathF.Max(worst, ErrorOf(i, j));
            mesh.CoarseCell(i * step, j * step, step, Sides(i, j));
        }
        return mesh.Finish(step, worst);
    }

    // Whether a cell (corner and size in grid points) touches a grid point that things lie on.
    private bool HoldsFlat(int x0, int z0, int size)
    {
        if (_flat is null) return false;
        for (var z = z0; z <= z0 + size; z++)
        for (var x = x0; x <= x0 + size; x++)
            if (FlatAt(x, z)) return true;
        return false;
    }

    /// <summary>One tile: where it lies in the grid, its box and its levels of detail.</summary>
    public sealed class Tile(int x0, int z0, int cellsX, int cellsZ, Vector3 min, Vector3 max, TileLevel[] levels)
    {
        /// <summary>The tile's first grid point.</summary>
        public int X0 { get; } = x0;
        public int Z0 { get; } = z0;
        public int CellsX { get; } = cellsX;
        public int CellsZ { get; } = cellsZ;

        /// <summary>The tile's box in the grid's own units (x and z in -0.5..0.5, heights as stored).</summary>
        public Vector3 Min { get; } = min;
        public Vector3 Max { get; } = max;

        /// <summary>Level 0 is every grid cell; each later level draws fewer triangles.</summary>
        public IReadOnlyList<TileLevel> Levels { get; } = levels;

        /// <summary>
        /// The cheapest level whose greatest height error, seen from <paramref name="distance"/>
        /// metres, spans at most <paramref name="tolerance"/> pixels, where a metre at one metre's
        /// distance spans <paramref name="pixelsPerMetre"/> pixels.
        /// </summary>
        public int Choose(float distance, float pixelsPerMetre, float tolerance)
        {
            for (var l = Levels.Count - 1; l > 0; l--)
                if (Levels[l].Error * pixelsPerMetre <= tolerance * distance) return l;
            return 0;
        }
    }

    /// <summary>One level of detail of a tile, as an indexed triangle list over grid points.</summary>
    public sealed class TileLevel(int step, int[] pointsX, int[] pointsZ, ushort[] indices, float error)
    {
        /// <summary>Spacing, in grid cells, of the points kept away from full-detail places.</summary>
        public int Step { get; } = step;

        /// <summary>Grid coordinates of each vertex (whole grid points, not tile-relative).</summary>
        public int[] PointsX { get; } = pointsX;
        public int[] PointsZ { get; } = pointsZ;

        /// <summary>Three vertex numbers per triangle, wound like the full grid's.</summary>
        public ushort[] Indices { get; } = indices;

        /// <summary>The greatest vertical distance, in metres, from the full grid's surface anywhere in the tile.</summary>
        public float Error { get; } = error;

        public int TriangleCount => Indices.Length / 3;
    }

    // Gathers one level's triangles over tile-relative grid points, then numbers the points used.
    private sealed class TileMesh(TerrainTiles grid, int x0, int z0, int cx, int cz)
    {
        private readonly List<int> _corners = new();
        private readonly int _row = cx + 1;

        public void FineCell(int i0, int j0, int size)
        {
            for (var j = j0; j < j0 + size; j++)
            for (var i = i0; i < i0 + size; i++)
            {
                int a = j * _row + i, b = a + 1, d = a + _row, c = d + 1;
                _corners.Add(a); _corners.Add(b); _corners.Add(c);
                _corners.Add(a); _corners.Add(c); _corners.Add(d);
            }
        }

        /// <summary>Whether adding a triangle works out its error too (the last build of a level needs no errors).</summary>
        public bool Measure { get; init; } = true;

        public void Clear() => _corners.Clear();

        /// <summary>
        /// Adds a coarse cell and returns its greatest height error. <paramref name="sides"/> holds
        /// a bit for each side that borders full detail: 1 bottom, 2 right, 4 top, 8 left.
        /// </summary>
        public float CoarseCell(int i0, int j0, int s, int sides)
        {
            int a = j0 * _row + i0, b = a + s, d = a + s * _row, c = d + s;
            if (sides == 0) return MathF.Max(Add(a, b, c), Add(a, c, d));
            // the outline, anticlockwise in grid numbers: bottom, right, top, left
            var ring = new List<int>();
            void Side(int from, int stepBy, bool full)
            {
                for (var k = 0; k < s; k += full ? 1 : s) ring.Add(from + k * stepBy);
            }
            Side(a, 1, (sides & 1) != 0);
            Side(b, _row, (sides & 2) != 0);
            Side(c, -1, (sides & 4) != 0);
            Side(d, -_row, (sides & 8) != 0);
            var centre = (j0 + s / 2) * _row + i0 + s / 2;
            var error = 0f;
            for (var k = 0; k < ring.Count; k++) error = MathF.Max(error, Add(centre, ring[k], ring[(k + 1) % ring.Count]));
            return error;
        }

        public TileLevel Finish(int step, float error)
        {
            var number = new int[_row * (cz + 1)];
            Array.Fill(number, -1);
            foreach (var p in _corners) number[p] = 0;
            var xs = new List<int>();
            var zs = new List<int>();
            for (var p = 0; p < number.Length; p++)
            {
                if (number[p] < 0) continue;
                number[p] = xs.Count;
                xs.Add(x0 + p % _row);
                zs.Add(z0 + p / _row);
            }
            var indices = new ushort[_corners.Count];
            for (var k = 0; k < indices.Length; k++) indices[k] = (ushort)number[_corners[k]];
            return new TileLevel(step, xs.ToArray(), zs.ToArray(), indices, error);
        }

        // Adds a triangle wound like the full grid's cells and returns how far it strays from the
        // full grid's surface. The gap is linear wherever both surfaces are, so its extremes are at
        // grid points inside the triangle or where the triangle's sides cross the grid's lines.
        private float Add(int p, int q, int r)
        {
            var (px, pz) = (p % _row, p / _row);
            var (qx, qz) = (q % _row, q / _row);
            var (rx, rz) = (r % _row, r / _row);
            var turn = (qx - px) * (rz - pz) - (qz - pz) * (rx - px);
            if (turn == 0) return 0f;
            if (turn < 0)
            {
                (q, r) = (r, q);
                (qx, qz, rx, rz) = (rx, rz, qx, qz);
                turn = -turn;
            }
            _corners.Add(p); _corners.Add(q); _corners.Add(r);
            if (!Measure) return 0f;
            float hp = grid.HeightAt(x0 + px, z0 + pz), hq = grid.HeightAt(x0 + qx, z0 + qz), hr = grid.HeightAt(x0 + rx, z0 + rz);
            var worst = 0f;
            void Check(float x, float z)
            {
                // barycentric weights of q and r
                var wq = ((x - px) * (rz - pz) - (z - pz) * (rx - px)) / turn;
                var wr = ((qx - px) * (z - pz) - (qz - pz) * (x - px)) / turn;
                var mine = hp + (hq - hp) * wq + (hr - hp) * wr;
                worst = MathF.Max(worst, MathF.Abs(mine - grid.SurfaceAt(x0 + x, z0 + z)));
            }
            int minX = Math.Min(px, Math.Min(qx, rx)), maxX = Math.Max(px, Math.Max(qx, rx));
            int minZ = Math.Min(pz, Math.Min(qz, rz)), maxZ = Math.Max(pz, Math.Max(qz, rz));
            for (var z = minZ; z <= maxZ; z++)
            for (var x = minX; x <= maxX; x++)
            {
                var e0 = (qx - px) * (z - pz) - (qz - pz) * (x - px);
                var e1 = (rx - qx) * (z - qz) - (rz - qz) * (x - qx);
                var e2 = (px - rx) * (z - rz) - (pz - rz) * (x - rx);
                if (e0 >= 0 && e1 >= 0 && e2 >= 0) Check(x, z);
            }
            void Side(int ax, int az, int bx, int bz)
            {
                // crossings with the lines x = k, z = k and x - z = k, at t in (0, 1)
                void Cross(int from, int to)
                {
                    if (from == to) return;
                    for (var k = Math.Min(from, to) + 1; k < Math.Max(from, to); k++)
                    {
                        var t = (float)(k - from) / (to - from);
                        Check(ax + (bx - ax) * t, az + (bz - az) * t);
                    }
                }
                Cross(ax, bx);
                Cross(az, bz);
                Cross(ax - az, bx - bz);
            }
            Side(px, pz, qx, qz);
            Side(qx, qz, rx, rz);
            Side(rx, rz, px, pz);
            return worst;
        }
    }
}
