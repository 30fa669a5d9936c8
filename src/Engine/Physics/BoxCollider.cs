using System.Numerics;

namespace Convoy.Engine.Physics;

/// <summary>A box; on the ground plane it is the rectangle of its X and Z size, offset by <see cref="Center"/>, turned with its object's yaw.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Smallest half size kept, so a flat box still has an area.</summary>
    private const float MinHalfSize = 0.005f;

    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Offset of the box from the object's origin, in the object's own axes (scaled with it).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Slot?.Wake();
        }
    }

    /// <summary>Size along the object's own axes, before its scale; Y is visual only.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Slot?.Wake();
        }
    }

    internal override (Vector3, Vector3) ShapeFields => (Center, Size);

    internal override PlanarBox LocalShape()
    {
        var scale = Transform.LossyScale;
        return PlanarBox.Create(
            Center.X * scale.X, Center.Z * scale.Z, 0,
            MathF.Max(MathF.Abs(Size.X * scale.X) * 0.5f, MinHalfSize),
            MathF.Max(MathF.Abs(Size.Z * scale.Z) * 0.5f, MinHalfSize));
    }
}
