namespace Convoy.Engine.Core;

/// <summary>
/// Keeps the lists of behaviours that take part in each per-frame step and runs the creation,
/// enable, disable and destroy steps when objects are activated, deactivated or destroyed.
/// Lists are walked by index and compacted after each pass, so behaviours may switch each
/// other on and off in the middle of a step.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameContext _context;
    internal readonly StepList Update = new();
    internal readonly StepList LateUpdate = new();
    internal readonly StepList PhysicsStep = new();
    internal readonly StepList ImmediateGui = new();
    internal readonly StepList PendingStart = new();

    internal Lifecycle(GameContext context) { _context = context; }

    /// <summary>Behaviours that run a per-frame step right now.</summary>
    public int UpdateCount => Update.Count;

    /// <summary>Creation and enable steps for an object that just became active in the hierarchy (and its active children).</summary>
    internal void Activate(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        // Copy: a creation step may add components or children.
        var components = obj.Components.ToArray();
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            if (!c.Created) CreateComponent(c);
            else if (c is Behaviour { Enabled: true } b) EnableBehaviour(b);
            if (!obj.ActiveInHierarchy) return; // a creation step switched the object off again
        }
        foreach (var child in obj.Transform.Children.ToArray())
            if (obj.ActiveInHierarchy) Activate(child.Owner);
    }

    /// <summary>Disable steps for an object that stopped being active, and its sequences end.</summary>
    internal void Deactivate(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
            if (c is Behaviour { Running: true } b) DisableBehaviour(b);
        _context.Sequences.StopAllOn(obj);
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.Owner.ActiveSelf) Deactivate(child.Owner);
    }

    internal void CreateComponent(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        c.Created = true;
        c.OnCreate();
        if (c is Behaviour { Enabled: true } b && !c.IsDestroyed && c.Owner.ActiveInHierarchy) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.Running) return;
        b.Running = true;
        if (b.StepMask.Update) Update.Add(b);
        if (b.StepMask.LateUpdate) LateUpdate.Add(b);
        if (b.StepMask.PhysicsStep) PhysicsStep.Add(b);
        if (b.StepMask.ImmediateGui) ImmediateGui.Add(b);
        if (!b.Started) PendingStart.Add(b);
        b.OnEnable();
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.Running) return;
        b.Running = false;
        Update.Remove(b);
        LateUpdate.Remove(b);
        PhysicsStep.Remove(b);
        ImmediateGui.Remove(b);
        PendingStart.Remove(b);
        b.OnDisable();
    }

    /// <summary>Destroy step of one component: disable, destroy, its timed work ends.</summary>
    internal void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.Running) DisableBehaviour(b);
            _context.Sequences.StopAll(b);
            _context.DelayedCalls.Cancel(b, null);
        }
        c.IsDestroyed = true;
        if (c.Created) c.OnDestroy();
    }

    /// <summary>Step 4: start steps of behaviours that have not started, in the order they were enabled.</summary>
    internal void RunStarts()
    {
        // Behaviours enabled by a start step start in this same pass.
        for (var i = 0; i < PendingStart.RawCount; i++)
        {
            var b = PendingStart[i];
            if (b is null || b.Started || !b.Running) continue;
            b.Started = true;
            PendingStart.NullAt(i);
            if (b.StepMask.Start) b.OnStart();
        }
        PendingStart.Compact();
    }

    internal void Clear()
    {
        Update.Clear(); LateUpdate.Clear(); PhysicsStep.Clear(); ImmediateGui.Clear(); PendingStart.Clear();
    }
}

/// <summary>A list of behaviours that tolerates removal while it is being walked.</summary>
internal sealed class StepList
{
    private readonly List<Behaviour?> _items = new();
    private int _holes;

    public int Count => _items.Count - _holes;
    public int RawCount => _items.Count;
    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b) => _items.Add(b);

    public void Remove(Behaviour b)
    {
        var i = _items.IndexOf(b);
        if (i < 0) return;
        _items[i] = null;
        _holes++;
    }

    public void NullAt(int i)
    {
        if (_items[i] is null) return;
        _items[i] = null;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        _items.RemoveAll(b => b is null);
        _holes = 0;
    }

    public void Clear()
    {
        _items.Clear();
        _holes = 0;
    }
}
