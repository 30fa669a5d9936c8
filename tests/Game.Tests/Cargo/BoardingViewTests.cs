using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Game.Tests.Playthrough;

namespace Convoy.Game.Tests.Cargo;

/// <summary>
/// While the soldiers board, the loading camera shows the truck and the men walking up: no sign,
/// lamp post, forklift or tent stands between the camera and the truck.
/// </summary>
public class BoardingViewTests
{
    [Theory]
    // level, whether the truck's own camera spot is hidden there (level 1's soldier sign stands in front of it)
    [InlineData(1, true)]
    [InlineData(6, null)]
    [InlineData(11, null)]
    [InlineData(18, null)]
    public void TheLoadingCameraSeesTheTruckAndTheSoldiersPastEveryProp(int level, bool? ownSpotHidden)
    {
        using var run = MissionRun.Open(level);
        var cam = run.Gameplay.TruckCam!;
        var ownSpot = cam.Transform.LocalPosition;
        run.Autopilot.Engage();
        run.PressStart();
        Assert.True(run.RunUntil(() => cam.ActiveInHierarchy, 150f), $"level {level}: the truck never stopped in a loading zone");
        run.Host.RunFrames(3);

        var truck = run.Truck;
        var props = Props(run.Host.Scene, truck);
        var box = truck.GetComponent<BoxCollider>()!;
        var eye = cam.Transform.Position;
        var points = TruckPoints(truck, box);
        var camera = cam.GetComponent<Camera>()!;
        foreach (var p in points)
        {
            Assert.True(Blocking(eye, p, props) is null, $"level {level}: {Blocking(eye, p, props)} stands between the loading camera and the truck");
            Assert.True(InPicture(cam.Transform, camera.FieldOfView, p), $"level {level}: part of the truck is out of the loading camera's picture");
        }
        var soldiers = run.Host.Scene.FindAllWithTag("Soldier").Where(s => Vector3.Distance(s.Transform.Position, truck.Transform.Position) < 40f).ToList();
        Assert.NotEmpty(soldiers);
        foreach (var s in soldiers)
        {
            var chest = s.Transform.Position + new Vector3(0, 1.2f, 0);
            // a man still inside the tent cannot be seen from anywhere
            var outside = props.Where(p => !Holds(p, chest)).ToList();
            // nor behind the truck itself (its box a little shrunk, so a line over its roof edge passes)
            Assert.True(Matrix4x4.Invert(Matrix4x4.CreateScale(box.Size * 0.9f) * Matrix4x4.CreateTranslation(box.Center) * truck.Transform.WorldMatrix, out var truckInverse));
            outside.Add(new Prop(truck.Name, truckInverse));
            Assert.True(Blocking(eye, chest, outside) is null, $"level {level}: {Blocking(eye, chest, outside)} hides {s.Name} from the loading camera");
            Assert.True(InPicture(cam.Transform, camera.FieldOfView, chest), $"level {level}: {s.Name} is out of the loading camera's picture");
        }
        Assert.InRange(Vector3.Distance(eye, truck.Transform.Position), 3f, 30f);

        if (ownSpotHidden is { } hidden)
        {
            // the scene's own spot really is hidden here, so the camera had to move
            var ownEye = truck.Transform.TransformPoint(ownSpot);
            Assert.Equal(hidden, points.Any(p => Blocking(ownEye, p, props) is not null));
            Assert.NotEqual(ownSpot, cam.Transform.LocalPosition);
        }
        run.Host.AssertNoErrors();
    }

    // The truck's corners, edges and middle, a little inside its collider box.
    private static Vector3[] TruckPoints(SceneObject truck, BoxCollider box)
    {
        var local = new List<Vector3>();
        foreach (var x in new[] { -0.42f, 0f, 0.42f })
            foreach (var y in new[] { -0.42f, 0f, 0.42f })
                foreach (var z in new[] { -0.42f, 0f, 0.42f })
                    local.Add(box.Center + box.Size * new Vector3(x, y, z));
        return local.Select(truck.Transform.TransformPoint).ToArray();
    }

    private sealed record Prop(string Path, Matrix4x4 ToLocal);

    // Everything drawn solid near the truck that stands taller than road paint, but the truck and the soldiers.
    private static List<Prop> Props(Scene scene, SceneObject truck)
    {
        var renderers = new List<MeshRenderer>();
        scene.CollectActive(renderers);
        var props = new List<Prop>();
        foreach (var r in renderers)
        {
            if (r.Mesh is null || r.Mesh.Shape is PrimitiveShape.Grid or PrimitiveShape.Plane) continue;
            if (r.Material is { } m && m.Color.A < 0.999f) continue;
            if (Ancestors(r.Owner).Any(o => o == truck || o.Tag == "Soldier")) continue;
            var world = r.Transform.WorldMatrix;
            if (Vector3.Distance(world.Translation, truck.Transform.Position) > 60f) continue;
            var top = world.Translation.Y + 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32));
            if (top < 0.3f) continue;
            var across = new[] { Len(world.M11, world.M12, world.M13), Len(world.M21, world.M22, world.M23), Len(world.M31, world.M32, world.M33) }.Order().ElementAt(1);
            if (across < 0.2f) continue; // a reflector post or a wire hides nothing of a truck
            Assert.True(Matrix4x4.Invert(world, out var inverse));
            props.Add(new Prop(r.Owner.Path, inverse));
        }
        return props;
    }

    // Inside the view of a camera with this vertical field of view in a 4:3 window (the narrowest we open).
    private static bool InPicture(Transform cam, float fov, Vector3 p)
    {
        var d = p - cam.Position;
        var depth = Vector3.Dot(d, cam.Forward);
        var tan = MathF.Tan(fov * MathF.PI / 360f);
        return depth > 0 && MathF.Abs(Vector3.Dot(d, cam.Up)) < depth * tan && MathF.Abs(Vector3.Dot(d, cam.Right)) < depth * tan * 4f / 3f;
    }

    private static bool Holds(Prop prop, Vector3 p)
    {
        var q = Vector3.Transform(p, prop.ToLocal);
        return MathF.Abs(q.X) < 0.5f && MathF.Abs(q.Y) < 0.5f && MathF.Abs(q.Z) < 0.5f;
    }

    // Walks the line in 5 cm steps and names the first prop whose box holds a point of it.
    private static string? Blocking(Vector3 from, Vector3 to, List<Prop> props)
    {
        var steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / 0.05f);
        for (var i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(from, to, (float)i / steps);
            foreach (var prop in props)
            {
                var q = Vector3.Transform(p, prop.ToLocal);
                if (MathF.Abs(q.X) < 0.49f && MathF.Abs(q.Y) < 0.49f && MathF.Abs(q.Z) < 0.49f) return prop.Path;
            }
        }
        return null;
    }

    private static IEnumerable<SceneObject> Ancestors(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent) yield return p;
    }

    private static float Len(float x, float y, float z) => MathF.Sqrt(x * x + y * y + z * z);
}
