using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>Bounding spheres of the unit primitives, for culling.</summary>
internal static class MeshBounds
{
    /// <summary>Radius of a sphere around the mesh's origin that holds the whole shape, in mesh units.</summary>
    public static float Radius(Mesh mesh) => mesh.Shape switch
    {
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Plane => 0.7072f,
        PrimitiveShape.Grid => 0.7072f + MaxAbs(mesh.Heights),
        _ => 0.8661f,
    };

    /// <summary>The largest stretch a world matrix applies along any of its axes.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        var x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        var y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        var z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static float MaxAbs(float[]? values)
    {
        if (values is null) return 0;
        var max = 0f;
        foreach (var v in values) max = MathF.Max(max, MathF.Abs(v));
        return max;
    }
}
