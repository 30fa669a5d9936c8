using Convoy.Engine.Hosting;
using Convoy.Game.Parking;
using Convoy.Game;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Parking;

/// <summary>A headless parking level on the real scene, with its autopilot engaged.</summary>
internal sealed class ParkingRun : IDisposable
{
    public GameHost Host { get; }

    private ParkingRun(GameHost host) { Host = host; }

    public static ParkingRun Start(int mode, int level, int vehicle, Action<Engine.Services.Prefs>? setup = null)
    {
        var host = GameHost.Start(ConvoyGame.Definition, SceneNames.ParkingMode, prefs =>
        {
            prefs.SetInt(PrefKeys.Mode, mode);
            prefs.SetInt(PrefKeys.MyLevel, level);
            prefs.SetInt(PrefKeys.Vehicle, vehicle);
            setup?.Invoke(prefs);
        }, frameTime: 1f / 50f);
        return new ParkingRun(host);
    }

    /// <summary>
    /// The player's way in: the hub menu, play, the mode, the level button, the garage's next
    /// button up to the vehicle, then select, until the parking level has loaded.
    /// </summary>
    public static ParkingRun FromGarage(int mode, int level, int vehicle, Action<Engine.Services.Prefs>? setup = null)
    {
        var host = GameHost.Start(ConvoyGame.Definition, Menu.MenuPaths.Scene, prefs =>
        {
            prefs.SetInt(PrefKeys.LevelUnlockMode1, 4);
            prefs.SetInt(PrefKeys.LevelUnlockMode2, mode == GameModes.Modern ? level : 4);
            prefs.SetInt(PrefKeys.LevelUnlockMode3, mode == GameModes.Extreme ? level : 0);
            foreach (var k in new[] { PrefKeys.Car2, PrefKeys.Car3, PrefKeys.Car4, PrefKeys.Car5 }) prefs.SetInt(k, 1);
            setup?.Invoke(prefs);
        }, frameTime: 1f / 50f);
        var panel = mode == GameModes.Modern ? Menu.MenuPaths.Modern : Menu.MenuPaths.Extreme;
        host.RunFrames(5);
        host.Click(Menu.MenuPaths.Main + "/PlayButton");
        host.Click(Menu.MenuPaths.ModeCard(mode));
        host.Click(Menu.MenuPaths.LevelButton(panel, level + 1));
        for (var k = 0; k < vehicle; k++) host.Click(Menu.MenuPaths.Garage + "/Next");
        host.Click(Menu.MenuPaths.Garage + "/Select");
        if (!host.RunUntil(() => host.SceneName == SceneNames.ParkingMode, 5)) throw new InvalidOperationException("the garage's select did not reach the parking level");
        host.RunFrames(1);
        return new ParkingRun(host);
    }

    public Player_Car_Collider Car => Player_Car_Collider.instance ?? throw new InvalidOperationException("no vehicle started");
    public ParkingAutopilot Autopilot => Host.FindComponent<ParkingAutopilot>()!;

    /// <summary>Drives until an outcome has started; false when none came within the time.</summary>
    public bool DriveToOutcome(float maxSeconds = 120f)
    {
        Host.Context.MakeCurrent();
        Autopilot.Engage();
        return Host.RunUntil(() => Car.OutcomeStarted, maxSeconds);
    }

    public void Dispose() => Host.Dispose();
}
