using Convoy.Engine.Core;

namespace Convoy.Engine.Hosting;

/// <summary>Scenes built by code (small test fixtures): a name and a function that fills the scene.</summary>
public sealed class CodeScenes : ISceneSource
{
    private readonly List<(string name, Action<Scene> build)> _scenes = new();

    public CodeScenes Add(string name, Action<Scene> build)
    {
        _scenes.Add((name, build));
        return this;
    }

    public IReadOnlyList<string> BuildList => _scenes.Select(s => s.name).ToList();

    public void Populate(Scene scene) => _scenes.First(s => s.name == scene.Name).build(scene);
}
