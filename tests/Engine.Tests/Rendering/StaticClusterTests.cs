using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using static Convoy.Engine.Tests.Rendering.RenderScene;

namespace Convoy.Engine.Tests.Rendering;

/// <summary>
/// Static blocks are drawn by clusters of nearby pieces, and far clusters with coarser round
/// shapes. Whatever the camera does, every piece that can be seen is drawn once, and in all the
/// detail its size on screen needs: a cluster in view is never culled, a piece is only coarsened
/// or left out when it is too small on screen to show it.
/// </summary>
public class StaticClusterTests
{
    private const float ScreenFieldOfView = 60f;

    private enum Drawn { Culled, Full, Coarse, Far, Left }

    [Fact]
    public void EveryPieceInViewIsDrawnOnceInTheDetailItsSizeOnScreenNeeds()
    {
        var paint = new Material("Paint");
        var bark = new Material("Bark") { MainTexture = SolidTexture("bark") };
        var props = new List<MeshRenderer>();
        Camera camera = null!;
        using var host = GameHost.WithScene(scene =>
        {
            camera = AddCamera(scene, position: new Vector3(0, 3, -10));
            camera.FarClip = 2500f;
            camera.FieldOfView = ScreenFieldOfView;
            // a countryside of posts, trees, boulders and sheds out to 1.2 km, in a few patches of ground
            var random = new Random(7);
            var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Sphere };
            for (var i = 0; i < 600; i++)
            {
                var shape = shapes[i % shapes.Length];
                var at = new Vector3(random.NextSingle() * 700 - 350, random.NextSingle() * 4, random.NextSingle() * 1200 - 100);
                var size = 0.05f + MathF.Pow(random.NextSingle(), 3) * 8f;
                // some are thin and tall: a pole far away is narrow but not small
                var scale = i % 7 == 0 ? new Vector3(size * 0.1f, size * 4f, size * 0.1f) : new Vector3(size, size * (0.5f + random.NextSingle()), size);
                props.Add(AddPiece(scene, $"Prop{i}", shape, at, scale, i % 3 == 0 ? bark : paint));
            }
            // a heap of gravel too big for one cluster
            for (var i = 0; i < StaticClusters.MaxPieces + 60; i++)
                props.Add(AddPiece(scene, $"Gravel{i}", PrimitiveShape.Sphere, new Vector3(20 + i % 20 * 0.5f, 0, 40 + i / 20 * 0.5f), new Vector3(0.2f), paint));
        });
        host.Backend.DrawsStaticBlocks = true;
        host.RunFrames(StaticGeometry.SettleFrames + 2);
        Assert.Empty(host.Context.Rendering.LastFrame.Meshes);

        var seen = new Dictionary<Drawn, int>();
        // standing at the start, driving along, looking back, from a hill, and inside the gravel heap
        var poses = new (Vector3 Position, float Yaw, float Pitch)[]
        {
            (new(0, 3, -10), 0, 0), (new(50, 2, 300), 20, 5), (new(-100, 3, 900), 180, 0),
            (new(0, 120, -200), 0, 25), (new(25, 1, 45), 90, 0), (new(300, 5, 500), -90, 0),
        };
        void CheckEveryPose()
        {
            foreach (var (position, yaw, pitch) in poses)
            {
                camera.Transform.LocalPosition = position;
                camera.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, 0);
                host.RunFrames(1);
                CheckFrame(host, seen);
            }
        }
        CheckEveryPose();

        // the far clusters did use every level, or the checks above proved nothing
        Assert.All(new[] { Drawn.Culled, Drawn.Full, Drawn.Coarse, Drawn.Far, Drawn.Left }, d => Assert.True(seen.GetValueOrDefault(d) > 0, $"no piece was {d}"));

        // a prop moved into another cluster: the block's clusters follow it once it has settled again
        props[1].Transform.LocalPosition = new Vector3(-300, 0, 20);
        host.RunFrames(StaticGeometry.SettleFramesAfter(1) + 2);
        Assert.Empty(host.Context.Rendering.LastFrame.Meshes);
        CheckEveryPose();
        host.AssertNoErrors();
    }

    private static MeshRenderer AddPiece(Convoy.Engine.Core.Scene scene, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material)
    {
        var renderer = AddBox(scene, name, position, material);
        renderer.Mesh = Mesh.Primitive(shape);
        renderer.Owner.Transform.LocalScale = scale;
        return renderer;
    }

    // The frame as the window draws it: each block's clusters chosen for the frame's camera.
    private static void CheckFrame(GameHost host, Dictionary<Drawn, int> seen)
    {
        var frame = host.Context.Rendering.LastFrame;
        var right = Vector3.Normalize(Vector3.Cross(frame.CameraUp, frame.CameraForward));
        var aspect = (float)host.Backend.ScreenWidth / host.Backend.ScreenHeight;
        var view = new ViewVolume(frame.CameraPosition, frame.CameraForward, frame.CameraUp, right, frame.FieldOfView, aspect, frame.NearPlane, frame.FarPlane);
        var pixelsPerUnit = host.Backend.ScreenHeight * 0.5f / MathF.Tan(frame.FieldOfView * MathF.PI / 360f);
        foreach (var block in host.Context.Rendering.Statics!.Blocks)
        {
            if (block.Count == 0) continue;
            var listed = frame.StaticBlocks.Contains(block);
            var layout = block.Clusters;
            var drawn = new Drawn[block.Count];
            var placed = new int[block.Count];
            var next = 0;
            for (var c = 0; c < layout.Clusters.Count; c++)
            {
                var cluster = layout.Clusters[c];
                Assert.Equal(next, cluster.Start);
                Assert.InRange(cluster.Count, 1, StaticClusters.MaxPieces);
                next += cluster.Count;
                var visible = layout.Choose(c, view, pixelsPerUnit, out var full, out var coarse, out var kept);
                Assert.True(0 <= full && full <= coarse && coarse <= kept && kept <= cluster.Count);
                var cell = CellOf(block[layout.Order[cluster.Start]]);
                for (var k = 0; k < cluster.Count; k++)
                {
                    var index = layout.Order[cluster.Start + k];
                    var piece = block[index];
                    placed[index]++;
                    // a cluster holds the pieces of one patch of its ground, each inside its bounds
                    Assert.Equal(cell, CellOf(piece));
                    var extent = StaticClusters.ExtentOf(piece);
                    Assert.True(Vector3.Distance(cluster.Centre, piece.World.Translation) + extent <= cluster.Radius * 1.0001f + 1e-3f,
                        $"piece {index} sticks out of cluster {c}");
                    drawn[index] = !visible ? Drawn.Culled : k < full ? Drawn.Full : k < coarse ? Drawn.Coarse : k < kept ? Drawn.Far : Drawn.Left;
                }
            }
            Assert.Equal(block.Count, next);
            Assert.All(placed, n => Assert.Equal(1, n));

            for (var i = 0; i < block.Count; i++)
            {
                var piece = block[i];
                var centre = piece.World.Translation;
                var extent = StaticClusters.ExtentOf(piece);
                seen[drawn[i]] = seen.GetValueOrDefault(drawn[i]) + 1;
                if (!view.Contains(centre, extent)) continue;
                Assert.True(listed, $"block {block.Id} holds piece {i} in view but is not in the frame");
                Assert.NotEqual(Drawn.Culled, drawn[i]);
                // how big the piece is on screen where it is nearest to the eye
                var nearest = MathF.Max(Vector3.Distance(frame.CameraPosition, centre) - extent, 1e-3f);
                var round = StaticClusters.RoundRadius(piece) * pixelsPerUnit / nearest;
                if (extent * pixelsPerUnit / nearest >= StaticClusters.SmallestPixels) Assert.NotEqual(Drawn.Left, drawn[i]);
                if (round >= StaticClusters.CoarseDetailPixels) Assert.NotEqual(Drawn.Far, drawn[i]);
                if (round >= StaticClusters.FullDetailPixels) Assert.Equal(Drawn.Full, drawn[i]);
            }
        }
    }

    private static (int, int) CellOf(in MeshDraw piece) =>
        ((int)MathF.Floor(piece.World.Translation.X / StaticClusters.ClusterSize), (int)MathF.Floor(piece.World.Translation.Z / StaticClusters.ClusterSize));
}
