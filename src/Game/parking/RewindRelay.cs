using Convoy.Engine.Core;

namespace Convoy.Game.Parking;

/// <summary>
/// The HUD's rewind control drives the rewind of whichever of the five vehicles the level shows:
/// the scene's buttons are bound once, to this.
/// </summary>
public sealed class RewindRelay : Behaviour
{
    private TimeBody? Rewind => (ParkingLevels.instance?.PlayerCar ?? FindWithTag("Player"))?.GetComponent<TimeBody>();

    public void StartRewind() => Rewind?.StartRewind();

    public void StopRewind() => Rewind?.StopRewind();

    public void CheckCounter() => Rewind?.CheckCounter();
}
