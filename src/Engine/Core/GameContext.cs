using Convoy.Engine.Audio;
using Convoy.Engine.Backends;
using Convoy.Engine.Data;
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

    /// <summary>Assets, templates and scenes from the data folder; set by the boot code.</summary>
    public AssetLibrary Assets { get; set; } = AssetLibrary.Empty;

    /// <summary>Creates objects from named templates; set by the boot code.</summary>
    public ITemplateSource Templates { get; set; } = NoTemplates.Instance;

    /// <summary>Errors thrown by game code during play; each was logged and play went on.</summary>
    public List<Exception> Errors { get; } = new();

    public Scene? CurrentScene => Scenes.Current;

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
        Audio.Dispose();
        Log.Dispose();
    }
}
