using Convoy.Engine.Input;
using Convoy.Engine.Services;

namespace Convoy.Engine.Core;

/// <summary>
/// Something attached to a scene object. Steps, in the order the engine calls them:
/// <see cref="OnCreate"/> once, when the object is first active (at scene load, at creation from a
/// template, or on first activation); <see cref="OnDestroy"/> once, when the component or its object
/// is destroyed. Behaviours add the enable, start, per-frame and trigger steps.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this component sits on.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;

    internal bool Created { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>The running game (time, input, prefs, scenes, log...).</summary>
    protected GameContext Context => Owner.Context ?? throw new InvalidOperationException($"{GetType().Name} on '{Owner.Name}' is not in a loaded scene");

    protected Time Time => Context.Time;
    protected InputState Input => Context.Input;
    protected Prefs Prefs => Context.Prefs;
    protected Log Log => Context.Log;
    protected SceneManager Scenes => Context.Scenes;
    protected Application Application => Context.Application;

    internal void Attach(SceneObject owner)
    {
        if (_owner is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_owner.Name}'");
        _owner = owner;
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Active object with this name anywhere in the current scene, or null.</summary>
    protected SceneObject? Find(string name) => Owner.Scene?.Find(name);

    /// <summary>Active object with this tag in the current scene, or null.</summary>
    protected SceneObject? FindWithTag(string tag) => Owner.Scene?.FindWithTag(tag);

    /// <summary>Creates a copy of a named object template in the current scene.</summary>
    protected SceneObject Instantiate(string templateName, Transform? parent = null) => Context.Templates.Instantiate(Owner.Scene!, templateName, parent);

    /// <summary>Creates a copy of a scene object (and its children) in the current scene.</summary>
    protected SceneObject Instantiate(SceneObject original, Transform? parent = null) => Context.Templates.Clone(Owner.Scene!, original, parent);

    /// <summary>Destroys an object at the end of the frame.</summary>
    protected void Destroy(SceneObject target) => target.Scene?.Destroy(target);

    /// <summary>Destroys a component at the end of the frame.</summary>
    protected void Destroy(Component target) => target.Owner.Scene?.Destroy(target);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnDestroy() { }

    public override string ToString() => $"{GetType().Name} on {(_owner is null ? "(detached)" : _owner.Path)}";
}
