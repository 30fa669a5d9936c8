/*
 * Goes the player's way from menu to mission and checks that the vehicle picked in the garage
 * decides the truck's paint. The expected colour is read first, from a fresh copy of the garage
 * model, and compared with the mission truck's paint after the scene change.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Game.Cargo;
using Convoy.Game.State;
using Convoy.Game.Tests.Menu;
using Convoy.Game.Tests.Parking;

namespace Convoy.Game.Tests.Cargo;

/// <summary>The Classic truck wears the paint of the vehicle the player picked in the garage.</summary>
public sealed class TruckPaintTests
{
    // garage position - 1, the garage model, one of its painted parts
    [Theory]
    [InlineData(0, "ArmyJeep", "Bonnet")]
    [InlineData(1, "ArmouredCar", "Hull")]
    [InlineData(2, "MilitaryTruck", "Cab")]
    [InlineData(3, "ArmouredApc", "Hull")]
    [InlineData(4, "RocketCarrier", "Cab")]
    public void TheClassicTruckWearsThePaintOfTheVehiclePickedInTheGarage(int vehicle, string model, string part)
    {
        using var host = GameHost.Start(ConvoyGame.Definition, MenuPaths.Scene, prefs =>
        {
            // Sets the keys of the second to fifth vehicles, so Select works on whichever one the
            // row asks for.
            foreach (var k in new[] { PrefKeys.Car2, PrefKeys.Car3, PrefKeys.Car4, PrefKeys.Car5 }) prefs.SetInt(k, 1);
        }, frameTime: 1f / 50f);
        host.RunFrames(5);
        var garage = host.Context.Templates.Instantiate(host.Scene, model, null);
        var (wanted, _) = ParkingLookTests.Look(garage.FindPath(part)!.GetComponent<MeshRenderer>()!.Materials[0]);

        host.Click(MenuPaths.Main + "/PlayButton");
        host.Click(MenuPaths.ModeCard(GameModes.Classic));
        host.Click(MenuPaths.LevelButton(MenuPaths.Classic, 1));
        // The garage opens on the first vehicle, so the index equals the number of Next clicks: 3
        // ends on the fourth.
        for (var k = 0; k < vehicle; k++) host.Click(MenuPaths.Garage + "/Next");
        host.Click(MenuPaths.Garage + "/Select");
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.GamePlay, 5f), "the garage's select did not reach the mission");
        host.RunFrames(1);

        var truck = host.Scene.FindWithTag("Player")!;
        var paint = truck.GetComponent<Gameplay>()!.ArmyTruckMAt!;
        var renderers = new List<MeshRenderer>();
        truck.GetComponentsInChildren(renderers);
        // The paint must be on one of the truck's renderers; otherwise a matching colour below
        // would say nothing about what is seen.
        Assert.Contains(renderers, r => r.Materials.Contains(paint));
        var (shown, _) = ParkingLookTests.Look(paint);
        // Colours are compared by distance with a small tolerance, not for equality.
        Assert.True(Vector3.Distance(wanted, shown) < 0.03f, $"garage {wanted}, mission {shown} ({paint.MainTexture?.Name})");
        host.AssertNoErrors();
    }
}
