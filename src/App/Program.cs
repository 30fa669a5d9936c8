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
DataFolder data;
try
{
    data = Boot.OpenData(ConvoyGame.Definition, options.Assets);
    startUp.Mark("data");
    // The window's first frames upload every texture they show: make the pixels on the other
    // cores while the window opens and the first scene loads.
    if (!options.Headless) _ = Texture.MakeAll(data.Assets.Textures.Values.Concat(data.Assets.Sprites.Values.Select(s => s.Texture)).Distinct().ToArray());
}
catch (DataException e)
{
    // Bad game data stops the game here, with the one message that says what is wrong.
    Console.Error.WriteLine($"Convoy cannot start: {e.Message}");
    return 3;
}

var prefsPath = options.PrefsPath ?? Prefs.DefaultPath();
var log = new Log(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath))!, "convoy.log"));
var prefs = Prefs.Open(prefsPath, log.Write, exclusive: true);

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

using var context = Boot.CreateContext(ConvoyGame.Definition, backend, data, prefs, log);
if (backend is RaylibBackend window)
    log.Write($"window: {window.ScreenWidth}x{window.ScreenHeight}, renderer {window.RendererName ?? "unknown"}, multisampling {(window.Multisampled ? "on" : "off")} (GL_SAMPLES {window.Samples})");
context.Application.AutopilotRequested = options.Autopilot;
var loop = new GameLoop(context);
var stats = new FrameStats();
var exitCode = 0;
try
{
    if (options.Scene is { } scene) context.Scenes.Load(scene);
    else context.Scenes.Load(0);
    var frames = 0;
    while (!backend.CloseRequested && !context.Application.QuitRequested && (options.Frames is not { } max || frames < max))
    {
        stats.BeginFrame();
        var started = Stopwatch.GetTimestamp();
        loop.RunFrame();
        stats.Add(Stopwatch.GetElapsedTime(started), loop.LastWait);
        if (backend is RaylibBackend raylib) stats.AddRender(raylib.LastFrameStats);
        if (frames++ == 0) startUp.Mark("first frame");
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
    // Progress is saved on the way out, whatever happened.
    prefs.Save();
    if (options.Measures) Bench.Finish(options, backend, stats, context.CurrentScene?.Name ?? "(none)", startUp);
    backend.Dispose();
}
// Progress of this run that never reached the file (a full disk, a read-only folder, another copy).
if (prefs.IsDirty && exitCode == 0) exitCode = 7;
return exitCode;
