using Convoy.Engine.Core;
using Convoy.Engine.Vehicles;

namespace Convoy.Game.Ui;

/// <summary>
/// Hides the vehicle controller's on-screen steering wheel while this component is enabled (a
/// panel that carries it covers the wheel). The flag is shared: the last enable or disable wins.
/// </summary>
public sealed class SteringOff : Behaviour
{
    private static bool _test = true;

    /// <summary>The vehicle controller draws its on-screen wheel only while this is true; true at program start.</summary>
    public static bool test
    {
        get => _test;
        set
        {
            _test = value;
            VehicleController.ShowSteeringWheel = value;
        }
    }

    protected override void OnEnable() => test = false;

    protected override void OnDisable() => test = true;
}
