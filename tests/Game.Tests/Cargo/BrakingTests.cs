using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Input;
using Convoy.Game.Tests.Playthrough;
using Xunit.Abstractions;

namespace Convoy.Game.Tests.Cargo;

/// <summary>
/// Braking as a player feels it, in the real "GamePlay" scene with each of the three trucks: from
/// 45 km/h on the start road, a short tap of the brake sheds a little speed, a longer one more, and
/// a full hold still stops the truck in a few metres. The Down key, Space, the on-screen BRAKE pedal
/// and a fully pulled gamepad trigger brake alike.
/// </summary>
public class BrakingTests(ITestOutputHelper output)
{
    private const float Kmh = 3.6f;
    private const float From = 45f / Kmh;

    public enum BrakeBy { DownKey, Space, Pedal, Trigger, GameBrake }

    // Level 6 is driven with the light truck, level 1 with the carrier, level 3 with the heavy truck.
    [Theory]
    [InlineData(6, 1, 9f)]
    [InlineData(1, 2, 9f)]
    [InlineData(3, 3, 9.5f)]
    public void ATapShedsALittleSpeedAndAFullHoldStillStopsShort(int level, int truck, float maxStop)
    {
        using var run = MissionRun.OpenOnTheStartRoad(level, out var start, out var yaw);
        Assert.Equal(truck, TruckVariant(run));

        var rows = new List<string>();
        float Tap(BrakeBy by, float seconds)
        {
            var (after, _) = Brake(run, start, yaw, by, seconds);
            rows.Add($"truck {truck} {by,-8} {seconds:0.0} s tap: {after:0.0} km/h");
            return after;
        }

        var tap02 = Tap(BrakeBy.DownKey, 0.2f);
        var tap04 = Tap(BrakeBy.DownKey, 0.4f);
        var tap1 = Tap(BrakeBy.DownKey, 1f);
        var stop = StoppingDistance(run, start, yaw);
        rows.Add($"truck {truck} full hold from 45 km/h stops in {stop:0.00} m");
        // Every brake control a player may hold gives the same short tap.
        var others = new[] { BrakeBy.Space, BrakeBy.Pedal, BrakeBy.Trigger }.Select(by => (by, after: Tap(by, 0.4f))).ToList();
        foreach (var row in rows) output.WriteLine(row);

        // A 0.2 s tap is a touch of the brake, 0.4 s a clear slow-down, a second's hold all but stops the truck.
        Assert.InRange(tap02, 36f, 42f);
        Assert.InRange(tap04, 24f, 34f);
        Assert.InRange(tap1, -5f, 8f); // held on once the truck stands, Down starts to reverse
        Assert.True(tap02 > tap04 && tap04 > tap1, "a longer tap did not brake harder");
        Assert.InRange(stop, 2f, maxStop);
        foreach (var (by, after) in others)
            Assert.True(MathF.Abs(after - tap04) < 1.5f, $"{by} gave {after:0.0} km/h after 0.4 s, the Down key {tap04:0.0} km/h");
    }

    [Fact]
    public void EachTapStartsSoftAgainAndALightTriggerBrakesLightly()
    {
        using var run = MissionRun.OpenOnTheStartRoad(1, out var start, out var yaw);
        var first = Brake(run, start, yaw, BrakeBy.DownKey, 0.3f).AfterKmh;

        // Tap, let go for a moment, tap again: the second tap starts as softly as the first.
        var v = first / Kmh;
        Press(run, BrakeBy.DownKey, false);
        run.Host.RunSeconds(0.1f);
        var beforeSecond = run.Vehicle.ForwardSpeed;
        Press(run, BrakeBy.DownKey, true);
        run.Host.RunSeconds(0.3f);
        Press(run, BrakeBy.DownKey, false);
        var secondShed = (beforeSecond - run.Vehicle.ForwardSpeed) * Kmh;
        var firstShed = 45f - first;
        output.WriteLine($"first 0.3 s tap shed {firstShed:0.0} km/h, the second {secondShed:0.0} km/h (from {v * Kmh:0.0})");
        Assert.InRange(secondShed, firstShed * 0.6f, firstShed * 1.15f);

        // A trigger held at a quarter brakes no harder than a quarter of the full brake, however long.
        var quarter = Brake(run, start, yaw, BrakeBy.Trigger, 1f, trigger: 0.25f).AfterKmh;
        var full = Brake(run, start, yaw, BrakeBy.Trigger, 1f).AfterKmh;
        output.WriteLine($"1 s of trigger: a quarter {quarter:0.0} km/h, full {full:0.0} km/h");
        Assert.InRange(quarter, 20f, 40f);
        Assert.True(full < quarter - 10f, "the full trigger did not brake harder than a quarter");

        // The game's own brake (a parking outcome holds the vehicle with it) bites in full at once.
        var key = Brake(run, start, yaw, BrakeBy.DownKey, 0.2f).AfterKmh;
        var game = Brake(run, start, yaw, BrakeBy.GameBrake, 0.2f).AfterKmh;
        output.WriteLine($"0.2 s from 45 km/h: Down key {key:0.0} km/h, the game's brake {game:0.0} km/h");
        Assert.True(game < 45f - run.Vehicle.BrakeDeceleration * 0.2f * Kmh * 0.9f, $"the game's brake left {game:0.0} km/h");
        Assert.True(game < key - 3f, "the game's brake built up like the player's");
    }

    // Each step counts: the on-screen GAS and BRAKE pedals act in the physics step of the press and
    // of the release, as Up and Down do, so a tap on the screen is as long as the same tap on the keys.
    [Theory]
    [InlineData(false, 0.2f)]
    [InlineData(false, 0.4f)]
    [InlineData(true, 0.2f)]
    [InlineData(true, 0.4f)]
    public void ThePedalsActInTheSameStepsAsTheKeys(bool gas, float seconds)
    {
        using var run = MissionRun.OpenOnTheStartRoad(1, out var start, out var yaw);
        Assert.Equal(Time.FixedDeltaTime, run.Host.Backend.FrameTime, 4); // one physics step a frame
        float Tap(bool pedal)
        {
            if (!gas) return Brake(run, start, yaw, pedal ? BrakeBy.Pedal : BrakeBy.DownKey, seconds).AfterKmh;
            run.Vehicle.PlaceAt(start, yaw);
            run.Host.RunFrames(2);
            run.Vehicle.PlaceAt(start, yaw);
            GasPedalOrUp(run, pedal, true);
            run.Host.RunSeconds(seconds);
            GasPedalOrUp(run, pedal, false);
            // A step after the release: a control still read as held would have driven on.
            run.Host.RunFrames(1);
            return run.Vehicle.ForwardSpeed * Kmh;
        }
        var key = Tap(pedal: false);
        var screen = Tap(pedal: true);
        output.WriteLine($"{(gas ? "gas" : "brake")} {seconds:0.0} s: key {key:0.00} km/h, pedal {screen:0.00} km/h");
        Assert.True(MathF.Abs(screen - key) < 0.05f, $"the pedal left {screen:0.00} km/h where the key left {key:0.00} km/h");
        Assert.True(gas ? key > 2f : key < 42f, "the tap did nothing");
    }

    private static void GasPedalOrUp(MissionRun run, bool pedal, bool down)
    {
        var host = run.Host;
        if (!pedal)
        {
            if (down) host.HoldKey(Key.Up); else host.ReleaseKey(Key.Up);
            return;
        }
        // The GAS pedal, in the bottom-right corner.
        var app = host.Context.Application;
        var scale = Math.Min(app.ScreenWidth / 1280f, app.ScreenHeight / 720f);
        host.Backend.PointerPosition = new Vector2(app.ScreenWidth - 95 * scale, app.ScreenHeight - 130 * scale);
        host.Backend.SetPointerButton(0, down);
    }

    private static int TruckVariant(MissionRun run) => run.Vehicle.TopSpeed switch { > 15f => 1, > 14f => 2, _ => 3 };

    /// <summary>Puts the truck on its start at 45 km/h, brakes by <paramref name="by"/> for <paramref name="seconds"/>, lets go; speed after and metres covered.</summary>
    private static (float AfterKmh, float Metres) Brake(MissionRun run, Vector3 start, float yaw, BrakeBy by, float seconds, float trigger = 1f)
    {
        run.Launch(start, yaw, From);
        Press(run, by, true, trigger);
        run.Host.RunSeconds(seconds);
        var after = run.Vehicle.ForwardSpeed * Kmh;
        Press(run, by, false);
        var moved = run.TruckPosition - start;
        return (after, new Vector2(moved.X, moved.Z).Length());
    }

    /// <summary>Holds the Down key from 45 km/h until the truck stands; metres from where the brake went on.</summary>
    private static float StoppingDistance(MissionRun run, Vector3 start, float yaw)
    {
        Brake(run, start, yaw, BrakeBy.DownKey, 0.02f);
        Press(run, BrakeBy.DownKey, true);
        Assert.True(run.Host.RunUntil(() => run.Vehicle.ForwardSpeed <= 0.05f, 5f), "the held brake did not stop the truck");
        Press(run, BrakeBy.DownKey, false);
        var moved = run.TruckPosition - start;
        return new Vector2(moved.X, moved.Z).Length();
    }

    private static void Press(MissionRun run, BrakeBy by, bool down, float trigger = 1f)
    {
        var host = run.Host;
        switch (by)
        {
            case BrakeBy.DownKey:
                if (down) host.HoldKey(Key.Down); else host.ReleaseKey(Key.Down);
                break;
            case BrakeBy.Space:
                if (down) host.HoldKey(Key.Space); else host.ReleaseKey(Key.Space);
                break;
            case BrakeBy.Pedal:
                // The BRAKE pedal, left of the gas in the bottom-right corner.
                var app = host.Context.Application;
                var scale = Math.Min(app.ScreenWidth / 1280f, app.ScreenHeight / 720f);
                host.Backend.PointerPosition = new Vector2(app.ScreenWidth - 230 * scale, app.ScreenHeight - 100 * scale);
                host.Backend.SetPointerButton(0, down);
                break;
            case BrakeBy.Trigger:
                host.Backend.GamepadConnected = down;
                host.Backend.SetGamepadAxis(GamepadAxis.LeftTrigger, down ? trigger : 0f);
                break;
            case BrakeBy.GameBrake:
                run.Vehicle.BrakeInput = down ? 1f : 0f;
                break;
        }
    }
}
