namespace Convoy.SceneBuilder.Writing;

/// <summary>
/// Drawn primitives, colliders, triggers and animators of the 3D levels. Positions are metres
/// (X east, Z north), rotations Euler degrees, yaw 0 faces north (+Z). Meshes carry their size as
/// their scale; colliders sit on unscaled objects so their Size is in metres.
/// </summary>
public static class Shapes
{
    public static JsonObject Renderer(string mesh, string material) =>
        Comp<MeshRenderer>((nameof(MeshRenderer.Mesh), mesh), (nameof(MeshRenderer.Materials), new[] { material }));

    public static JsonObject Mesh(string name, string shape, V3 pos, V3 size, string material, V3? rot = null, bool active = true, string? id = null) =>
        Obj(name, [Renderer(shape, material)], pos: pos, rot: rot, scale: size, active: active, id: id);

    public static JsonObject Box(string name, V3 pos, V3 size, string material, V3? rot = null, bool active = true, string? id = null) =>
        Mesh(name, "Box", pos, size, material, rot, active, id);

    public static JsonObject Cyl(string name, V3 pos, double diameter, double height, string material, V3? rot = null) =>
        Mesh(name, "Cylinder", pos, (diameter, height, diameter), material, rot);

    public static JsonObject Sphere(string name, V3 pos, V3 size, string material) => Mesh(name, "Sphere", pos, size, material);

    public static JsonObject Sphere(string name, V3 pos, double size, string material) => Mesh(name, "Sphere", pos, (size, size, size), material);

    public static JsonObject Cone(string name, V3 pos, double diameter, double height, string material, V3? rot = null) =>
        Mesh(name, "Cone", pos, (diameter, height, diameter), material, rot);

    public static JsonObject Wedge(string name, V3 pos, V3 size, string material, V3? rot = null) => Mesh(name, "Wedge", pos, size, material, rot);

    /// <summary>A wheel on an axle along X.</summary>
    public static JsonObject Wheel(string name, V3 pos, double diameter, double width, string material) =>
        Mesh(name, "Cylinder", pos, (diameter, width, diameter), material, rot: (0, 0, 90));

    public static JsonObject Collider(V3 size, V3? center = null, bool trigger = false)
    {
        var f = new List<(string, object?)> { (nameof(BoxCollider.Size), R3(size)) };
        if (center is { } c && (c.X != 0 || c.Y != 0 || c.Z != 0)) f.Add((nameof(BoxCollider.Center), R3(c)));
        if (trigger) f.Add((nameof(BoxCollider.IsTrigger), true));
        return Comp<BoxCollider>(f.ToArray());
    }

    /// <summary>A blocking box: an unscaled object with the collider and a drawn child.</summary>
    public static JsonObject Solid(string name, V3 pos, V3 size, string material, V3? rot = null, string shape = "Box", V3? visualSize = null) =>
        Obj(name, [Collider(size)], [Mesh("Mesh", shape, (0, 0, 0), visualSize ?? size, material)], pos: pos, rot: rot);

    /// <summary>An invisible blocking box (keeps the truck out of where it has no business).</summary>
    public static JsonObject Blocker(string name, V3 pos, V3 size, V3? rot = null) => Obj(name, [Collider(size)], pos: pos, rot: rot);

    /// <summary>A trigger volume tagged for the mission (its box is the ground rectangle of X and Z).</summary>
    public static JsonObject Trigger(string name, string tag, V3 pos, V3 size, V3? rot = null, IEnumerable<JsonObject>? components = null, string? id = null) =>
        Obj(name, [Collider(size, trigger: true), .. components ?? []], pos: pos, rot: rot, id: id, tag: tag);

    public static JsonObject Particles(string name, V3 pos, bool active = true, params (string, object?)[] fields) =>
        Obj(name, [Comp<ParticleEmitter>(fields)], pos: pos, active: active);

    public static JsonObject Key(double time, string target, V3 pos, V3 euler) => new()
    {
        [nameof(AnimationKey.Time)] = time, [nameof(AnimationKey.Target)] = target,
        [nameof(AnimationKey.LocalPosition)] = R3(pos), [nameof(AnimationKey.LocalEuler)] = R3(euler),
    };

    /// <summary>A gate animator: parts are (child path, closed pose, open pose); states Closed, Opening,
    /// Open, Closing switched by "DoorOpenAnim" / "DoorCloseAnim".</summary>
    public static JsonObject GateAnimator((string Path, (V3 Pos, V3 Euler) Closed, (V3 Pos, V3 Euler) Open)[] parts, double openTime,
        string defaultState = "", bool enabled = true, bool closing = true)
    {
        JsonArray Pose(int which, double t) => Arr(parts.Select(p => Key(t, p.Path, which == 0 ? p.Closed.Pos : p.Open.Pos, which == 0 ? p.Closed.Euler : p.Open.Euler)));
        JsonArray Clip(int a, int b) => Arr([.. Pose(a, 0.0).Select(n => n!.DeepClone()), .. Pose(b, openTime).Select(n => n!.DeepClone())]);
        JsonObject State(string name, JsonArray clip, bool ease = false)
        {
            var s = new JsonObject { ["Name"] = name, ["Clip"] = clip };
            if (ease) s["Ease"] = true;
            return s;
        }
        JsonObject Transition(string from, string to, string? parameter = null)
        {
            var t = new JsonObject { ["From"] = from, ["To"] = to };
            if (parameter is not null) { t["Parameter"] = parameter; t["Value"] = true; }
            return t;
        }
        var states = new List<JsonObject> { State("Closed", Pose(0, 0)), State("Opening", Clip(0, 1), true), State("Open", Pose(1, 0)) };
        var transitions = new List<JsonObject> { Transition("Closed", "Opening", "DoorOpenAnim"), Transition("Opening", "Open") };
        if (closing)
        {
            states.Add(State("Closing", Clip(1, 0), true));
            transitions.Add(Transition("Open", "Closing", "DoorCloseAnim"));
            transitions.Add(Transition("Closing", "Closed"));
            transitions.Add(Transition("Closing", "Opening", "DoorOpenAnim"));
        }
        var f = new List<(string, object?)> { (nameof(Animator.States), Arr(states)), (nameof(Animator.Transitions), Arr(transitions)) };
        if (defaultState != "") f.Add((nameof(Animator.DefaultState), defaultState));
        return Comp<Animator>(enabled, f.ToArray());
    }

    /// <summary>Forward (x, z) of a yaw.</summary>
    public static V2 YawVec(double yawDeg)
    {
        double a = yawDeg * Math.PI / 180;
        return (Math.Sin(a), Math.Cos(a));
    }

    /// <summary>A point given in a frame at origin turned by yaw (x right, z forward).</summary>
    public static V3 LocalToWorld(V3 origin, double yawDeg, V3 local)
    {
        var (fx, fz) = YawVec(yawDeg);
        double rx = fz, rz = -fx;
        return (origin.X + rx * local.X + fx * local.Z, origin.Y + local.Y, origin.Z + rz * local.X + fz * local.Z);
    }

    /// <summary>Euler degrees (pitch, yaw, 0) of an object at frm facing to (positive pitch looks down).</summary>
    public static V3 LookEuler(V3 frm, V3 to)
    {
        double dx = to.X - frm.X, dy = to.Y - frm.Y, dz = to.Z - frm.Z;
        double yaw = Math.Atan2(dx, dz) * 180 / Math.PI;
        double pitch = Math.Atan2(-dy, Math.Sqrt(dx * dx + dz * dz)) * 180 / Math.PI;
        return (pitch, yaw, 0);
    }
}
