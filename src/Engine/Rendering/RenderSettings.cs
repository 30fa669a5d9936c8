namespace Convoy.Engine.Rendering;

/// <summary>
/// The scene's ambient light, fog and sky (<c>Context.Rendering.Settings</c>). Put back to these
/// defaults when a scene unloads; a <see cref="SceneLighting"/> component sets them at scene load.
/// A sky material carries the gradient: its <see cref="Material.Color"/> is the colour overhead
/// and its <see cref="Material.Emission"/> the colour at the horizon (black: a paler top colour).
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Ambient colour of a scene that sets none.</summary>
    public static readonly Color DefaultAmbientColor = new(0.45f, 0.47f, 0.5f, 1);
    /// <summary>Fog colour of a scene that sets none.</summary>
    public static readonly Color DefaultFogColor = new(0.7f, 0.75f, 0.8f, 1);

    /// <summary>Multiplier of the ambient colour (1 day, 0.3 night).</summary>
    public float AmbientIntensity = 1f;

    /// <summary>Light that reaches every surface regardless of the sun.</summary>
    public Color AmbientColor = DefaultAmbientColor;

    /// <summary>Linear distance fog on or off.</summary>
    public bool Fog;

    /// <summary>Colour surfaces fade to in the fog.</summary>
    public Color FogColor = DefaultFogColor;

    /// <summary>Distance where the fog begins.</summary>
    public float FogStart = 60f;

    /// <summary>Distance where the fog hides everything.</summary>
    public float FogEnd = 300f;

    /// <summary>The sky material (Color = top, Emission = horizon); null for the default daytime sky.</summary>
    public Material? Skybox;

    /// <summary>Back to the defaults (a scene unload).</summary>
    public void Reset()
    {
        AmbientIntensity = 1f;
        AmbientColor = DefaultAmbientColor;
        Fog = false;
        FogColor = DefaultFogColor;
        FogStart = 60f;
        FogEnd = 300f;
        Skybox = null;
    }
}
