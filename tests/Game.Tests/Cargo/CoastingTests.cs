using System.Numerics;
using Convoy.Engine.Input;
using Convoy.Game.Tests.Playthrough;
using Xunit.Abstractions;

namespace Convoy.Game.Tests.Cargo;

/// <summary>
/// Easing off as a player feels it, in the real "GamePlay" scene with each of the three trucks:
/// with the gas let go and no pedal held, a laden truck rolls on and sheds only a few km/h a
/// second, then settles to rest instead of creeping; the autopilot's own coast is as firm as it
/// always was, so its routes and times do not move.
/// </summary>
public class CoastingTests(ITestOutputHelper output)
{
    private const float Kmh = 3.6f;

    // Level 6 is driven with the light truck, level 1 with the carrier, level 3 with the heavy truck.
    [Theory]
    [InlineData(6, 20f)]
    [InlineData(6, 40f)]
    [InlineData(1, 20f)]
    [InlineData(1, 40f)]
    [InlineData(3, 20f)]
    [InlineData(3, 40f)]
    public void LettingGoOfTheGasRollsOnAndStillComesToRest(int level, float fromKmh)
    {
        using var run = MissionRun.OpenOnTheStartRoad(level, out var start, out var yaw);

        // The player: gas held at speed, then let go.
        var (player, playerPlace) = LetGo(run, start, yaw, fromKmh, autopilot: false);
        var atOne = Speed(run, 1f);
        var shed = player - atOne;
        var shedAgain = atOne - Speed(run, 1f);
        Assert.True(run.Host.RunUntil(() => run.Vehicle.ForwardSpeed <= 0f, 30f), $"the truck still rolls at {run.Vehicle.ForwardSpeed * Kmh:0.0} km/h after 30 s");
        var rolled = Flat(run.TruckPosition - playerPlace);
        var rest = run.TruckPosition;
        run.Host.RunSeconds(2f);
        var crept = Flat(run.TruckPosition - rest);

        // The autopilot at the same speed, easing off through its own input.
        var (pilot, _) = LetGo(run, start, yaw, fromKmh, autopilot: true);
        var pilotShed = pilot - Speed(run, 1f);
        run.Vehicle.ClearExternalInput();

        output.WriteLine($"level {level} from {fromKmh:0} km/h: the player sheds {shed:0.0} then {shedAgain:0.0} km/h a second, " +
                         $"rests after {rolled:0.0} m and creeps {crept:0.000} m; the autopilot sheds {pilotShed:0.0} km/h a second");
        // A laden truck in gear loses a few km/h a second, and more at speed than at a crawl.
        Assert.InRange(shed, 1.5f, 6f);
        Assert.True(shedAgain > 0f && shedAgain < shed + 0.05f, $"the second second shed {shedAgain:0.0} km/h after {shed:0.0}");
        // It rolls a good way further than it takes to brake, yet it does stop and stays stopped.
        Assert.InRange(rolled, fromKmh * 0.7f, fromKmh * 2.2f);
        Assert.True(crept < 0.01f, $"the resting truck crept {crept:0.000} m");
        // The autopilot's coast is the firm one its routes were planned on.
        Assert.True(pilotShed > shed * 1.8f, $"the autopilot shed {pilotShed:0.0} km/h a second, the player {shed:0.0}");
    }

    // Rolling forward at a walk, or backing up at full reverse, the truck stands within a few
    // metres of letting go: it neither creeps on nor drifts back across the road.
    [Theory]
    [InlineData(6, false)]
    [InlineData(3, false)]
    [InlineData(6, true)]
    [InlineData(3, true)]
    public void AtAWalkOrBackingUpTheTruckSettlesWithinAFewMetres(int level, bool reverse)
    {
        using var run = MissionRun.OpenOnTheStartRoad(level, out var start, out var yaw);
        float from;
        Vector3 place;
        if (reverse)
        {
            run.Launch(start, yaw, 0f);
            run.Host.HoldKey(Key.Down);
            run.Host.RunSeconds(3f);
            run.Host.ReleaseKey(Key.Down);
            (from, place) = (run.Vehicle.ForwardSpeed * Kmh, run.TruckPosition);
            Assert.True(from < -8f, $"Down backed the truck up at only {from:0.0} km/h");
        }
        else (from, place) = LetGo(run, start, yaw, 8f, autopilot: false);
        var took = 0f;
        Assert.True(run.Host.RunUntil(() => { took += 0.02f; return MathF.Abs(run.Vehicle.ForwardSpeed) <= 0f; }, 10f), "the truck did not come to rest");
        var rolled = Flat(run.TruckPosition - place);
        output.WriteLine($"level {level} from {from:0.0} km/h: rests after {took:0.0} s and {rolled:0.0} m");
        Assert.InRange(rolled, 0.5f, 5.5f);
        Assert.True(took < 3f, $"the truck took {took:0.0} s to stand");
    }

    // The driver takes over lined up with the loading bay, keeps the gas on until the nose is 18 m
    // short of it, then lets go and rolls in with no pedal: the truck reaches the bay and is held
    // there to load (the mission holds it, so an easy roll cannot carry it past).
    [Theory]
    [InlineData(6)]
    [InlineData(2)]
    [InlineData(20)]
    public void EasingOffBeforeTheLoadingBayRollsTheTruckIntoIt(int level)
    {
        const float BayHalf = 8f, Short = 18f;
        using var run = MissionRun.Open(level, frameTime: 0.02f);
        var bay = new[] { "ParkingBase1", "ParkingBase2", "ParkingBase3", "ParkingBase4" }
            .SelectMany(tag => run.Host.Scene.FindAllWithTag(tag)).Single(z => z.ActiveInHierarchy);
        var middle = bay.Transform.Position;
        var halfTruck = run.Truck.GetComponent<Convoy.Engine.Physics.BoxCollider>()!.Size.Z / 2f;
        float Ahead()
        {
            var to = middle - run.TruckPosition;
            var f = run.Truck.Transform.Forward;
            return (to.X * f.X + to.Z * f.Z) / MathF.Max(1e-3f, Flat(f));
        }
        float Beside()
        {
            var to = middle - run.TruckPosition;
            var f = run.Truck.Transform.Forward;
            return (to.X * f.Z - to.Z * f.X) / MathF.Max(1e-3f, Flat(f));
        }
        // Out of the last turn, wheels straight, the bay dead ahead.
        bool LinedUp() => Ahead() is > 0f and < 70f && MathF.Abs(Beside()) < 0.6f && MathF.Abs(run.Vehicle.Steer) < 0.2f;

        run.Autopilot.Engage();
        run.PressStart();
        Assert.True(run.RunUntil(LinedUp, 120f), "the autopilot never came lined up with the bay");
        run.Autopilot.Disengage();
        run.Host.Context.MakeCurrent();
        var handover = Ahead() - BayHalf - halfTruck;
        Assert.True(handover > Short, $"handed over {handover:0.0} m short of the bay, already too near");
        run.Host.HoldKey(Key.Up);
        Assert.True(run.RunUntil(() => Ahead() - BayHalf - halfTruck <= Short, 20f), "the gas did not bring the truck up to the bay");
        run.Host.ReleaseKey(Key.Up);
        var speed = run.Vehicle.ForwardSpeed * Kmh;
        var took = 0f;
        var held = run.RunUntil(() => { took += 0.02f; return !run.Vehicle.Enabled || run.Vehicle.ForwardSpeed <= 0f; }, 30f) && !run.Vehicle.Enabled;
        output.WriteLine($"level {level}: let go {Short:0} m short of the bay at {speed:0.0} km/h; " +
                         (held ? $"held in the bay after {took:0.0} s" : $"stopped with its nose {Ahead() - BayHalf - halfTruck:0.0} m short"));
        Assert.True(held, "the truck stopped short of the loading bay");
        Assert.True(run.Gameplay.StopPanel!.ActiveInHierarchy, "loading did not begin");
    }

    /// <summary>Puts the truck on its start at <paramref name="kmh"/> with the gas held, then lets go; the speed at the release and where it was.</summary>
    private static (float Kmh, Vector3 At) LetGo(MissionRun run, Vector3 start, float yaw, float kmh, bool autopilot)
    {
        run.Launch(start, yaw, kmh / Kmh);
        if (autopilot) run.Vehicle.SetExternalInput(1f, 0f, 0f);
        else run.Host.HoldKey(Key.Up);
        run.Host.RunFrames(1);
        if (autopilot) run.Vehicle.SetExternalInput(0f, 0f, 0f);
        else run.Host.ReleaseKey(Key.Up);
        return (run.Vehicle.ForwardSpeed * Kmh, run.TruckPosition);
    }

    private static float Speed(MissionRun run, float after)
    {
        run.Host.RunSeconds(after);
        return run.Vehicle.ForwardSpeed * Kmh;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
