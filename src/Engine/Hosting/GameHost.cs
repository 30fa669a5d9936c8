using System.Numerics;
using Convoy.Engine.Backends.Headless;
using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Engine.Input;
using Convoy.Engine.Services;
using Convoy.Engine.UI;

namespace Convoy.Engine.Hosting;

/// <summary>
/// The headless game for tests: start a scene, run frames, press keys and UI buttons as a player
/// would, and read objects, prefs, the log and the time scale. Deterministic: 1/60 s per frame.
/// </summary>
public sealed class GameHost : IDisposable
{
    private GameHost(GameContext context)
    {
        Context = context;
        Loop = new GameLoop(context);
    }

    public GameContext Context { get; }
    public GameLoop Loop { get; }
    public HeadlessBackend Backend => (HeadlessBackend)Context.Backend;
    public Prefs Prefs => Context.Prefs;
    public Log Log => Context.Log;
    public Scene Scene => Context.Scenes.Current ?? throw new InvalidOperationException("no scene loaded");
    public string SceneName => Scene.Name;
    public float TimeScale => Context.Time.Scale;
    public int Frame => Context.Time.FrameCount;

    /// <summary>A host over scenes built in code, of <paramref name="game"/> when given (its sounds, texts and keys).</summary>
    public static GameHost ForScenes(ISceneSource scenes, Prefs? prefs = null, ITemplateSource? templates = null, float frameTime = 1f / 60f, GameDefinition? game = null)
    {
        var context = new GameContext(new HeadlessBackend(frameTime: frameTime), prefs ?? new Prefs(), new Log(toConsole: false)) { Game = game ?? GameDefinition.None };
        context.Scenes.Source = scenes;
        if (templates is not null) context.Templates = templates;
        return new GameHost(context);
    }

    /// <summary>
    /// A host over a game's real data under assets/, starting at a scene (build index 0 when none
    /// is named). <paramref name="setup"/> may fill the store before the scene loads. <paramref name="data"/>
    /// is the folder opened some other way (on demand, say); by default the checked, shared one.
    /// </summary>
    public static GameHost Start(GameDefinition game, string? scene = null, Action<Prefs>? setup = null, Prefs? prefs = null, float frameTime = 1f / 60f, DataFolder? data = null)
    {
        data ??= Boot.OpenData(game);
        prefs ??= new Prefs();
        setup?.Invoke(prefs);
        var context = Boot.CreateContext(game, new HeadlessBackend(frameTime: frameTime), data, prefs, new Log(toConsole: false));
        var host = new GameHost(context);
        if (scene is null) host.Load(0);
        else host.Load(scene);
        return host;
    }

    /// <summary>A host over one scene built in code, loaded and run for one frame.</summary>
    public static GameHost WithScene(Action<Scene> build, Prefs? prefs = null, GameDefinition? game = null)
    {
        var host = ForScenes(new CodeScenes().Add("Test", build), prefs, game: game);
        host.Load("Test");
        return host;
    }

    /// <summary>Asks for a scene by name and runs the frame that loads it.</summary>
    public GameHost Load(string sceneName)
    {
        Context.Scenes.Load(sceneName);
        RunFrames(1);
        return this;
    }

    public GameHost Load(int buildIndex)
    {
        Context.Scenes.Load(buildIndex);
        RunFrames(1);
        return this;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Loop.RunFrame();
    }

    /// <summary>Runs frames covering this many seconds of real time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Backend.FrameTime - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / Backend.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Loop.RunFrame();
        }
        return condition();
    }

    /// <summary>Makes the next frame's clock jump by extra real seconds (a stall).</summary>
    public void AdvanceRealTime(double seconds) => Backend.PendingRealTime += seconds;

    public void HoldKey(Key key) => Backend.PressKey(key);
    public void ReleaseKey(Key key) => Backend.ReleaseKey(key);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(Key key)
    {
        Backend.PressKey(key);
        RunFrames(1);
        Backend.ReleaseKey(key);
        RunFrames(1);
    }

    /// <summary>Taps the screen at a point (down one frame, up the next).</summary>
    public void Tap(Vector2 point)
    {
        Backend.PointerPosition = point;
        Backend.SetPointerButton(0, true);
        RunFrames(1);
        Backend.SetPointerButton(0, false);
        RunFrames(1);
    }

    /// <summary>Presses a UI element by its path, through the pointer, as a player would.</summary>
    public void Click(string path)
    {
        var target = Find(path) ?? throw new InvalidOperationException($"no object at '{path}' in scene \"{SceneName}\"");
        if (!target.ActiveInHierarchy) throw new InvalidOperationException($"'{path}' is not shown");
        // A panel still sliding into place is waited for (up to ten seconds), as a player would.
        for (var k = 0; k < 600 && InMotion(target); k++) RunFrames(1);
        if (!Context.Ui.TryGetScreenRect(target, out var rect)) throw new InvalidOperationException($"'{path}' is not on a canvas");
        var hit = Context.Ui.HitTest(rect.Center);
        var reached = false;
        for (var o = hit; o is not null; o = o.Parent) reached |= o == target;
        if (!reached) throw new InvalidOperationException($"'{path}' is covered by '{hit?.Path ?? "nothing"}' at {rect.Center}");
        Tap(rect.Center);
    }

    private static bool InMotion(SceneObject target)
    {
        for (var o = target; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is IUiMotion { InMotion: true }) return true;
        return false;
    }

    /// <summary>An object by slash path from a scene root, shown or not.</summary>
    public SceneObject? Find(string path) => Scene.FindPath(path);

    public SceneObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"no object at '{path}' in scene \"{SceneName}\"");

    public T Get<T>(string path) where T : class =>
        Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>The first component of this type anywhere in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in Scene.AllObjects())
            if (o.GetComponent<T>() is { } c) return c;
        return null;
    }

    /// <summary>Fails when game code threw during play.</summary>
    public void AssertNoErrors()
    {
        if (Context.Errors.Count > 0)
            throw new InvalidOperationException($"game code failed {Context.Errors.Count} time(s); first: {Context.Errors[0]}");
    }

    public void Dispose() => Context.Dispose();
}
