using System.Numerics;

namespace Convoy.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// worked out on demand and cached until this transform or an ancestor moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;
    private int _stamp;

    /// <summary>
    /// A renderer drawn from a static block that skips its per-frame checks while this transform
    /// keeps its world pose: the first move of this transform or an ancestor wakes it (see
    /// <see cref="Rendering.MeshRenderer"/>). At most one per transform.
    /// </summary>
    internal Rendering.MeshRenderer? Resting;

    /// <summary>Colliders resting on this transform's pose (a chain through the slots): its first move wakes them all.</summary>
    internal Physics.ColliderSlot? Colliding;

    internal Transform(SceneObject owner) { Owner = owner; }

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row-vector convention: world = local * WorldMatrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _dirty = false;
                _stamp++;
            }
            return _world;
        }
    }

    /// <summary>
    /// Changes whenever the world pose may have changed (this transform or an ancestor moved,
    /// turned or scaled); equal stamps mean the same world pose. For caches of world values.
    /// </summary>
    internal int WorldStamp
    {
        get
        {
            if (_dirty) _ = WorldMatrix;
            return _stamp;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Rotations compose parent-after-child: world = parent * local (Hamilton product).
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Transform? GetChild(int index) => index >= 0 && index < _children.Count ? _children[index] : null;

    /// <summary>Direct child with the given name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
            if (child.Owner.Name == name) return child;
        return null;
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Owner.Scene?.RootIndexOf(Owner) ?? 0;

    /// <summary>Moves this to the end of its parent's children: drawn last, on top of its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is not { } parent) return;
        parent._children.Remove(this);
        parent._children.Add(this);
        TouchScene();
    }

    /// <summary>Tells the scene this object is in that its tree or its tags changed (it keeps a tag index).</summary>
    internal void TouchScene()
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t.Owner.Scene is { } scene) { scene.TreeChanged(); return; }
    }

    /// <summary>Re-parents, keeping the world pose when <paramref name="keepWorld"/> is set.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant '{parent!.Owner.Name}'");
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = Owner.ActiveInHierarchy;
        TouchScene();
        Parent?._children.Remove(this);
        Owner.Scene?.RemoveRoot(Owner);
        Parent = parent;
        if (parent is null) Owner.Scene?.AddRoot(Owner);
        else parent._children.Add(this);
        TouchScene();
        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        MarkDirty();
        Owner.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Turns so that forward points at <paramref name="worldTarget"/> (keeping world up).</summary>
    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Angles.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Angles.FromEuler(eulerDegrees);

    /// <summary>Rotates about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    internal void DetachForDestroy()
    {
        TouchScene();
        Parent?._children.Remove(this);
        Parent = null;
    }

    // A dirty transform always has dirty descendants (a child cleans its parent before itself),
    // so marking can stop at the first node that is already dirty.
    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        Resting?.Wake();
        if (Colliding is not null) WakeColliders();
        foreach (var child in _children) child.MarkDirty();
    }

    private void WakeColliders()
    {
        for (var slot = Colliding; slot is not null;)
        {
            var next = slot.NextWatching;
            slot.NextWatching = null;
            slot.Watching = false;
            slot.Wake();
            slot = next;
        }
        Colliding = null;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
}
