namespace Convoy.Engine.Rendering;

/// <summary>How a world sprite is turned.</summary>
public enum SpriteFacing
{
    /// <summary>Lies in the object's X-Z plane facing its up axis (road markings, decals on the ground).</summary>
    Up,
    /// <summary>Always faces the camera, upright on screen (icons over objects).</summary>
    Billboard,
}
