namespace Convoy.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, an active switch, a transform and its components.
/// An object is active in the hierarchy when it and all its ancestors are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name, Scene? scene = null)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag
    {
        get => _tag;
        set
        {
            if (value == _tag) return;
            _tag = value;
            Transform.TouchScene();
        }
    }

    private string _tag = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public GameContext? Context => Scene?.Context;

    /// <summary>Id from the scene or template file, for messages and references.</summary>
    public string? DataId { get; internal set; }

    /// <summary>Set by <see cref="Scene.Destroy(SceneObject)"/>; the object goes at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Owner._activeSelf) return false;
            return true;
        }
    }

    public SceneObject? Parent => Transform.Parent?.Owner;

    /// <summary>Slash-separated path from the root ("Canvas/MainScreen/Play").</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Switches the object on or off; behaviours below it get their enable or disable steps.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive || Scene is not { IsLive: true }) return;
        if (now) Scene.Context.Lifecycle.Activate(this);
        else Scene.Context.Lifecycle.Deactivate(this);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((includeInactive || ActiveInHierarchy) && GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.Children)
            if (child.Owner.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        foreach (var child in Transform.Children) child.Owner.GetComponentsInChildren(into, includeInactive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component; in a running scene its creation and enable steps run at once.</summary>
    public Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (Scene is { IsLive: true } && ActiveInHierarchy) Scene.Context.Lifecycle.CreateComponent(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>Direct child by name.</summary>
    public SceneObject? FindChild(string name) => Transform.Find(name)?.Owner;

    /// <summary>Child by slash path ("Panel/Buttons/Play").</summary>
    public SceneObject? FindPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current is null) return null;
        }
        return current;
    }

    public SceneObject? GetChild(int index) => Transform.GetChild(index)?.Owner;

    /// <summary>Puts a detached tree (built by the data loader) into a scene without running any step.</summary>
    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.Owner.SetSceneRecursive(scene);
    }

    public override string ToString() => Path;
}
