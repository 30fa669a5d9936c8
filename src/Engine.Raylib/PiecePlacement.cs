using System.Numerics;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// How one primitive's template vertices land in the world: position, normal, and texture
/// coordinates that follow the material's tiling, stretched per face by the ratio of that face's
/// world sides, so a unit cube shows the texture once per face and a long road repeats it along
/// its length with square texels. Shared by the per-frame batches and the static blocks.
/// </summary>
internal readonly struct PiecePlacement
{
    private readonly Matrix4x4 _world, _normalMatrix;
    private readonly float _sx, _sy, _sz, _around, _tiling;

    public PiecePlacement(in Matrix4x4 world, float tiling)
    {
        _world = world;
        _normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        _sx = new Vector3(world.M11, world.M12, world.M13).Length();
        _sy = new Vector3(world.M21, world.M22, world.M23).Length();
        _sz = new Vector3(world.M31, world.M32, world.M33).Length();
        _around = MathF.PI * 0.5f * (_sx + _sz);
        _tiling = tiling;
        // a mirrored transform (negative scale) turns every triangle inside out
        Mirrored = world.GetDeterminant() < 0;
    }

    public bool Mirrored { get; }

    public Vector3 Position(Vector3 local) => Vector3.Transform(local, _world);

    public Vector3 Normal(Vector3 local)
    {
        var normal = Vector3.TransformNormal(local, _normalMatrix);
        var lengthSquared = normal.LengthSquared();
        return lengthSquared > 1e-12f ? normal / MathF.Sqrt(lengthSquared) : local;
    }

    public Vector2 Uv(Vector2 uv, byte uAxis, byte vAxis)
    {
        float su = Scale(uAxis), sv = Scale(vAxis);
        var shortest = MathF.Min(su, sv);
        return shortest > 1e-4f ? uv * new Vector2(su / shortest * _tiling, sv / shortest * _tiling) : uv * _tiling;
    }

    private float Scale(byte axis) => axis switch
    {
        PrimitiveGeometry.AxisX => _sx,
        PrimitiveGeometry.AxisY => _sy,
        PrimitiveGeometry.AxisZ => _sz,
        PrimitiveGeometry.AxisAround => _around,
        _ => 1f,
    };
}
