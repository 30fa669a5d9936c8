using Convoy.Engine.Core;
using Convoy.Engine.Vehicles;

namespace Convoy.Game.Parking;

/// <summary>
/// Sits on the HUD's on-screen controls group: the vehicle controller draws its own pedals and
/// wheel, so hiding the group hides those too, and showing it brings them back.
/// </summary>
public sealed class ControlsSwitch : Behaviour
{
    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    private void Set(bool on)
    {
        var car = ParkingLevels.instance?.PlayerCar ?? FindWithTag("Player");
        if (car?.GetComponent<VehicleController>() is not { } vehicle) return;
        vehicle.ShowOnScreenControls = on;
        vehicle.ShowSpeedometer = on;
    }
}
