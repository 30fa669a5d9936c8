using Convoy.Engine.Audio;
using Convoy.Engine.Backends;
using Convoy.Engine.Data;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Services;
using Convoy.Engine.UI;

namespace Convoy.Engine.Core;

/// <summary>
/// One running game: the clock, input, the current scene and every engine service. Components
/// reach it through their object; there is no global instance, so tests can run games side by side.
/// </summary>
public sealed class GameContext : IDisposable
{
    public GameContext(IBackend backend, Prefs prefs, Log log)
    {
        _current = this;
        Backend = backend;
        Prefs = prefs;
        Log = log;
        Time = new Time();
        Input = new InputState();
        Application = new Application(this);
        Lifecycle = new Lifecycle(this);
        Sequences = new Sequences(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Rendering = new RenderSystem(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Device = new Device(this);
        SceneLoader = new SceneLoader(this);
        RewardedVideo = new RewardedVideo(this);
        Analytics = new Analytics(this);
    }

    public IBackend Backend { get; }
    public Prefs Prefs { get; }
    public Log Log { get; }
    public Time Time { get; }
    public InputState Input { get; }
    public Application Application { get; }
    public Lifecycle Lifecycle { get; }
    public Sequences Sequences { get; }
    public DelayedCalls DelayedCalls { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public RenderSystem Rendering { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public Device Device { get; }
    public SceneLoader SceneLoader { get; }
    public RewardedVideo RewardedVideo { get; }
    public Analytics Analytics { get; }

    /// <summary>The game thread's time per part of the frame; off unless the boot code puts an enabled one here.</summary>
    public FrameParts Parts { get; set; } = new(enabled: false);

    /// <summary>The game this context runs: its icons, sounds, texts and keys; set by the boot code.</summary>
    public GameDefinition Game { get; init; } = GameDefinition.None;

    /// <summary>Assets, templates and scenes from the data folder; set by the boot code.</summary>
    public AssetLibrary Assets { get; set; } = new();

    /// <summary>Creates objects from named templates; set by the boot code.</summary>
    public ITemplateSource Templates { get; set; } = NoTemplates.Instance;

    /// <summary>Errors thrown by game code during play; each was logged and play went on.</summary>
    public List<Exception> Errors { get; } = new();

    public Scene? CurrentScene => Scenes.Current;

    [ThreadStatic] private static GameContext? _current;
    private readonly Dictionary<Type, object> _state = new();

    /// <summary>
    /// The game running on this thread: the one created or stepped on it last. Game code that the
    /// scene contract makes process-wide (a static flag, an instance slot) keeps its value in
    /// <see cref="State{T}"/> of this context, so two games in one process never share it.
    /// </summary>
    public static GameContext Current => _current ?? throw new InvalidOperationException("no game is running on this thread");

    /// <summary>The game running on this thread, or null before any was created.</summary>
    public static GameContext? CurrentOrNull => _current;

    /// <summary>Makes this game the current one of the calling thread (the loop does it every frame).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// State that lives as long as this game, not a scene: one instance of <typeparamref name="T"/>
    /// per game, created on first use with its defaults.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        if (_state.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _state[typeof(T)] = created;
        return created;
    }

    internal void OnSceneUnloaded()
    {
        Sequences.Clear();
        DelayedCalls.Clear();
        Lifecycle.Clear();
        Physics.Reset();
        Rendering.Reset();
        Ui.Reset();
        Audio.OnSceneUnloaded();
        Assets.ResetShared();
    }

    internal void OnSceneBuilt(Scene scene) { }

    internal void OnComponentRemoved(Component c) { }

    /// <summary>Logs an exception thrown by game code and keeps it for tests.</summary>
    internal void ReportError(Exception e, string where)
    {
        Errors.Add(e);
        Log.Write($"error in {where}: {e.GetType().Name}: {e.Message}");
    }

    public void Dispose()
    {
        if (_current == this) _current = null;
        Audio.Dispose();
        Log.Dispose();
    }
}
