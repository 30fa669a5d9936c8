using System.Diagnostics;
using Convoy.Engine.Services;

namespace Convoy.Reliability.Tests;

/// <summary>
/// Two copies of the game on one progress file. The first copy holds a lock file beside it for as
/// long as it runs (the kernel drops it when the process ends, even by SIGKILL); a second copy
/// shows the progress but never writes it, so neither copy can write over the other's coins.
/// </summary>
[Collection(Serial.Name)]
public class SecondCopyTests : IDisposable
{
    private readonly Sandbox _box = new();
    private string PrefsPath => _box.PathOf("prefs.json");

    public void Dispose() => _box.Dispose();

    /// <summary>A PrefsWriter copy of the game, earning a coin a millisecond until told to stop.</summary>
    private sealed class Copy : IDisposable
    {
        private readonly Process _p;

        public Copy(string prefs)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Convoy.PrefsWriter.dll"));
            info.ArgumentList.Add(prefs);
            info.ArgumentList.Add("--copy");
            _p = Process.Start(info)!;
            var first = _p.StandardOutput.ReadLine() ?? throw new InvalidOperationException(_p.StandardError.ReadToEnd());
            var parts = first.Split(' ');
            State = parts[0];
            CoinsAtStart = int.Parse(parts[1]);
        }

        public string State { get; }
        public int CoinsAtStart { get; }

        public (int coins, int exitCode, string log) Stop()
        {
            _p.StandardInput.WriteLine("stop");
            var last = _p.StandardOutput.ReadLine()!;
            var log = _p.StandardError.ReadToEnd();
            Assert.True(_p.WaitForExit(30_000));
            return (int.Parse(last.Split(' ')[1]), _p.ExitCode, log);
        }

        public void Dispose()
        {
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            _p.Dispose();
        }
    }

    [Fact]
    public void ASecondCopyIsRefusedItsSavesAndTheFirstCopysCoinsAreAllKept()
    {
        File.WriteAllText(PrefsPath, """{"version":1,"ints":{"TotalCoins":100},"strings":{}}""");
        using var first = new Copy(PrefsPath);
        Assert.Equal(("ready", 100), (first.State, first.CoinsAtStart));
        Thread.Sleep(200);

        using var second = new Copy(PrefsPath);
        Assert.Equal("refused", second.State);
        Assert.True(second.CoinsAtStart > 100, "the second copy shows the progress the first has saved");
        Thread.Sleep(200);
        var (secondCoins, secondExit, secondLog) = second.Stop();
        Assert.Contains("in use by another copy of Convoy", secondLog);
        Assert.Equal(7, secondExit); // its own coins were never saved, and it says so

        Thread.Sleep(100);
        var (firstCoins, firstExit, _) = first.Stop();
        Assert.Equal(0, firstExit);
        Assert.True(firstCoins > second.CoinsAtStart, "the first copy kept earning while the second ran");
        Assert.True(secondCoins > second.CoinsAtStart);
        Assert.Equal(firstCoins, Prefs.Open(PrefsPath).GetInt("TotalCoins"));

        // With the first copy gone the file is free again.
        using var third = new Copy(PrefsPath);
        Assert.Equal(("ready", firstCoins), (third.State, third.CoinsAtStart));
        Assert.Equal(0, third.Stop().exitCode);
    }

    [Fact]
    public void AKilledCopyLeavesNoLockBehind()
    {
        using (var killed = new Copy(PrefsPath))
        {
            Assert.Equal("ready", killed.State);
            Thread.Sleep(100);
        } // SIGKILL
        using var next = new Copy(PrefsPath);
        Assert.Equal("ready", next.State);
        Assert.True(next.CoinsAtStart > 0);
        next.Stop();
    }

    [Fact]
    public void TwoCopiesThroughDifferentLinksToOneFileStillShareTheLock()
    {
        var other = _box.PathOf("other-name.json");
        File.CreateSymbolicLink(other, PrefsPath);
        using var first = new Copy(PrefsPath);
        using var second = new Copy(other);
        Assert.Equal(("ready", "refused"), (first.State, second.State));
        second.Stop();
        first.Stop();
    }

    [Fact]
    public void TheRealGameAsASecondCopyTellsThePlayerAndWritesNothing()
    {
        File.WriteAllText(PrefsPath, """{"version":1,"ints":{"TotalCoins":100},"strings":{}}""");
        using var first = new Copy(PrefsPath);
        // The consent screen writes "MainLoading" at once; the second copy must keep that to itself.
        var run = Run.Game(TimeSpan.FromSeconds(60), "--prefs", PrefsPath, "--frames", "60");
        Assert.Equal(7, run.ExitCode);
        Assert.Contains("is in use by another copy of Convoy; this copy plays on without saving", run.Out);
        var (coins, _, _) = first.Stop();
        var after = Prefs.Open(PrefsPath);
        Assert.Equal(coins, after.GetInt("TotalCoins"));
        Assert.False(after.HasKey("MainLoading"));
    }
}
