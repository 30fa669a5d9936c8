using Convoy.Engine.Backends;
using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Engine.Services;

namespace Convoy.Engine.Hosting;

/// <summary>Puts a game together: data folder, prefs, log, backend and the first scene.</summary>
public static class Boot
{
    /// <summary>Opens and checks the data folder once per process and folder (it is read-only once open).</summary>
    public static DataFolder OpenData(string? assetsDir = null)
    {
        var dir = Path.GetFullPath(assetsDir ?? DataFolder.Locate());
        lock (Opened)
        {
            if (Opened.TryGetValue(dir, out var data)) return data;
            data = DataFolder.Open(dir);
            data.ValidateAll();
            Opened[dir] = data;
            return data;
        }
    }

    private static readonly Dictionary<string, DataFolder> Opened = new();

    /// <summary>
    /// A context over the data folder, ready for its first scene load. The game gets its own copy
    /// of the folder's materials, so games side by side in one process never paint each other's.
    /// </summary>
    public static GameContext CreateContext(IBackend backend, DataFolder shared, Prefs prefs, Log log)
    {
        var data = shared.ForGame();
        var context = new GameContext(backend, prefs, log)
        {
            Assets = data.Assets,
            Templates = data,
        };
        context.Scenes.Source = data;
        return context;
    }
}
