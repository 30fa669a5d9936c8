using Convoy.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Convoy.Engine.Physics;

// Bodies and fixtures: which collider sits on which body, with what box.
public sealed partial class PhysicsWorld
{
    private const float ShapeTolerance = 1e-4f;

    /// <summary>Carries out registrations made since the last step, outside the Aether step.</summary>
    private void ApplyStructure()
    {
        if (!_structureDirty || _world.IsLocked) return;
        _structureDirty = false;
        _refreshAll = true;
        _sortsStale = true;

        foreach (var slot in _removedColliders) DetachFixture(slot);
        _removedColliders.Clear();

        foreach (var slot in _removedBodies)
        {
            if (slot.Body is { } body) _world.Remove(body);
            slot.Body = null;
            slot.Removed = true;
        }
        _removedBodies.Clear();

        foreach (var slot in _bodies)
            if (slot.Body is null) CreateBody(slot);

        foreach (var slot in _colliders)
        {
            if (slot.OnBody is { Removed: true })
            {
                // Its fixture left the world with that body.
                slot.Fixture = null;
                slot.OnBody = null;
            }
            var target = BodyFor(slot.Collider);
            if (slot.Fixture is null || target != slot.OnBody) Rebuild(slot, target);
        }
    }

    /// <summary>
    /// Per step: a collider whose box changed (size, centre, scale, trigger flag, place on its body)
    /// gets a new fixture; a static collider whose object moved has its body placed again.
    /// </summary>
    private void RefreshColliders()
    {
        if (_refreshAll)
        {
            _refreshAll = false;
            _awakeColliders.Clear();
            foreach (var slot in _colliders) Refresh(slot);
            return;
        }
        if (_awakeColliders.Count == 0) return;
        // in the order of the collider list (registration order), as a refresh of all of them goes:
        // the fixtures made again then come in the same order
        _awakeColliders.Sort(ByRegistration);
        for (var i = 0; i < _awakeColliders.Count; i++)
        {
            var slot = _awakeColliders[i];
            if (slot.Registered) Refresh(slot);
        }
        _awakeColliders.Clear();
    }

    private static readonly Comparison<ColliderSlot> ByRegistration = (a, b) => a.Id.CompareTo(b.Id);

    private void Refresh(ColliderSlot slot)
    {
        if (slot.Fixture is null) return;
        var collider = slot.Collider;
        // Nothing it depends on changed since it was last looked at: skip the box and pose work
        // (most colliders of a level never move, and the look-ahead rays refresh too).
        var own = slot.Transform.WorldStamp;
        var carrier = slot.Carrier?.WorldStamp ?? 0;
        // the stamps were just read, so its transform and the carrier above it are clean: it
        // sleeps until one of them moves or a shape field changes, which wakes it
        Sleep(slot);
        var shape = collider.ShapeFields;
        if (own == slot.CheckedStamp && carrier == slot.CheckedCarrierStamp && shape == slot.CheckedShape
            && slot.BuiltTrigger == collider.IsTrigger) return;
        slot.CheckedStamp = own;
        slot.CheckedCarrierStamp = carrier;
        slot.CheckedShape = shape;
        var box = LocalBox(collider, slot.OnBody);
        if (!box.Near(slot.Local, ShapeTolerance) || slot.BuiltTrigger != collider.IsTrigger)
        {
            Rebuild(slot, slot.OnBody);
            return;
        }
        if (slot.StaticBody is { } body && PlaceStatic(slot, body, force: false)) _placed.Add(slot);
    }

    private static void Sleep(ColliderSlot slot)
    {
        slot.Asleep = true;
        if (slot.Watching) return;
        var t = slot.Transform;
        // slots of colliders switched off since (a switched-on collider gets a new slot) leave the chain
        ColliderSlot? kept = null;
        for (var s = t.Colliding; s is not null;)
        {
            var next = s.NextWatching;
            if (s.Registered) { s.NextWatching = kept; kept = s; }
            else { s.NextWatching = null; s.Watching = false; }
            s = next;
        }
        slot.Watching = true;
        slot.NextWatching = kept;
        t.Colliding = slot;
    }

    private void CreateBody(BodySlot slot)
    {
        var rb = slot.Rigidbody;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var body = _world.CreateBody(new AVec(position.X, position.Z), Planar.ToBodyAngle(Planar.Yaw(rotation)),
            rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        // Few bodies, and forces and moves come from outside the solver: never let one doze off.
        body.SleepingAllowed = false;
        body.Tag = slot;
        slot.Body = body;
        slot.Kinematic = rb.IsKinematic;
        slot.SyncedPosition = position;
        slot.SyncedRotation = rotation;
        slot.MassDirty = true;
        SetPose(slot, body);
    }

    /// <summary>The registered body a collider belongs to: on its own object or the nearest ancestor.</summary>
    private static BodySlot? BodyFor(Collider collider)
    {
        for (var o = collider.Owner; o is not null; o = o.Parent)
            if (o.GetComponent<Rigidbody>() is { Slot: { Registered: true } slot }) return slot;
        return null;
    }

    private void Rebuild(ColliderSlot slot, BodySlot? target)
    {
        DetachFixture(slot);
        Body host;
        if (target?.Body is { } body)
        {
            host = body;
            target.MassDirty = true;
        }
        else
        {
            target = null;
            host = _world.CreateBody(AVec.Zero, 0, BodyType.Static);
            host.Tag = slot;
            slot.StaticBody = host;
            PlaceStatic(slot, host, force: true);
        }
        slot.OnBody = target;
        var box = LocalBox(slot.Collider, target);
        var vertices = PolygonTools.CreateRectangle(box.HalfX, box.HalfY, new AVec(box.X, box.Y), box.Angle);
        var fixture = host.CreateFixture(new PolygonShape(vertices, 1f));
        fixture.Tag = slot;
        if (slot.Collider.IsTrigger)
        {
            // Triggers are our own bookkeeping: Aether neither blocks them nor makes contacts for them.
            fixture.IsSensor = true;
            fixture.CollidesWith = Category.None;
        }
        slot.Fixture = fixture;
        slot.Local = box;
        slot.BuiltTrigger = slot.Collider.IsTrigger;
        slot.WorldStale = true;
        _sortsStale = true;
    }

    private void DetachFixture(ColliderSlot slot)
    {
        if (slot.Fixture is { } fixture && slot.OnBody is { Removed: false, Body: { } body })
        {
            body.Remove(fixture);
            slot.OnBody.MassDirty = true;
        }
        if (slot.StaticBody is { } own) _world.Remove(own);
        slot.Fixture = null;
        slot.StaticBody = null;
        slot.OnBody = null;
        _sortsStale = true;
    }

    /// <summary>A collider's box in the frame of the body it sits on (its own object's frame when static or on the body's object).</summary>
    private static PlanarBox LocalBox(Collider collider, BodySlot? body)
    {
        var box = collider.LocalShape();
        if (body is null || body.Rigidbody.Owner == collider.Owner) return box;
        var bodyT = body.Rigidbody.Transform;
        var ownT = collider.Transform;
        var bp = bodyT.Position;
        var op = ownT.Position;
        var bodyAngle = Planar.ToBodyAngle(Planar.Yaw(bodyT.Rotation));
        var relAngle = Planar.ToBodyAngle(Planar.Yaw(ownT.Rotation)) - bodyAngle;
        float cos = MathF.Cos(-bodyAngle), sin = MathF.Sin(-bodyAngle);
        float dx = op.X - bp.X, dy = op.Z - bp.Z;
        return box.PlacedAt(cos * dx - sin * dy, sin * dx + cos * dy, MathF.Cos(relAngle), MathF.Sin(relAngle));
    }

    /// <summary>Puts a static collider's body where its object is now (only when it moved, unless forced).</summary>
    private static bool PlaceStatic(ColliderSlot slot, Body body, bool force)
    {
        var t = slot.Collider.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (!force && position == slot.SyncedPosition && rotation == slot.SyncedRotation) return false;
        var angle = Planar.ToBodyAngle(Planar.Yaw(rotation));
        body.SetTransform(new AVec(position.X, position.Z), angle);
        slot.SyncedPosition = position;
        slot.SyncedRotation = rotation;
        slot.PoseX = position.X;
        slot.PoseY = position.Z;
        slot.PoseCos = MathF.Cos(angle);
        slot.PoseSin = MathF.Sin(angle);
        slot.WorldStale = true;
        return true;
    }

    /// <summary>Spreads the rigid body's mass over its solid boxes (over its triggers when it has nothing solid).</summary>
    private static void ApplyMass(BodySlot slot)
    {
        var body = slot.Body!;
        var mass = slot.Rigidbody.Mass > 0 ? slot.Rigidbody.Mass : 1f;
        float solidArea = 0, triggerArea = 0;
        var fixtures = body.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Tag is not ColliderSlot c) continue;
            var area = 4f * c.Local.HalfX * c.Local.HalfY;
            if (c.BuiltTrigger) triggerArea += area; else solidArea += area;
        }
        for (var i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Tag is not ColliderSlot c) continue;
            fixtures[i].Shape.Density = solidArea > 0
                ? (c.BuiltTrigger ? 0f : mass / solidArea)
                : mass / triggerArea;
        }
        body.ResetMassData();
        if (fixtures.Count == 0 && body.BodyType == BodyType.Dynamic) body.Mass = mass;
        slot.AppliedMass = slot.Rigidbody.Mass;
        slot.MassDirty = false;
    }

    /// <summary>Each collider's box on the plane after the step, for the trigger tests.</summary>
    private void UpdateWorldBoxes()
    {
        if (_sortsStale)
        {
            _sortsStale = false;
            _onBodies.Clear();
            _triggerSlots.Clear();
            _placed.Clear();
            foreach (var slot in _colliders)
            {
                if (slot.Fixture is null) continue;
                if (slot.OnBody is not null) _onBodies.Add(slot);
                if (slot.BuiltTrigger) _triggerSlots.Add(slot);
                UpdateWorldBox(slot);
            }
            return;
        }
        foreach (var slot in _onBodies) UpdateWorldBox(slot);
        // a static collider's box only changes when it is rebuilt (which sorts them all again) or placed again
        foreach (var slot in _placed) UpdateWorldBox(slot);
        _placed.Clear();
    }

    private static void UpdateWorldBox(ColliderSlot slot)
    {
        if (slot.Fixture is null) return;
        if (slot.OnBody is { } b) slot.World = slot.Local.PlacedAt(b.PoseX, b.PoseY, b.PoseCos, b.PoseSin);
        else if (slot.WorldStale)
        {
            slot.World = slot.Local.PlacedAt(slot.PoseX, slot.PoseY, slot.PoseCos, slot.PoseSin);
            slot.WorldStale = false;
        }
    }

    private static void SetPose(BodySlot slot, Body body)
    {
        var p = body.Position;
        var a = body.Rotation;
        slot.PoseX = p.X;
        slot.PoseY = p.Y;
        slot.PoseCos = MathF.Cos(a);
        slot.PoseSin = MathF.Sin(a);
    }
}
