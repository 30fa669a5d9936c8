using System.Collections.Concurrent;
using System.Diagnostics;
using Convoy.App;
using Convoy.Engine.Backends;
using Convoy.Engine.Backends.Headless;
using Convoy.Engine.Backends.Raylib;
using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.Services;
using Convoy.Game;

AppOptions options;
try
{
    options = AppOptions.Parse(args);
}
catch (ArgumentException e)
{
    if (e.Message.Length > 0) Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}

var startUp = new StartUpTimes();
var prefsPath = options.PrefsPath ?? Prefs.DefaultPath();
var log = new Log(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath))!, "convoy.log"));
// Lines from worker threads (the texture cache) wait here for the main thread's log.
var workerLines = new ConcurrentQueue<string>();
void FlushWorkerLines()
{
    while (workerLines.TryDequeue(out var line)) log.Write(line);
}

// The data folder opens on a worker while this thread opens the window. Only the build list and
// the asset lists are read now; each scene's file is read when it is first loaded.
var opening = Task.Run(() =>
{
    var cache = options.Headless || TextureCache.DefaultFolder() is not { } folder ? null : new TextureCache(folder, workerLines.Enqueue);
    var folderData = DataFolder.Open(Path.GetFullPath(options.Assets ?? DataFolder.Locate()), ConvoyGame.Definition,
        new DataOptions { OnDemand = true, TextureCache = cache });
    startUp.Mark("data");
    // Every scene and template is built once in the background, the first scene first, so bad data
    // anywhere still stops the game early with its one message without holding up the first frame.
    var check = StartUpCheck.Start(folderData, options.Scene ?? folderData.BuildList.FirstOrDefault());
    if (!options.Headless)
    {
        // The window's first frames upload every texture they show: make (or read) the pixels on
        // the other cores while the window opens and the first scene loads.
        var textures = folderData.Assets.Textures.Values.Concat(folderData.Assets.Sprites.Values.Select(s => s.Texture)).Distinct().ToArray();
        var work = Texture.MakeAll(textures);
        folderData.Assets.Preparing = work;
        // once every texture has been asked for, pictures that no recipe of this build uses go
        if (cache is not null) _ = work.Task.ContinueWith(_ => cache.Prune(TimeSpan.FromDays(2)), TaskScheduler.Default);
    }
    return (folderData, check);
});

IBackend backend;
try
{
    backend = options.Headless ? new HeadlessBackend { DrawsWorld = false } : new RaylibBackend(1280, 720, "Convoy");
    startUp.Mark("window");
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"Convoy cannot open its window: {e.Message}");
    Console.Error.WriteLine("Run with --headless to play without a window.");
    return 4;
}

DataFolder data;
StartUpCheck check;
try
{
    (data, check) = opening.GetAwaiter().GetResult();
}
catch (DataException e)
{
    // Bad game data stops the game here, with the one message that says what is wrong.
    Console.Error.WriteLine($"Convoy cannot start: {e.Message}");
    backend.Dispose();
    return 3;
}
var prefs = Prefs.Open(prefsPath, log.Write, exclusive: true);
if (backend is RaylibBackend ahead) ahead.UploadAhead(data.Assets.Textures.Values.Concat(data.Assets.Sprites.Values.Select(s => s.Texture)).Distinct().ToArray());

// In the window the game plays on a thread of its own while this one draws the frame before
// (3-7 % shorter frames on an idle machine with software GL, where this thread is what a frame
// waits on); CONVOY_PIPELINE=0 keeps both on this thread, one after the other; "ab": the two ways
// in turn, a second each, and --bench compares them.
var pipelineSwitch = Environment.GetEnvironmentVariable("CONVOY_PIPELINE");
var pipeline = backend is RaylibBackend && pipelineSwitch != "0" ? new FramePipeline(backend, ThreadClock.Milliseconds) : null;
var inTurn = pipeline is not null && pipelineSwitch == "ab" ? new PipelineInTurn() : null;
using var context = Boot.CreateContext(ConvoyGame.Definition, pipeline?.GameBackend ?? backend, data, prefs, log);
if (backend is RaylibBackend window)
    log.Write($"window: {window.ScreenWidth}x{window.ScreenHeight}, renderer {window.RendererName ?? "unknown"}, multisampling {(window.Multisampled ? "on" : "off")} (GL_SAMPLES {window.Samples})");
context.Application.AutopilotRequested = options.Autopilot;
var loop = new GameLoop(context);
// CONVOY_PROF=1 or 2 also prints the game thread's time per part of the frame at exit
if (Environment.GetEnvironmentVariable("CONVOY_PROF") is "1" or "2") context.Parts = new FrameParts(enabled: true);
var madeAhead = data.Assets.Preparing is null ? [] : data.Assets.Textures.Values.Concat(data.Assets.Sprites.Values.Select(s => s.Texture)).Distinct().ToArray();
var workingSet = new WorkingSetTrim();
var memory = new MemoryRelease(madeAhead, workingSet);
var stats = new FrameStats(workingSet, memory);
var exitCode = 0;
var checking = check.Task;
try
{
    if (options.Scene is { } scene) context.Scenes.Load(scene);
    else context.Scenes.Load(0);
    // The first frame compiles the scene's shaders and uploads its textures: the highest the
    // process's memory ever gets. The program pages that only starting up needed (opening the
    // window, loading the data) go first, on a worker, so that frame does not stack on top of them.
    _ = workingSet.TrimInBackground();
    var frames = 0;
    var lastScene = context.CurrentScene;
    // the game thread writes the log while it plays, so the workers' lines go through it there
    void StartGameThread() => pipeline!.Start(() =>
    {
        FlushWorkerLines();
        loop.RunFrame();
    }, () => context.Application.QuitRequested);
    if (pipeline is not null) StartGameThread();
    while (options.Frames is not { } max || frames < max)
    {
        var threaded = pipeline is { Running: true };
        // a game thread that stopped on its own saw the quit or the close already
        if (!threaded && (backend.CloseRequested || context.Application.QuitRequested)) break;
        if (!threaded) FlushWorkerLines();
        if (checking.IsFaulted)
        {
            // the background check found bad data: the same stop as if it had been found before the window
            if (checking.Exception!.InnerException is not DataException bad) throw checking.Exception;
            Console.Error.WriteLine($"Convoy cannot start: {bad.Message}");
            exitCode = 3;
            break;
        }
        // the scene of the frame drawn next (the game thread's may already be the one after)
        var drawnScene = threaded ? pipeline!.LastScene ?? lastScene : context.CurrentScene;
        if (!ReferenceEquals(drawnScene, lastScene))
        {
            // A new scene's first frame compiles its own shaders and uploads its own textures: the
            // program pages of the scene before it go first, as before the game's first frame.
            lastScene = drawnScene;
            _ = workingSet.TrimInBackground();
        }
        var switching = inTurn is not null && (frames + 1) % PipelineInTurn.Frames == 0;
        stats.BeginFrame();
        var started = Stopwatch.GetTimestamp();
        var cpuBefore = inTurn is null ? 0 : ThreadClock.Milliseconds();
        if (!threaded) loop.RunFrame();
        // the window's frame: waiting for the game thread's frame, drawing, presenting
        else if (!pipeline!.DrawNext(more: (options.Frames is not { } last || frames + 1 < last) && !switching)) break;
        var elapsed = Stopwatch.GetElapsedTime(started);
        var wait = threaded ? pipeline!.LastWait : loop.LastWait;
        stats.Add(elapsed, wait, loop.LastPhysicsSteps);
        inTurn?.Add(threaded, (elapsed - wait).TotalMilliseconds, ThreadClock.Milliseconds() - cpuBefore);
        if (backend is RaylibBackend raylib)
        {
            stats.AddRender(raylib.LastFrameStats);
            stats.AddWaitCpu(raylib.LastWaitCpuMilliseconds);
        }
        if (frames++ == 0)
        {
            startUp.Mark("first frame");
            check.GoOn();
        }
        memory.AfterFrame(threaded ? pipeline!.LastScene : context.CurrentScene, checking.IsCompleted && data.Assets.Preparing?.Task.IsCompleted != false);
        // measuring both ways in turn: the game thread stopped after that frame, or starts again now
        if (switching && !threaded && !backend.CloseRequested && !context.Application.QuitRequested) StartGameThread();
    }
    // the game thread ends its frame and stops before anything reads the game's state
    pipeline?.Dispose();
    // A run shorter than the check still hears what it finds.
    if (exitCode == 0 && !checking.IsCompletedSuccessfully)
    {
        check.GoOn();
        try { checking.GetAwaiter().GetResult(); }
        catch (DataException bad)
        {
            Console.Error.WriteLine($"Convoy cannot start: {bad.Message}");
            exitCode = 3;
        }
    }
    if (context.Errors.Count > 0)
    {
        // Play went on past them, but a run with errors is not a clean run (CI's smoke tests read this).
        Console.Error.WriteLine($"{context.Errors.Count} error(s) during play; the first: {context.Errors[0].Message}");
        exitCode = 6;
    }
    if (options.Screenshot is { } path && !backend.SaveScreenshot(path))
    {
        Console.Error.WriteLine($"no screenshot saved to {path} (nothing was drawn)");
        exitCode = 5;
    }
}
catch (DataException e)
{
    Console.Error.WriteLine($"Convoy stopped: {e.Message}");
    exitCode = 3;
}
catch (SceneNotFoundException e)
{
    Console.Error.WriteLine($"Convoy stopped: {e.Message}");
    exitCode = 3;
}
finally
{
    pipeline?.Dispose();
    check.GoOn();
    // Progress is saved on the way out, whatever happened.
    prefs.Save();
    FlushWorkerLines();
    if (options.Measures)
    {
        Bench.Finish(options, backend, stats, context.CurrentScene?.Name ?? "(none)", startUp);
        if (inTurn is not null) Console.WriteLine(inTurn.Report());
        else if (pipeline is not null) Console.WriteLine(PipelineFigures.Line(pipeline, stats.Skip));
    }
    backend.Dispose();
}
// Progress of this run that never reached the file (a full disk, a read-only folder, another copy).
if (prefs.IsDirty && exitCode == 0) exitCode = 7;
return exitCode;
