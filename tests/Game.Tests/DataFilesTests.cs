using Convoy.Engine.Data;
using Convoy.Engine.Hosting;

namespace Convoy.Game.Tests;

public class DataFilesTests
{
    [Fact]
    public void EverySceneTemplateAndAssetUnderAssetsLoadsWithEveryBinding()
    {
        // Opening checks build.json, every asset list, every template and every scene with its bindings.
        var data = Boot.OpenData();
        Assert.Equal(new[] { "Start", "Splash", "GameMenu", "Main Menu", "Menu", "GamePlay", "ParkingMode" }, data.BuildList);
    }

    [Fact]
    public void EveryTextureSpriteAndSoundRecipeProducesItsAsset()
    {
        var data = Boot.OpenData();
        foreach (var t in data.Assets.Textures.Values) Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
        foreach (var s in data.Assets.Sprites.Values) Assert.NotEmpty(s.Texture.Pixels);
        foreach (var c in data.Assets.Sounds.Values) Assert.All(c.Samples, v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void EveryTemplateCanBeCreatedInARunningScene()
    {
        using var host = GameHost.Start("Splash");
        var data = Boot.OpenData();
        foreach (var name in data.TemplateNames) Assert.NotNull(host.Context.Templates.Instantiate(host.Scene, name, null));
        host.RunFrames(2);
        host.AssertNoErrors();
    }
}
