using System.Numerics;
using Convoy.Game.Cargo;
using Convoy.Game.Tests.Playthrough;

namespace Convoy.Game.Tests.Cargo;

/// <summary>
/// However the player stops in a loading zone, the squad walks up and all four board: a soldier
/// that meets the truck's side square on must still touch it, or the mission waits for ever.
/// </summary>
public class BoardingTests
{
    private static readonly string[] ZoneTags = { "ParkingBase1", "ParkingBase2", "ParkingBase3", "ParkingBase4" };

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(1, 90f)]
    [InlineData(1, 180f)]
    [InlineData(1, 270f)]
    [InlineData(6, 0f)]
    [InlineData(6, 45f)]
    [InlineData(6, 135f)]
    [InlineData(11, 90f)]
    [InlineData(11, 300f)]
    public void AllFourSoldiersBoardWhateverWayTheTruckStandsInTheZone(int level, float yaw)
    {
        using var run = MissionRun.Open(level, frameTime: 1f / 30f);
        run.PressStart();
        run.Host.RunFrames(2);
        var zone = ZoneTags.Select(t => run.Host.Scene.FindWithTag(t)).FirstOrDefault(z => z is not null)
            ?? throw new InvalidOperationException($"level {level} has no loading zone");
        run.Vehicle.PlaceAt(zone.Transform.Position, yaw);

        // A soldier who boards takes his seat on the bed.
        int Aboard() => run.Gameplay.SittingSoldiers.Count(s => s is { ActiveSelf: true });
        Assert.True(run.RunUntil(() => Aboard() == 4, 40f), $"level {level}, truck at {yaw}°: {Aboard()} of 4 soldiers aboard after 40 s");
        run.Host.AssertNoErrors();
    }
}
