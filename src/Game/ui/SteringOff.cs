using Convoy.Engine.Core;
using Convoy.Engine.Vehicles;
using Convoy.Game.State;

namespace Convoy.Game.Ui;

/// <summary>
/// Hides the vehicle controller's on-screen steering wheel while this component is enabled (a
/// panel that carries it covers the wheel). The flag is shared by the running game: the last
/// enable or disable wins.
/// </summary>
public sealed class SteringOff : Behaviour
{
    /// <summary>The vehicle controller draws its on-screen wheel only while this is true; true at start.</summary>
    public static bool test
    {
        get => SharedFlags.Current.SteringOffTest;
        set => Set(GameContext.Current, value);
    }

    protected override void OnEnable() => Set(Context, false);

    protected override void OnDisable() => Set(Context, true);

    private static void Set(GameContext game, bool value)
    {
        game.State<SharedFlags>().SteringOffTest = value;
        game.State<OnScreenControls>().ShowSteeringWheel = value;
    }
}
