using Convoy.Engine.Rendering;
using Convoy.Game.Cargo;

namespace Convoy.Game.Tests.Playthrough;

/// <summary>
/// The real scene gives each theme what it swaps: ground layers, sky, weather riding on the
/// truck, the helicopter's light at night and the shared tree and uniform materials.
/// </summary>
public class LevelLookTests
{
    [Theory]
    // level, sky, ground, weather on the truck, leaves, trunk, uniform, helicopter light
    [InlineData(1, "DaySky", "cargo-ground-rocky", null, "cargo-leaves-green", "cargo-bark", "cargo-uniform-green", false)]
    [InlineData(2, "SnowSky", "cargo-ground-snow", "Snow", "cargo-leaves", "cargo-bark", "cargo-uniform-green", false)]
    [InlineData(16, "SnowSky", "cargo-ground-snow", "Snow", "cargo-leaves-snow", "cargo-bark-snow", "cargo-uniform-green", false)]
    [InlineData(6, "RainySky", "cargo-ground-grass", "Rain", "cargo-leaves", "cargo-bark", "cargo-uniform-brown", false)]
    [InlineData(11, "NightSky", "cargo-ground-grass", null, "cargo-leaves", "cargo-bark", "cargo-uniform-green", true)]
    public void EachThemeDressesTheSharedValleyItsOwnWay(int level, string sky, string ground, string? weather,
        string leaves, string trunk, string uniform, bool heliLight)
    {
        using var run = MissionRun.Open(level);
        var rendering = run.Host.Context.Rendering;
        var assets = run.Host.Context.Assets;
        Assert.Equal(sky, rendering.Settings.Skybox!.Name);
        Assert.Equal(ground, run.Host.FindComponent<Terrain>()!.Layers[0].Texture!.Name);
        Assert.Equal(leaves, assets.FindMaterial("Trees")!.MainTexture!.Name);
        Assert.Equal(trunk, assets.FindMaterial("TreeTrunk")!.MainTexture!.Name);
        Assert.Equal(uniform, assets.FindMaterial("Soldier")!.MainTexture!.Name);
        Assert.Equal(heliLight, run.Host.Scene.Find("HeliLight") is not null);
        // The Rain theme flashes the sun; the night puts it out.
        if (level == 11) Assert.Equal(0f, rendering.Sun!.Intensity);
        if (level == 6) Assert.Equal(2.5f, rendering.Sun!.Intensity);

        foreach (var name in new[] { "Snow", "Rain" })
        {
            var effect = run.Truck.FindChild(name)!;
            Assert.Equal(name == weather, effect.ActiveInHierarchy);
            if (name != weather) continue;
            // It rides with the truck and fills the air around it.
            run.Host.RunFrames(3);
            var emitter = effect.GetComponent<ParticleEmitter>()!;
            Assert.True(emitter.ParticleCount > 500);
            Assert.Same(run.Truck.Transform, effect.Transform.Parent);
        }
        run.Host.AssertNoErrors();
    }
}
