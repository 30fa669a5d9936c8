using Convoy.Engine.Data;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Flow;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Flow;

/// <summary>What the game does before its first screen, and how the loading bar follows the work still going on.</summary>
public class StartUpWorkTests
{
    private const string Loading = "Canvas/Loading";

    private static string[] ScenesRead(DataFolder data) =>
        data.FilesRead.Where(f => f.StartsWith("scenes/", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void TheStartScreenReadsOnlyItsOwnSceneAndEachLaterSceneIsReadWhenFirstLoaded()
    {
        // The game opens its folder this way: nothing but the build list and asset lists up front.
        var data = DataFolder.Open(DataFolder.Locate(), ConvoyGame.Definition, new DataOptions { OnDemand = true });
        Assert.Empty(data.FilesRead);

        using var host = GameHost.Start(ConvoyGame.Definition, setup: p => p.SetString(PrefKeys.Policy, "Y"), data: data);
        Assert.Equal("Start", host.SceneName);
        Assert.Equal(new[] { "scenes/Start.json" }, ScenesRead(data));
        Assert.DoesNotContain(data.FilesRead, f => f.StartsWith("templates/parking/", StringComparison.Ordinal) || f.StartsWith("templates/cargo/", StringComparison.Ordinal));

        Assert.True(host.RunUntil(() => host.SceneName == "Splash", 8));
        Assert.Equal(new[] { "scenes/Splash.json", "scenes/Start.json" }, ScenesRead(data));

        // a level read on demand plays like the checked one
        host.Prefs.SetInt(PrefKeys.Level, 3);
        host.Load("GamePlay");
        host.RunSeconds(1);
        Assert.Contains("scenes/GamePlay.json", ScenesRead(data));
        Assert.DoesNotContain("scenes/ParkingMode.json", ScenesRead(data));
        host.AssertNoErrors();

        // the background check still covers everything, through the same files
        data.ValidateAll();
        Assert.Equal(data.BuildList.Select(s => $"scenes/{s}.json").Order(StringComparer.Ordinal), ScenesRead(data));
    }

    [Fact]
    public void TheBarNeverShowsMoreThanTheShareOfTexturesMadeAndGoesOnOnceTheyAre()
    {
        using var host = GameHost.Start(ConvoyGame.Definition, setup: p => p.SetString(PrefKeys.Policy, "Y"));
        using var gate = new SemaphoreSlim(0);
        var textures = Enumerable.Range(0, 4).Select(i => new Texture($"slow{i}", 1, 1, _ =>
        {
            gate.Wait();
            return new byte[4];
        })).ToArray();
        var work = Texture.MakeAll(textures);
        host.Context.Assets.Preparing = work;
        var label = host.Get<Text>(Loading);
        var slider = host.Get<Slider>(Loading + "/Bar");

        host.RunSeconds(2);
        Assert.Equal("0%", label.Value);

        gate.Release();
        // The waits only guard against a hang: the texture work runs on the shared thread pool, which
        // the other tests running beside this one can keep busy for seconds.
        Assert.True(SpinWait.SpinUntil(() => work.Done == 1, 30_000));
        host.RunSeconds(3);
        Assert.Equal("25%", label.Value);
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal("Start", host.SceneName);

        gate.Release(3);
        Assert.True(SpinWait.SpinUntil(() => work.Done == 4, 30_000));
        string shown = "";
        Assert.True(host.RunUntil(() => { if (host.SceneName == "Start") shown = label.Value; return host.SceneName == "Splash"; }, 6));
        Assert.Equal("100%", shown);
        Assert.Equal(new[] { "Start", "Splash" }, host.Context.Scenes.LoadHistory);
    }
}
