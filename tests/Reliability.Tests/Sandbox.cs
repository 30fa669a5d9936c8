using System.Diagnostics;
using System.Text;

namespace Convoy.Reliability.Tests;

/// <summary>A folder of its own for one test, removed afterwards (unmounting anything mounted in it).</summary>
public sealed class Sandbox : IDisposable
{
    private readonly List<string> _mounts = new();

    public Sandbox() { Root = Directory.CreateTempSubdirectory("convoy-reliability-").FullName; }

    public string Root { get; }

    public string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>Mounts a tmpfs of <paramref name="kib"/> KiB at a new folder in the sandbox.</summary>
    public string MountTmpfs(string name, int kib)
    {
        var dir = PathOf(name);
        Directory.CreateDirectory(dir);
        Tmpfs.Run("mount", "-t", "tmpfs", "-o", $"size={kib}k", "tmpfs", dir);
        _mounts.Add(dir);
        return dir;
    }

    /// <summary>Makes a mounted folder read-only (root ignores file permissions, not a read-only mount).</summary>
    public static void RemountReadOnly(string dir) => Tmpfs.Run("mount", "-o", "remount,ro", dir);

    /// <summary>Fills a mounted folder's file system to the last byte.</summary>
    public static void Fill(string dir)
    {
        // Unbuffered, so every failed write fails here and not later in a flush.
        using var filler = new FileStream(Path.Combine(dir, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try { while (true) filler.Write(block); }
        catch (IOException) { }
        // The last partial block: byte by byte until nothing more fits.
        try { while (true) filler.Write(block, 0, 1); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        foreach (var dir in Enumerable.Reverse(_mounts))
            try { Tmpfs.Run("umount", "-l", dir); } catch (InvalidOperationException) { }
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Whether this machine lets the tests mount a small tmpfs (root in a machine that allows it).</summary>
public static class Tmpfs
{
    private static readonly Lazy<string?> Why = new(Probe);

    /// <summary>Null when a tmpfs can be mounted; otherwise the reason the tests that need one are skipped.</summary>
    public static string? Unavailable => Why.Value;

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux to mount a tmpfs";
        if (Environment.UserName != "root" && Environment.GetEnvironmentVariable("USER") != "root") return "needs root to mount a small tmpfs";
        var dir = Directory.CreateTempSubdirectory("convoy-tmpfs-probe-").FullName;
        try
        {
            Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir);
            Run("umount", dir);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"this machine cannot mount a tmpfs ({e.Message.Trim()})";
        }
        finally { try { Directory.Delete(dir); } catch (IOException) { } }
    }

    public static void Run(string program, params string[] args) => Output(program, args);

    /// <summary>Runs a program to its end and returns what it printed; throws when it fails.</summary>
    public static string Output(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {err}");
        return output.Result;
    }
}

/// <summary>A fact that is skipped, with the reason, where the machine cannot mount a small tmpfs.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (Tmpfs.Unavailable is { } why) Skip = why;
    }
}

/// <summary>The game or the prefs helper run as a process of its own.</summary>
public sealed record Run(int ExitCode, string Out, string Err, TimeSpan Took, bool TimedOut)
{
    public string All => Out + Err;

    private static string Here(string file) => Path.Combine(AppContext.BaseDirectory, file);

    /// <summary>The game itself, headless, with these arguments.</summary>
    public static Run Game(TimeSpan timeout, params string[] args) => Start(timeout, null, [Here("Convoy.dll"), "--headless", .. args]);

    public static Run Start(TimeSpan timeout, string? input, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = input is not null,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (input is not null) { p.StandardInput.Write(input); p.StandardInput.Close(); }
        var finished = p.WaitForExit(timeout);
        if (!finished) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        lock (output) lock (errors)
            return new Run(finished ? p.ExitCode : -1, output.ToString(), errors.ToString(), watch.Elapsed, !finished);
    }
}
