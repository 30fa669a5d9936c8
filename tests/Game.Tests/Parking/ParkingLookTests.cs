using Convoy.Engine.Rendering;

namespace Convoy.Game.Tests.Parking;

/// <summary>How the parking levels look once loaded: the light of each ground.</summary>
public sealed class ParkingLookTests
{
    [Fact]
    public void EachGroundKeepsItsOwnLightAndHaze()
    {
        using var depot = ParkingRun.Start(1, 0, 0);
        var modern = depot.Host.Context.Rendering.Settings;
        var (depotFog, depotStart, depotSky) = (modern.FogColor, modern.FogStart, modern.Skybox?.Name);
        using var ground = ParkingRun.Start(2, 4, 0);
        var extreme = ground.Host.Context.Rendering.Settings;

        Assert.True(modern.Fog && extreme.Fog);
        Assert.NotEqual(depotSky, extreme.Skybox?.Name);
        // The training ground's haze is warm (the dirt's colour, red over blue) and begins further out.
        Assert.True(extreme.FogColor.R > extreme.FogColor.B + 0.1f, $"dust haze {extreme.FogColor}");
        Assert.True(depotFog.B >= depotFog.R, $"depot haze {depotFog}");
        Assert.True(extreme.FogStart > depotStart);

        // The map view switches the haze off and back on without losing the ground's colour.
        ground.Host.Context.MakeCurrent();
        Assert.True(ground.Host.RunUntil(() => ground.Car.OpeningDone, 9f));
        ground.Car.OpenMap();
        Assert.False(extreme.Fog);
        ground.Car.CloseMap();
        Assert.True(extreme.Fog);
        Assert.True(extreme.FogColor.R > extreme.FogColor.B + 0.1f);
    }
}
