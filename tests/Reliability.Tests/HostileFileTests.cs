/*
 * Plants something wrong at the prefs path of a sandbox, lets the code open it, and inspects what
 * is left on disk and in the log. Some tests call Prefs.Open directly, with a list collecting its
 * log lines, and may hand the result to an in-process GameHost; others run the real game through
 * Run.Game and read its exit code and output. Several then reopen the path and expect MainLoading
 * to be 1, a value the planted file did not supply, as proof that the game ran and saved. xUnit
 * builds a new instance for each test case, so no two cases share a sandbox.
 */
using Convoy.Engine.Hosting;
using Convoy.Engine.Services;

namespace Convoy.Reliability.Tests;

/// <summary>
/// Progress files that are not what they should be: the game moves them aside (or leaves them
/// alone when it cannot), says so in one log line, and plays on; what was saved before survives.
/// </summary>
[Collection(Serial.Name)]
public class HostileFileTests : IDisposable
{
    /// <summary>
    /// Limit for each run of the real game. Tests that plant something able to block a read check
    /// TimedOut before the exit code, so a hang is reported as a hang.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Sandbox _box = new();
    private string PrefsPath => _box.PathOf("prefs.json");

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// With three dollar signs only {{{coins}}} is filled in, and the single and double braces stay
    /// literal JSON.
    /// </summary>
    private static string Saved(int coins) => $$$"""{"version":1,"ints":{"TotalCoins":{{{coins}}},"MainLoading":1},"strings":{"Policy":"Y"}}""";

    [Fact]
    public void ARepeatedKeyKeepsTheLastValueIsLoggedAndTheGameStartsInEveryScene()
    {
        File.WriteAllText(PrefsPath, """{"version":1,"ints":{"TotalCoins":1,"TotalCoins":2,"Mode":0},"strings":{"Policy":"Y"}}""");
        var lines = new List<string>();
        var prefs = Prefs.Open(PrefsPath, lines.Add);
        Assert.Equal(2, prefs.GetInt("TotalCoins"));
        var line = Assert.Single(lines);
        Assert.Contains("ints.TotalCoins is repeated (kept the last value, 2)", line);
        // The copy must hold the text as it was found, with both values, because the store itself
        // keeps only the 2.
        var copy = Assert.Single(Directory.GetFiles(_box.Root, "prefs.json.bad-values-*"));
        Assert.Contains("\"TotalCoins\":1,\"TotalCoins\":2", File.ReadAllText(copy));

        // The game plays on, and the first frame writes the store back without the repeat.
        using (var host = GameHost.Start(Convoy.Game.ConvoyGame.Definition, "Main Menu", prefs: prefs))
        {
            host.RunFrames(10);
            host.AssertNoErrors();
        }
        var again = new List<string>();
        Assert.Equal(2, Prefs.Open(PrefsPath, again.Add).GetInt("TotalCoins"));
        // An empty log on the second open shows that the file on disk was rewritten, not just
        // corrected in memory.
        Assert.Empty(again);

        // And the real game, started on such a file, does not crash on every start.
        File.WriteAllText(PrefsPath, """{"version":1,"ints":{"TotalCoins":1,"TotalCoins":2}}""");
        var run = Run.Game(Patience, "--prefs", PrefsPath, "--frames", "60");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("repeated", run.Out);
        Assert.Equal(2, Prefs.Open(PrefsPath).GetInt("TotalCoins"));
    }

    [Fact]
    public void APrefsPathLinkedToDevZeroIsMovedAsideAndTheGameStartsFresh()
    {
        // Reading /dev/zero never reaches an end, so code that followed the link and read the
        // whole file would not return.
        File.CreateSymbolicLink(PrefsPath, "/dev/zero");
        var besideDevice = Directory.GetFiles("/dev", "zero*");
        var run = Run.Game(Patience, "--prefs", PrefsPath, "--frames", "60");
        Assert.False(run.TimedOut, "the game hung on a link to /dev/zero");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("a character device, not a regular file", run.Out);
        // The link was moved, not what it points to; the new store is a plain file of the game's own.
        var aside = Assert.Single(Directory.GetFiles(_box.Root, "prefs.json.broken-*"));
        Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        // The link supplied no values, so this 1 can only have been saved by the run above.
        Assert.Equal(1, Prefs.Open(PrefsPath).GetInt("MainLoading"));
        // Nothing was made or removed beside the device.
        Assert.Equal(besideDevice, Directory.GetFiles("/dev", "zero*"));
    }

    [Fact]
    public void AFifoAtThePrefsPathNeverBlocksTheGame()
    {
        // Opening a FIFO for reading normally waits for a writer, and opening it for writing waits
        // for a reader; neither pipe here has anyone at its other end.
        Tmpfs.Run("mkfifo", PrefsPath);
        Tmpfs.Run("mkfifo", _box.PathOf("convoy.log")); // and one where the log would go
        var run = Run.Game(Patience, "--prefs", PrefsPath, "--frames", "60");
        Assert.False(run.TimedOut, "the game hung on a FIFO");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("a named pipe (FIFO), not a regular file", run.Out);
        Assert.Contains("log file " + _box.PathOf("convoy.log") + " cannot be written", run.Err);
        Assert.Single(Directory.GetFiles(_box.Root, "prefs.json.broken-*"));
        Assert.Equal(1, Prefs.Open(PrefsPath).GetInt("MainLoading"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("too large")]
    [InlineData("not UTF-8")]
    [InlineData("truncated")]
    [InlineData("link loop")]
    public void AnyOtherUnreadablePathIsMovedAsideAndPlayStartsFresh(string kind)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(PrefsPath); break;
            // The filler alone is MaxFileBytes long, so the JSON around it takes the file over
            // that size although it is well formed.
            case "too large": File.WriteAllText(PrefsPath, "{\"ints\":{\"TotalCoins\":5},\"strings\":{\"Note\":\"" + new string('x', Prefs.MaxFileBytes) + "\"}}"); break;
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is a plain "(" and not a continuation
            // byte.
            case "not UTF-8": File.WriteAllBytes(PrefsPath, [.. "{\"strings\":{\"Policy\":\""u8, 0xC3, 0x28, .. "\"}}"u8]); break;
            // Thirty characters end inside the first key, at "TotalCoi, so neither the coins nor
            // MainLoading survive the cut.
            case "truncated": File.WriteAllText(PrefsPath, Saved(250)[..30]); break;
            // The link points to itself, so resolving it never arrives at a file.
            case "link loop": File.CreateSymbolicLink(PrefsPath, PrefsPath); break;
        }
        var lines = new List<string>();
        var prefs = Prefs.Open(PrefsPath, lines.Add);
        Assert.Equal(0, prefs.GetInt("TotalCoins"));
        Assert.Contains("could not be read", Assert.Single(lines));
        // With the bad entry out of the way the path can be written again, so the store must not
        // be read-only.
        Assert.Null(prefs.ReadOnlyReason);
        // Looks for entries of either kind, since in the "folder" case what was moved aside is a
        // directory and GetFiles would miss it.
        Assert.Single(Directory.GetFileSystemEntries(_box.Root, "prefs.json.broken-*"));
        using var host = GameHost.Start(Convoy.Game.ConvoyGame.Definition, "Start", prefs: prefs);
        host.RunFrames(5);
        host.AssertNoErrors();
        Assert.True(File.Exists(PrefsPath));
        Assert.Equal(1, Prefs.Open(PrefsPath).GetInt("MainLoading"));
    }

    [Fact]
    public void AFileThatCannotBeMovedIsLeftAloneAndTheGamePlaysOnInMemory()
    {
        // A path under /proc: it reads as a file (of another format) and nothing there can be renamed.
        var lines = new List<string>();
        // Opening must not throw here: it returns a store that works in memory and carries the
        // reason it cannot save.
        var prefs = Prefs.Open("/proc/self/status", lines.Add);
        Assert.Contains("left alone, playing on without saving", Assert.Single(lines));
        Assert.NotNull(prefs.ReadOnlyReason);
        using var host = GameHost.Start(Convoy.Game.ConvoyGame.Definition, "Start", prefs: prefs);
        host.RunFrames(5);
        host.AssertNoErrors();
        Assert.Equal(1, prefs.GetInt("MainLoading"));
        Assert.True(prefs.IsDirty, "the change stays in memory, unsaved");
        // The notice is read from the last frame drawn, so frames have to run before this check.
        Assert.Contains("Progress cannot be saved:", Notices.Shown(host));
    }

    [TmpfsFact]
    public void AFifoThatCannotBeMovedIsLeftAloneAndTheGamePlaysOn()
    {
        var folder = _box.MountTmpfs("ro", 64);
        var path = Path.Combine(folder, "prefs.json");
        Tmpfs.Run("mkfifo", path);
        // The pipe has to be made before the remount, as nothing can be created on a read-only
        // file system; afterwards a rename fails as well, which is the case wanted.
        Sandbox.RemountReadOnly(folder);
        var run = Run.Game(Patience, "--prefs", path, "--frames", "60");
        Assert.False(run.TimedOut, "the game hung on a FIFO");
        // Runs that could move the bad file aside end with 0; one that played on without saving is
        // expected to end with 7.
        Assert.Equal(7, run.ExitCode);
        Assert.Contains("(it is a named pipe (FIFO), not a regular file) and could not be moved", run.Out);
        Assert.Contains("left alone, playing on without saving", run.Out);
        // stat reports the type without opening the pipe, so this check cannot block.
        Assert.Equal("fifo", Tmpfs.Output("stat", "-c", "%F", path).Trim());
    }

    [Fact]
    public void ASymlinkedPrefsFileStaysALinkAndItsTargetIsUpdatedAtomically()
    {
        var realDir = Directory.CreateDirectory(_box.PathOf("synced")).FullName;
        var target = Path.Combine(realDir, "convoy-progress.json");
        File.WriteAllText(target, Saved(400));
        // A relative target is resolved from the folder holding the link, not from the working
        // directory.
        File.CreateSymbolicLink(PrefsPath, "synced/convoy-progress.json"); // relative, as people make them
        var prefs = Prefs.Open(PrefsPath);
        Assert.Equal(400, prefs.GetInt("TotalCoins"));
        prefs.SetInt("TotalCoins", 533);
        prefs.Save();
        // Renaming a finished temporary file over PrefsPath would replace the link with a plain
        // file; the save has to go to the link's target instead.
        Assert.Equal("synced/convoy-progress.json", new FileInfo(PrefsPath).LinkTarget);
        Assert.Contains("533", File.ReadAllText(target));
        // The target must be alone in its folder, so a temporary file left there by the save would
        // fail this.
        Assert.Equal(["convoy-progress.json"], Directory.GetFiles(realDir).Select(Path.GetFileName));
        Assert.Equal(533, Prefs.Open(PrefsPath).GetInt("TotalCoins"));

        // The real game too: a level's worth of frames later the link is still a link.
        var run = Run.Game(Patience, "--prefs", PrefsPath, "--frames", "30");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("synced/convoy-progress.json", new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(533, Prefs.Open(target).GetInt("TotalCoins"));
    }

    [Fact]
    public void StaleTemporaryFilesFromKilledSavesAreRemovedAtStart()
    {
        // Killed writers, many times over, at random moments of their saves.
        var writer = Path.Combine(AppContext.BaseDirectory, "Convoy.PrefsWriter.dll");
        // The fixed seed gives the same delays of 5 to 59 ms in every run, though where each kill
        // lands in a save still varies.
        var random = new Random(7);
        for (var round = 0; round < 8; round++)
        {
            var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(writer);
            info.ArgumentList.Add(PrefsPath);
            using var p = System.Diagnostics.Process.Start(info)!;
            // Waiting for "ready" makes the delay count from the writer's own signal, not from the
            // slower start of its process.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(5, 60));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        var saved = Prefs.Open(PrefsPath).GetInt("TotalCoins");
        // And a leftover planted by hand, as the last kill could have left it.
        File.WriteAllText(PrefsPath + ".tmp", "{\"ints\":{\"TotalC");
        var lines = new List<string>();
        var prefs = Prefs.Open(PrefsPath, lines.Add);
        // No line may be logged: the killed saves must have left a readable store, and clearing
        // the leftover is not reported.
        Assert.Empty(lines);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.True(saved > 0);
        // The planted fragment must be dropped, not taken as newer progress, so the value equals
        // the one read before it was planted.
        Assert.Equal(saved, prefs.GetInt("TotalCoins"));
    }

    [Fact]
    public void TwoUnreadableStartsInOneSecondKeepBothBackups()
    {
        var contents = new[] { "first broken {", "second broken [", "third broken \"" };
        foreach (var text in contents)
        {
            File.WriteAllText(PrefsPath, text);
            // Each open moves the broken file away and frees the path for the next text. The
            // rounds follow at once, so backup names that depended on the second alone could
            // collide and lose a copy.
            Prefs.Open(PrefsPath);
        }
        var backups = Directory.GetFiles(_box.Root, "prefs.json.broken-*");
        Assert.Equal(contents.Length, backups.Length);
        // Both sides are sorted because GetFiles promises no order.
        Assert.Equal(contents.Order(), backups.Select(File.ReadAllText).Order());
    }
}
