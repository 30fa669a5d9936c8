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

    /// <summary>Template names in the order they were created.</summary>
    public List<string> Created { get; } = new();

    public CodeTemplates Add(string name, Func<SceneObject> build)
    {
        _builders[name] = build;
        return this;
    }

    public bool Has(string templateName) => true;

    public SceneObject Instantiate(Scene scene, string templateName, Transform? parent)
    {
        Created.Add(templateName);
        var root = _builders.TryGetValue(templateName, out var build) ? build() : new SceneObject(templateName);
        scene.Adopt(root, parent);
        return root;
    }

    public SceneObject Clone(Scene scene, SceneObject original, Transform? parent) =>
        throw new NotSupportedException("the cargo fixtures copy no objects");
}
