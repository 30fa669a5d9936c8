using Convoy.Engine.Core;
using Convoy.Engine.Data;

namespace Convoy.Game.Tests.Cargo;

/// <summary>
/// Templates built in code for the mission fixtures: each name makes an empty object of that name
/// unless a builder is given, and every creation is recorded in order.
/// </summary>
internal sealed class CodeTemplates : ITemplateSource
{
    private readonly Dictionary<string, Func<SceneObject>> _builders = new();
    private readonly HashSet<string> _missing = new();

    /// <summary>Called with the scene just before each template is made (to see what stood where when).</summary>
    public Action<Scene, string>? Creating { get; set; }

    /// <summary>Template names in the order they were created.</summary>
    public List<string> Created { get; } = new();

    public CodeTemplates Add(string name, Func<SceneObject> build)
    {
        _builders[name] = build;
        return this;
    }

    /// <summary>Makes a name unknown, as a template missing from the build would be.</summary>
    public CodeTemplates Without(string name)
    {
        _missing.Add(name);
        return this;
    }

    public bool Has(string templateName) => !_missing.Contains(templateName);

    public SceneObject Instantiate(Scene scene, string templateName, Transform? parent)
    {
        if (_missing.Contains(templateName)) throw new InvalidOperationException($"no template \"{templateName}\"");
        Creating?.Invoke(scene, templateName);
        Created.Add(templateName);
        var root = _builders.TryGetValue(templateName, out var build) ? build() : new SceneObject(templateName);
        scene.Adopt(root, parent);
        return root;
    }

    public SceneObject Clone(Scene scene, SceneObject original, Transform? parent) =>
        throw new NotSupportedException("the cargo fixtures copy no objects");
}
