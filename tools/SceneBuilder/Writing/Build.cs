using System.Collections;
using System.Reflection;
using Convoy.Engine.Core;

namespace Convoy.SceneBuilder.Writing;

/// <summary>
/// The writing vocabulary of the level builder: objects, components named by their C# type,
/// fields named with <c>nameof</c>, references, button bindings and template placements. Every
/// helper returns plain JSON nodes, so a scene is built as data and written once at the end.
/// </summary>
public static class Build
{
    /// <summary>Rounds like the level data always has been: three decimals.</summary>
    public static double R(double v) => Math.Round(v, 3, MidpointRounding.ToEven) + 0.0;

    public static JsonArray R3(V3 v) => [R(v.X), R(v.Y), R(v.Z)];

    public static JsonArray Vec(params double[] v) => new(v.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray());

    /// <summary>An object: name, optional id/tag/active, pose (zero pose left out), components, children.</summary>
    public static JsonObject Obj(string? name, IEnumerable<JsonObject?>? components = null, IEnumerable<JsonObject?>? children = null,
        V3? pos = null, V3? rot = null, V3? scale = null, string? id = null, string? tag = null, bool active = true,
        string? template = null, string? comment = null)
    {
        var o = new JsonObject();
        if (template is not null) o["template"] = template;
        if (name is not null) o["name"] = name;
        if (!string.IsNullOrEmpty(id)) o["id"] = id;
        if (!string.IsNullOrEmpty(tag)) o["tag"] = tag;
        if (!active) o["active"] = false;
        if (comment is not null) o["comment"] = comment;
        if (pos is { } p && NonZero(p)) o["position"] = R3(p);
        if (rot is { } r && NonZero(r)) o["rotation"] = R3(r);
        if (scale is { } s) o["scale"] = R3(s);
        var comps = components?.Where(c => c is not null).ToList();
        if (comps is { Count: > 0 }) o["components"] = new JsonArray(comps.Select(c => (JsonNode?)c).ToArray());
        var kids = children?.Where(c => c is not null).ToList();
        if (kids is { Count: > 0 }) o["children"] = new JsonArray(kids.Select(c => (JsonNode?)c).ToArray());
        return o;
    }

    private static bool NonZero(V3 v) => Math.Abs(v.X) > 1e-9 || Math.Abs(v.Y) > 1e-9 || Math.Abs(v.Z) > 1e-9;

    public static JsonObject Group(string name, IEnumerable<JsonObject?> children, V3? pos = null, V3? rot = null, string? id = null,
        bool active = true, IEnumerable<JsonObject?>? components = null, string? tag = null) =>
        Obj(name, components, children, pos: pos, rot: rot, id: id, active: active, tag: tag);

    /// <summary>A component of type <typeparamref name="T"/> with fields given as (nameof(T.Field), value).</summary>
    public static JsonObject Comp<T>(params (string Field, object? Value)[] fields) where T : Component =>
        CompOf(typeof(T), true, fields);

    public static JsonObject Comp<T>(bool enabled, params (string Field, object? Value)[] fields) where T : Component =>
        CompOf(typeof(T), enabled, fields);

    public static JsonObject CompOf(Type type, bool enabled, IEnumerable<(string Field, object? Value)> fields)
    {
        var c = new JsonObject { ["type"] = type.Name };
        if (!enabled) c["enabled"] = false;
        var f = new JsonObject();
        foreach (var (name, value) in fields)
        {
            CheckField(type, name);
            f[name] = Node(value);
        }
        if (f.Count > 0) c["fields"] = f;
        return c;
    }

    /// <summary>A field name must be one the scene loader binds; a rename fails here, at build time.</summary>
    public static void CheckField(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetField(name, flags | BindingFlags.DeclaredOnly) is not null) return;
            if (t.GetProperty(name, flags | BindingFlags.DeclaredOnly) is { SetMethod: not null }) return;
        }
        throw new InvalidOperationException($"{type.Name} has no field \"{name}\"");
    }

    /// <summary>A value as JSON: numbers, strings, bools, vectors, lists, nodes.</summary>
    public static JsonNode? Node(object? value) => value switch
    {
        null => null,
        JsonNode n => n.Parent is null ? n : n.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float fl => JsonValue.Create((double)fl),
        double d => JsonValue.Create(d),
        V3 v => Vec(v.X, v.Y, v.Z),
        V2 v => Vec(v.X, v.Z),
        IEnumerable e => new JsonArray(e.Cast<object?>().Select(Node).ToArray()),
        _ => throw new ArgumentException($"cannot write {value.GetType().Name} as scene data"),
    };

    /// <summary>A reference to an object by id, or to its component of type <typeparamref name="T"/>.</summary>
    public static JsonObject Ref(string id) => new() { ["ref"] = id };

    public static JsonObject Ref<T>(string id) where T : Component => new() { ["ref"] = id, ["component"] = typeof(T).Name };

    /// <summary>A button binding: call <paramref name="method"/> (use nameof) on component T of object <paramref name="target"/>.</summary>
    public static JsonObject Call<T>(string target, string method, object? arg = null) where T : Component
    {
        if (typeof(T).GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) is null)
            throw new InvalidOperationException($"{typeof(T).Name} has no method \"{method}\"");
        var b = new JsonObject { ["target"] = target, ["component"] = typeof(T).Name, ["method"] = method };
        if (arg is not null) b["arg"] = Node(arg);
        return b;
    }

    public static JsonArray Arr(params object?[] items) => new(items.Select(Node).ToArray());

    public static JsonArray Arr(IEnumerable<JsonObject> items) => new(items.Select(i => (JsonNode?)i).ToArray());
}
