using Convoy.Engine.Core;

namespace Convoy.Engine.Rendering;

/// <summary>
/// Sets the scene's <see cref="RenderSettings"/> (ambient, fog, sky) from its fields when it is
/// enabled, normally at scene load. Changes made later by game code go to
/// <c>Context.Rendering.Settings</c> directly.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    /// <summary>Multiplier of the ambient colour.</summary>
    public float AmbientIntensity = 1f;

    /// <summary>Light that reaches every surface regardless of the sun.</summary>
    public Color AmbientColor = RenderSettings.DefaultAmbientColor;

    /// <summary>Linear distance fog on or off.</summary>
    public bool Fog;

    /// <summary>Colour surfaces fade to in the fog.</summary>
    public Color FogColor = RenderSettings.DefaultFogColor;

    /// <summary>Distance where the fog begins.</summary>
    public float FogStart = 60f;

    /// <summary>Distance where the fog hides everything.</summary>
    public float FogEnd = 300f;

    /// <summary>The sky material (Color = top, Emission = horizon); empty for the default sky.</summary>
    public Material? Skybox;

    protected internal override void OnEnable() => Apply();

    /// <summary>Writes these values into the scene's render settings.</summary>
    public void Apply()
    {
        var s = Context.Rendering.Settings;
        s.AmbientIntensity = AmbientIntensity;
        s.AmbientColor = AmbientColor;
        s.Fog = Fog;
        s.FogColor = FogColor;
        s.FogStart = FogStart;
        s.FogEnd = FogEnd;
        s.Skybox = Skybox;
    }
}
