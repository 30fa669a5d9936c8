using Convoy.Engine.Core;

namespace Convoy.Engine.Data;

/// <summary>Makes objects from named templates and copies of existing objects.</summary>
public interface ITemplateSource
{
    bool Has(string templateName);

    /// <summary>Creates the template's objects in <paramref name="scene"/>; their creation steps run inside this call.</summary>
    SceneObject Instantiate(Scene scene, string templateName, Transform? parent);

    /// <summary>Copies an object and its children, with references inside the copy pointing into the copy.</summary>
    SceneObject Clone(Scene scene, SceneObject original, Transform? parent);
}

internal sealed class NoTemplates : ITemplateSource
{
    public static readonly NoTemplates Instance = new();
    public bool Has(string templateName) => false;
    public SceneObject Instantiate(Scene scene, string templateName, Transform? parent) => throw new InvalidOperationException($"no template \"{templateName}\": no data folder loaded");
    public SceneObject Clone(Scene scene, SceneObject original, Transform? parent) => throw new InvalidOperationException("no data folder loaded");
}
