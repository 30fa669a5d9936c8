using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using static Convoy.Engine.Tests.Rendering.RenderScene;

namespace Convoy.Engine.Tests.Rendering;

public class TerrainTests
{
    private static readonly Vector3 Corner = new(-100, 0, -100);

    private static (GameHost host, Terrain terrain) Ground(Action<Terrain>? setUp = null)
    {
        Terrain terrain = null!;
        var host = GameHost.WithScene(scene =>
        {
            var camera = AddCamera(scene, position: new Vector3(0, 60, -150));
            camera.Transform.LookAt(Vector3.Zero);
            var obj = scene.CreateObject("trn");
            obj.Transform.LocalPosition = Corner;
            terrain = obj.AddComponent<Terrain>();
            terrain.Size = new Vector3(200, 8, 200);
            terrain.Resolution = 64;
            setUp?.Invoke(terrain);
        });
        return (host, terrain);
    }

    [Fact]
    public void SetLayersReplacesTheLayersWithFreshDefaultLayersAndAnEmptyListGivesNone()
    {
        var rock = SolidTexture("Rock");
        var snow = SolidTexture("Snow");
        var snowRock = SolidTexture("SnowRock");
        var (host, terrain) = Ground(t => t.Layers = new List<TerrainLayer> { new() { Texture = rock, TileSize = 4 } });
        using var _ = host;
        var frame = host.Context.Rendering.LastFrame;
        Assert.Same(rock, frame.Meshes.Single().Material.MainTexture);
        var oldLayer = terrain.Layers[0];

        terrain.SetLayers(new[] { snow, snowRock });
        host.RunFrames(1);
        Assert.Equal(new[] { snow, snowRock }, terrain.Layers.Select(l => l.Texture));
        Assert.All(terrain.Layers, l => Assert.Equal(TerrainLayer.DefaultTileSize, l.TileSize));
        Assert.DoesNotContain(oldLayer, terrain.Layers);
        var draw = frame.Meshes.Single();
        Assert.Same(snow, draw.Material.MainTexture);
        Assert.Equal(200f / TerrainLayer.DefaultTileSize, draw.Mesh.TextureRepeat, 3);

        terrain.SetLayers(Array.Empty<Texture>());
        host.RunFrames(1);
        Assert.Empty(terrain.Layers);
        draw = frame.Meshes.Single();
        Assert.Null(draw.Material.MainTexture);
        host.AssertNoErrors();
    }

    [Fact]
    public void TheGridIsDrawnOverTheTerrainFromItsCornerWithTheHeightsThatGetHeightReads()
    {
        var (host, terrain) = Ground();
        using var _ = host;
        var draw = host.Context.Rendering.LastFrame.Meshes.Single();
        var mesh = draw.Mesh;
        Assert.Equal(PrimitiveShape.Grid, mesh.Shape);
        Assert.Equal(65 * 65, mesh.Heights!.Length);

        // Grid vertex (ix, iz) sits at local (ix/64 - 0.5, height, iz/64 - 0.5); it must land where GetHeight looks.
        foreach (var (ix, iz) in new[] { (0, 0), (64, 0), (0, 64), (64, 64), (10, 50), (33, 7) })
        {
            var local = new Vector3(ix / 64f - 0.5f, mesh.Heights[iz * 65 + ix], iz / 64f - 0.5f);
            var world = Vector3.Transform(local, draw.World);
            Assert.True(Vector3.Distance(new Vector3(Corner.X + ix * 200f / 64, world.Y, Corner.Z + iz * 200f / 64), world) < 1e-3f, $"vertex {ix},{iz} at {world}");
            Assert.Equal(terrain.GetHeight(world.X, world.Z), world.Y, 3);
        }
    }

    [Fact]
    public void RoadCorridorsLieFlatAtTheirOwnHeightWhileTheHillsStayWithinTheSize()
    {
        var (host, terrain) = Ground(t =>
        {
            t.FlattenPaths = new List<List<Vector3>> { new() { new(-80, 2, 0), new(80, 2, 0), new(80, 3, 80) } };
            t.FlattenWidth = 10;
        });
        using var _ = host;

        // One grid cell is 200/64 = 3.125 m: the rows up to 3.125 m off the centre line are inside the flat strip.
        for (var x = -78f; x <= 78f; x += 6.5f)
            foreach (var z in new[] { -3f, 0f, 3f })
                Assert.Equal(2f, terrain.GetHeight(x, z), 3);
        Assert.Equal(2.5f, terrain.GetHeight(80, 40), 2);   // the corridor climbs to its next point
        Assert.Equal(new Vector3(0, 1, 0), terrain.GetNormal(0, 0));

        var off = new List<float>();
        for (var x = -95f; x <= 95f; x += 7f)
        for (var z = 30f; z <= 95f; z += 7f)
            if (x < 60) off.Add(terrain.GetHeight(x, z));
        Assert.All(off, h => Assert.InRange(h, 0f, 8f));
        Assert.True(off.Max() - off.Min() > 1f, "away from the roads the ground should roll");
    }

    [Fact]
    public void TheSameSeedMakesTheSameGroundAndAnotherSeedAnother()
    {
        float[] HeightsWith(int seed)
        {
            var (host, terrain) = Ground(t => t.Seed = seed);
            using var _ = host;
            return terrain.Mesh.Heights!.ToArray();
        }

        Assert.Equal(HeightsWith(7), HeightsWith(7));
        Assert.NotEqual(HeightsWith(7), HeightsWith(8));
    }

    // A valley like the game's: 15 m cells, rolling hills and one road along z = 0 (world),
    // pressed flat 22 m to either side of its centre line.
    private static (GameHost host, Terrain terrain, TerrainTiles tiles) Valley()
    {
        var (host, terrain) = Ground(t =>
        {
            t.Transform.LocalPosition = new Vector3(-240, 0, -240);
            t.Size = new Vector3(480, 9, 480);
            t.Resolution = 32;
            t.HillScale = 70;
            t.FlattenPaths = new List<List<Vector3>> { new() { new(-240, 0, 0), new(240, 0, 0) } };
            t.FlattenWidth = 44;
            t.FlattenFalloff = 26;
        });
        return (host, terrain, terrain.Mesh.Tiles);
    }

    // The height of a level's own triangles at a grid point (x, z), or NaN outside them all.
    private static float LevelHeight(TerrainTiles grid, TerrainTiles.TileLevel level, float x, float z)
    {
        var ix = level.Indices;
        for (var k = 0; k < ix.Length; k += 3)
        {
            float px = level.PointsX[ix[k]], pz = level.PointsZ[ix[k]];
            float qx = level.PointsX[ix[k + 1]], qz = level.PointsZ[ix[k + 1]];
            float rx = level.PointsX[ix[k + 2]], rz = level.PointsZ[ix[k + 2]];
            var turn = (qx - px) * (rz - pz) - (qz - pz) * (rx - px);
            var wq = ((x - px) * (rz - pz) - (z - pz) * (rx - px)) / turn;
            var wr = ((qx - px) * (z - pz) - (qz - pz) * (x - px)) / turn;
            if (wq < -1e-5f || wr < -1e-5f || wq + wr > 1 + 1e-5f) continue;
            float hp = grid.HeightAt((int)px, (int)pz), hq = grid.HeightAt((int)qx, (int)qz), hr = grid.HeightAt((int)rx, (int)rz);
            return hp + (hq - hp) * wq + (hr - hp) * wr;
        }
        return float.NaN;
    }

    [Fact]
    public void TilesAtAnyTwoLevelsMeetWithoutACrackAndEachLevelCoversItsTileOnce()
    {
        var (host, _, grid) = Valley();
        using var _ = host;
        Assert.Equal(4, grid.Tiles.Count);
        foreach (var tile in grid.Tiles)
        {
            Assert.True(tile.Levels.Count >= 2, $"tile {tile.X0},{tile.Z0} has no coarser level");
            foreach (var level in tile.Levels)
            {
                // wound alike and no holes or overlaps: the triangles' areas add up to the tile's
                var area = 0.0;
                for (var k = 0; k < level.Indices.Length; k += 3)
                {
                    int p = level.Indices[k], q = level.Indices[k + 1], r = level.Indices[k + 2];
                    var turn = (level.PointsX[q] - level.PointsX[p]) * (level.PointsZ[r] - level.PointsZ[p])
                        - (level.PointsZ[q] - level.PointsZ[p]) * (level.PointsX[r] - level.PointsX[p]);
                    Assert.True(turn > 0, $"tile {tile.X0},{tile.Z0} step {level.Step}: triangle {k / 3} is wound the other way or flat");
                    area += turn / 2.0;
                }
                Assert.Equal(tile.CellsX * tile.CellsZ, area, 6);
            }
        }

        // Every pair of neighbours, at every pair of levels, has the same height all along the edge they share.
        foreach (var a in grid.Tiles)
        foreach (var b in grid.Tiles)
        {
            var besideX = b.X0 == a.X0 + a.CellsX && b.Z0 == a.Z0;
            var besideZ = b.Z0 == a.Z0 + a.CellsZ && b.X0 == a.X0;
            if (!besideX && !besideZ) continue;
            foreach (var la in a.Levels)
            foreach (var lb in b.Levels)
                for (var s = 0f; s <= a.CellsX; s += 0.25f)
                {
                    var (x, z) = besideX ? ((float)b.X0, a.Z0 + s) : (a.X0 + s, (float)b.Z0);
                    var ha = LevelHeight(grid, la, x, z);
                    var hb = LevelHeight(grid, lb, x, z);
                    Assert.False(float.IsNaN(ha) || float.IsNaN(hb), $"edge point {x},{z} outside a tile");
                    Assert.True(MathF.Abs(ha - hb) < 1e-4f, $"crack at {x},{z}: step {la.Step} {ha} against step {lb.Step} {hb}");
                }
        }
    }

    [Fact]
    public void CoarseLevelsStayWithinTheirStatedErrorAndKeepTheRoadsGroundExactly()
    {
        var (host, terrain, grid) = Valley();
        using var _ = host;
        var metresPerCell = terrain.Size.X / grid.Resolution;
        var saved = false;
        foreach (var tile in grid.Tiles)
        foreach (var level in tile.Levels)
        {
            saved |= level.TriangleCount * 2 <= tile.Levels[0].TriangleCount;
            var worst = 0f;
            for (var z = (float)tile.Z0; z <= tile.Z0 + tile.CellsZ; z += 0.2f)
            for (var x = (float)tile.X0; x <= tile.X0 + tile.CellsX; x += 0.2f)
            {
                var gap = MathF.Abs(LevelHeight(grid, level, x, z) - grid.SurfaceAt(x, z));
                worst = MathF.Max(worst, gap);
                // the road (10 m) and its verges (1.2 m each) lie a few centimetres above this ground
                var worldZ = terrain.Transform.Position.Z + z * metresPerCell;
                if (MathF.Abs(worldZ) <= 6.2f)
                    Assert.True(gap <= TerrainTiles.Exact, $"step {level.Step} moves the road's ground by {gap} m at {x},{z}");
            }
            Assert.True(worst <= level.Error + 1e-4f, $"tile {tile.X0},{tile.Z0} step {level.Step} strays {worst} m but claims {level.Error} m");
            if (level.Step == 1) Assert.True(worst < 1e-4f, $"the full grid strays {worst} m from itself");
        }
        Assert.True(saved, "no tile has a level that halves its triangles");
    }

    [Theory]
    // distance in metres, expected choice: 0 full detail, "last" the coarsest level, "fits" any level that fits
    [InlineData(0f, "full")]
    [InlineData(50f, "full")]
    [InlineData(400f, "fits")]
    [InlineData(900f, "fits")]
    [InlineData(100000f, "last")]
    public void TheDetailDropsWithDistanceOnlyWhileTheErrorStaysUnderTheTolerance(float distance, string expected)
    {
        var (host, _, grid) = Valley();
        using var _ = host;
        const float pixelsPerMetre = 623f; // 720 px high, 60 degrees
        foreach (var tile in grid.Tiles)
        {
            var chosen = tile.Choose(distance, pixelsPerMetre, TerrainTiles.TolerancePixels);
            var onScreen = tile.Levels[chosen].Error * pixelsPerMetre / MathF.Max(distance, 1e-3f);
            Assert.True(chosen == 0 || onScreen <= TerrainTiles.TolerancePixels, $"{onScreen} px at {distance} m");
            // nothing cheaper would have fitted
            for (var l = chosen + 1; l < tile.Levels.Count; l++)
                Assert.True(tile.Levels[l].Error * pixelsPerMetre > TerrainTiles.TolerancePixels * distance);
            if (expected == "full") Assert.Equal(0, chosen);
            if (expected == "last") Assert.Equal(tile.Levels.Count - 1, chosen);
        }

        // level ground has nothing to lose: the coarsest level from any distance
        var flat = TerrainTiles.Cut(32, new float[33 * 33]);
        Assert.All(flat.Tiles, t => Assert.Equal(t.Levels.Count - 1, t.Choose(distance, pixelsPerMetre, TerrainTiles.TolerancePixels)));
        Assert.All(flat.Tiles, t => Assert.True(t.Levels[^1].TriangleCount < t.Levels[0].TriangleCount / 4));
    }

    [Theory]
    // a box (min, max) seen from the origin looking along +Z, 90 degrees wide and 60 high, clip 1..1000
    [InlineData(-10, -1, 50, 10, 1, 60, true)]          // straight ahead
    [InlineData(-10, -1, -60, 10, 1, -50, false)]       // behind
    [InlineData(-10, -1, 1200, 10, 1, 1300, false)]     // past the far clip
    [InlineData(-10, -1, 990, 10, 1, 1300, true)]       // reaching into it
    [InlineData(-600, -1, 0, -210, 1, 200, false)]      // off to the left, though its bounding sphere reaches into the view
    [InlineData(-300, -1, 100, -90, 1, 200, true)]      // its corner pokes in on the left
    [InlineData(-500, -5, -500, 500, 0, 500, true)]     // the ground under the eye
    [InlineData(-10, 700, 900, 10, 720, 950, false)]    // high over the top edge
    public void ATileIsDrawnOnlyWhenItsBoxReachesIntoTheView(float x0, float y0, float z0, float x1, float y1, float z1, bool seen)
    {
        var tanX = 1f;
        var tanY = MathF.Tan(MathF.PI / 6);
        Assert.Equal(seen, TerrainTiles.BoxInView(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), Vector3.Zero,
            Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, tanX, tanY, 1f, 1000f));
    }

    // The valley's terrain as the game draws it: its grid's placement from the real frame.
    private static Matrix4x4 GridWorld(GameHost host) =>
        host.Context.Rendering.LastFrame.Meshes.Single(m => m.Mesh.Shape == PrimitiveShape.Grid).World;

    [Theory]
    // the real limit (all four tiles in one buffer), or as few vertices as the largest tile needs, so they spread over several
    [InlineData(false)]
    [InlineData(true)]
    public void EveryQueuedTileGoesOutOnceInItsOrderAtItsLevelOnTheGroundTheGameReads(bool tight)
    {
        var (host, terrain, _) = Valley();
        using var _ = host;
        // off centre and raised, so the grid's placement both scales and moves it
        terrain.Transform.LocalPosition = new Vector3(-215, 3.5f, -290);
        terrain.Rebuild();
        host.RunFrames(1);
        var grid = terrain.Mesh.Tiles;
        var sun = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        var largest = grid.Tiles.Max(t => t.Levels.Sum(l => l.PointsX.Length));
        var buffers = new TerrainBuffers(grid, GridWorld(host), 1f, sun, tight ? largest : TerrainBuffers.PageVertices);
        if (tight) Assert.True(buffers.Pages.Count > 1);
        else Assert.Single(buffers.Pages);
        var pageOf = Enumerable.Range(0, grid.Tiles.Count).Select(t => PageOf(buffers, t)).ToArray();
        var metresPerCell = terrain.Size.X / grid.Resolution;
        var corner = terrain.Transform.Position;

        // every vertex lies on the ground where GetHeight reads it, with its slope as GetNormal gives it
        foreach (var page in buffers.Pages)
        for (var v = 0; v < page.Positions!.Length; v++)
        {
            var p = page.Positions[v];
            Assert.Equal(terrain.GetHeight(p.X, p.Z), p.Y, 3);
            var inside = p.X > corner.X + metresPerCell && p.X < corner.X + terrain.Size.X - metresPerCell
                && p.Z > corner.Z + metresPerCell && p.Z < corner.Z + terrain.Size.Z - metresPerCell;
            if (inside) Assert.True(Vector3.Distance(terrain.GetNormal(p.X, p.Z), page.Normals[v]) < 1e-3f, $"normal at {p}: {page.Normals[v]}");
        }

        // each tile at another level, queued far corner first
        var queue = Enumerable.Range(0, grid.Tiles.Count).Reverse().Select(t => (Tile: t, Level: t % grid.Tiles[t].Levels.Count)).ToList();
        for (var frame = 0; frame < 2; frame++)
        {
            buffers.Begin();
            foreach (var (t, l) in queue) buffers.Add(t, l);
            // the same queue again needs no new index list
            if (frame == 1) Assert.All(buffers.Queued, page => Assert.False(TerrainBuffers.NeedsFill(page)));
            var sent = new List<(float X, float Z)>();
            foreach (var page in buffers.Queued)
            {
                Assert.True(TerrainBuffers.NeedsFill(page) == (frame == 0));
                var indices = new ushort[page.MaxIndices];
                var n = buffers.Fill(page, indices);
                foreach (var i in indices.Take(n))
                {
                    var p = page.Positions![i];
                    sent.Add(((p.X - corner.X) / metresPerCell, (p.Z - corner.Z) / metresPerCell));
                }
            }
            // the queued tiles' own triangles, in the queue's order (pages keep it among their tiles)
            var expected = new List<(float X, float Z)>();
            foreach (var page in buffers.Queued)
            foreach (var (t, l) in queue)
            {
                if (!ReferenceEquals(buffers.Pages[pageOf[t]], page)) continue;
                var level = grid.Tiles[t].Levels[l];
                foreach (var i in level.Indices) expected.Add((level.PointsX[i], level.PointsZ[i]));
            }
            Assert.Equal(expected.Count, sent.Count);
            for (var k = 0; k < sent.Count; k++)
                Assert.True(MathF.Abs(sent[k].X - expected[k].X) < 1e-3f && MathF.Abs(sent[k].Z - expected[k].Z) < 1e-3f,
                    $"corner {k} is grid point {sent[k]}, not {expected[k]}");
        }
        // a tile left out of the queue sends nothing, and its page goes out only if another of its tiles does
        buffers.Begin();
        buffers.Add(0, 0);
        Assert.Single(buffers.Queued);
        var only = buffers.Queued[0];
        var written = buffers.Fill(only, new ushort[only.MaxIndices]);
        Assert.Equal(grid.Tiles[0].Levels[0].Indices.Length, written);
    }

    private static int PageOf(TerrainBuffers buffers, int tile)
    {
        buffers.Begin();
        buffers.Add(tile, 0);
        var page = buffers.Queued[0];
        for (var p = 0; p < buffers.Pages.Count; p++)
            if (ReferenceEquals(buffers.Pages[p], page)) return p;
        return -1;
    }
}
