using System.Diagnostics;
using System.Numerics;
using Convoy.Game.Cargo;
using Convoy.Game.State;
using Xunit.Abstractions;

namespace Convoy.Game.Tests.Playthrough;

/// <summary>
/// Every Classic level driven from its start button to its end point by the autopilot, through
/// the truck's own controls: it completes with a fair part of the clock left, and pays and
/// unlocks as the end point should. The levels are dealt over a few test classes
/// (LevelPlaythroughGroups.cs) so that they drive side by side.
/// </summary>
public abstract class LevelPlaythroughTests
{
    /// <summary>How many classes the levels are dealt over.</summary>
    public const int Groups = 4;

    private readonly ITestOutputHelper _out;

    protected LevelPlaythroughTests(ITestOutputHelper output) { _out = output; }

    /// <summary>Levels group, group + Groups, ... (from 0), so long and short levels mix.</summary>
    public static IEnumerable<object[]> Levels(int group) =>
        Enumerable.Range(1, GameModes.ClassicLevels).Where(n => (n - 1) % Groups == group).Select(n => new object[] { n });

    protected void DriveLevel(int level)
    {
        const int coins = 500;
        var watch = Stopwatch.StartNew();
        // The menu opens level n once "LevelUnlockMode1" reaches n - 1.
        using var run = MissionRun.Open(level, p =>
        {
            p.SetInt(PrefKeys.TotalCoins, coins);
            p.SetInt(PrefKeys.LevelUnlockMode1, level - 1);
        });
        var limit = run.Clock;
        var hints = run.Host.Scene.FindAllWithTag("TurnCollider").Count;
        var soldierLevel = Gameplay.SoldierBool;
        var checkpost = run.Host.FindComponent<WaitForOpenGate>() is not null;

        var worstOffRoute = 0f;
        var fastestStep = 0f;
        var last = run.TruckPosition;
        run.Autopilot.Engage();
        run.PressStart();
        var done = run.RunUntil(() =>
        {
            var p = run.TruckPosition;
            fastestStep = MathF.Max(fastestStep, Vector3.Distance(p, last));
            last = p;
            if (run.Vehicle.Enabled) worstOffRoute = MathF.Max(worstOffRoute, run.Autopilot.OffRoute);
            return run.Over;
        }, 400f);

        var left = run.Clock;
        _out.WriteLine($"level {level}: {limit - left} s of {limit} s driven, {left} s left ({100f * left / limit:F0}%), " +
                       $"worst {worstOffRoute:F1} m off the lane; {run.Driven / watch.Elapsed.TotalSeconds:F0}x real time");

        Assert.True(done, "no outcome within 400 s");
        Assert.True(run.Completed, $"level {level} did not complete (truck at {run.TruckPosition})");
        Assert.False(run.Failed);
        Assert.True(run.Autopilot.Loaded, "the truck reached the end point without being loaded");
        Assert.InRange(left, limit * 0.2, limit * 0.7);

        // Paid once: 133 plus a coin a second left; the reward shows on the panel.
        Assert.Equal(coins + Gameplay.CompletionBonus + left, run.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal((Gameplay.CompletionBonus + left).ToString(), run.Gameplay.ScoreText!.Value);
        Assert.Equal(level < GameModes.ClassicLevels ? level : level - 1, run.Prefs.GetInt(PrefKeys.LevelUnlockMode1));

        // Loaded as its kind says, hinted at its turns, and driven, not carried: never more than
        // the truck's top speed allows in one frame, and never far off its lane.
        if (soldierLevel) Assert.Equal(4, run.Host.Log.Count("Soldier"));
        else Assert.Contains(new[] { run.Gameplay.Cargo1, run.Gameplay.Cargo2, run.Gameplay.Cargo3 }, c => c!.ActiveSelf);
        Assert.True(run.Host.Scene.FindAllWithTag("TurnCollider").Count < hints, "no turn hint on the way");
        if (checkpost) Assert.True(run.Host.Log.Contains("OpenGate"), "the checkpost barrier never opened");
        Assert.InRange(fastestStep, 0f, run.Vehicle.TopSpeed * MissionRun.FrameTime * 1.05f);
        Assert.InRange(worstOffRoute, 0f, 3f);
        run.Host.AssertNoErrors();
    }
}
