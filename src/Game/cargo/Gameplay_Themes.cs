using System.Collections;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Cargo;

// The four looks of the shared terrain: Rocky, Snow, Rain (with its lightning) and Night.
public sealed partial class Gameplay
{
    /// <summary>The terrain whose texture layers the themes replace.</summary>
    public Terrain? trn;
    /// <summary>Terrain layers of the Rocky theme, in layer order.</summary>
    public Texture[] GroundRocky = Array.Empty<Texture>();
    /// <summary>Terrain layers of the Snow theme, in layer order.</summary>
    public Texture[] SnowTexture = Array.Empty<Texture>();
    /// <summary>Sky materials of the Snow, Rain and Night themes.</summary>
    public Material? SnowSky, RainySky, NightSky;
    /// <summary>The scene's sun.</summary>
    public Light? DirLight;
    /// <summary>Leaf texture of the Rocky theme (for <see cref="Trees"/>).</summary>
    public Texture? GreenTreeLeafs;
    /// <summary>Shared soldier material and its Rain texture.</summary>
    public Material? SoldierMat;
    public Texture? SoldierBrownTex;

    private RenderSettings Sky => Context.Rendering.Settings;

    private void RockyTerrainTex()
    {
        trn?.SetLayers(GroundRocky);
        Trees?.SetTexture("_MainTex", GreenTreeLeafs);
    }

    private void SnowSeen()
    {
        trn?.SetLayers(SnowTexture);
        Sky.Skybox = SnowSky;
        Sky.AmbientIntensity = 1f;
        if (DirLight is not null) DirLight.Intensity = 1.5f;
        Owner.FindChild("Snow")?.SetActive(true);
    }

    private void RainSeen()
    {
        StartSequence(nameof(SkyLightEffect));
        Sky.Skybox = RainySky;
        Sky.AmbientIntensity = 0.5f;
        Owner.FindChild("Rain")?.SetActive(true);
        SoldierMat?.SetTexture("_MainTex", SoldierBrownTex);
    }

    private void NightSeen()
    {
        Sky.Skybox = NightSky;
        Sky.AmbientIntensity = 0.3f;
        if (DirLight is not null) DirLight.Intensity = 0f;
    }

    // A flash and two fading steps, then ten quiet seconds; scaled time, so a pause freezes it.
    private IEnumerator SkyLightEffect()
    {
        while (true)
        {
            SetSun(2.5f);
            yield return Wait.Seconds(0.3f);
            SetSun(2.0f);
            yield return Wait.Seconds(0.3f);
            SetSun(1.5f);
            yield return Wait.Seconds(10f);
        }
    }

    private void SetSun(float intensity)
    {
        if (DirLight is not null) DirLight.Intensity = intensity;
    }
}
