using Convoy.Engine.Hosting;
using Convoy.Game.Cargo;
using Convoy.Game.State;
using Xunit.Abstractions;

namespace Convoy.Game.Tests.Playthrough;

/// <summary>
/// A steady frame of the real "GamePlay" scene, driven as a player drives it, allocates nothing:
/// no garbage means no collector pauses in the middle of a drive. Steady means a second in which
/// nothing happened but driving: no line logged, no object made or removed, no trigger entered
/// or left, no timed sequence started or ended (soldiers boarding, a hint passed, a gate opening
/// are events, and may allocate).
/// </summary>
public class SteadyFrameTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]    // day, soldiers
    [InlineData(6)]    // rain
    [InlineData(11)]   // night, helicopter light
    [InlineData(18)]   // snow
    public void ASteadyFrameOfALevelBeingDrivenAllocatesNothing(int level)
    {
        // The first drive is the process meeting this level's code: methods compiled and re-tiered,
        // this thread's pools and statics made. What the game itself allocates shows in the second,
        // a new game on the same level driven the same way. The drive is the same every time (fixed
        // steps, the same route), so what the game allocates it allocates again in a third drive;
        // a lone allocation that does not come back was the runtime's, made while the machine was
        // busy with other tests (seen once in a few hundred runs of the whole suite).
        Drive(level, measured: false);
        var second = Drive(level, measured: true);
        if (second == "") return;
        var third = Drive(level, measured: true);
        Assert.True(third == "", $"{second}; driven again, {third}");
    }

    /// <summary>Drives the level; returns "" or what the first allocating steady frame allocated.</summary>
    private string Drive(int level, bool measured)
    {
        using var host = GameHost.Start(ConvoyGame.Definition, SceneNames.GamePlay, prefs =>
        {
            prefs.SetInt(PrefKeys.Mode, GameModes.Classic);
            prefs.SetInt(PrefKeys.Level, level);
        });
        // As the window draws it: the whole 3D view gathered, unmoving meshes in static blocks.
        host.Backend.DrawsStaticBlocks = true;
        var autopilot = host.FindComponent<Autopilot>()!;
        autopilot.Engage();
        host.Click(MissionRun.StartButton);
        host.RunSeconds(5f);   // the first seconds: lists reach their size, still meshes settle into blocks

        var c = host.Context;
        (int, int, int, int, int, int) Events() => (host.Log.Lines.Count, c.Rendering.RendererCount, c.Physics.ColliderCount,
            c.Physics.BodyCount, c.Physics.TriggerOverlapCount, c.Sequences.RunningCount);
        const int frames = 1200, quiet = 60;
        var last = Events();
        var sinceEvent = quiet;
        int steady = 0, allocating = 0;
        long total = 0;
        var first = "";
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var collections = GC.CollectionCount(0);
            host.RunFrames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            collections = GC.CollectionCount(0) - collections;
            var now = Events();
            sinceEvent = now == last ? sinceEvent + 1 : 0;
            last = now;
            if (sinceEvent < quiet) continue;
            steady++;
            if (bytes == 0) continue;
            allocating++;
            total += bytes;
            if (first == "") first = $"frame {i} of the drive allocated {bytes} bytes ({collections} collections during it)";
        }
        if (!measured) return "";
        output.WriteLine($"level {level}: {steady} steady frames of {frames}, {allocating} allocate, {total} bytes; " +
                         $"{c.Rendering.LastFrame.Meshes.Count} meshes and {c.Rendering.LastFrame.StaticBlocks.Count} static blocks drawn; {first}");

        Assert.True(steady >= frames / 2, $"only {steady} of {frames} frames were free of events");
        Assert.True(c.Rendering.LastFrame.StaticBlocks.Count > 0, "nothing settled into a static block");
        Assert.True(autopilot.DistanceAlong > 50f, "the truck did not drive");
        host.AssertNoErrors();
        return first;
    }
}
