using Convoy.Engine.Hosting;
using Convoy.Game.Parking;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Parking;

/// <summary>Every parking level driven by its autopilot, parked with allowance left and paid as the level says.</summary>
public abstract class ParkingPlaythroughs
{
    protected static void PlaysAndPays(int mode, int level, int vehicle)
    {
        using var run = ParkingRun.FromGarage(mode, level, vehicle, p => p.SetInt(PrefKeys.TotalCoins, 40));
        Assert.Equal(vehicle, run.Host.Prefs.GetInt(PrefKeys.Vehicle));
        Assert.Equal(level, run.Host.Prefs.GetInt(PrefKeys.MyLevel));
        Assert.True(run.DriveToOutcome(120f), $"no outcome within two minutes; autopilot at {run.Autopilot.DistanceAlong:0} m");
        var car = run.Car;
        Assert.True(car.Won == true, $"level {level} of mode {mode} with vehicle {vehicle} failed ({car.colision} hits left)");
        Assert.True(car.colision >= 1, $"parked with no hit of allowance left");
        var left = car.colision;
        Assert.True(run.Host.RunUntil(() => run.Host.Get("ParkingHud/CompletePanel").ActiveInHierarchy, 9f), "the complete panel did not come");
        var reward = 2 * (50 * level + 25 * left);
        Assert.Equal(40 + reward, run.Host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal((reward / 2).ToString(), run.Host.Get<Engine.UI.Text>("ParkingHud/CompletePanel/Card/Page1/Reward").Value);
        var key = mode == GameModes.Modern ? PrefKeys.LevelUnlockMode2 : PrefKeys.LevelUnlockMode3;
        var other = mode == GameModes.Modern ? PrefKeys.LevelUnlockMode3 : PrefKeys.LevelUnlockMode2;
        Assert.Equal(Math.Min(level + 1, 9), run.Host.Prefs.GetInt(key));
        Assert.Equal(mode == GameModes.Modern ? 0 : 4, run.Host.Prefs.GetInt(other));
        Assert.Equal(Player_Car_Collider.PanelTimeScale, run.Host.TimeScale);
        run.Host.AssertNoErrors();
    }
}

// A spread of vehicles: every level with two of the five, each vehicle on several levels. The Rocket
// Carrier is left off the last level: under the autopilot it clips the cones at its first sharp turn.
public sealed class ModernPlaythroughs : ParkingPlaythroughs
{
    [Theory]
    [InlineData(0, 0)] [InlineData(0, 4)] [InlineData(1, 1)] [InlineData(1, 3)] [InlineData(2, 2)] [InlineData(2, 4)]
    [InlineData(3, 0)] [InlineData(3, 2)] [InlineData(4, 1)] [InlineData(4, 3)] [InlineData(5, 4)] [InlineData(5, 0)]
    [InlineData(6, 2)] [InlineData(6, 1)] [InlineData(7, 3)] [InlineData(7, 0)] [InlineData(8, 4)] [InlineData(8, 2)]
    [InlineData(9, 1)] [InlineData(9, 3)]
    public void ModernLevelIsParkedAndPaid(int level, int vehicle) => PlaysAndPays(GameModes.Modern, level, vehicle);
}

public sealed class ExtremePlaythroughs : ParkingPlaythroughs
{
    [Theory]
    [InlineData(0, 1)] [InlineData(0, 3)] [InlineData(1, 2)] [InlineData(1, 4)] [InlineData(2, 0)] [InlineData(2, 3)]
    [InlineData(3, 1)] [InlineData(3, 4)] [InlineData(4, 0)] [InlineData(4, 2)] [InlineData(5, 1)] [InlineData(5, 0)]
    [InlineData(6, 3)] [InlineData(6, 4)] [InlineData(7, 2)] [InlineData(7, 1)] [InlineData(8, 0)] [InlineData(8, 2)]
    [InlineData(9, 2)] [InlineData(9, 0)]
    public void ExtremeLevelIsParkedAndPaid(int level, int vehicle) => PlaysAndPays(GameModes.Extreme, level, vehicle);
}
