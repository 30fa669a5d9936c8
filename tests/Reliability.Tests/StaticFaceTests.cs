using System.Numerics;
using Convoy.Engine.Backends.Raylib;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using RaylibMesh = Raylib_cs.Mesh;

namespace Convoy.Reliability.Tests;

/// <summary>
/// Static blocks keep the undersides of their pieces apart and send them only when the eye may
/// see one. From any camera, every triangle of a piece the clusters draw that faces the eye must
/// reach the GPU, in the detail chosen for its piece, and none twice; a triangle turned away may
/// be left out. What a frame sends is read from the real block buffers, with a stand-in for GL.
/// </summary>
public class StaticFaceTests
{
    [Fact]
    public void EveryFaceTurnedToTheEyeIsSentWhereverTheCameraIs()
    {
        var paint = new Material("Paint");
        Camera camera = null!;
        using var host = GameHost.WithScene(scene =>
        {
            var eye = scene.CreateObject("Camera");
            camera = eye.AddComponent<Camera>();
            camera.FarClip = 2500f;
            camera.FieldOfView = 60f;
            var random = new Random(11);
            var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Sphere, PrimitiveShape.Wedge, PrimitiveShape.Plane };
            for (var i = 0; i < 420; i++)
            {
                var piece = scene.CreateObject($"Piece{i}");
                // on the ground, or raised over the eye's head (sign boards, canopies, a bridge)
                var height = i % 4 == 0 ? 4f + random.NextSingle() * 20f : random.NextSingle() * 1.5f;
                piece.Transform.LocalPosition = new Vector3(random.NextSingle() * 300 - 150, height, random.NextSingle() * 400 - 60);
                var size = 0.3f + random.NextSingle() * 6f;
                // some mirrored, which turns their triangles inside out
                piece.Transform.LocalScale = new Vector3(i % 9 == 0 ? -size : size, size * (0.2f + random.NextSingle()), size * (0.5f + random.NextSingle()));
                // upright or upside down on the left of the road; leaning or tumbled on the right
                var leaning = piece.Transform.LocalPosition.X > 40;
                var pitch = leaning
                    ? (i % 3) switch { 0 => 0.3f * (random.NextSingle() - 0.5f), 1 => random.NextSingle() * MathF.Tau, _ => 0.05f }
                    : i % 3 == 0 ? MathF.PI : 0f;
                piece.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * MathF.Tau, pitch, leaning && i % 3 == 1 ? random.NextSingle() : 0f);
                var renderer = piece.AddComponent<MeshRenderer>();
                renderer.Mesh = Mesh.Primitive(shapes[i % shapes.Length]);
                renderer.Material = paint;
            }
            // a heap of stones in one patch of ground, too many vertices for one mesh of 16-bit indices
            for (var i = 0; i < 400; i++)
            {
                var stone = scene.CreateObject($"Stone{i}");
                stone.Transform.LocalPosition = new Vector3(-120 + i % 20 * 1.1f, i % 3 == 0 ? 5f : 0f, 130 + i / 20 * 1.1f);
                stone.Transform.LocalScale = new Vector3(0.5f);
                var renderer = stone.AddComponent<MeshRenderer>();
                renderer.Mesh = Mesh.Primitive(PrimitiveShape.Sphere);
                renderer.Material = paint;
            }
        });
        host.Backend.DrawsStaticBlocks = true;
        host.RunFrames(StaticGeometry.SettleFrames + 2);
        Assert.Empty(host.Context.Rendering.LastFrame.Meshes);

        var gpu = new RecordingGpu();
        var scratch = new StaticBuffers.Scratch();
        var light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        var blocks = host.Context.Rendering.Statics!.Blocks.Where(b => b.Count > 0).ToList();
        var built = blocks.Select(block =>
        {
            var buffers = new StaticBuffers(gpu);
            buffers.Rebuild(block, 0, light, scratch);
            return buffers;
        }).ToList();
        // the heap's block was cut into more than one mesh, so those offsets are checked too
        Assert.True(gpu.Meshes.Count > blocks.Count, $"{gpu.Meshes.Count} meshes for {blocks.Count} blocks");

        // pieces checked in their own detail, undersides of them left out and sent
        int facing = 0, undersidesLeftOut = 0, undersidesSent = 0;
        // standing on the road, low among the pieces, under raised ones, high above, looking up and
        // sideways, and beside the heap of stones
        var poses = new (Vector3 Position, float Yaw, float Pitch)[]
        {
            (new(0, 2, -20), 0, 0), (new(10, 0.5f, 100), 30, 0), (new(-40, 1, 200), 0, -40),
            (new(0, 150, -100), 0, 40), (new(60, 3, 150), 200, 10), (new(-20, 12, 80), 90, 0),
            (new(-130, 2.5f, 120), 45, -10),
        };
        foreach (var (position, yaw, pitch) in poses)
        {
            camera.Transform.LocalPosition = position;
            camera.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, 0);
            host.RunFrames(1);
            var frame = host.Context.Rendering.LastFrame;
            var right = Vector3.Normalize(Vector3.Cross(frame.CameraUp, frame.CameraForward));
            var aspect = (float)host.Backend.ScreenWidth / host.Backend.ScreenHeight;
            var view = new ViewVolume(frame.CameraPosition, frame.CameraForward, frame.CameraUp, right, frame.FieldOfView, aspect, frame.NearPlane, frame.FarPlane);
            var pixelsPerUnit = host.Backend.ScreenHeight * 0.5f / MathF.Tan(frame.FieldOfView * MathF.PI / 360f);
            var eye = frame.CameraPosition;
            for (var b = 0; b < blocks.Count; b++)
            {
                gpu.Runs.Clear();
                built[b].Draw(blocks[b].Clusters, view, pixelsPerUnit);
                var sent = new HashSet<Triangle>();
                foreach (var (mesh, start, count) in gpu.Runs)
                {
                    var (positions, indices) = gpu.Meshes[mesh];
                    for (var i = start; i < start + count; i += 3)
                        Assert.True(sent.Add(Triangle.Of(positions[indices[i]], positions[indices[i + 1]], positions[indices[i + 2]])), "a triangle was sent twice");
                }
                var drawable = 0;
                foreach (var (piece, level) in PiecesDrawn(blocks[b], view, pixelsPerUnit))
                {
                    // a piece may go out in finer detail than it needs (to join a run), never coarser:
                    // every face of it turned to the eye is sent at its own level or at a finer one
                    var g = PrimitiveGeometry.For(piece.Mesh.Shape);
                    var place = new PiecePlacement(piece.World, piece.Material.Tiling);
                    var covered = false;
                    string? missing = null;
                    for (var l = level; l >= 0 && !covered; l--)
                    {
                        var source = g.LevelIndices[l];
                        covered = true;
                        for (var t = 0; t < source.Length; t += 3)
                        {
                            Vector3 pa = place.Position(g.Positions[source[t]]), pb = place.Position(g.Positions[source[t + 1]]), pc = place.Position(g.Positions[source[t + 2]]);
                            var outward = Vector3.Cross(pb - pa, pc - pa);
                            var length = outward.Length();
                            if (length < 1e-9f) continue;
                            drawable++;
                            // which side is out, from the shape's own normals, whatever the winding
                            var normals = place.Normal(g.Normals[source[t]]) + place.Normal(g.Normals[source[t + 1]]) + place.Normal(g.Normals[source[t + 2]]);
                            if (Vector3.Dot(outward, normals) < 0) outward = -outward;
                            var toEye = eye - pa;
                            var cos = Vector3.Dot(outward, toEye) / (length * toEye.Length());
                            var isSent = sent.Contains(Triangle.Of(pa, pb, pc));
                            var down = outward.Y < -0.9f * length;
                            if (l == level && down) _ = isSent ? undersidesSent++ : cos <= 1e-4f ? undersidesLeftOut++ : 0;
                            if (cos <= 1e-4f || isSent) continue;
                            covered = false;
                            missing ??= $"a {piece.Mesh.Shape} face turned to the eye at {eye} was not sent (block {blocks[b].Id}, level {level})";
                        }
                        if (covered && l == level) facing++;
                    }
                    Assert.True(covered, missing);
                }
                // nothing is sent beyond the triangles of the pieces drawn, in their chosen detail
                Assert.True(sent.Count <= drawable, $"block {blocks[b].Id} sent {sent.Count} triangles of {drawable}");
            }
        }
        // the undersides were left out from above and sent from below, or the checks proved nothing
        Assert.True(facing > 300, $"only {facing} pieces were checked");
        Assert.True(undersidesLeftOut > 100, $"only {undersidesLeftOut} undersides were left out");
        Assert.True(undersidesSent > 10, $"only {undersidesSent} undersides were sent");
        foreach (var buffers in built) buffers.Dispose();
        host.AssertNoErrors();
    }

    // each piece the block's clusters draw this frame, and its level of detail
    private static IEnumerable<(MeshDraw Piece, int Level)> PiecesDrawn(StaticBlock block, ViewVolume view, float pixelsPerUnit)
    {
        var layout = block.Clusters;
        for (var c = 0; c < layout.Clusters.Count; c++)
        {
            if (!layout.Choose(c, view, pixelsPerUnit, out var full, out var coarse, out var kept)) continue;
            var start = layout.Clusters[c].Start;
            for (var k = 0; k < kept; k++)
                yield return (block[layout.Order[start + k]], k < full ? 0 : k < coarse ? 1 : 2);
        }
    }

    /// <summary>A triangle by its corners, in any order.</summary>
    private readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C)
    {
        public static Triangle Of(Vector3 a, Vector3 b, Vector3 c)
        {
            var corners = new[] { a, b, c };
            Array.Sort(corners, (p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y != q.Y ? p.Y.CompareTo(q.Y) : p.Z.CompareTo(q.Z));
            return new Triangle(corners[0], corners[1], corners[2]);
        }
    }

    /// <summary>Keeps what the blocks upload and the runs they draw, in place of GL.</summary>
    private sealed class RecordingGpu : StaticBuffers.Gpu
    {
        public readonly List<(Vector3[] Positions, ushort[] Indices)> Meshes = new();
        public readonly List<(int Mesh, int Start, int Count)> Runs = new();

        public override RaylibMesh Upload(StaticBuffers.Scratch s, int indexCount)
        {
            var indices = s.Indices.SelectMany(list => list).ToArray();
            Assert.Equal(indexCount, indices.Length);
            Meshes.Add((s.Positions.ToArray(), indices));
            return new RaylibMesh { VaoId = (uint)(Meshes.Count - 1) };
        }

        public override void Draw(RaylibMesh mesh, int[] counts, nint[] offsets, int count)
        {
            for (var i = 0; i < count; i++) Runs.Add(((int)mesh.VaoId, (int)(offsets[i] / sizeof(ushort)), counts[i]));
        }

        public override void Unload(RaylibMesh mesh) { }
    }
}
