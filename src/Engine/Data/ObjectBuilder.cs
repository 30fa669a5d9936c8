/*
 * Turns the JSON of one scene or template into detached objects in two passes. Create walks the
 * tree recursively, making objects and components, recording ids and queuing each component's
 * field values; AssignFields then converts and sets the queue, when every id is known. A template
 * placement is built by a further ObjectBuilder, reached through DataFolder, which finishes both
 * passes before this one continues. Each instance keeps the ids and queue of a single file, so one
 * is made per build. Every failure is thrown with the JSON path that Create and its helpers extend
 * as they descend.
 */
using System.Numerics;
using System.Text.Json;
using Convoy.Engine.Core;

namespace Convoy.Engine.Data;

/// <summary>
/// Builds the objects of one data file (a scene or a template) as detached trees: first every
/// object and component, then every field, so references may point anywhere in the file.
/// </summary>
internal sealed partial class ObjectBuilder
{
    /// <summary>
    /// Keys allowed on both kinds of object; Create adds the one extra key that fits the kind at
    /// hand.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new() { "id", "name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "comment" };
    // Keys only one kind of object has: a template placement its overrides, a scatter group its scatter.
    private const string OverridesKey = "overrides", ScatterKey = "scatter";
    private static readonly HashSet<string> ComponentKeys = new() { "type", "enabled", "fields", "comment" };

    private readonly DataFolder _data;
    private readonly string _file;
    /// <summary>
    /// Holds this file's own ids plus those of placed templates under a "placement-id/" prefix.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Field values waiting for AssignFields, in creation order, each with its path so that a late
    /// error still points at the right place.
    /// </summary>
    private readonly List<(Component component, JsonElement fields, string path)> _pending = new();
    private readonly ValueConverter _convert;
    /// <summary>
    /// How many template placements lie above this file: 0 for a scene or a template built
    /// directly, one more for each nested placement.
    /// </summary>
    private readonly int _depth;

    public ObjectBuilder(DataFolder data, string file, int depth)
    {
        _data = data;
        _file = file;
        _depth = depth;
        // The lambda looks in _ids when a value is converted, not now, so ids added during Create
        // are found; an unknown id gives null.
        _convert = new ValueConverter(data.Assets, id => _ids.GetValueOrDefault(id), file);
    }

    /// <summary>Builds a list of objects; returns the detached roots in file order.</summary>
    public List<SceneObject> BuildList(JsonElement objects, string path)
    {
        if (objects.ValueKind != JsonValueKind.Array) throw _convert.Error(path, "expected a list of objects");
        var roots = new List<SceneObject>();
        var k = 0;
        foreach (var o in objects.EnumerateArray()) roots.Add(Create(o, $"{path}[{k++}]", null));
        // Must follow the whole loop: a field in objects[0] may refer to an id that only
        // objects[5] declares.
        AssignFields();
        return roots;
    }

    /// <summary>Builds a single object (a template's root).</summary>
    public SceneObject BuildOne(JsonElement obj, string path)
    {
        var root = Create(obj, path, null);
        AssignFields();
        return root;
    }

    /// <summary>The ids of the file just built, for references from the file that placed it.</summary>
    public IReadOnlyDictionary<string, SceneObject> Ids => _ids;

    /// <summary>
    /// Makes one object and, recursively, its children. Component fields are only queued here, so
    /// the caller must run AssignFields afterwards.
    /// </summary>
    private SceneObject Create(JsonElement json, string path, SceneObject? parent)
    {
        if (json.ValueKind != JsonValueKind.Object) throw _convert.Error(path, "expected an object");
        var isPlacement = json.TryGetProperty("template", out var template);
        var extraKey = isPlacement ? OverridesKey : ScatterKey;
        // Refuses misspelt keys rather than ignoring them. The extra key of the other kind gets
        // its own message: "scatter" beside "template" is told that a placement cannot scatter,
        // and "overrides" without "template" that only placements have them.
        foreach (var p in json.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name) && p.Name != extraKey)
                throw _convert.Error($"{path}.{p.Name}", p.Name is OverridesKey or ScatterKey
                    ? (isPlacement ? "a template placement cannot scatter; place the template inside a scatter group" : "only a template placement has overrides")
                    : $"unknown key \"{p.Name}\" (an object has {string.Join(", ", ObjectKeys)}{(isPlacement || json.TryGetProperty(extraKey, out _) ? ", " + extraKey : "")})");

        SceneObject obj;
        if (isPlacement)
        {
            var name = template.ValueKind == JsonValueKind.String ? template.GetString()! : throw _convert.Error($"{path}.template", "expected a template name");
            if (DataChecks.PlainNameProblem(name) is { } problem) throw _convert.Error($"{path}.template", problem);
            if (!_data.HasTemplate(name)) throw _convert.Error($"{path}.template", $"unknown template \"{name}\"");
            // The deeper level is what ends a template that places itself: from a scene, the
            // levels run 1, 2 and so on, and BuildTemplateWithIds throws at 13.
            var (built, innerIds) = _data.BuildTemplateWithIds(name, _depth + 1);
            obj = built;
            // The template's own data (and its placements' overrides) is complete by now; this
            // placement's overrides come last, so the outermost file has the final word.
            if (json.TryGetProperty(OverridesKey, out var overrides)) ApplyOverrides(obj, name, overrides, $"{path}.{OverridesKey}");
            if (json.TryGetProperty("name", out var rename)) obj.Name = String(rename, $"{path}.name");
            // Objects inside a placed template can be referred to as "placement-id/inner-id".
            if (json.TryGetProperty("id", out var placementId) && placementId.ValueKind == JsonValueKind.String)
                foreach (var (inner, target) in innerIds)
                    _ids.TryAdd($"{placementId.GetString()}/{inner}", target);
        }
        else
        {
            if (!json.TryGetProperty("name", out var name)) throw _convert.Error(path, "an object needs a \"name\"");
            obj = new SceneObject(String(name, $"{path}.name"));
        }

        if (json.TryGetProperty("id", out var id))
        {
            var key = String(id, $"{path}.id");
            // Ids must be unique within a file, since a reference could not tell two objects
            // apart. On a placement, this id also replaces the DataId the template gave its root.
            if (!_ids.TryAdd(key, obj)) throw _convert.Error($"{path}.id", $"duplicate id \"{key}\"");
            obj.DataId = key;
        }
        // Only keys that are present are applied, so a placement without "position" keeps the one
        // from its template.
        SetTagActiveAndPose(obj, json, path);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, keepWorld: false);

        // On a placement, these components and the children below are added to what the template
        // already built. Their fields join this builder's queue and so resolve against this file's
        // ids.
        if (json.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw _convert.Error($"{path}.components", "expected a list of components");
            var k = 0;
            foreach (var c in components.EnumerateArray()) AddComponent(obj, c, $"{path}.components[{k++}]");
        }
        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw _convert.Error($"{path}.children", "expected a list of objects");
            var k = 0;
            foreach (var c in children.EnumerateArray()) Create(c, $"{path}.children[{k++}]", obj);
        }
        // Only an object that is not a placement can get here with this key, and its own
        // components and children already exist.
        if (json.TryGetProperty(ScatterKey, out var scatter)) Scatter(obj, scatter, $"{path}.{ScatterKey}");
        return obj;
    }

    private void SetTagActiveAndPose(SceneObject obj, JsonElement json, string path)
    {
        if (json.TryGetProperty("tag", out var tag)) obj.Tag = String(tag, $"{path}.tag");
        if (json.TryGetProperty("active", out var active)) obj.SetActive((bool)_convert.Convert(active, typeof(bool), $"{path}.active")!);
        if (json.TryGetProperty("position", out var pos)) obj.Transform.LocalPosition = (Vector3)_convert.Convert(pos, typeof(Vector3), $"{path}.position")!;
        if (json.TryGetProperty("rotation", out var rot)) obj.Transform.LocalRotation = (Quaternion)_convert.Convert(rot, typeof(Quaternion), $"{path}.rotation")!;
        if (json.TryGetProperty("scale", out var scale)) obj.Transform.LocalScale = (Vector3)_convert.Convert(scale, typeof(Vector3), $"{path}.scale")!;
    }

    private void AddComponent(SceneObject obj, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object) throw _convert.Error(path, "expected a component {\"type\": ...}");
        foreach (var p in json.EnumerateObject())
            if (!ComponentKeys.Contains(p.Name)) throw _convert.Error($"{path}.{p.Name}", $"unknown key \"{p.Name}\" (a component has type, enabled, fields)");
        if (!json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            throw _convert.Error(path, "a component needs a \"type\"");
        var typeName = typeJson.GetString()!;
        // Find returns null both for an unknown name and for one shared by several classes;
        // Problem tells the two apart in the message.
        var type = ComponentTypes.Find(typeName) ?? throw _convert.Error($"{path}.type", ComponentTypes.Problem(typeName));
        Component component;
        // An exception thrown by the component's constructor arrives wrapped, so the inner message
        // is the one reported, with the path of the type.
        try { component = (Component)Activator.CreateInstance(type)!; }
        catch (System.Reflection.TargetInvocationException e) { throw _convert.Error($"{path}.type", $"{typeName} cannot be created: {e.InnerException?.Message}"); }
        obj.AddComponent(component);
        SetEnabledAndFields(component, typeName, json, path);
    }

    // "enabled" at once; "fields" once every object of the file exists, so references can point anywhere in it.
    private void SetEnabledAndFields(Component component, string typeName, JsonElement json, string path)
    {
        if (json.TryGetProperty("enabled", out var enabled))
        {
            var on = (bool)_convert.Convert(enabled, typeof(bool), $"{path}.enabled")!;
            // Only a Behaviour can be switched off. For other components "enabled": true is
            // accepted and changes nothing, while false is an error rather than being silently
            // ignored.
            if (component is Behaviour b) b.Enabled = on;
            else if (!on) throw _convert.Error($"{path}.enabled", $"{typeName} has no enable switch");
        }
        if (json.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw _convert.Error($"{path}.fields", "expected an object of field values");
            _pending.Add((component, fields, $"{path}.fields"));
        }
    }

    /// <summary>
    /// Sets the queued fields component by component, in creation order and, within each, in the
    /// order the JSON lists them. A name FieldMember cannot find stops the build.
    /// </summary>
    private void AssignFields()
    {
        foreach (var (component, fields, path) in _pending)
        {
            var type = component.GetType();
            foreach (var p in fields.EnumerateObject())
            {
                var member = FieldMember.Find(type, p.Name)
                    ?? throw _convert.Error($"{path}.{p.Name}", $"{type.Name} has no field {p.Name}");
                member.Set(component, _convert.Convert(p.Value, member.Type, $"{path}.{p.Name}"));
            }
            // Runs once this component's fields are all set, but before later components in the
            // queue get theirs, so a check cannot count on those. A null result means no problem;
            // a component without "fields" was never queued and is not checked here.
            if (component is IChecksSceneFields checks && checks.CheckSceneFields() is var (field, problem))
                throw _convert.Error($"{path}.{field}", problem);
        }
        // Emptied so that another call would not assign the same values again.
        _pending.Clear();
    }

    private string String(JsonElement json, string path) =>
        json.ValueKind == JsonValueKind.String ? json.GetString()! : throw _convert.Error(path, $"expected a string, found {json.GetRawText()}");
}
