using System.Numerics;
using Convoy.Engine.Rendering;
using Convoy.Game.Parking;

namespace Convoy.Game.Tests.Parking;

/// <summary>How the parking levels look once loaded: the light of each ground, the vehicles' paint.</summary>
public sealed class ParkingLookTests
{
    /// <summary>What a material shows from a distance: its colour times its texture's mean colour, and its tiling.</summary>
    internal static (Vector3 colour, float tiling) Look(Material m)
    {
        var mean = Vector3.One;
        if (m.MainTexture is { } t)
        {
            var p = t.Pixels;
            var sum = Vector3.Zero;
            for (var i = 0; i < p.Length; i += 4) sum += new Vector3(p[i], p[i + 1], p[i + 2]);
            mean = sum / (p.Length / 4) / 255f;
        }
        return (new Vector3(m.Color.R, m.Color.G, m.Color.B) * mean, m.Tiling);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheVehicleWearsTheGaragePaint(int vehicle)
    {
        using var run = ParkingRun.Start(1, 0, vehicle);
        var host = run.Host;
        var body = host.Get($"PlayerCar{vehicle + 1}/Body");
        var skin = host.FindComponent<playuiController>()!.ArmyTruckMAt!;
        // The showroom's own model of this vehicle, as the garage shows it.
        var garage = host.Context.Templates.Instantiate(host.Scene, VehicleTemplates[vehicle], null);

        var painted = 0;
        var renderers = new List<MeshRenderer>();
        body.GetComponentsInChildren(renderers);
        foreach (var mine in renderers)
        {
            var path = mine.Owner.Path[(body.Path.Length + 1)..];
            var theirs = garage.FindPath(path)?.GetComponent<MeshRenderer>();
            Assert.True(theirs is not null, $"{path} is not on the garage's model");
            var wanted = Look(theirs!.Materials[0]);
            var shown = Look(mine.Materials[0]);
            if (mine.Materials[0] == skin) painted++;
            Assert.True(Vector3.Distance(wanted.colour, shown.colour) < 0.03f, $"{path}: garage {wanted.colour}, level {shown.colour} ({mine.Materials[0].Name}, {skin.MainTexture?.Name})");
            Assert.Equal(wanted.tiling, shown.tiling);
        }
        Assert.True(painted >= 2, $"only {painted} parts wear the level's skin material");
    }

    private static readonly string[] VehicleTemplates = { "ArmyJeep", "ArmouredCar", "MilitaryTruck", "ArmouredApc", "RocketCarrier" };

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

    [Fact]
    public void TheDrivingControlsSlideInEachTimeTheyComeBack()
    {
        using var run = ParkingRun.Start(1, 0, 0);
        var host = run.Host;
        var card = host.Get("ParkingHud/Controls/LevelCard").GetComponent<Engine.UI.RectTransform>()!;
        var pause = host.Get("ParkingHud/Controls/PauseBtn").GetComponent<Engine.UI.RectTransform>()!;
        var vehicle = host.Scene.FindWithTag("Player")!.GetComponent<Engine.Vehicles.VehicleController>()!;
        // Their designed places.
        var (cardAt, pauseAt) = (card.Owner.GetComponent<Convoy.Game.UI.UI_SlideIn>()!.Target, pause.Owner.GetComponent<Convoy.Game.UI.UI_SlideIn>()!.Target);
        Assert.Equal(new Vector2(0, -50), cardAt);
        // The opening hides the controls, then gives them back.
        host.RunFrames(5);
        var controls = host.Get("ParkingHud/Controls");
        Assert.False(controls.ActiveInHierarchy);
        Assert.True(host.RunUntil(() => controls.ActiveInHierarchy, 9f));
        host.RunFrames(1);
        // Just shown: the cards are on their way in and the pedals still low.
        Assert.True(card.AnchoredPosition.Y > cardAt.Y + 50f, $"level card at {card.AnchoredPosition}");
        Assert.True(pause.AnchoredPosition.X < pauseAt.X - 50f, $"pause button at {pause.AnchoredPosition}");
        Assert.True(vehicle.OnScreenDrop > 0.5f);
        Assert.True(host.RunUntil(() => run.Car.OpeningDone, 1f));
        host.RunSeconds(1.5f);
        Assert.True(Vector2.Distance(card.AnchoredPosition, cardAt) < 1f);
        Assert.True(Vector2.Distance(pause.AnchoredPosition, pauseAt) < 1f);
        Assert.Equal(0f, vehicle.OnScreenDrop);

        // Paused and resumed: in again.
        host.Context.MakeCurrent();
        var hud = host.FindComponent<playuiController>()!;
        hud.OnPauseClick();
        hud.Resume();
        host.RunFrames(2);
        Assert.True(vehicle.OnScreenDrop > 0.5f);
        Assert.True(card.AnchoredPosition.Y > cardAt.Y + 50f);
        host.RunSeconds(1.5f);
        Assert.True(Vector2.Distance(card.AnchoredPosition, cardAt) < 1f);
    }
}
