/*
 * Closes a measured run by summarising the game's frames, reading memory, optionally timing a
 * floor scene as a baseline, and then reporting. The order matters: memory is read before the
 * floor is drawn, and the console report comes before the files, so a failed write cannot lose it.
 */
using System.Diagnostics;
using Convoy.Engine.Backends;
using Convoy.Engine.Backends.Raylib;

namespace Convoy.App;

/// <summary>The end of a measured run: the floor's frames when asked for, then the figures printed and written.</summary>
internal static class Bench
{
    public static void Finish(AppOptions options, IBackend backend, FrameStats game, string scene, StartUpTimes startUp)
    {
        var gameFigures = game.Summarise();
        // memory as the game left it, before the floor scene adds its own few buffers
        var process = Process.GetCurrentProcess();
        // Drops any cached process figures so the working set is read as it is now.
        process.Refresh();
        var resident = process.WorkingSet64;
        // Without a forced collection the figure can include garbage that is not yet collected.
        var managed = GC.GetTotalMemory(forceFullCollection: false);
        FrameStats.Figures? floorFigures = null;
        // On another backend floorFigures stays null, and the report then leaves out the floor and
        // its ratios.
        if (options.BenchFloor && backend is RaylibBackend window)
        {
            var floor = new FrameStats();
            for (var i = 0; i < game.Count; i++)
            {
                floor.BeginFrame();
                var started = Stopwatch.GetTimestamp();
                window.RenderFloor();
                // Add must come before AddRender, which fills in the last sample. The zero wait
                // makes work time equal frame time.
                floor.Add(Stopwatch.GetElapsedTime(started), TimeSpan.Zero);
                floor.AddRender(window.LastFrameStats);
            }
            floorFigures = floor.Summarise();
        }
        Console.WriteLine(FrameStats.Report(scene, gameFigures, floorFigures, startUp, resident, managed));
        if (backend is RaylibBackend flushed) Console.WriteLine($"bench: mid-frame flushes {flushed.FlushNote}");
        if (options.BenchJson is { } path)
            Write(path, () => FrameStats.WriteJson(path, scene, gameFigures, floorFigures, startUp, resident, managed));
        if (options.BenchFrames is { } csv)
            Write(csv, () =>
            {
                // A bare file name has no directory part to create, so the path is made absolute
                // first.
                var full = Path.GetFullPath(csv);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                using var file = new StreamWriter(full);
                game.WriteCsv(file);
            });
    }

    /// <summary>
    /// An I/O or access failure is only reported, so a failed JSON write does not stop the CSV;
    /// other exceptions pass through.
    /// </summary>
    private static void Write(string path, Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"bench: could not write {path}: {e.Message}");
        }
    }
}
