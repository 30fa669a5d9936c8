namespace Convoy.Engine.Rendering;

/// <summary>Kinds of light.</summary>
public enum LightType
{
    /// <summary>Sunlight: parallel rays along the object's forward axis, lighting the whole scene.</summary>
    Directional,
    /// <summary>A lamp at the object's position; the shader does not light surfaces with it, see <see cref="Light.Halo"/>.</summary>
    Point,
}
