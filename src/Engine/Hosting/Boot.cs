using Convoy.Engine.Backends;
using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Engine.Services;

namespace Convoy.Engine.Hosting;

/// <summary>Puts a game together: data folder, prefs, log, backend and the first scene.</summary>
public static class Boot
{
    /// <summary>
    /// Opens and checks a game's data folder once per process, game and folder (it is read-only
    /// once open); registers the game's component classes first, so the data can name them.
    /// </summary>
    public static DataFolder OpenData(GameDefinition game, string? assetsDir = null)
    {
        var dir = Path.GetFullPath(assetsDir ?? DataFolder.Locate());
        lock (Opened)
        {
            if (Opened.TryGetValue((game, dir), out var data)) return data;
            data = DataFolder.Open(dir, game);
            data.ValidateAll();
            Opened[(game, dir)] = data;
            return data;
        }
    }

    private static readonly Dictionary<(GameDefinition, string), DataFolder> Opened = new();

    /// <summary>
    /// A context for <paramref name="game"/> over its data folder, ready for its first scene load.
    /// The context gets its own copy of the folder's materials, so games side by side in one
    /// process never paint each other's.
    /// </summary>
    public static GameContext CreateContext(GameDefinition game, IBackend backend, DataFolder shared, Prefs prefs, Log log)
    {
        var data = shared.ForGame();
        var context = new GameContext(backend, prefs, log)
        {
            Game = game,
            Assets = data.Assets,
            Templates = data,
        };
        context.Scenes.Source = data;
        return context;
    }
}
