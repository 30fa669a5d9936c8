using Convoy.Engine.Core;
using Convoy.Engine.Vehicles;

namespace Convoy.Game.Parking;

/// <summary>
/// Sits on the HUD's on-screen controls group: the vehicle controller draws its own pedals and
/// wheel, so hiding the group hides those too, and showing it brings them back, rising in from the
/// bottom edge as the group's cards slide in.
/// </summary>
public sealed class ControlsSwitch : Behaviour
{
    /// <summary>Real seconds for the pedals and wheel to come most of the way up (the rest eases out).</summary>
    public float RiseSeconds = 0.35f;

    private VehicleController? _rising;

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    private void Set(bool on)
    {
        var car = ParkingLevels.instance?.PlayerCar ?? FindWithTag("Player");
        if (car?.GetComponent<VehicleController>() is not { } vehicle) return;
        vehicle.ShowOnScreenControls = on;
        vehicle.ShowSpeedometer = on;
        vehicle.OnScreenDrop = on ? 1f : 0f;
        _rising = on ? vehicle : null;
    }

    protected override void OnUpdate()
    {
        if (_rising is null) return;
        // Eased in real time, so it rises the same over a nearly stopped clock.
        var k = MathF.Exp(-3f * Time.UnscaledDeltaTime / MathF.Max(0.05f, RiseSeconds));
        _rising.OnScreenDrop = _rising.OnScreenDrop * k;
        if (_rising.OnScreenDrop < 0.002f)
        {
            _rising.OnScreenDrop = 0f;
            _rising = null;
        }
    }
}
