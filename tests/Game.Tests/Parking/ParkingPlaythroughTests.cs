/*
 * Plays parking levels from start to payout with the autopilot at the wheel. PlaysAndPays does the
 * whole check for one mode, level and vehicle, and the two sealed classes feed it pairs, one class
 * per mode. A chosen spread of pairs enters through the garage, and the remaining pairs load
 * straight into the level, so together they cover every vehicle on each level without repeating a
 * pair.
 */
using Convoy.Engine.Hosting;
using Convoy.Game.Parking;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Parking;

/// <summary>Every parking level driven by its autopilot, parked with allowance left and paid as the level says.</summary>
public abstract class ParkingPlaythroughs
{
    protected static void PlaysAndPays(int mode, int level, int vehicle, bool fromGarage = true)
    {
        // The purse starts at 40 so the check below shows that the reward is added to it and does
        // not replace it.
        using var run = fromGarage
            ? ParkingRun.FromGarage(mode, level, vehicle, p => p.SetInt(PrefKeys.TotalCoins, 40))
            : ParkingRun.Start(mode, level, vehicle, p => p.SetInt(PrefKeys.TotalCoins, 40));
        // Confirms that the chosen vehicle and level were really stored, which matters most for
        // runs that go through the garage's own screens.
        Assert.Equal(vehicle, run.Host.Prefs.GetInt(PrefKeys.Vehicle));
        Assert.Equal(level, run.Host.Prefs.GetInt(PrefKeys.MyLevel));
        var other = mode == GameModes.Modern ? PrefKeys.LevelUnlockMode3 : PrefKeys.LevelUnlockMode2;
        var otherBefore = run.Host.Prefs.GetInt(other);
        // Both unlock keys are read before driving, because winning may change this mode's key.
        var keyBefore = run.Host.Prefs.GetInt(mode == GameModes.Modern ? PrefKeys.LevelUnlockMode2 : PrefKeys.LevelUnlockMode3);
        Assert.True(run.DriveToOutcome(120f), $"no outcome within two minutes; autopilot at {run.Autopilot.DistanceAlong:0} m");
        var car = run.Car;
        Assert.True(car.Won == true, $"level {level} of mode {mode} with vehicle {vehicle} failed ({car.colision} hits left)");
        Assert.True(car.colision >= 1, $"parked with no hit of allowance left");
        // The hits left are read when the outcome begins, as the reward depends on them.
        var left = car.colision;
        Assert.True(run.Host.RunUntil(() => run.Host.Get("ParkingHud/CompletePanel").ActiveInHierarchy, 9f), "the complete panel did not come");
        // Worked out apart from the game: level 6 with two hits left gives 2 * (300 + 50) = 700
        // coins, and the card shows half of that, 350.
        var reward = 2 * (50 * level + 25 * left);
        Assert.Equal(40 + reward, run.Host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal((reward / 2).ToString(), run.Host.Get<Engine.UI.Text>("ParkingHud/CompletePanel/Card/Page1/Reward").Value);
        var key = mode == GameModes.Modern ? PrefKeys.LevelUnlockMode2 : PrefKeys.LevelUnlockMode3;
        // Winning the highest open level opens the next, up to the last (index 9).
        Assert.Equal(level >= keyBefore && level + 1 <= 9 ? level + 1 : keyBefore, run.Host.Prefs.GetInt(key));
        // Winning in one mode must leave the other mode's progress alone.
        Assert.Equal(otherBefore, run.Host.Prefs.GetInt(other));
        Assert.Equal(Player_Car_Collider.PanelTimeScale, run.Host.TimeScale);
        run.Host.AssertNoErrors();
    }

    /// <summary>Level and vehicle pairs played from the garage: every level with two of the five, each vehicle on several levels.</summary>
    protected static readonly (int level, int vehicle)[] ModernSpread =
        { (0, 0), (0, 4), (1, 1), (1, 3), (2, 2), (2, 4), (3, 0), (3, 2), (4, 1), (4, 3), (5, 4), (5, 0), (6, 2), (6, 1), (7, 3), (7, 0), (8, 4), (8, 2), (9, 4), (9, 1), (9, 3) };

    /// <summary>
    /// As in the other mode, levels 0 to 8 have two vehicles each and level 9 has three, but the
    /// pairing differs, so the garage runs of the two modes mix vehicles and levels in different
    /// ways.
    /// </summary>
    protected static readonly (int level, int vehicle)[] ExtremeSpread =
        { (0, 1), (0, 3), (1, 2), (1, 4), (2, 0), (2, 3), (3, 1), (3, 4), (4, 0), (4, 2), (5, 1), (5, 0), (6, 3), (6, 4), (7, 2), (7, 1), (8, 0), (8, 2), (9, 2), (9, 0), (9, 4) };

    /// <summary>
    /// Wraps the pairs in the form that xUnit's MemberData reads, so each pair runs and is reported
    /// as its own test.
    /// </summary>
    protected static TheoryData<int, int> Pairs((int level, int vehicle)[] pairs)
    {
        var data = new TheoryData<int, int>();
        foreach (var (l, v) in pairs) data.Add(l, v);
        return data;
    }

    /// <summary>Every other level and vehicle pair, loaded straight into the level.</summary>
    protected static TheoryData<int, int> Rest((int level, int vehicle)[] spread) =>
        Pairs(Enumerable.Range(0, 10).SelectMany(l => Enumerable.Range(0, ParkingLevelTable.Vehicles.Length).Select(v => (l, v))).Except(spread).ToArray());
}

// The Rocket Carrier, the longest and slowest to turn, plays the last level of each mode from the garage too.
public sealed class ModernPlaythroughs : ParkingPlaythroughs
{
    /// <summary>
    /// MemberData needs public static members, while the base class keeps its arrays protected, so
    /// each class exposes its own.
    /// </summary>
    public static TheoryData<int, int> Spread => Pairs(ModernSpread);
    public static TheoryData<int, int> Others => Rest(ModernSpread);

    [Theory]
    [MemberData(nameof(Spread))]
    public void ModernLevelIsParkedAndPaid(int level, int vehicle) => PlaysAndPays(GameModes.Modern, level, vehicle);

    /// <summary>
    /// With five vehicles and ten levels there are 50 pairs; the spread takes 21, which leaves 29
    /// to run here without the garage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Others))]
    public void EveryVehicleParksEveryModernLevel(int level, int vehicle) => PlaysAndPays(GameModes.Modern, level, vehicle, fromGarage: false);
}

/// <summary>
/// The same two sets of runs for the other mode, where the unlock key checked for progress is
/// LevelUnlockMode3.
/// </summary>
public sealed class ExtremePlaythroughs : ParkingPlaythroughs
{
    public static TheoryData<int, int> Spread => Pairs(ExtremeSpread);
    public static TheoryData<int, int> Others => Rest(ExtremeSpread);

    [Theory]
    [MemberData(nameof(Spread))]
    public void ExtremeLevelIsParkedAndPaid(int level, int vehicle) => PlaysAndPays(GameModes.Extreme, level, vehicle);

    [Theory]
    [MemberData(nameof(Others))]
    public void EveryVehicleParksEveryExtremeLevel(int level, int vehicle) => PlaysAndPays(GameModes.Extreme, level, vehicle, fromGarage: false);
}
