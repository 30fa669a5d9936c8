using Convoy.Engine.Hosting;
using Convoy.Game.Cargo;
using Convoy.Game.State;
using Xunit.Abstractions;

namespace Convoy.Game.Tests.Playthrough;

/// <summary>
/// Pressing START on a level's briefing starts the drive without a hitch: what the first driving
/// frame needs (the level's static blocks, the room for the map's dots, the distance texts) was
/// made while the level came up behind the card, so the frame of the press allocates next to
/// nothing. The level still starts as it always did: the clock shows the level's limit until
/// START and counts down from it one second after.
/// </summary>
public class StartFrameTests(ITestOutputHelper output)
{
    /// <summary>
    /// What the START frame may allocate: the countdown's sequence and its wait, the panels'
    /// switch, the objective line's new text; a few hundred bytes each. Making the map's room or
    /// the distance texts in that frame costs over 300 KB, settling the scenery there over 3 MB.
    /// </summary>
    private const long StartFrameBytes = 16 * 1024;

    // The scenery's still frames before it joins blocks unless it settles early: a press that
    // lands on the frame after them is the one the old start paid for.
    private const int StillFramesOfScenery = 30;

    [Theory]
    [InlineData(1)]    // day, soldiers
    [InlineData(6)]    // rain
    [InlineData(18)]   // snow
    public void StartOnTheBriefingStartsTheCountdownInAFrameThatAllocatesNextToNothing(int level)
    {
        // The first start is the process meeting this level's code; the second is what a player's costs.
        Open(level, out _).Dispose();
        using var host = Open(level, out var limit);
        var gameplay = host.Scene.FindWithTag("Player")!.GetComponent<Gameplay>()!;
        var blocks = host.Context.Rendering.LastFrame.StaticBlocks.Count;
        Assert.True(blocks > 0, "the level's scenery was not in static blocks while the briefing was up");
        Assert.True(gameplay.StartPanel!.ActiveInHierarchy, "the briefing is not up");
        Assert.Equal(limit, Clock(gameplay));
        Assert.Equal("Press START to begin", host.FindComponent<MissionGuide>()!.Objective);

        // The press as the pointer makes it: down on one frame, START on the frame it comes up.
        var ui = host.Context.Ui;
        Assert.True(ui.TryGetScreenRect(host.Get(MissionRun.StartButton), out var button));
        host.Backend.PointerPosition = button.Center;
        host.Backend.SetPointerButton(0, true);
        host.RunFrames(1);
        host.Backend.SetPointerButton(0, false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(1);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"level {level}: START at frame {host.Frame} allocated {bytes} bytes; {blocks} static blocks before it, {host.Context.Rendering.LastFrame.StaticBlocks.Count} after");

        Assert.False(gameplay.StartPanel!.ActiveInHierarchy, "START did not start the level");
        Assert.False(host.Get(MissionRun.StartButton).ActiveInHierarchy);
        Assert.True(bytes <= StartFrameBytes, $"the START frame allocated {bytes} bytes (at most {StartFrameBytes})");

        // The countdown starts at the press: the limit shows for a second, then one less each second.
        Assert.Equal(limit, Clock(gameplay));
        host.RunSeconds(0.9f);
        Assert.Equal(limit, Clock(gameplay));
        host.RunSeconds(0.2f);
        Assert.Equal(limit - 1, Clock(gameplay));
        host.RunSeconds(1f);
        Assert.Equal(limit - 2, Clock(gameplay));
        var guide = host.FindComponent<MissionGuide>()!;
        Assert.Equal("Drive to the loading zone", guide.Objective);
        Assert.True(guide.MinimapShown);
        Assert.EndsWith(" m", guide.DistanceText);
        Assert.Equal(1f, host.TimeScale);
        host.AssertNoErrors();
    }

    /// <summary>
    /// A parking level's fly-over is not interrupted by its scenery settling: the blocks are made
    /// in the first frames, and no frame of the fly-over after them allocates more than a
    /// sequence or a text does.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Modern, 0)]
    [InlineData(GameModes.Extreme, 3)]
    public void AParkingLevelsScenerySettlesBeforeItsFlyOver(int mode, int level)
    {
        for (var round = 0; round < 2; round++)
        {
            using var host = GameHost.Start(ConvoyGame.Definition, SceneNames.ParkingMode, prefs =>
            {
                prefs.SetInt(PrefKeys.Mode, mode);
                prefs.SetInt(PrefKeys.MyLevel, level);
            });
            host.Backend.DrawsStaticBlocks = true;
            host.RunFrames(4);
            var blocks = host.Context.Rendering.LastFrame.StaticBlocks.Count;
            Assert.True(blocks > 0, "the parking level's scenery was not in static blocks after its first frames");
            long most = 0;
            var at = 0;
            for (var k = 0; k < StillFramesOfScenery * 2; k++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrames(1);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > most) (most, at) = (bytes, host.Frame);
            }
            // the first round is the process meeting the level's code
            if (round == 0) continue;
            output.WriteLine($"mode {mode} level {level}: {blocks} static blocks at frame 5; the fly-over's most allocating frame, {at}, allocated {most} bytes");
            Assert.True(most <= StartFrameBytes, $"frame {at} of the fly-over allocated {most} bytes (at most {StartFrameBytes})");
            host.AssertNoErrors();
        }
    }

    /// <summary>The level up behind its briefing, with the pointer about to press START on the frame the scenery's settling used to fall on.</summary>
    private static GameHost Open(int level, out int limit)
    {
        var host = GameHost.Start(ConvoyGame.Definition, SceneNames.GamePlay, prefs =>
        {
            prefs.SetInt(PrefKeys.Mode, GameModes.Classic);
            prefs.SetInt(PrefKeys.Level, level);
        });
        // As the window draws it: unmoving meshes in static blocks.
        host.Backend.DrawsStaticBlocks = true;
        limit = ClassicLevels.Row(level)!.Time;
        host.RunFrames(StillFramesOfScenery - 1);
        return host;
    }

    private static int Clock(Gameplay g) => int.Parse(g.TimeText!.Value, System.Globalization.CultureInfo.InvariantCulture);
}
