/*
 * Runs the "ManuTest" scene through a test host and checks which truck object is active, which
 * vehicle number is stored, and where a level choice leads. Both tests open a host of their own
 * and act by clicking scene paths, then read object flags and stored values back.
 */
using Convoy.Engine.Hosting;
using Convoy.Game.Menu;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Menu;

/// <summary>The test truck menu in its own scene.</summary>
public class ManuTestTests
{
    private static GameHost Open(Action<Convoy.Engine.Services.Prefs>? setup = null) => GameHost.Start(ConvoyGame.Definition, "ManuTest", setup);

    /// <summary>
    /// Results follow the order of this name array, and the names must match the scene objects
    /// letter for letter.
    /// </summary>
    private static string[] Shown(GameHost host) =>
        new[] { "Truck1", "Truck2", "truck3" }.Where(n => host.Get("Trucks/" + n).ActiveSelf).ToArray();

    [Fact]
    public void TheTrucksCycleOneTwoThreeAndBackWithTheVehicleKey()
    {
        // The stored 4 lies outside the three trucks, so opening has to put the key back to 0.
        using var host = Open(p => p.SetInt(PrefKeys.Vehicle, 4));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Vehicle));
        Assert.Equal(new[] { "Truck1" }, Shown(host));

        host.Settle();
        var seen = new List<(string, int)>();
        // Four clicks cover the wrap from 2 to 0 and the first step after it.
        for (var k = 0; k < 4; k++)
        {
            host.Click("Canvas/MainPenal/NextTruck");
            seen.Add((Shown(host).Single(), host.Prefs.GetInt(PrefKeys.Vehicle)));
        }
        Assert.Equal(new[] { ("Truck2", 1), ("truck3", 2), ("Truck1", 0), ("Truck2", 1) }, seen);
        host.AssertNoErrors();
    }

    [Fact]
    public void ALevelChoiceStoresTheLevelAndLoadsBuildIndexOne()
    {
        using var host = Open();
        host.Click("Canvas/MainPenal/Play");
        Assert.False(host.Get("Canvas/MainPenal").ActiveSelf);
        host.Settle();
        host.Click("Canvas/LevelPenal/Board/Level7");
        Assert.Equal(7, host.Prefs.GetInt(PrefKeys.Level));
        Assert.True(host.Get("Canvas/Loading").ActiveSelf);
        Assert.False(host.Get("Canvas/LevelPenal").ActiveSelf);
        // The chosen scene is current one frame after the click.
        host.RunFrames(1);
        Assert.Equal(ManuTest.LevelBuildIndex, host.Scene.BuildIndex);
        Assert.Equal("Splash", host.SceneName);
    }
}
