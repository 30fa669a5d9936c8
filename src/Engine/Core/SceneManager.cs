namespace Convoy.Engine.Core;

/// <summary>Where scenes come from: the build list and a way to fill a scene with its objects.</summary>
public interface ISceneSource
{
    /// <summary>Scene names by build index.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>Creates the scene's objects (no component steps run yet). Throws a data error with a clear message.</summary>
    void Populate(Scene scene);
}

/// <summary>An asynchronous scene load: progress runs to 0.9 while loading, and the switch waits for <see cref="AllowSceneActivation"/>.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, int buildIndex)
    {
        SceneName = name;
        BuildIndex = buildIndex;
    }

    public string SceneName { get; }
    public int BuildIndex { get; }

    /// <summary>0 to 0.9 while loading; 0.9 while held back; 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new scene has replaced the old one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>While false the loaded scene waits at 0.9 and does not replace the current one.</summary>
    public bool AllowSceneActivation { get; set; } = true;
}

/// <summary>Scene switching: by name or build index, the current scene again, directly or asynchronously.</summary>
public sealed class SceneManager
{
    /// <summary>How long an asynchronous load takes to reach 0.9, in real seconds.</summary>
    public const float AsyncLoadSeconds = 0.6f;

    private readonly GameContext _context;
    private (string name, int index)? _requested;
    private SceneLoadOperation? _async;
    private double _asyncStartedAt;

    internal SceneManager(GameContext context) { _context = context; }

    public ISceneSource? Source { get; set; }

    public Scene? Current { get; private set; }

    /// <summary>Every scene load carried out so far, by name (tests read it).</summary>
    public List<string> LoadHistory { get; } = new();

    public IReadOnlyList<string> BuildList => Source?.BuildList ?? Array.Empty<string>();

    public int SceneCount => BuildList.Count;

    public int IndexOf(string name)
    {
        var list = BuildList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] == name) return i;
        return -1;
    }

    /// <summary>Loads a scene by name at the start of the next frame.</summary>
    public void Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0) throw new SceneNotFoundException($"no scene named \"{name}\" in build.json (scenes: {string.Join(", ", BuildList.Select(n => $"\"{n}\""))})");
        _requested = (name, index);
    }

    /// <summary>Loads a scene by build index at the start of the next frame.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
            throw new SceneNotFoundException($"no scene with build index {buildIndex} in build.json (it lists {BuildList.Count})");
        _requested = (BuildList[buildIndex], buildIndex);
    }

    /// <summary>Loads the current scene again.</summary>
    public void Reload() => Load(Current?.BuildIndex ?? 0);

    /// <summary>Starts an asynchronous load; the scene switches once loaded and activation is allowed.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var index = IndexOf(name);
        if (index < 0) throw new SceneNotFoundException($"no scene named \"{name}\" in build.json");
        _async = new SceneLoadOperation(name, index);
        _asyncStartedAt = _context.Time.RealtimeSinceStart;
        return _async;
    }

    public bool LoadPending => _requested is not null;

    /// <summary>Step 2 of the frame: carry out a requested load.</summary>
    internal void ProcessRequests()
    {
        if (_async is { } op)
        {
            var elapsed = _context.Time.RealtimeSinceStart - _asyncStartedAt;
            op.Progress = (float)Math.Min(0.9, 0.9 * elapsed / AsyncLoadSeconds);
            if (op.Progress >= 0.9f && op.AllowSceneActivation && _requested is null)
            {
                _async = null;
                Switch(op.SceneName, op.BuildIndex);
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
        if (_requested is { } r)
        {
            _requested = null;
            _async = null;
            Switch(r.name, r.index);
        }
    }

    private void Switch(string name, int index)
    {
        if (Source is null) throw new InvalidOperationException("no scene source");
        Current?.UnloadAll();
        _context.OnSceneUnloaded();
        var scene = new Scene(_context, name, index);
        Current = scene;
        LoadHistory.Add(name);
        Source.Populate(scene);
        _context.OnSceneBuilt(scene);
        scene.IsLive = true;
        // Creation and enable steps, object by object in file order.
        foreach (var root in scene.Roots.ToArray())
            if (root.ActiveSelf) _context.Lifecycle.Activate(root);
    }
}

public sealed class SceneNotFoundException(string message) : Exception(message);
