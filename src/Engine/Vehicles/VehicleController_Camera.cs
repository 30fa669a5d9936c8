using System.Numerics;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Vehicles;

// The chase camera: follows behind the vehicle and pulls in, in front of hills and of anything
// solid that would stand between it and the vehicle.
public sealed partial class VehicleController
{
    /// <summary>How quickly the camera swings round behind the vehicle when it turns, per second (never slower than <see cref="CameraFollow"/>).</summary>
    public float CameraTurnFollow = 18f;

    /// <summary>The camera never pulls in nearer than this to the vehicle, metres.</summary>
    public float CameraMinDistance = 4f;

    /// <summary>
    /// While reversing, the camera rises to <see cref="ReverseCameraOffset"/> and looks down at
    /// <see cref="ReverseCameraLookAt"/> (both in the vehicle's own axes), so the ground behind
    /// the vehicle is in view. It still faces the way the nose points, so left and right on the
    /// screen stay the vehicle's left and right and the tail goes the way the wheel is turned.
    /// </summary>
    public bool ReverseView;
    public Vector3 ReverseCameraOffset = new(0, 13f, -14f);
    public Vector3 ReverseCameraLookAt = new(0, 0, -5f);
    /// <summary>How quickly the camera moves between the two views, per second.</summary>
    public float ReverseViewSwing = 2.5f;
    /// <summary>
    /// The camera goes back behind the vehicle once it drives forwards faster than this, m/s: a
    /// creep forward to straighten up in a bay keeps the view from above.
    /// </summary>
    public float ReverseViewLeaveSpeed = 1.2f;

    private float _reverseBlend;

    /// <summary>How far the camera has gone over to the reversing view, 0 (chase) to 1.</summary>
    public float ReverseViewAmount => _reverseBlend;

    private Terrain? _terrain;
    private bool _terrainLooked;
    private float _pulledIn = float.MaxValue;

    /// <summary>Distance from the vehicle's look point at which the camera sits this frame (after any pull-in).</summary>
    public float CameraDistance { get; private set; }

    /// <summary>Whether the camera had to pull in this frame to keep the vehicle in sight.</summary>
    public bool CameraPulledIn { get; private set; }

    private Vector3 CameraPivot(Quaternion yaw) => Transform.Position + Vector3.Transform(new Vector3(0, CameraLookAt.Y + 0.5f, 0), yaw);

    /// <summary>
    /// The nearest point on the line from the pivot to <paramref name="wanted"/> from which the
    /// vehicle is not hidden: stops short of ground rising above the line and of props taller
    /// than the line where it passes them.
    /// </summary>
    public Vector3 SafeCameraPosition(Vector3 pivot, Vector3 wanted)
    {
        var line = wanted - pivot;
        var length = line.Length();
        if (length < 1e-3f) return wanted;
        var dir = line / length;
        var free = length;

        _terrain ??= FindTerrain();
        if (_terrain is { } terrain)
        {
            const int samples = 12;
            for (var k = 1; k <= samples; k++)
            {
                var d = length * k / samples;
                var p = pivot + dir * d;
                if (terrain.GetHeight(p.X, p.Z) + 0.6f > p.Y) { free = MathF.Min(free, d - length / samples); break; }
            }
        }

        // Props: planar rays, then compare the height of what they hit with the line there.
        var flat = new Vector3(dir.X, 0, dir.Z);
        var flatLength = flat.Length();
        if (flatLength > 1e-3f)
        {
            flat /= flatLength;
            var from = pivot;
            var travelled = 0f;
            var reach = length * flatLength;
            for (var tries = 0; tries < 4 && travelled < reach; tries++)
            {
                if (!Context.Physics.Raycast(from, flat, reach - travelled, out var hit, _body) ) break;
                var along = travelled + hit.Distance;
                var lineHeight = pivot.Y + dir.Y * (along / flatLength);
                if (!hit.Collider.IsTrigger && TopOf(hit.Collider) > lineHeight - 0.3f)
                {
                    free = MathF.Min(free, along / flatLength - 0.6f);
                    break;
                }
                travelled = along + 0.25f;
                from = pivot + flat * travelled;
            }
        }
        free = Math.Clamp(free, MathF.Min(CameraMinDistance, length), length);
        return pivot + dir * free;
    }

    private static float TopOf(Collider collider)
    {
        var t = collider.Transform;
        if (collider is BoxCollider box)
            return t.TransformPoint(box.Center).Y + box.Size.Y * 0.5f * MathF.Abs(t.LossyScale.Y);
        return t.Position.Y + 1f;
    }

    /// <summary>
    /// The physics is flat, so off the levelled ground the vehicle would drive on through the
    /// hills under the grass: while it moves it is lifted onto the ground instead, at the highest
    /// of its nose, middle and tail so no end sinks into a slope. Where the ground drops (a lake
    /// bed, a pit) it goes down with it. A vehicle at rest keeps the height it was put at.
    /// </summary>
    private void RideGround()
    {
        _terrain ??= FindTerrain();
        if (_terrain is not { } terrain || _body is not { } body) return;
        var v = body.Velocity;
        if (v.X * v.X + v.Z * v.Z < 1e-4f) return;
        var p = Transform.Position;
        var half = GetComponent<BoxCollider>() is { } box ? box.Size.Z * 0.5f : 0f;
        var along = Flat(Transform.Forward) * half;
        var ground = MathF.Max(terrain.GetHeight(p.X, p.Z),
            MathF.Max(terrain.GetHeight(p.X + along.X, p.Z + along.Z), terrain.GetHeight(p.X - along.X, p.Z - along.Z)));
        if (MathF.Abs(ground - p.Y) > 1e-4f) Transform.Position = p with { Y = ground };
    }

    private Terrain? FindTerrain()
    {
        if (_terrainLooked || Owner.Scene is not { } scene) return null;
        _terrainLooked = true;
        foreach (var obj in scene.AllObjects())
            if (obj.GetComponent<Terrain>() is { } t) return t;
        return null;
    }

    /// <summary>
    /// Over to the reversing view while the vehicle backs (or the driver asks to), back to the
    /// chase view once it drives off forwards; standing still or creeping forwards it keeps the
    /// view it had, so shuffling in a bay does not swing the camera to and fro.
    /// </summary>
    private void UpdateReverseView(float dt)
    {
        if (!ReverseView) { _reverseBlend = 0f; return; }
        var backing = Throttle < 0f || ForwardSpeed < -0.3f;
        var forwards = ForwardSpeed > ReverseViewLeaveSpeed;
        if (backing == forwards) return;
        _reverseBlend = MoveTowards(_reverseBlend, backing ? 1f : 0f, ReverseViewSwing * dt);
    }

    private (Vector3 offset, Vector3 lookAt) CurrentView()
    {
        if (_reverseBlend <= 0f) return (CameraOffset, CameraLookAt);
        var s = _reverseBlend * _reverseBlend * (3f - 2f * _reverseBlend);
        return (Vector3.Lerp(CameraOffset, ReverseCameraOffset, s), Vector3.Lerp(CameraLookAt, ReverseCameraLookAt, s));
    }

    private void FollowWithCamera(Rendering.Camera camera)
    {
        var t = camera.Transform;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(Transform.Forward.X, Transform.Forward.Z));
        var (offset, lookAt) = CurrentView();
        var wanted = Transform.Position + Vector3.Transform(offset, yaw);
        var dt = Math.Max(Time.DeltaTime, 0f);
        var k = 1f - MathF.Exp(-CameraFollow * dt);
        var kTurn = 1f - MathF.Exp(-MathF.Max(CameraFollow, CameraTurnFollow) * dt);
        Vector3 position;
        if (Time.FrameCount <= 1) position = wanted;
        else
        {
            // Falling back as the vehicle speeds up and rising over a bump are eased gently, but the
            // swing round behind it in a turn is quick: a camera that trails the turn shows the
            // vehicle still turning after it has stopped, and the driver steers too far.
            var gap = wanted - t.Position;
            var heading = Flat(Transform.Forward);
            var alongAndUp = heading * Vector3.Dot(gap, heading) + new Vector3(0, gap.Y, 0);
            position = t.Position + alongAndUp * k + (gap - alongAndUp) * kTurn;
        }

        // Pull in at once when something would hide the vehicle; let out again gently.
        var pivot = CameraPivot(yaw);
        var safe = SafeCameraPosition(pivot, position);
        var safeDistance = Vector3.Distance(pivot, safe);
        var distance = Vector3.Distance(pivot, position);
        CameraPulledIn = safeDistance < distance - 0.05f;
        _pulledIn = CameraPulledIn ? safeDistance : MathF.Min(distance, _pulledIn + 6f * Math.Max(Time.UnscaledDeltaTime, 0f));
        var used = MathF.Min(safeDistance, _pulledIn);
        CameraDistance = used;
        t.Position = distance < 1e-3f ? position : pivot + (position - pivot) / distance * used;
        t.LookAt(Transform.Position + Vector3.Transform(lookAt, yaw));
    }
}
