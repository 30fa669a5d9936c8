namespace Convoy.SceneBuilder.Writing;

/// <summary>
/// Placing templates: a placement names the template and carries the object keys (name, id, tag,
/// active, pose, children) and overrides of the template's own objects and components by path.
/// </summary>
public static class Placement
{
    /// <summary>A placement of <paramref name="template"/>; a pose left zero is not written.</summary>
    public static JsonObject Place(string template, string? name = null, V3? pos = null, V3? rot = null, V3? scale = null, string? id = null,
        string? tag = null, bool active = true, IEnumerable<JsonObject>? overrides = null, IEnumerable<JsonObject>? children = null,
        IEnumerable<JsonObject>? components = null)
    {
        var o = Obj(name, components, children, pos: pos, rot: rot, scale: scale, id: id, tag: tag, active: active, template: template);
        var list = overrides?.ToList();
        if (list is { Count: > 0 }) o["overrides"] = Arr(list);
        return o;
    }

    /// <summary>Sets fields of component T (the index-th of its type) on the object at path inside the template.</summary>
    public static JsonObject Set<T>(string path, params (string Field, object? Value)[] fields) where T : Component => SetAt<T>(path, 0, fields);

    public static JsonObject SetAt<T>(string path, int index, params (string Field, object? Value)[] fields) where T : Component
    {
        var o = new JsonObject { ["path"] = path, ["component"] = typeof(T).Name };
        if (index != 0) o["index"] = index;
        var f = new JsonObject();
        foreach (var (name, value) in fields) { CheckField(typeof(T), name); f[name] = Node(value); }
        o["fields"] = f;
        return o;
    }

    /// <summary>Switches component T on the object at path on or off.</summary>
    public static JsonObject Enable<T>(string path, bool enabled) where T : Component =>
        new() { ["path"] = path, ["component"] = typeof(T).Name, ["enabled"] = enabled };

    /// <summary>Sets object keys (active, position, rotation, scale, tag, name) of the object at path.</summary>
    public static JsonObject SetObject(string path, bool? active = null, V3? pos = null, V3? rot = null, V3? scale = null, string? name = null, string? tag = null)
    {
        var o = new JsonObject { ["path"] = path };
        if (active is { } a) o["active"] = a;
        if (pos is { } p) o["position"] = R3(p);
        if (rot is { } r) o["rotation"] = R3(r);
        if (scale is { } s) o["scale"] = R3(s);
        if (name is not null) o["name"] = name;
        if (tag is not null) o["tag"] = tag;
        return o;
    }

    /// <summary>A group of copies of one template at the given points ([x, y, z] or [x, y, z, yaw, scale]).</summary>
    public static JsonObject Scatter(string name, string template, IEnumerable<(V3 Pos, double Yaw, double Scale)> points, uint seed = 1, string? copyName = null)
    {
        var s = new JsonObject
        {
            ["template"] = template, ["seed"] = seed,
            ["points"] = Arr(points.Select(p => (object?)Vec(R(p.Pos.X), R(p.Pos.Y), R(p.Pos.Z), R(p.Yaw), R(p.Scale))).ToArray()),
        };
        if (copyName is not null) s["copyName"] = copyName;
        return new JsonObject { ["name"] = name, ["scatter"] = s };
    }
}
