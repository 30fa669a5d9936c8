using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// What the rendering camera can see this frame: the six planes of its view frustum (the near and
/// far clip and the four sides of the view cone), tested against bounding spheres.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector4 _near, _far, _left, _right, _top, _bottom;

    public ViewVolume(Vector3 position, Vector3 forward, Vector3 up, Vector3 right, float verticalFovDegrees, float aspect, float near, float far)
    {
        Position = position;
        Forward = forward;
        Up = up;
        Right = right;
        var tanV = MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 179f) * 0.5f * MathF.PI / 180f);
        var tanH = tanV * MathF.Max(aspect, 0.01f);
        // Inward normals in camera axes (x right, y up, z forward), then turned into world axes.
        _left = SidePlane(Vector3.Normalize(new Vector3(1, 0, tanH)));
        _right = SidePlane(Vector3.Normalize(new Vector3(-1, 0, tanH)));
        _bottom = SidePlane(Vector3.Normalize(new Vector3(0, 1, tanV)));
        _top = SidePlane(Vector3.Normalize(new Vector3(0, -1, tanV)));
        _near = new Vector4(forward, -Vector3.Dot(forward, position) - near);
        _far = new Vector4(-forward, Vector3.Dot(forward, position) + far);
    }

    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    public Vector3 Up { get; }
    public Vector3 Right { get; }

    /// <summary>True when any part of the sphere may be inside the view.</summary>
    public bool Contains(Vector3 center, float radius) =>
        Distance(_far, center) >= -radius && Distance(_near, center) >= -radius &&
        Distance(_left, center) >= -radius && Distance(_right, center) >= -radius &&
        Distance(_top, center) >= -radius && Distance(_bottom, center) >= -radius;

    private Vector4 SidePlane(Vector3 cameraNormal)
    {
        var n = cameraNormal.X * Right + cameraNormal.Y * Up + cameraNormal.Z * Forward;
        return new Vector4(n, -Vector3.Dot(n, Position));
    }

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;
}
