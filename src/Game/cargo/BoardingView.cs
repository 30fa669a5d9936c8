using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Cargo;

/// <summary>
/// Where the loading camera stands while soldiers board or cargo is loaded. The truck's own spot
/// (beside and behind the bed) is tried first; when a sign, a lamp post, the forklift or any other
/// prop stands between it and the truck, or the truck or the soldiers walking up are out of the
/// picture, nearer, farther and higher spots round the truck are tried in turn, and the first from
/// which the whole truck and every soldier are in the picture and in clear sight wins; failing
/// that, the spot that shows the truck with the most soldiers.
/// </summary>
public static class BoardingView
{
    /// <summary>Props farther than this from the truck are not looked at, metres.</summary>
    public const float Reach = 45f;

    /// <summary>A prop lower than this (road paint, the bay, mines) hides nothing from a camera above the truck.</summary>
    public const float LowestProp = 0.3f;

    /// <summary>A prop thinner than this across (reflector posts, wires) hides nothing of a truck.</summary>
    public const float ThinnestProp = 0.2f;

    /// <summary>The loading camera's spot and the point it looks at, both in the truck's frame.</summary>
    public readonly record struct Pose(Vector3 Position, Vector3 LookAt);

    /// <summary>
    /// The spots tried, best first, made from the truck's own camera spot and look point (truck
    /// frame): each spot looks at the truck, then (when soldiers are about) at points a third and a
    /// half of the way from the truck towards them, so both fit in the picture.
    /// </summary>
    public static List<Pose> Candidates(Pose own, Vector3? soldiers = null)
    {
        var look = own.LookAt;
        var off = own.Position - look;
        var mirrored = off with { Z = -off.Z };
        Vector3[] spots =
        [
            own.Position,
            look + off * 0.7f,
            look + new Vector3(off.X * 0.8f, off.Y + 2.5f, off.Z * 1.6f),
            look + off * 0.5f + new Vector3(0, 1.0f, 0),
            look + mirrored,
            look + mirrored * 0.6f + new Vector3(0, 1.0f, 0),
            look + new Vector3(off.X * 0.55f, off.Y + 3.5f, off.Z * 0.9f),
            look + new Vector3(off.X * 0.2f, off.Y + 3.0f, off.Z * 1.5f),
            look + new Vector3(off.X * 0.2f, off.Y + 3.0f, -off.Z * 1.5f),
            look + new Vector3(-off.X, off.Y + 1.5f, off.Z),
            look + new Vector3(-off.X, off.Y + 1.5f, -off.Z),
            look + new Vector3(off.X * 0.15f, off.Y + 9f, off.Z * 0.3f),
        ];
        var list = new List<Pose>();
        foreach (var spot in spots)
        {
            list.Add(new Pose(spot, look));
            if (soldiers is not { } men) continue;
            list.Add(new Pose(spot, Vector3.Lerp(look, men, 0.33f)));
            list.Add(new Pose(spot, Vector3.Lerp(look, men, 0.5f)));
        }
        return list;
    }

    /// <summary>
    /// Whether a point is in the picture of a camera at <paramref name="eye"/> looking at
    /// <paramref name="target"/>: in front of it and inside its field of view (vertical, degrees),
    /// taken no wider than a 4:3 window so it holds for any window shape.
    /// </summary>
    public static bool InFrame(Vector3 eye, Vector3 target, Vector3 point, float fieldOfView)
    {
        var f = target - eye;
        if (f.LengthSquared() < 1e-8f) return false;
        f = Vector3.Normalize(f);
        var right = Vector3.Cross(Vector3.UnitY, f);
        if (right.LengthSquared() < 1e-8f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(f, right);
        var d = point - eye;
        var depth = Vector3.Dot(d, f);
        if (depth < 0.5f) return false;
        var tanV = MathF.Tan(fieldOfView * MathF.PI / 360f) * 0.92f;
        return MathF.Abs(Vector3.Dot(d, up)) <= depth * tanV && MathF.Abs(Vector3.Dot(d, right)) <= depth * tanV * 4f / 3f;
    }

    /// <summary>
    /// Points of the truck the camera must see (truck frame): the look point and a 4 x 4 x 4 grid
    /// through its collider's box, so a sign that hides only the tail still counts.
    /// </summary>
    public static Vector3[] TruckPoints(BoxCollider box, Pose own)
    {
        var c = box.Center;
        var points = new List<Vector3> { own.LookAt };
        float[] steps = [-0.45f, -0.15f, 0.15f, 0.45f];
        foreach (var x in steps)
            foreach (var y in steps)
                foreach (var z in steps)
                    points.Add(c + box.Size * new Vector3(x, y, z));
        return points.ToArray();
    }

    /// <summary>
    /// Picks and applies the spot for <paramref name="camera"/> (a child of the truck): the first
    /// candidate that sees every truck point and every walking soldier, else the first that sees
    /// the truck, else the one that hides the fewest lines. Returns the pose used.
    /// </summary>
    public static Pose Place(Transform camera, SceneObject truck, Pose own)
    {
        var scene = truck.Scene;
        var truckT = truck.Transform;
        var box = truck.GetComponent<BoxCollider>();
        var local = box is null ? new[] { own.LookAt } : TruckPoints(box, own);
        var truckPoints = local.Select(truckT.TransformPoint).ToArray();
        var props = scene is null ? new List<Blocker>() : Blockers(scene, truck, truckT.Position);
        var soldiers = scene is null ? new List<Vector3>() : scene.FindAllWithTag("Soldier")
            .Where(s => !Under(s, truck) && Vector3.Distance(s.Transform.Position, truckT.Position) < Reach)
            .Select(s => s.Transform.Position + new Vector3(0, 1.2f, 0)).ToList();
        Vector3? men = soldiers.Count == 0 ? null : truckT.InverseTransformPoint(soldiers.Aggregate(Vector3.Zero, (a, b) => a + b) / soldiers.Count);
        var fov = camera.Owner.GetComponent<Camera>()?.FieldOfView ?? 55f;
        // the men walking up should not be behind the truck either
        var blocksMen = new List<Blocker>(props);
        if (box is not null && Matrix4x4.Invert(Matrix4x4.CreateScale(box.Size) * Matrix4x4.CreateTranslation(box.Center) * truckT.WorldMatrix, out var truckInverse))
            blocksMen.Add(new Blocker(truckInverse, new Vector3(0.45f)));

        Pose best = own;
        var bestScore = int.MaxValue;
        foreach (var pose in Candidates(own, men))
        {
            var eye = truckT.TransformPoint(pose.Position);
            var target = truckT.TransformPoint(pose.LookAt);
            int hiddenTruck = truckPoints.Count(p => !InFrame(eye, target, p, fov) || Hidden(eye, p, props));
            int hiddenSoldiers = soldiers.Count(p => !InFrame(eye, target, p, fov) || Hidden(eye, p, blocksMen, skipHolding: true));
            var score = hiddenTruck * 100 + hiddenSoldiers;
            if (score < bestScore)
            {
                bestScore = score;
                best = pose;
            }
            if (score == 0) break;
        }
        camera.LocalPosition = best.Position;
        camera.LookAt(truckT.TransformPoint(best.LookAt));
        return best;
    }

    /// <summary>A prop's box in the world: what it would hide. <see cref="Limit"/> is its half size in its own
    /// units, grown by <see cref="Margin"/> so a line that only grazes it counts as hidden.</summary>
    public readonly record struct Blocker(Matrix4x4 ToLocal, Vector3 Limit);

    /// <summary>How near a line may pass a prop and still count as hidden by it, metres.</summary>
    public const float Margin = 0.15f;

    /// <summary>
    /// The props near the truck that can hide it: every drawn mesh within <see cref="Reach"/> but the
    /// truck's own, the soldiers', see-through ones, and those too low or too thin to hide a truck.
    /// </summary>
    public static List<Blocker> Blockers(Scene scene, SceneObject truck, Vector3 near)
    {
        var renderers = new List<MeshRenderer>();
        scene.CollectActive(renderers);
        var list = new List<Blocker>();
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.Mesh is not { } mesh || mesh.Shape is PrimitiveShape.Grid or PrimitiveShape.Plane) continue;
            if (r.Material is { } m && m.Color.A < 0.999f) continue;
            var t = r.Transform;
            if (Under(r.Owner, truck) || InSoldier(r.Owner)) continue;
            var world = t.WorldMatrix;
            var centre = world.Translation;
            if (Vector3.Distance(centre, near) > Reach) continue;
            if (!Matrix4x4.Invert(world, out var inverse)) continue;
            var (ex, ey, ez) = (Axis(world.M11, world.M12, world.M13), Axis(world.M21, world.M22, world.M23), Axis(world.M31, world.M32, world.M33));
            var top = centre.Y + 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32));
            if (top < LowestProp) continue;
            // across: the second largest of the three sizes
            var sizes = new[] { ex, ey, ez };
            Array.Sort(sizes);
            if (sizes[1] < ThinnestProp) continue;
            var limit = new Vector3(0.5f + Margin / MathF.Max(ex, 1e-3f), 0.5f + Margin / MathF.Max(ey, 1e-3f), 0.5f + Margin / MathF.Max(ez, 1e-3f));
            list.Add(new Blocker(inverse, limit));
        }
        return list;
    }

    /// <summary>
    /// Whether the line from the eye to a point passes through any prop's box; with
    /// <paramref name="skipHolding"/>, a prop the point is inside (a soldier still in the tent) does not count.
    /// </summary>
    public static bool Hidden(Vector3 eye, Vector3 point, List<Blocker> props, bool skipHolding = false)
    {
        foreach (var b in props)
        {
            var end = Vector3.Transform(point, b.ToLocal);
            if (skipHolding && MathF.Abs(end.X) <= b.Limit.X && MathF.Abs(end.Y) <= b.Limit.Y && MathF.Abs(end.Z) <= b.Limit.Z) continue;
            if (SegmentHitsBox(Vector3.Transform(eye, b.ToLocal), end, b.Limit)) return true;
        }
        return false;
    }

    // slab test against the box -limit..limit
    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 limit)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (var k = 0; k < 3; k++)
        {
            float start = k == 0 ? a.X : k == 1 ? a.Y : a.Z, delta = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float l = k == 0 ? limit.X : k == 1 ? limit.Y : limit.Z;
            if (MathF.Abs(delta) < 1e-7f)
            {
                if (start < -l || start > l) return false;
                continue;
            }
            float ta = (-l - start) / delta, tb = (l - start) / delta;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static float Axis(float x, float y, float z) => MathF.Sqrt(x * x + y * y + z * z);

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private static bool InSoldier(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.Tag == "Soldier") return true;
        return false;
    }
}
