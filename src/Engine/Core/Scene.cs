namespace Convoy.Engine.Core;

/// <summary>The objects of one loaded scene, with find by name and tag and end-of-frame destruction.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();

    internal Scene(GameContext context, string name, int buildIndex)
    {
        Context = context;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameContext Context { get; }
    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>True once the scene's creation steps have run and until it is unloaded.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        obj.Scene = this;
        if (!_roots.Contains(obj)) _roots.Add(obj);
        TreeChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (_roots.Remove(obj)) TreeChanged();
    }

    // Tag index: every object of the tree carrying a tag, in depth-first scene order, active or
    // not. A tag's list is filled on first use and refilled after an object joined, left or moved
    // in the tree or changed its tag; whether an object is active is read at every search.
    private sealed class TagList
    {
        public readonly List<SceneObject> Objects = new();
        public int Version = -1;
    }

    private readonly Dictionary<string, TagList> _tagged = new();
    private int _treeVersion;

    internal void TreeChanged() => _treeVersion++;

    private List<SceneObject> Tagged(string tag)
    {
        if (!_tagged.TryGetValue(tag, out var entry)) _tagged[tag] = entry = new TagList();
        if (entry.Version != _treeVersion)
        {
            entry.Objects.Clear();
            for (var i = 0; i < _roots.Count; i++) CollectTagged(_roots[i], tag, entry.Objects);
            entry.Version = _treeVersion;
        }
        return entry.Objects;
    }

    private static void CollectTagged(SceneObject obj, string tag, List<SceneObject> into)
    {
        if (obj.Tag == tag) into.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectTagged(children[i].Owner, tag, into);
    }

    /// <summary>Active and not destroyed, with every ancestor too.</summary>
    private static bool Findable(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (!t.Owner.ActiveSelf || t.Owner.IsDestroyed) return false;
        return true;
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>
    /// Adds a tree built outside the scene (from data or by copying) at the root or under a parent;
    /// in a running scene its creation and enable steps run now.
    /// </summary>
    public void Adopt(SceneObject root, Transform? parent)
    {
        root.SetSceneRecursive(this);
        if (parent is null) AddRoot(root);
        else
        {
            root.Scene = null; // so SetParent neither removes it from the roots nor runs steps
            root.Transform.SetParent(parent, keepWorld: false);
            root.Scene = this;
        }
        if (IsLive && root.ActiveInHierarchy) Context.Lifecycle.Activate(root);
    }

    /// <summary>Creates an empty active object at the root (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, this);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorld: false);
        return obj;
    }

    /// <summary>First active object with this name, searching depth-first in scene order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
            if (FindIn(root, o => o.Name == name) is { } hit) return hit;
        return null;
    }

    /// <summary>Object by slash path from a root ("Canvas/Menu/Play"), active or not.</summary>
    public SceneObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            if (root.FindPath(path[(slash + 1)..]) is { } hit) return hit;
        }
        return null;
    }

    /// <summary>First active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        // from the tag index and without allocating: components look for tags every frame
        var tagged = Tagged(tag);
        for (var i = 0; i < tagged.Count; i++)
            if (Findable(tagged[i])) return tagged[i];
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        var tagged = Tagged(tag);
        for (var i = 0; i < tagged.Count; i++)
            if (tagged[i].ActiveInHierarchy) list.Add(tagged[i]);
        return list;
    }

    /// <summary>Every object of the scene, active or not, depth-first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            var children = o.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--) stack.Push(children[i].Owner);
        }
    }

    /// <summary>Every component of type T on objects active in the hierarchy.</summary>
    public void CollectActive<T>(List<T> into) where T : class
    {
        foreach (var root in _roots) Collect(root, into);
    }

    private static void Collect<T>(SceneObject obj, List<T> into) where T : class
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        foreach (var c in obj.Components)
            if (c is T t) into.Add(t);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].Owner, into);
    }

    private static SceneObject? FindIn(SceneObject obj, Func<SceneObject, bool> match)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (match(obj)) return obj;
        foreach (var child in obj.Transform.Children)
            if (FindIn(child.Owner, match) is { } hit) return hit;
        return null;
    }

    /// <summary>Marks an object (and its children) for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkDestroyed(obj);
        _destroyObjects.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || _destroyComponents.Contains(component)) return;
        _destroyComponents.Add(component);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.Owner);
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    internal void FlushDestroyed()
    {
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            var components = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in components)
            {
                if (c.IsDestroyed) continue;
                Context.Lifecycle.DestroyComponent(c);
                c.Owner.RemoveComponent(c);
                Context.OnComponentRemoved(c);
            }
            var objects = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in objects) DestroyNow(o);
        }
    }

    /// <summary>Destroy steps for an object and its children, bottom-up, then it leaves the scene.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        Context.Lifecycle.Deactivate(obj);
        DestroyTree(obj);
        obj.Transform.DetachForDestroy();
        _roots.Remove(obj);
        TreeChanged();
    }

    private void DestroyTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.Owner);
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            Context.Lifecycle.DestroyComponent(c);
            Context.OnComponentRemoved(c);
        }
        Context.Sequences.StopAllOn(obj);
    }

    /// <summary>Unloads every object (scene change).</summary>
    internal void UnloadAll()
    {
        foreach (var root in _roots.ToArray())
            if (root.ActiveSelf) Context.Lifecycle.Deactivate(root);
        foreach (var root in _roots.ToArray()) DestroyTree(root);
        _roots.Clear();
        TreeChanged();
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        IsLive = false;
    }
}
