using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// A flat textured quad in the world: a marking or decal lying on the object's X-Z plane, or an
/// icon that faces the camera. Drawn as a plane with a material of its own.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static readonly Mesh Quad = Mesh.Primitive(PrimitiveShape.Plane);
    private Material? _material;

    /// <summary>The picture; nothing is drawn without one.</summary>
    public Sprite? Sprite;

    /// <summary>Tint multiplied with the picture (alpha fades it).</summary>
    public Color Color = Color.White;

    /// <summary>Width and height in world units (before the object's scale).</summary>
    public Vector2 Size = new(1, 1);

    /// <summary>Up: lies flat facing the object's up axis; Billboard: faces the camera.</summary>
    public SpriteFacing Facing = SpriteFacing.Up;

    /// <summary>Ignore light and fog (icons); off for markings that should shade like the ground.</summary>
    public bool Unlit;

    /// <summary>The material this sprite draws with (its own, kept in step with the fields).</summary>
    public Material Material => _material ??= new Material("Sprite");

    // a copy of a live object gets its own; made here rather than on first sight, so a frame that
    // first sees the sprite allocates nothing
    protected internal override void OnCreate() => _material = new Material("Sprite");

    internal override bool Draw(RenderSystem system, RenderFrame frame, in ViewVolume view)
    {
        if (Sprite is not { } sprite) return true;
        var world = Transform.WorldMatrix;
        var scale = MeshBounds.MaxScale(world);
        var radius = 0.7072f * MathF.Max(MathF.Abs(Size.X), MathF.Abs(Size.Y)) * scale;
        if (!view.Contains(world.Translation, radius)) return false;

        var material = Material;
        material.MainTexture = sprite.Texture;
        material.Color = Color;
        material.Unlit = Unlit;

        Matrix4x4 m;
        if (Facing == SpriteFacing.Billboard)
        {
            // The plane's X runs along the camera's right, its Z along the camera's up, and its
            // face (+Y) turns back towards the camera.
            var sx = view.Right * (Size.X * scale);
            var sz = view.Up * (Size.Y * scale);
            var n = -view.Forward;
            var p = world.Translation;
            m = new Matrix4x4(sx.X, sx.Y, sx.Z, 0, n.X, n.Y, n.Z, 0, sz.X, sz.Y, sz.Z, 0, p.X, p.Y, p.Z, 1);
        }
        else m = Matrix4x4.CreateScale(Size.X, 1f, Size.Y) * world;

        frame.Meshes.Add(new MeshDraw { Mesh = Quad, World = m, Material = material });
        return true;
    }
}
