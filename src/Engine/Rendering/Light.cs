using Convoy.Engine.Core;

namespace Convoy.Engine.Rendering;

/// <summary>
/// A light. The first enabled directional light of the scene is the sun: its forward axis, colour
/// and intensity light every lit surface. Our one shader lights with the sun only; a point light
/// shows as a glowing halo at its position (lamps, reverse lights) when <see cref="Halo"/> is set.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>Directional (the sun) or Point (a lamp shown as a halo).</summary>
    public LightType Type = LightType.Directional;

    /// <summary>Colour of the light.</summary>
    public Color Color = Color.White;

    /// <summary>Brightness multiplier; 0 switches the light off without disabling it.</summary>
    public float Intensity = 1f;

    /// <summary>Point lights: reach in world units (kept for the data; the shader does not use it).</summary>
    public float Range = 10f;

    /// <summary>Point lights: diameter in world units of the glow drawn at the light; 0 draws none.</summary>
    public float Halo;

    protected internal override void OnEnable() => Context.Rendering.AddLight(this);

    protected internal override void OnDisable() => Context.Rendering.RemoveLight(this);
}
