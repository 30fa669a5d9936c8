/*
 * Applies a JSON list of overrides to the object tree built from a template. ApplyOverrides walks
 * the list in order; ApplyOverride checks an entry's keys, finds its target through
 * FindInTemplate, then changes either that object or one of its components. Entries act on the
 * live tree, so once one renames "Lamp" to "Light", later entries must say "Light". The first bad
 * entry throws with its JSON path, and changes made before it stay in the tree.
 */
using System.Text.Json;
using Convoy.Engine.Core;

namespace Convoy.Engine.Data;

// A placement's "overrides": each names an object inside the placed template by its path of child
// names and sets either one of that object's components (type, index, enabled, fields) or the
// object itself (active, pose, tag, name). Field values are read like any other field of the
// placing file, so their references resolve among the placing file's ids.
internal sealed partial class ObjectBuilder
{
    /// <summary>
    /// These two lists decide which kind of override a key belongs to. "path" and "comment" fit
    /// both kinds, so they are in neither list and are skipped by name in ApplyOverride.
    /// </summary>
    private static readonly string[] ComponentOverrideKeys = { "component", "index", "enabled", "fields" };
    private static readonly string[] ObjectOverrideKeys = { "active", "position", "rotation", "scale", "tag", "name" };

    private void ApplyOverrides(SceneObject root, string template, JsonElement list, string path)
    {
        if (list.ValueKind != JsonValueKind.Array) throw _convert.Error(path, "expected a list of overrides");
        var k = 0;
        foreach (var o in list.EnumerateArray()) ApplyOverride(root, template, o, $"{path}[{k++}]");
    }

    private void ApplyOverride(SceneObject root, string template, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object) throw _convert.Error(path, "expected an override {\"path\": ..., ...}");
        // Settled before the loop because "component" may come after the keys that depend on it.
        var setsComponent = json.TryGetProperty("component", out var typeJson);
        // The whole key set is checked before the target is looked up, so a misspelt or misplaced
        // key throws before this entry changes anything.
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name is "path" or "comment") continue;
            if (ComponentOverrideKeys.Contains(p.Name))
            {
                if (!setsComponent) throw _convert.Error($"{path}.{p.Name}", $"\"{p.Name}\" needs \"component\": the type of the component to set");
            }
            else if (ObjectOverrideKeys.Contains(p.Name))
            {
                if (setsComponent) throw _convert.Error($"{path}.{p.Name}", $"an override sets a component or its object, not both: put \"{p.Name}\" in an override of its own");
            }
            else
                throw _convert.Error($"{path}.{p.Name}", $"unknown key \"{p.Name}\" (an override has path, then component, index, enabled, fields; or active, position, rotation, scale, tag, name)");
        }

        // A missing path and an empty one both mean the root of the placed template.
        var objectPath = json.TryGetProperty("path", out var pathJson) ? String(pathJson, $"{path}.path") : "";
        var target = FindInTemplate(root, template, objectPath, $"{path}.path");
        if (!setsComponent)
        {
            // Reached when the entry holds only "path" or "comment", which would otherwise pass
            // without any effect.
            if (!ObjectOverrideKeys.Any(k => json.TryGetProperty(k, out _)))
                throw _convert.Error(path, "an override that sets nothing: give \"component\" with \"enabled\" or \"fields\", or one of active, position, rotation, scale, tag, name");
            SetTagActiveAndPose(target, json, path);
            if (json.TryGetProperty("name", out var name)) target.Name = String(name, $"{path}.name");
            return;
        }

        var typeName = typeJson.ValueKind == JsonValueKind.String ? typeJson.GetString()! : throw _convert.Error($"{path}.component", "expected a component type name");
        var type = ComponentTypes.Find(typeName) ?? throw _convert.Error($"{path}.component", ComponentTypes.Problem(typeName));
        // A base type matches derived components too, and "index" counts within these matches, not
        // within all components. With components [Door, Lamp, SpotLamp : Lamp], "Lamp" at index 1
        // is the SpotLamp.
        var matching = target.Components.Where(c => !c.IsDestroyed && type.IsInstanceOfType(c)).ToList();
        if (matching.Count == 0) throw _convert.Error($"{path}.component", $"{Describe(template, objectPath)} has no {typeName}");
        // Without "index" the first match is taken, even when there are several.
        var index = 0;
        if (json.TryGetProperty("index", out var indexJson))
        {
            index = (int)_convert.Convert(indexJson, typeof(int), $"{path}.index")!;
            // With three matches the message offers "index 0 to 2", with one just "index 0".
            if (index < 0 || index >= matching.Count)
                throw _convert.Error($"{path}.index", $"{Describe(template, objectPath)} has {matching.Count} {typeName} (index 0{(matching.Count > 1 ? $" to {matching.Count - 1}" : "")}), not index {index}");
        }
        if (!json.TryGetProperty("enabled", out _) && !json.TryGetProperty("fields", out _))
            throw _convert.Error(path, $"an override of {typeName} that sets nothing: give \"enabled\" or \"fields\"");
        SetEnabledAndFields(matching[index], typeName, json, path);
    }

    // Each step of the path must name exactly one child, so an override never lands on a
    // look-alike by chance.
    private SceneObject FindInTemplate(SceneObject root, string template, string objectPath, string path)
    {
        // Needed before the split: splitting "" gives one empty step, which would look for a child
        // with an empty name.
        if (objectPath.Length == 0) return root;
        var at = root;
        // A slash always separates steps, so a child whose own name contains one can't be reached.
        // "A//B" has an empty middle step.
        var steps = objectPath.Split('/');
        for (var i = 0; i < steps.Length; i++)
        {
            // Looks at direct children only. Two hits are enough to tell none, one and several
            // apart.
            var found = at.Transform.Children.Select(t => t.Owner).Where(o => !o.IsDestroyed && o.Name == steps[i]).Take(2).ToList();
            // The path up to the failing step: if "Body/Arm/Hand" fails at its second step, the
            // message names "Body/Arm".
            var sofar = string.Join('/', steps.Take(i + 1));
            if (found.Count == 0) throw _convert.Error(path, $"template \"{template}\" has no object \"{sofar}\"");
            if (found.Count > 1) throw _convert.Error(path, $"template \"{template}\" has several objects \"{sofar}\"; a path names one object (rename one in the template)");
            at = found[0];
        }
        return at;
    }

    private static string Describe(string template, string objectPath) =>
        objectPath.Length == 0 ? $"the root of template \"{template}\"" : $"object \"{objectPath}\" of template \"{template}\"";
}
