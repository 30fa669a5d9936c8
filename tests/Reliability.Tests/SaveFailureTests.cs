using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Services;
using Convoy.Game.Cargo;
using Convoy.Game.State;

namespace Convoy.Reliability.Tests;

/// <summary>
/// Saves that fail: a full disk, a read-only folder, a path under /proc. The game plays on, retries
/// with growing pauses, logs each distinct error once, tells the player once, never loses what was
/// saved before, and exits with 7 when progress of the run could not be saved.
/// </summary>
[Collection(Serial.Name)]
public class SaveFailureTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private const string StartButton = "MissionHud/StartPanel/Card/StartBtn";
    private readonly Sandbox _box = new();

    public void Dispose() => _box.Dispose();

    private static void WriteLevelOne(string path) => File.WriteAllText(path,
        """{"version":1,"ints":{"MainLoading":1,"Mode":0,"Level":1,"TotalCoins":500},"strings":{"Policy":"Y"}}""");

    private static int SavedLines(string output) => output.Split('\n').Count(l => l.StartsWith("prefs could not be saved", StringComparison.Ordinal));

    [TmpfsFact]
    public void AFullDiskCannotCrashALevelWinAndTheSavedProgressSurvives()
    {
        var disk = _box.MountTmpfs("disk", 64);
        var path = Path.Combine(disk, "prefs.json");
        WriteLevelOne(path);
        using var log = new Log(Path.Combine(disk, "convoy.log"), toConsole: false);
        Sandbox.Fill(disk);

        var prefs = Prefs.Open(path, log.Write, exclusive: true);
        var clock = 0.0;
        prefs.Clock = () => clock;
        using var host = GameHost.Start(Convoy.Game.ConvoyGame.Definition, SceneNames.GamePlay, prefs: prefs, frameTime: 0.1f);
        host.FindComponent<Autopilot>()!.Engage();
        host.Click(StartButton);
        var won = host.RunUntil(() =>
        {
            clock += 0.1;
            return prefs.GetInt(PrefKeys.TotalCoins) > 500;
        }, 400);
        Assert.True(won, "the autopilot did not finish level 1");
        host.RunFrames(20);
        host.AssertNoErrors();

        // The win is in memory, not on the full disk; the file still holds what was saved before.
        var earned = prefs.GetInt(PrefKeys.TotalCoins);
        Assert.True(prefs.IsDirty);
        Assert.Equal(500, Prefs.Open(path).GetInt(PrefKeys.TotalCoins));
        Assert.True(log.FileSilenced, "the full disk should have silenced the log file");
        Assert.Equal(1, log.Lines.Count(l => l.StartsWith("prefs could not be saved", StringComparison.Ordinal)));
        Assert.Equal("Progress cannot be saved: the disk is full", host.Context.State<SaveNotice>().Text);

        // Room again: the next retry saves the level's coins and unlock.
        File.Delete(Path.Combine(disk, "filler"));
        clock += Prefs.MaxRetrySeconds;
        host.RunFrames(2);
        Assert.False(prefs.IsDirty);
        prefs.Dispose();
        var reread = Prefs.Open(path);
        Assert.Equal(earned, reread.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(1, reread.GetInt(PrefKeys.LevelUnlockMode1));
    }

    [TmpfsFact]
    public void TheGameStartsAndWinsALevelOnADiskWithNoByteFreeAndSaysSoInItsExitCode()
    {
        var disk = _box.MountTmpfs("disk", 64);
        var path = Path.Combine(disk, "prefs.json");
        WriteLevelOne(path);
        Sandbox.Fill(disk);
        var run = Run.Game(Patience, "--prefs", path, "--scene", "GamePlay", "--autopilot", "--frames", "20000");
        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 7, $"exit code {run.ExitCode}: {run.Err}");
        Assert.Contains("Cleared Level : 1", run.Out);
        Assert.Equal(1, SavedLines(run.Out));
        Assert.Contains("No space left on device", run.Out);
        Assert.Contains("log file stopped", run.Err);
        Assert.Equal(500, Prefs.Open(path).GetInt(PrefKeys.TotalCoins));
    }

    [TmpfsFact]
    public void AReadOnlyFolderIsRetriedWithPausesReportedOnceAndTheFileIsKept()
    {
        var folder = _box.MountTmpfs("ro", 64);
        var path = Path.Combine(folder, "prefs.json");
        WriteLevelOne(path);
        var before = File.ReadAllBytes(path);
        Sandbox.RemountReadOnly(folder);

        var lines = new List<string>();
        var prefs = Prefs.Open(path, lines.Add, exclusive: true);
        GameHost? game = null;
        prefs.Clock = () => game?.Backend.Now ?? 0;
        using var host = game = GameHost.Start(Convoy.Game.ConvoyGame.Definition, "Main Menu", prefs: prefs);
        // A minute of menu play that changes the store on every frame.
        for (var frame = 0; frame < 3600; frame++)
        {
            prefs.SetInt("Ad", frame % 3);
            host.RunFrames(1);
            if (frame == 60) Assert.Equal($"Progress cannot be saved: {folder} is read-only", Notices.Shown(host));
        }
        host.AssertNoErrors();
        Assert.InRange(prefs.FailedSaves, 3, 12);
        Assert.Single(lines, l => l.StartsWith("prefs could not be saved", StringComparison.Ordinal));
        // Shown once, for a few seconds, and not again.
        Assert.Equal("", Notices.Shown(host));
        Assert.Equal(before, File.ReadAllBytes(path));

        // The game itself: exit code 7, one log line, the file as it was.
        var run = Run.Game(Patience, "--prefs", path, "--scene", "Main Menu", "--frames", "600");
        Assert.Equal(7, run.ExitCode);
        Assert.Equal(1, SavedLines(run.Out));
        Assert.Contains("Read-only file system", run.Out);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void APathUnderProcIsReportedOnceAndTheExitCodeSaysProgressWasLost()
    {
        var run = Run.Game(Patience, "--prefs", "/proc/self/convoy/prefs.json", "--frames", "600");
        Assert.False(run.TimedOut);
        Assert.Equal(7, run.ExitCode);
        Assert.Equal(1, SavedLines(run.Out));
        Assert.Contains("cannot be written", run.Err);
    }

    [Fact]
    public void TheNoticeIsDrawnOverTheLoadingScreenAndFadesAfterItsTime()
    {
        var prefs = Prefs.Open("/proc/self/convoy/prefs.json");
        GameHost? game = null;
        prefs.Clock = () => game?.Backend.Now ?? 0;
        using var host = game = GameHost.Start(Convoy.Game.ConvoyGame.Definition, "Start", prefs: prefs);
        host.RunFrames(3);
        var shown = Notices.Shown(host);
        Assert.StartsWith("Progress cannot be saved: ", shown);
        // Drawn last, so nothing of the game or the loading screen covers it.
        var ui = host.Context.Rendering.LastFrame.Ui;
        Assert.Equal(shown, ui.Last(d => d.Text is not null).Text);
        host.RunSeconds((float)SaveNotice.ShowSeconds);
        Assert.Equal("", Notices.Shown(host));
        prefs.SetInt("Ad", 9);
        host.RunSeconds(5);
        Assert.Equal("", Notices.Shown(host));
    }
}
