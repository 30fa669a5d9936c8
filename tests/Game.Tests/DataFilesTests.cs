using Convoy.Engine.Data;
using Convoy.Engine.Hosting;
using Convoy.Game.State;

namespace Convoy.Game.Tests;

public class DataFilesTests
{
    [Fact]
    public void EverySceneTemplateAndAssetUnderAssetsLoadsWithEveryBinding()
    {
        // Opening checks build.json, every asset list, every template and every scene with its bindings.
        var data = Boot.OpenData(ConvoyGame.Definition);
        Assert.Equal(new[] { "Start", "Splash", "GameMenu", "Main Menu", "Menu", "GamePlay", "ParkingMode", "ManuTest" }, data.BuildList);
    }

    [Fact]
    public void EveryByNameCallOfTheGameNamesAMethodItsComponentHas()
    {
        // Components that no scene places yet are checked too, not only the ones a load creates.
        var behaviours = typeof(Convoy.Game.Cargo.Gameplay).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(Convoy.Engine.Core.Behaviour).IsAssignableFrom(t)).ToList();
        Assert.Contains(typeof(Convoy.Game.Cargo.Gameplay), behaviours);
        Assert.Empty(behaviours.SelectMany(Convoy.Engine.Core.ByNameCallCheck.Problems));
    }

    [Fact]
    public void EveryTextureSpriteAndSoundRecipeProducesItsAsset()
    {
        var data = Boot.OpenData(ConvoyGame.Definition);
        // Make every asset at once, spread over the cores; the checks below read what was made.
        Parallel.Invoke(
            () => Parallel.ForEach(data.Assets.Textures.Values, t => _ = t.Pixels),
            () => Parallel.ForEach(data.Assets.Sprites.Values, s => _ = s.Texture.Pixels),
            () => Parallel.ForEach(data.Assets.Sounds.Values, c => _ = c.Samples));
        foreach (var t in data.Assets.Textures.Values) Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
        foreach (var s in data.Assets.Sprites.Values) Assert.NotEmpty(s.Texture.Pixels);
        foreach (var c in data.Assets.Sounds.Values) Assert.All(c.Samples, v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void EveryTemplateCanBeCreatedInARunningScene()
    {
        using var host = GameHost.Start(ConvoyGame.Definition, "Splash");
        var data = Boot.OpenData(ConvoyGame.Definition);
        foreach (var name in data.TemplateNames) Assert.NotNull(host.Context.Templates.Instantiate(host.Scene, name, null));
        host.RunFrames(2);
        host.AssertNoErrors();
    }

    [Fact]
    public void EveryClassicLevelRowFindsEveryTemplateItNames()
    {
        // Set-up skips a template of the level row that is not under assets/ and says so in the
        // log; for the data that is an error, and the soldier templates of the zones count too.
        for (var level = 1; level <= GameModes.ClassicLevels; level++)
        {
            using var host = GameHost.Start(ConvoyGame.Definition, SceneNames.GamePlay, p => p.SetInt(PrefKeys.Level, level));
            host.RunFrames(1);
            var missing = host.Log.Lines.Where(l => l.StartsWith("Missing template : ", StringComparison.Ordinal)).ToList();
            Assert.True(missing.Count == 0, $"level {level}: {string.Join("; ", missing)}");
            host.AssertNoErrors();
        }
        for (var zone = 1; zone <= 4; zone++) Assert.True(Boot.OpenData(ConvoyGame.Definition).Has("SoldiersBase" + zone), $"no template SoldiersBase{zone}");
    }
}
