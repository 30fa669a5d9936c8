/*
 * Checks how lights, scene lighting settings and camera shake end up in the frame data that the
 * renderer fills. The tests change components or the render settings, run a frame and read the
 * same frame object again. Settings belong to the loaded scene: a SceneLighting component supplies
 * them at load, game code may change them afterwards, and loading another scene puts the defaults
 * back.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using static Convoy.Engine.Tests.Rendering.RenderScene;

namespace Convoy.Engine.Tests.Rendering;

public class LightingTests
{
    /// <summary>
    /// The direction of a directional light comes from its object's rotation, so the angles are set
    /// on the transform and not on the light.
    /// </summary>
    private static Light AddLight(Scene scene, string name, LightType type, Vector3 euler, float intensity)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalEulerAngles = euler;
        var light = obj.AddComponent<Light>();
        light.Type = type;
        light.Intensity = intensity;
        return light;
    }

    [Fact]
    public void TheFirstEnabledDirectionalLightIsTheSunAndPointLightsShowAsHalos()
    {
        Light lamp = null!, sun = null!, moon = null!;
        using var host = GameHost.WithScene(scene =>
        {
            AddCamera(scene);
            // The point light is created before the sun on purpose for the check: being first in
            // the scene must not make it the sun.
            lamp = AddLight(scene, "ReverseLight", LightType.Point, Vector3.Zero, 1f);
            lamp.Transform.LocalPosition = new Vector3(0, 1, 10);
            lamp.Halo = 0.5f;
            sun = AddLight(scene, "DirLight", LightType.Directional, new Vector3(50, 30, 0), 1.5f);
            sun.Color = new Color(1, 0.9f, 0.8f);
            // Pitched 90 degrees, the moon shines straight down, which gives the (0, -1, 0)
            // expected once it takes over.
            moon = AddLight(scene, "Moon", LightType.Directional, new Vector3(90, 0, 0), 0.2f);
        });
        var frame = host.Context.Rendering.LastFrame;
        Assert.True(Vector3.Distance(sun.Transform.Forward, frame.LightDirection) < 1e-5f);
        Assert.Equal((new Color(1, 0.9f, 0.8f), 1.5f), (frame.LightColor, frame.LightIntensity));

        // The lightning cycle drives the sun's intensity; the frame follows it.
        sun.Intensity = 2.5f;
        lamp.Color = new Color(0, 1, 1);
        host.RunFrames(1);
        Assert.Equal(2.5f, frame.LightIntensity);
        // Only the lamp has a halo set, so exactly one particle is expected, at the lamp's
        // position and in its new colour.
        var halo = Assert.Single(frame.Particles);
        Assert.Equal((new Vector3(0, 1, 10), new Color(0, 1, 1)), (halo.Position, halo.Color));

        sun.Enabled = false;
        host.RunFrames(1);
        Assert.Equal(0.2f, frame.LightIntensity);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), frame.LightDirection) < 1e-5f);

        // With both directional lights gone the intensity must drop to 0; the lamp is still lit
        // but does not stand in for the sun.
        moon.Owner.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(0f, frame.LightIntensity);
    }

    [Fact]
    public void SceneLightingSetsAmbientFogAndSkyAndTheNextSceneStartsFromTheDefaults()
    {
        var nightSky = new Material("NightSky") { Color = new Color(0.02f, 0.03f, 0.1f), Emission = new Color(0.1f, 0.1f, 0.2f) };
        var scenes = new CodeScenes()
            .Add("Night", scene =>
            {
                AddCamera(scene);
                var lighting = scene.CreateObject("Lighting").AddComponent<SceneLighting>();
                lighting.AmbientIntensity = 0.3f;
                lighting.AmbientColor = new Color(0.2f, 0.2f, 0.3f);
                lighting.Fog = true;
                lighting.FogColor = new Color(0.1f, 0.1f, 0.15f);
                lighting.FogStart = 20;
                lighting.FogEnd = 120;
                lighting.Skybox = nightSky;
            })
            .Add("Plain", scene => AddCamera(scene));
        using var host = GameHost.ForScenes(scenes);
        host.Load("Night");
        var frame = host.Context.Rendering.LastFrame;
        Assert.Equal((0.3f, new Color(0.2f, 0.2f, 0.3f)), (frame.AmbientIntensity, frame.AmbientColor));
        Assert.Equal((true, new Color(0.1f, 0.1f, 0.15f), 20f, 120f), (frame.Fog, frame.FogColor, frame.FogStart, frame.FogEnd));
        // The sky material's colour becomes the top of the sky and its emission the horizon.
        Assert.Equal((nightSky.Color, nightSky.Emission), (frame.SkyTop, frame.SkyHorizon));

        // Game code changes the settings during play (the map view switches the fog off).
        var settings = host.Context.Rendering.Settings;
        // The SceneLighting component still holds Fog = true, so this passes only if the component
        // does not write its values again on each frame.
        settings.Fog = false;
        settings.AmbientIntensity = 0.5f;
        host.RunFrames(1);
        Assert.Equal((false, 0.5f), (frame.Fog, frame.AmbientIntensity));

        host.Load("Plain");
        // A fresh settings object supplies the expected values, so the test keeps working when a
        // default is changed.
        var defaults = new RenderSettings();
        Assert.Equal((defaults.AmbientIntensity, defaults.AmbientColor, defaults.Fog), (frame.AmbientIntensity, frame.AmbientColor, frame.Fog));
        // This is the reference taken while Night was loaded, so the check needs the settings to
        // be reset in place, not swapped for a new object.
        Assert.Null(settings.Skybox);
        Assert.NotEqual(nightSky.Color, frame.SkyTop);
    }

    [Fact]
    public void AShakeJittersTheCameraAcrossItsViewAndDiesAwayInRealTimeEvenWhilePaused()
    {
        using var host = GameHost.WithScene(scene => AddCamera(scene));
        var frame = host.Context.Rendering.LastFrame;
        Assert.Equal(Vector3.Zero, frame.CameraShake);

        // Stops scaled time, so the shake can only run down if it counts real time.
        host.Context.Time.Scale = 0;
        host.Context.Rendering.Shake(0.5f, 0.2f);
        var offsets = new List<Vector3>();
        for (var i = 0; i < 30; i++)
        {
            host.RunFrames(1);
            // Vector3 is a value type, so the list keeps each frame's offset although the frame
            // object is filled again.
            offsets.Add(frame.CameraShake);
        }
        Assert.Contains(offsets, o => o.Length() > 0.05f);
        Assert.All(offsets, o =>
        {
            // Sideways and up can each reach the strength of 0.2, so the longest offset is the
            // diagonal, 0.2 times the square root of 2, about 0.283.
            Assert.True(o.Length() <= 0.2f * MathF.Sqrt(2) + 1e-5f);
            // The camera is not turned and looks along +Z, so the Z part is the movement along the
            // view.
            Assert.True(MathF.Abs(o.Z) < 1e-5f, "the view shakes sideways and up, never along the view");
        });
        Assert.True(offsets[^1].Length() < offsets.Max(o => o.Length()));

        // One frame after the 30 recorded ones the shake must be over, with an offset of exactly
        // zero and not just a small one.
        host.RunFrames(1);
        Assert.Equal(Vector3.Zero, frame.CameraShake);
    }
}
