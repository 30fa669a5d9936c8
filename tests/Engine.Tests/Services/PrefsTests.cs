/*
 * Checks the preferences store against real files: defaults and round trips, saving at the end of
 * a frame, recovery from damaged content, and survival of a killed writer. Each test opens the
 * same path in its own temporary directory, usually opening it a second time to see what reached
 * the disk rather than what is in memory. Recovery is judged by three things together: the values
 * read, the log lines passed to the callback, and the files left in the directory.
 */
using System.Diagnostics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Services;

namespace Convoy.Engine.Tests.Services;

public class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's file;
    /// Dispose removes the directory afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("convoy-prefs-").FullName;
    private string PrefsFile => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AbsentKeysReadAsDefaultsAndValuesSurviveAReopen()
    {
        var prefs = Prefs.Open(PrefsFile);
        Assert.Equal((0, ""), (prefs.GetInt("TotalCoins"), prefs.GetString("Policy")));
        Assert.False(prefs.HasKey("Policy"));
        prefs.SetInt("TotalCoins", 250);
        prefs.SetString("Policy", "Y");
        prefs.SetInt("Mode", -3);
        prefs.Save();
        var again = Prefs.Open(PrefsFile);
        Assert.Equal((250, "Y", -3), (again.GetInt("TotalCoins"), again.GetString("Policy"), again.GetInt("Mode")));
        // A key's kind is kept apart: an int key never reads as a string.
        Assert.Equal("", again.GetString("TotalCoins"));
        Assert.Contains("\"ints\"", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void TheStoreIsSavedAtTheEndOfAFrameThatChangedItAndOnlyThen()
    {
        var prefs = Prefs.Open(PrefsFile);
        using var host = GameHost.WithScene(_ => { }, prefs);
        // The baseline is taken after the host is built, so a save made during start-up would not
        // be counted.
        var saves = prefs.SaveCount;
        host.RunFrames(5);
        Assert.Equal(saves, prefs.SaveCount);
        prefs.SetInt("TotalCoins", 10);
        host.RunFrames(1);
        Assert.Equal(saves + 1, prefs.SaveCount);
        Assert.Equal(10, Prefs.Open(PrefsFile).GetInt("TotalCoins"));
    }

    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"TotalCoins\": 25", "not valid")]
    [InlineData("this is not json", "not valid")]
    [InlineData("[1, 2, 3]", "not a JSON object")]
    public void AnUnreadableFileIsMovedAsideWithOneLogLineAndPlayStartsEmpty(string content, string _)
    {
        File.WriteAllText(PrefsFile, content);
        var lines = new List<string>();
        var prefs = Prefs.Open(PrefsFile, lines.Add);
        Assert.Equal(0, prefs.GetInt("TotalCoins"));
        var line = Assert.Single(lines);
        Assert.Contains("could not be read", line);
        Assert.Contains(PrefsFile, line);
        // The file is moved, not copied: its old path is free again and the content lives on under
        // the broken name.
        Assert.False(File.Exists(PrefsFile));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.broken-*"));
    }

    [Fact]
    public void WrongTypedValuesAreDroppedOneByOneAndTheRestIsKept()
    {
        // Three values do not fit their section: Mode is text among the ints, Big exceeds the int
        // maximum of 2147483647, and Taxi2Buy is a number among the strings. Each reads as its
        // default while TotalCoins and Policy survive.
        File.WriteAllText(PrefsFile, """{ "version": 1, "ints": { "TotalCoins": 900, "Mode": "one", "Big": 99999999999 }, "strings": { "Policy": "Y", "Taxi2Buy": 5 } }""");
        var lines = new List<string>();
        var prefs = Prefs.Open(PrefsFile, lines.Add);
        Assert.Equal((900, "Y", 0, 0, ""), (prefs.GetInt("TotalCoins"), prefs.GetString("Policy"), prefs.GetInt("Mode"), prefs.GetInt("Big"), prefs.GetString("Taxi2Buy")));
        var line = Assert.Single(lines);
        Assert.Contains("ints.Mode", line);
        Assert.Contains("ints.Big", line);
        Assert.Contains("strings.Taxi2Buy", line);
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.bad-values-*"));
    }

    [Fact]
    public void AProcessKilledWhileSavingAlwaysLeavesAFileThatLoads()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Convoy.PrefsWriter.dll");
        var last = 0;
        for (var round = 0; round < 6; round++)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(writer);
            info.ArgumentList.Add(PrefsFile);
            using var process = Process.Start(info)!;
            // ReadLine blocks until the child reports that it is running, so its start-up time
            // does not eat into the delay below.
            Assert.Equal("ready", process.StandardOutput.ReadLine());
            // The delay grows from 150 to 350 ms over the six rounds, so the kill lands at
            // different moments of the writing.
            Thread.Sleep(150 + round * 40);
            process.Kill(entireProcessTree: true); // SIGKILL: no chance to finish a write
            process.WaitForExit();
            var lines = new List<string>();
            var prefs = Prefs.Open(PrefsFile, lines.Add);
            // A half-written file would be logged and read as empty, so no log line means the file
            // parsed whole.
            Assert.Empty(lines);
            var coins = prefs.GetInt("TotalCoins");
            Assert.True(coins > last, $"round {round}: progress went from {last} to {coins}");
            last = coins;
        }
    }
}
