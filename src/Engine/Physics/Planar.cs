using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Engine.Physics;

/// <summary>
/// The mapping between the 3D world and the physics plane: world X and Z are the plane's x and y.
/// The engine's yaw turns clockwise seen from above (+90° takes +Z to +X) while a physics angle
/// turns counter-clockwise, so a body's angle is minus its yaw, in radians.
/// </summary>
internal static class Planar
{
    /// <summary>Yaw in degrees of a rotation; falls back to the right axis when forward points straight up or down.</summary>
    public static float Yaw(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        if (f.X * f.X + f.Z * f.Z > 1e-6f) return MathF.Atan2(f.X, f.Z) * Angles.Rad2Deg;
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(-r.Z, r.X) * Angles.Rad2Deg;
    }

    public static float ToBodyAngle(float yawDegrees) => -yawDegrees * Angles.Deg2Rad;

    public static float ToYaw(float bodyAngle) => -bodyAngle * Angles.Rad2Deg;

    /// <summary>The body angle equal to <paramref name="angle"/> (mod 2π) that lies nearest <paramref name="near"/>.</summary>
    public static float Nearest(float angle, float near)
    {
        var d = (angle - near) % MathF.Tau;
        if (d > MathF.PI) d -= MathF.Tau;
        if (d < -MathF.PI) d += MathF.Tau;
        return near + d;
    }
}
