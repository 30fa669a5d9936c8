using Convoy.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Convoy.Engine.Physics;

/// <summary>
/// The planar physics world of the current scene, over Aether.Physics2D. One step:
///   1. apply registrations made since the last step (bodies, fixtures, static bodies);
///   2. push what game code changed: moved transforms, type, velocity, forces, constraints;
///   3. the Aether world step;
///   4. write body poses back to their transforms (X, Z and yaw only);
///   5. trigger bookkeeping and callbacks (see <see cref="TriggerTracker"/>).
/// Game code never touches Aether directly: every change it makes is kept on the components and
/// applied in 1 and 2, so nothing can reach the Aether world while it is locked in its step, and
/// the trigger callbacks of 5 run with the world unlocked.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly GameContext _context;
    private readonly List<BodySlot> _bodies = new();
    private readonly List<ColliderSlot> _colliders = new();
    private readonly List<ColliderSlot> _removedColliders = new();
    private readonly List<BodySlot> _removedBodies = new();
    private readonly TriggerTracker _triggers = new();
    // Colliders the next refresh looks at (all of them after a change of structure; see RefreshColliders).
    private readonly List<ColliderSlot> _awakeColliders = new();
    private bool _refreshAll = true;
    // The colliders on bodies and the triggers, in the order of the collider list, made again after
    // any fixture is made or taken away; and the static colliders placed again since the last step.
    private readonly List<ColliderSlot> _onBodies = new();
    private readonly List<ColliderSlot> _triggerSlots = new();
    private readonly List<ColliderSlot> _placed = new();
    private bool _sortsStale = true;
    private World _world = NewWorld();
    private bool _structureDirty;
    private int _nextColliderId;

    internal PhysicsWorld(GameContext context)
    {
        _context = context;
        _rayReport = OnRayHit;
    }

    /// <summary>Rigid bodies taking part (enabled, on active objects).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders taking part (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Trigger overlaps found by the last step.</summary>
    public int TriggerOverlapCount => _triggers.OverlapCount;

    /// <summary>Bodies inside Aether (a static collider has its own); for tests of fixture clean-up.</summary>
    internal int AetherBodyCount => _world.BodyList.Count;

    /// <summary>One world step, then the trigger callbacks of the step.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0) return;
        ApplyStructure();
        RefreshColliders();
        PushBodies(dt);
        _world.Step(dt);
        PullBodies();
        UpdateWorldBoxes();
        _triggers.Collect(_world, _onBodies, _triggerSlots);
        _triggers.Dispatch(_context);
    }

    /// <summary>Scene unload: everything goes, and the next scene starts with an empty world.</summary>
    internal void Reset()
    {
        foreach (var slot in _colliders) { slot.Registered = false; slot.Collider.Slot = null; }
        foreach (var slot in _bodies) { slot.Registered = false; slot.Rigidbody.Slot = null; }
        _colliders.Clear();
        _bodies.Clear();
        _removedColliders.Clear();
        _removedBodies.Clear();
        _awakeColliders.Clear();
        _refreshAll = true;
        _onBodies.Clear();
        _triggerSlots.Clear();
        _placed.Clear();
        _sortsStale = true;
        _triggers.Clear();
        _world = NewWorld();
        _structureDirty = false;
    }

    internal void Register(Collider collider)
    {
        if (collider.Slot is { Registered: true }) return;
        var slot = new ColliderSlot(collider, ++_nextColliderId, _awakeColliders);
        collider.Slot = slot;
        _colliders.Add(slot);
        _structureDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (collider.Slot is not { Registered: true } slot) return;
        slot.Registered = false;
        collider.Slot = null;
        _colliders.Remove(slot);
        if (slot.Fixture is not null || slot.StaticBody is not null) _removedColliders.Add(slot);
        _structureDirty = true;
    }

    internal void Register(Rigidbody body)
    {
        if (body.Slot is { Registered: true }) return;
        var slot = new BodySlot(body);
        body.Slot = slot;
        _bodies.Add(slot);
        _structureDirty = true;
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.Slot is not { Registered: true } slot) return;
        slot.Registered = false;
        body.Slot = null;
        _bodies.Remove(slot);
        _removedBodies.Add(slot);
        _structureDirty = true;
    }

    // Top-down world: nothing falls.
    private static World NewWorld() => new(AVec.Zero);
}
