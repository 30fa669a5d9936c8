using Convoy.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Convoy.Engine.Physics;

/// <summary>
/// Trigger overlaps are our own bookkeeping, not Aether contacts (Aether makes none between a
/// kinematic and a static body, and re-creates contacts when a body changes type). After each world
/// step every live trigger asks Aether's broad phase for what lies in its bounds, and an exact box
/// test keeps the real overlaps. A pair counts when at least one side has a rigid body (kinematic
/// too) and the two are not shapes of the same body. Compared with the last step: new pairs enter,
/// continuing pairs stay, ended pairs exit, in that order.
///
/// Callbacks go to every behaviour on both colliders' objects, and also to the behaviours of the
/// object that owns the rigid body when the collider sits on one of its children (a truck's child
/// trigger reports to the truck). The other side's collider is passed. Behaviours get them while
/// their object is active, whether or not their own switch is on; a behaviour or object that was
/// destroyed, or an object switched off, gets nothing more.
///
/// A pair whose collider is switched off, deactivated or destroyed simply ends: no exit is sent,
/// as in the usual engines. So a gate trigger that turns its own collider off on entry does not
/// also report the truck leaving, and a trigger destroyed inside its own enter callback is never
/// heard of again (it is not entered a second time in a later step of the same frame either).
/// </summary>
internal sealed class TriggerTracker
{
    // Room for more overlaps than a level has at once, so driving into a zone allocates nothing.
    private const int Room = 64;
    private readonly List<TriggerPair> _events = new(Room);
    private readonly List<TriggerPhase> _phases = new(Room);
    private readonly QueryReportFixtureDelegate _report;
    private List<TriggerPair> _now = new(Room);
    private List<TriggerPair> _before = new(Room);
    private HashSet<long> _nowKeys = new(Room);
    private HashSet<long> _beforeKeys = new(Room);
    private ColliderSlot? _probe;
    // Bounds of this step's colliders on rigid bodies, widened by a margin far above float noise
    // (the exact box test decides; this only spares queries that cannot find anything).
    private const float Margin = 0.01f;
    private readonly List<AABB> _movers = new(Room);

    public TriggerTracker() { _report = OnCandidate; }

    public int OverlapCount => _now.Count;

    public void Clear()
    {
        _now.Clear(); _before.Clear();
        _nowKeys.Clear(); _beforeKeys.Clear();
        _events.Clear(); _phases.Clear();
    }

    /// <summary>Finds this step's overlaps and the callbacks they produce.</summary>
    public void Collect(World world, List<ColliderSlot> onBodies, List<ColliderSlot> triggers)
    {
        (_now, _before) = (_before, _now);
        (_nowKeys, _beforeKeys) = (_beforeKeys, _nowKeys);
        _now.Clear();
        _nowKeys.Clear();
        _events.Clear();
        _phases.Clear();

        // A static trigger can only pair with a collider on a rigid body: when no such collider's box
        // comes near its bounds, the broad phase has nothing for it.
        _movers.Clear();
        foreach (var slot in onBodies)
        {
            if (slot.Fixture is null || slot.OnBody is null || !slot.IsLive) continue;
            slot.World.Bounds(out var minX, out var minY, out var maxX, out var maxY);
            _movers.Add(new AABB(new AVec(minX - Margin, minY - Margin), new AVec(maxX + Margin, maxY + Margin)));
        }

        foreach (var slot in triggers)
        {
            if (slot.Fixture is null || !slot.BuiltTrigger || !slot.IsLive) continue;
            slot.World.Bounds(out var minX, out var minY, out var maxX, out var maxY);
            if (slot.OnBody is null && !NearAMover(minX, minY, maxX, maxY)) continue;
            var bounds = new AABB(new AVec(minX, minY), new AVec(maxX, maxY));
            _probe = slot;
            world.QueryAABB(_report, ref bounds);
        }
        _probe = null;

        foreach (var pair in _now)
            if (!_beforeKeys.Contains(pair.Key)) Add(pair, TriggerPhase.Enter);
        foreach (var pair in _now)
            if (_beforeKeys.Contains(pair.Key)) Add(pair, TriggerPhase.Stay);
        foreach (var pair in _before)
            if (!_nowKeys.Contains(pair.Key) && pair.Trigger.IsLive && pair.Other.IsLive) Add(pair, TriggerPhase.Exit);
    }

    /// <summary>Runs the callbacks found by <see cref="Collect"/>, the trigger's side first.</summary>
    public void Dispatch(GameContext context)
    {
        var count = _events.Count;
        for (var i = 0; i < count; i++)
        {
            var pair = _events[i];
            var phase = _phases[i];
            Deliver(context, phase, pair.Trigger.Collider, pair.TriggerBody, pair.Other.Collider);
            Deliver(context, phase, pair.Other.Collider, pair.OtherBody, pair.Trigger.Collider);
        }
    }

    private bool NearAMover(float minX, float minY, float maxX, float maxY)
    {
        for (var i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            if (m.LowerBound.X <= maxX && minX <= m.UpperBound.X && m.LowerBound.Y <= maxY && minY <= m.UpperBound.Y) return true;
        }
        return false;
    }

    private void Add(in TriggerPair pair, TriggerPhase phase)
    {
        _events.Add(pair);
        _phases.Add(phase);
    }

    private bool OnCandidate(Fixture fixture)
    {
        var probe = _probe!;
        if (fixture.Tag is not ColliderSlot other || other == probe || !other.IsLive) return true;
        // Two triggers find each other; the one registered first reports the pair.
        if (other.BuiltTrigger && other.Id < probe.Id) return true;
        if (probe.OnBody is null && other.OnBody is null) return true;
        if (probe.OnBody == other.OnBody) return true;
        if (!PlanarBox.Overlap(probe.World, other.World)) return true;
        var key = TriggerPair.KeyOf(probe.Id, other.Id);
        if (_nowKeys.Add(key))
            _now.Add(new TriggerPair(probe, other, key, probe.OnBody?.Rigidbody.Owner, other.OnBody?.Rigidbody.Owner));
        return true;
    }

    private static void Deliver(GameContext context, TriggerPhase phase, Collider self, SceneObject? bodyOwner, Collider other)
    {
        DeliverTo(context, phase, self.Owner, other);
        if (bodyOwner is not null && bodyOwner != self.Owner) DeliverTo(context, phase, bodyOwner, other);
    }

    private static void DeliverTo(GameContext context, TriggerPhase phase, SceneObject target, Collider other)
    {
        var components = target.Components;
        // Components added by a callback wait for the next step.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (target.IsDestroyed || !target.ActiveInHierarchy) return;
            if (components[i] is not Behaviour b || !b.StepMask.Triggers || !b.Created || b.IsDestroyed) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: b.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                context.ReportError(e, $"{b.GetType().Name}.OnTrigger{phase} on '{target.Path}'");
            }
        }
    }
}
