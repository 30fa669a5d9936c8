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
}
