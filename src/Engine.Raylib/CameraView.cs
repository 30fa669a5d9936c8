using System.Numerics;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// The frame's camera in the engine's left-handed world, with the matrices raylib wants. The view
/// mirrors X on the way into OpenGL's right-handed eye space, so +X still lands on the right of
/// the screen; matrices are built in raylib's column-major layout directly.
/// </summary>
internal readonly struct CameraView
{
    public CameraView(RenderFrame frame, float aspect)
    {
        Eye = frame.CameraPosition + frame.CameraShake;
        Forward = Normalized(frame.CameraForward, Vector3.UnitZ);
        var up = Normalized(frame.CameraUp, Vector3.UnitY);
        if (MathF.Abs(Vector3.Dot(up, Forward)) > 0.999f) up = MathF.Abs(Forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        // in a left-handed world, up x forward points right
        Right = Vector3.Normalize(Vector3.Cross(up, Forward));
        Up = Vector3.Cross(Forward, Right);
        Near = MathF.Max(frame.NearPlane, 0.01f);
        Far = MathF.Max(frame.FarPlane, Near + 0.1f);
        TanHalfY = MathF.Tan(Math.Clamp(frame.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        TanHalfX = TanHalfY * aspect;
    }

    public Vector3 Eye { get; }
    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public float Near { get; }
    public float Far { get; }
    public float TanHalfX { get; }
    public float TanHalfY { get; }

    /// <summary>World to eye space (camera looking down -Z), laid out as raylib reads it.</summary>
    public Matrix4x4 View => new(
        Right.X, Right.Y, Right.Z, -Vector3.Dot(Right, Eye),
        Up.X, Up.Y, Up.Z, -Vector3.Dot(Up, Eye),
        -Forward.X, -Forward.Y, -Forward.Z, Vector3.Dot(Forward, Eye),
        0, 0, 0, 1);

    /// <summary>OpenGL perspective projection, laid out as raylib reads it.</summary>
    public Matrix4x4 Projection => new(
        1 / TanHalfX, 0, 0, 0,
        0, 1 / TanHalfY, 0, 0,
        0, 0, (Far + Near) / (Near - Far), 2 * Far * Near / (Near - Far),
        0, 0, -1, 0);

    /// <summary>Whether a sphere can be seen at all (the frustum's six planes, in eye space).</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var d = centre - Eye;
        var z = Vector3.Dot(d, Forward);
        if (z < Near - radius || z > Far + radius) return false;
        var x = Vector3.Dot(d, Right);
        var y = Vector3.Dot(d, Up);
        var secX = MathF.Sqrt(1 + TanHalfX * TanHalfX);
        var secY = MathF.Sqrt(1 + TanHalfY * TanHalfY);
        return MathF.Abs(x) - z * TanHalfX <= radius * secX && MathF.Abs(y) - z * TanHalfY <= radius * secY;
    }

    /// <summary>World direction through a corner of the screen (NDC -1..1), for the sky.</summary>
    public Vector3 RayThrough(float ndcX, float ndcY) => Forward + Right * (ndcX * TanHalfX) + Up * (ndcY * TanHalfY);

    private static Vector3 Normalized(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : fallback;
}
