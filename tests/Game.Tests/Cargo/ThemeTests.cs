/*
 * Starts missions at chosen levels and checks how each look changes shared rendering state:
 * terrain layers, sky, ambient light, sun, the truck's weather effects and the tree and soldier
 * materials. A look writes only part of that state, so several checks expect untouched values,
 * such as no layers or a null texture. The lightning tests read the sun's intensity over time
 * instead of once after loading.
 */
using Convoy.Engine.Rendering;
using Convoy.Game.Cargo;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Cargo;

/// <summary>The four looks of the cargo terrain and the lightning of the rain.</summary>
public class ThemeTests
{
    /// <summary>
    /// Layer order matters in the comparison, rock before grass. The sun is compared with a newly
    /// made Light, so the expected value follows the engine's default.
    /// </summary>
    [Fact]
    public void RockyRetexturesTheGroundAndLeavesAndKeepsTheScenesSkyAndLight()
    {
        using var m = MissionFixture.Start(1);
        var sky = m.Host.Context.Rendering.Settings;
        Assert.Equal(new[] { m.Rock, m.Grass }, m.Terrain.Layers.Select(l => l.Texture));
        Assert.Same(m.GreenLeaves, m.TreesMat.MainTexture);
        Assert.Null(sky.Skybox);
        Assert.Equal(1f, sky.AmbientIntensity);
        Assert.Equal(new Light().Intensity, m.Sun.Intensity);
        Assert.False(m.Truck.FindChild("Snow")!.ActiveSelf);
        Assert.False(m.Truck.FindChild("Rain")!.ActiveSelf);
    }

    /// <summary>
    /// Level 2 has the snowy ground, sky and flakes but leaves both tree textures null; levels 16
    /// and 20 set leaves and trunk as well.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(16, true)]
    [InlineData(20, true)]
    public void SnowBringsItsSkyLightAndFlakesAndTheLateLevelsSnowOnTheTrees(int level, bool snowTrees)
    {
        using var m = MissionFixture.Start(level);
        var sky = m.Host.Context.Rendering.Settings;
        Assert.Equal(new[] { m.Snow }, m.Terrain.Layers.Select(l => l.Texture));
        Assert.Same(m.SnowSky, sky.Skybox);
        Assert.Equal(1f, sky.AmbientIntensity);
        Assert.Equal(1.5f, m.Sun.Intensity);
        Assert.True(m.Truck.FindChild("Snow")!.ActiveSelf);
        Assert.False(m.Truck.FindChild("Rain")!.ActiveSelf);
        Assert.Same(snowTrees ? m.SnowLeaves : null, m.TreesMat.MainTexture);
        Assert.Same(snowTrees ? m.SnowTrunk : null, m.TrunkMat.MainTexture);
    }

    [Fact]
    public void RainDarkensTheSkyBrownsTheSoldiersAndLeavesTheGround()
    {
        using var m = MissionFixture.Start(8);
        var sky = m.Host.Context.Rendering.Settings;
        Assert.Same(m.RainySky, sky.Skybox);
        Assert.Equal(0.5f, sky.AmbientIntensity);
        Assert.True(m.Truck.FindChild("Rain")!.ActiveSelf);
        Assert.Same(m.Brown, m.SoldierMat.MainTexture);
        Assert.Empty(m.Terrain.Layers);
        Assert.Null(m.TreesMat.MainTexture);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(15)]
    public void NightSwitchesTheSunOffAndTheHelicopterLightOn(int level)
    {
        using var m = MissionFixture.Start(level);
        var sky = m.Host.Context.Rendering.Settings;
        Assert.Same(m.NightSky, sky.Skybox);
        Assert.Equal(0.3f, sky.AmbientIntensity);
        Assert.Equal(0f, m.Sun.Intensity);
        Assert.True(m.HeliLight.ActiveSelf);
        Assert.Empty(m.Terrain.Layers);
    }

    [Fact]
    public void AnEmptyLayerListLeavesTheTerrainWithoutLayers()
    {
        // The list is emptied through the extra hook, so the set-up already meets an empty array
        // and must cope with it.
        using var m = MissionFixture.Start(3, extra: s => s.FindPath("army truck")!.GetComponent<Gameplay>()!.GroundRocky = []);
        Assert.Empty(m.Terrain.Layers);
    }

    /// <summary>
    /// One cycle is 2.5, then 2.0 after 0.3 s, 1.5 after 0.6 s, and a wait of 10 s before the next
    /// flash, which gives flashes at 0, 10.6 and 21.2 s. The 1100 frames have to reach past the
    /// third flash.
    /// </summary>
    [Fact]
    public void LightningFlashesAtTheStartAndEveryTenPointSixSeconds()
    {
        using var m = MissionFixture.Start(6);
        // Sample the sun each frame and note when it changes.
        var changes = new List<(double at, float intensity)> { (0, m.Sun.Intensity) };
        var start = m.Host.Context.Time.TimeSinceStart;
        for (var f = 0; f < 1100; f++)
        {
            m.Frames(1);
            if (m.Sun.Intensity != changes[^1].intensity) changes.Add((m.Host.Context.Time.TimeSinceStart - start, m.Sun.Intensity));
        }
        Assert.Equal(new[] { 2.5f, 2.0f, 1.5f, 2.5f, 2.0f, 1.5f, 2.5f }, changes.Select(c => c.intensity).Take(7));
        var expected = new[] { 0, 0.3, 0.6, 10.6, 10.9, 11.2, 21.2 };
        // Entry 0 is the starting sample, so checking begins at 1. A change shows only on a frame,
        // hence up to two steps of lateness are allowed but just a millisecond of earliness.
        for (var k = 1; k < 7; k++) Assert.InRange(changes[k].at, expected[k] - 0.001, expected[k] + 2 * MissionFixture.Step + 0.001);
    }

    [Fact]
    public void APauseFreezesTheLightning()
    {
        using var m = MissionFixture.Start(7);
        m.Host.Click(MissionFixture.StartButton);
        // 0.4 s lies in the 2.0 phase, which runs from 0.3 to 0.6 s. If the pause let the
        // lightning run on, the sun would be at 1.5 after the 5 s wait; after resuming, 0.3 s more
        // makes 0.7 s and ends the phase.
        m.Seconds(0.4f);
        Assert.Equal(2.0f, m.Sun.Intensity);
        m.Host.Click(MissionFixture.PauseButton);
        m.Seconds(5);
        Assert.Equal(2.0f, m.Sun.Intensity);
        m.Host.Click(MissionFixture.Hud + "/PausePanel/Card/ResumeBtn");
        m.Seconds(0.3f);
        Assert.Equal(1.5f, m.Sun.Intensity);
    }

    /// <summary>
    /// Both levels load in one host, so the material object is shared between them. Level 1 resets
    /// the skybox but does not write the soldier texture, and the brown from level 6 stays.
    /// </summary>
    [Fact]
    public void TheSoldierMaterialKeepsTheRainBrownIntoTheNextLevel()
    {
        using var m = MissionFixture.Start(6);
        m.Host.Prefs.SetInt(PrefKeys.Level, 1);
        m.Host.Load(SceneNames.GamePlay);
        Assert.Same(m.Brown, m.SoldierMat.MainTexture);
        Assert.Null(m.Host.Context.Rendering.Settings.Skybox);
    }
}
