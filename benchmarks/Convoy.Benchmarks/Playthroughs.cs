/*
 * Plays each level in a GameHost of its own, at a fixed frame time with an autopilot driving, and
 * turns the end state into one line of text. Run reads the arguments, repeats the Classic levels
 * for the asked number of rounds while summing game and wall seconds, then goes through the
 * parking combinations if asked. Classic and Parking both start a host with its preferences
 * already set, engage the autopilot, run until an outcome or a limit, and dispose the host on
 * return, so no two hosts made here overlap.
 */
using System.Diagnostics;
using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Game;
using Convoy.Game.Cargo;
using Convoy.Game.Parking;
using Convoy.Game.State;

namespace Convoy.Benchmarks;

/// <summary>
/// The twenty Classic levels (and the parking levels) played one after another in this process,
/// set up as the playthrough tests set them up. Prints each level's speed (game seconds per wall
/// second) and its outcome: won, clock left, coins, frames and where the vehicle stopped, so two
/// builds can be compared figure for figure.
/// </summary>
internal static class Playthroughs
{
    public static int Run(string[] args)
    {
        // Numbers print with a decimal point whatever the machine's locale, which keeps the output
        // of two runs comparable as text.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var rounds = 1;
        var parking = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--parking") parking = true;
        }
        foreach (var assembly in new[] { typeof(GameHost).Assembly, typeof(ConvoyGame).Assembly })
        {
            // An assembly without the attribute gives null here and is reported as "on".
            var debuggable = (DebuggableAttribute?)Attribute.GetCustomAttribute(assembly, typeof(DebuggableAttribute));
            Console.WriteLine($"{assembly.GetName().Name}: JIT optimizer {(debuggable?.IsJITOptimizerDisabled == true ? "disabled" : "on")}");
        }
        var speed = new double[GameModes.ClassicLevels + 1];
        for (var round = 0; round < rounds; round++)
        {
            // The total is summed game time over summed wall time, not a mean of the level speeds:
            // 100 s in 1 s and 100 s in 4 s give 200 / 5 = 40x, not 62.5x.
            double driven = 0, wall = 0;
            for (var level = 1; level <= GameModes.ClassicLevels; level++)
            {
                var (line, game, seconds) = Classic(level);
                driven += game; wall += seconds;
                speed[level] = game / seconds;
                Console.WriteLine($"round {round} " + line);
            }
            Console.WriteLine($"round {round} classic total: {driven:F0} s driven in {wall:F2} s = {driven / wall:F0}x real time");
        }
        // Parking runs once, after the last round, whatever --rounds says: 2 modes x 10 levels x 5
        // vehicles = 100 lines.
        if (parking)
        {
            foreach (var (mode, name) in new[] { (GameModes.Modern, "modern"), (GameModes.Extreme, "extreme") })
                for (var level = 0; level < 10; level++)
                    for (var vehicle = 0; vehicle < 5; vehicle++)
                        Console.WriteLine($"{name} " + Parking(mode, level, vehicle));
        }
        return 0;
    }

    private static (string, double, double) Classic(int level)
    {
        // The starting balance; the coins printed at the end are read back from the same
        // preference, so they include it.
        const int coins = 500;
        var watch = Stopwatch.StartNew();
        using var host = GameHost.Start(ConvoyGame.Definition, SceneNames.GamePlay, prefs =>
        {
            prefs.SetInt(PrefKeys.Mode, GameModes.Classic);
            prefs.SetInt(PrefKeys.Level, level);
            prefs.SetInt(PrefKeys.TotalCoins, coins);
            prefs.SetInt(PrefKeys.LevelUnlockMode1, level - 1);
        }, frameTime: 0.1f);
        host.Backend.DrawsWorld = false;
        var truck = host.Scene.FindWithTag("Player")!;
        var gameplay = truck.GetComponent<Gameplay>()!;
        host.FindComponent<Autopilot>()!.Engage();
        host.Click("MissionHud/StartPanel/Card/StartBtn");
        // Load time covers starting the host, engaging the autopilot and the click. The watch
        // keeps running, so the level's speed includes it too.
        var loaded = watch.Elapsed.TotalSeconds;
        var time = host.Context.Time;
        var driven = 0f;
        bool Over() => gameplay.LevelComplete!.ActiveInHierarchy || gameplay.LevelFail!.ActiveInHierarchy;
        var frames = host.Frame;
        // The condition also keeps the clock: each check before an end panel shows adds the
        // current DeltaTime. If the limit is reached with no panel up, the line still says LOST,
        // because only LevelComplete counts as won.
        host.RunUntil(() =>
        {
            if (!Over()) driven += time.DeltaTime;
            return Over();
        }, 400f);
        var seconds = watch.Elapsed.TotalSeconds;
        var p = truck.Transform.Position;
        var line = string.Concat(
            $"level {level,2}: {(gameplay.LevelComplete!.ActiveInHierarchy ? "won " : "LOST")} clock {gameplay.TimeText!.Value,3} coins {host.Prefs.GetInt(PrefKeys.TotalCoins)} ",
            $"frames {host.Frame - frames} at ({p.X:R}, {p.Y:R}, {p.Z:R}); {driven:F0} s in {seconds:F3} s (load {loaded:F3} s) = {driven / seconds:F0}x");
        return (line, driven, seconds);
    }

    private static string Parking(int mode, int level, int vehicle)
    {
        var watch = Stopwatch.StartNew();
        using var host = GameHost.Start(ConvoyGame.Definition, SceneNames.ParkingMode, prefs =>
        {
            prefs.SetInt(PrefKeys.Mode, mode);
            prefs.SetInt(PrefKeys.MyLevel, level);
            prefs.SetInt(PrefKeys.Vehicle, vehicle);
            prefs.SetInt(PrefKeys.TotalCoins, 40);
        }, frameTime: 1f / 50f);
        host.RunFrames(1);
        host.Context.MakeCurrent();
        host.FindComponent<ParkingAutopilot>()!.Engage();
        // Read after the first frame, so that frame is left out of the count.
        var frames = host.Frame;
        var done = host.RunUntil(() => Player_Car_Collider.instance!.OutcomeStarted, 120f);
        var car = Player_Car_Collider.instance!;
        var p = car.Owner.Transform.Position;
        var seconds = watch.Elapsed.TotalSeconds;
        // "none" means the limit came before any outcome. Game time is frames / 50, matching the
        // 1/50 s frame time: 500 frames in 0.5 s of wall time is 10 / 0.5 = 20x.
        return string.Concat(
            $"level {level} vehicle {vehicle}: {(done ? car.Won == true ? "won " : "LOST" : "none")} hits left {car.colision} frames {host.Frame - frames} ",
            $"at ({p.X:R}, {p.Y:R}, {p.Z:R}); {(host.Frame - frames) / 50.0 / seconds:F0}x");
    }
}
