/*
 * Converts one JSON value into an object that fits a given runtime type, field by field and item
 * by item. Convert picks a branch by type and calls itself for nullable types, flag names, list
 * items and the fields of plain objects; event lists go through ConvertBinding, which calls
 * Convert again for its argument. Each step down extends the path, so a mismatch names its exact
 * spot, such as items[2].speed, and the first one ends the conversion. Ids are resolved during
 * conversion, so the objects and their components must be findable through the resolver
 * beforehand.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Data;

/// <summary>Turns JSON values of the data files into field values, with a clear message on a mismatch.</summary>
internal sealed class ValueConverter
{
    private readonly AssetLibrary _assets;
    /// <summary>
    /// Gives null for an unknown id; the callers here turn that into an error carrying the path.
    /// </summary>
    private readonly Func<string, SceneObject?> _resolveId;
    private readonly string _file;

    public ValueConverter(AssetLibrary assets, Func<string, SceneObject?> resolveId, string file)
    {
        _assets = assets;
        _resolveId = resolveId;
        _file = file;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after ?? or in a
    /// switch arm.
    /// </summary>
    public DataException Error(string path, string problem) => new(_file, path, problem);

    /// <summary>
    /// JSON null gives null for nullable types, strings, object and component references and named
    /// assets; for other types it is an error.
    /// </summary>
    public object? Convert(JsonElement json, Type type, string path)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
            return json.ValueKind == JsonValueKind.Null ? null : Convert(json, nullable, path);

        if (type == typeof(bool))
            return json.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Wrong(json, "true or false", path) };
        if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. A
            // fraction such as 3.5, or 3000000000, which overflows an int, makes it return false
            // and ends in the error.
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i)) return i;
            throw Wrong(json, "a whole number", path);
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (json.ValueKind != JsonValueKind.Number) throw Wrong(json, "a number", path);
            if (type == typeof(float)) return Single(json, "a number", path);
            // The finite test catches numbers too large for a double, such as 1e999, which can
            // parse as infinity.
            return json.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw Wrong(json, "a finite number", path);
        }
        if (type == typeof(long))
        {
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var l)) return l;
            throw Wrong(json, "a whole number", path);
        }
        if (type == typeof(string))
            return json.ValueKind switch { JsonValueKind.String => json.GetString(), JsonValueKind.Null => null, _ => throw Wrong(json, "a string", path) };
        if (type.IsEnum)
        {
            // TryParse also accepts digits and comma-joined names, so IsDefined has to reject
            // values the enum does not declare. Names are case-sensitive.
            if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), false, out var e) && Enum.IsDefined(type, e!)) return e;
            if (json.ValueKind == JsonValueKind.Array && type.IsDefined(typeof(FlagsAttribute)))
            {
                var value = 0;
                // Flags combine by OR: names worth 1 and 4 give 5, a repeated name changes
                // nothing, and an empty list gives 0. Unboxing to int works only for enums whose
                // underlying type is int.
                foreach (var item in json.EnumerateArray()) value |= (int)Convert(item, type, path)!;
                return Enum.ToObject(type, value);
            }
            throw Wrong(json, $"one of {string.Join(", ", Enum.GetNames(type))}", path);
        }
        if (type == typeof(Vector2)) { var v = Numbers(json, 2, 2, path); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(json, 3, 3, path); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Numbers(json, 4, 4, path); return new Vector4(v[0], v[1], v[2], v[3]); }
        // Rotations are written as three Euler numbers, not as the four quaternion components.
        if (type == typeof(Quaternion)) { var v = Numbers(json, 3, 3, path); return Angles.FromEuler(new Vector3(v[0], v[1], v[2])); }
        if (type == typeof(Color)) return ToColor(json, path);

        if (type == typeof(SceneObject)) return Reference(json, path);
        // Answered before the Component test, so the transform comes straight from the object and
        // a "component" key is not looked at.
        if (type == typeof(Transform)) return Reference(json, path)?.Transform;
        if (typeof(Component).IsAssignableFrom(type)) return ComponentReference(json, type, path);

        if (type == typeof(Material)) return Asset(json, path, "material", n => _assets.FindMaterial(n));
        if (type == typeof(Texture)) return Asset(json, path, "texture", n => _assets.FindTexture(n));
        if (type == typeof(Sprite)) return Asset(json, path, "sprite", n => _assets.FindSprite(n));
        if (type == typeof(AudioClip)) return Asset(json, path, "sound", n => _assets.FindSound(n));
        // Meshes do not come from the asset library: the name must parse as a primitive shape, and
        // null from here becomes the "unknown mesh" error.
        if (type == typeof(Mesh))
            return Asset(json, path, "mesh", n => Mesh.TryParse(n, out var shape) ? Mesh.Primitive(shape) : null);

        if (type == typeof(EventList))
        {
            var events = new EventList();
            if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, "a list of bindings", path);
            var k = 0;
            foreach (var item in json.EnumerateArray()) events.Add(ConvertBinding(item, $"{path}[{k++}]"));
            return events;
        }
        if (type.IsArray)
        {
            var items = Items(json, type.GetElementType()!, path);
            // The element type is known only at run time, so the array is created by reflection
            // and filled with items already converted to that type.
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (var k = 0; k < items.Count; k++) array.SetValue(items[k], k);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Items(json, type.GetGenericArguments()[0], path)) list.Add(item);
            return list;
        }
        // Tried before the plain-object branch, so a type with the key-list constructor is always
        // read from a list.
        if (FromKeys(type) is { } keyed) return keyed(json, path);
        // Construction needs a value type or a public parameterless constructor. Anything else,
        // including a plain type given JSON that is not an object, falls through to the error
        // below.
        if (json.ValueKind == JsonValueKind.Object && !type.IsAbstract && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
            return PlainObject(json, type, path);
        throw Error(path, $"fields of type {type.Name} cannot be set from data");
    }

    public SceneObject? Reference(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        // The object test must come first, as TryGetProperty throws on other kinds.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("ref", out var id) || id.ValueKind != JsonValueKind.String)
            throw Wrong(json, "a reference {\"ref\": \"id\"}", path);
        return _resolveId(id.GetString()!) ?? throw Error(path, $"no object with id \"{id.GetString()}\"");
    }

    private object? ComponentReference(JsonElement json, Type type, string path)
    {
        var target = Reference(json, path);
        if (target is null) return null;
        // Without a "component" key the field's own type is looked up. The key can name a more
        // specific type, which must still be assignable to the field.
        var wanted = type;
        if (json.TryGetProperty("component", out var named))
        {
            var name = named.GetString() ?? "";
            wanted = ComponentTypes.Find(name) ?? throw Error(path, ComponentTypes.Problem(name));
            if (!type.IsAssignableFrom(wanted)) throw Error(path, $"{name} is not a {type.Name}");
        }
        return target.GetComponent(wanted) ?? throw Error(path, $"object \"{target.Name}\" (id \"{json.GetProperty("ref").GetString()}\") has no {wanted.Name}");
    }

    private object? Asset(JsonElement json, string path, string kind, Func<string, object?> find)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.String) throw Wrong(json, $"the name of a {kind}", path);
        var name = json.GetString()!;
        return find(name) ?? throw Error(path, $"unknown {kind} \"{name}\"");
    }

    private List<object?> Items(JsonElement json, Type element, string path)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, "a list", path);
        var items = new List<object?>();
        var k = 0;
        // The index is used before it is raised, so the first item is reported as path[0].
        foreach (var item in json.EnumerateArray()) items.Add(Convert(item, element, $"{path}[{k++}]"));
        return items;
    }

    private object PlainObject(JsonElement json, Type type, string path)
    {
        // Kept as object so that a struct stays in one box: each Set writes into the box that is
        // returned, not into a copy. Fields the JSON leaves out keep the value construction gave
        // them, and a repeated key is set again, so its last value stays.
        var target = Activator.CreateInstance(type)!;
        foreach (var p in json.EnumerateObject())
        {
            // An unknown key is an error, so a misspelt field name is not silently ignored.
            var member = FieldMember.Find(type, p.Name) ?? throw Error($"{path}.{p.Name}", $"{type.Name} has no field {p.Name}");
            member.Set(target, Convert(p.Value, member.Type, $"{path}.{p.Name}"));
        }
        return target;
    }

    // Types built from a list of [time, value] pairs (animation curves): a public constructor
    // taking IEnumerable<(float, float)>.
    private Func<JsonElement, string, object>? FromKeys(Type type)
    {
        var ctor = type.GetConstructor(new[] { typeof(IEnumerable<(float, float)>) });
        if (ctor is null) return null;
        return (json, path) =>
        {
            if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, "a list of [time, value] keys", path);
            var keys = new List<(float, float)>();
            var k = 0;
            foreach (var item in json.EnumerateArray())
            {
                var v = Numbers(item, 2, 2, $"{path}[{k++}]");
                keys.Add((v[0], v[1]));
            }
            return ctor.Invoke(new object[] { keys });
        };
    }

    private Color ToColor(JsonElement json, string path)
    {
        // A string that does not parse as hex falls through to the error at the end, which shows
        // both accepted forms.
        if (json.ValueKind == JsonValueKind.String && Color.TryParseHex(json.GetString()!, out var c)) return c;
        if (json.ValueKind == JsonValueKind.Array)
        {
            var v = Numbers(json, 3, 4, path);
            // Three numbers give an opaque colour: [1, 0.5, 0] gets alpha 1.
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }
        throw Wrong(json, "a colour \"#rrggbb\" or [r, g, b, a]", path);
    }

    /// <summary>
    /// Returns between min and max floats, so callers may index up to min - 1 without checking the
    /// length.
    /// </summary>
    private float[] Numbers(JsonElement json, int min, int max, string path)
    {
        var expect = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, expect, path);
        var n = json.GetArrayLength();
        if (n < min || n > max) throw Wrong(json, expect, path);
        var values = new float[n];
        var k = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Wrong(json, expect, path);
            // An item beyond float range is reported at its own index, while a wrong count or kind
            // is reported for the whole list.
            values[k] = Single(item, expect, $"{path}[{k}]");
            k++;
        }
        return values;
    }

    // A number that fits a float: 1e39 would become infinity and 1e-50 zero without a word.
    private float Single(JsonElement json, string expected, string path)
    {
        // The range is compared as a double, before the cast could turn a large value into
        // infinity.
        if (json.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue) return (float)d;
        // Numbers passes a text about the whole list, but the value shown is one item, so 1e39
        // inside a list reads "expected a number within float range, found 1e39".
        throw Wrong(json, expected.StartsWith("a list", StringComparison.Ordinal) ? "a number within float range" : $"{expected} within float range", path);
    }

    private DataException Wrong(JsonElement json, string expected, string path)
    {
        var raw = json.GetRawText();
        // Cuts the quoted JSON to 40 characters, so a large object or list cannot swamp the
        // message.
        if (raw.Length > 40) raw = raw[..40] + "…";
        return Error(path, $"expected {expected}, found {raw}");
    }

    /// <summary>A button binding: target object, component type, method with 0 or 1 argument.</summary>
    public Binding ConvertBinding(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Wrong(json, "a binding {\"target\", \"component\", \"method\"}", path);
        string Need(string key) =>
            json.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(path, $"binding needs \"{key}\"");
        var targetId = Need("target");
        var typeName = Need("component");
        var methodName = Need("method");
        var target = _resolveId(targetId) ?? throw Error($"{path}.target", $"no object with id \"{targetId}\"");
        var type = ComponentTypes.Find(typeName) ?? throw Error($"{path}.component", ComponentTypes.Problem(typeName));
        var component = target.GetComponent(type) ?? throw Error($"{path}.component", $"object \"{target.Name}\" (id \"{targetId}\") has no {typeName}");
        // Presence decides, not the value: "arg": null still selects a method with one parameter
        // and is then converted to that parameter's type.
        var hasArg = json.TryGetProperty("arg", out var arg);
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == methodName && m.GetParameters().Length == (hasArg ? 1 : 0)).ToList();
        if (candidates.Count == 0)
        {
            // Looks again by name alone, to tell a wrong argument count from a method that does
            // not exist.
            var any = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Any(m => m.Name == methodName);
            throw Error($"{path}.method", any
                ? $"{typeName}.{methodName} takes {(hasArg ? "no argument" : "an argument")}"
                : $"{typeName} has no public method {methodName}");
        }
        var method = candidates[0];
        object? argument = null;
        if (hasArg) argument = Convert(arg, method.GetParameters()[0].ParameterType, $"{path}.arg");
        // Applies only to a method whose single parameter carries the attribute. A problem text
        // stops the binding here, when the data is read, instead of when it is invoked.
        if (method.GetParameters() is [{ } address] && address.IsDefined(typeof(WebAddressAttribute)) && DataChecks.WebAddressProblem(argument as string) is { } bad)
            throw Error($"{path}.arg", bad);
        return new Binding(component, method, argument);
    }

    /// <summary>
    /// The invariant culture keeps 0.5 as "0.5" on systems that write a decimal comma.
    /// System.Convert is spelled out because Convert alone means this class's method.
    /// </summary>
    public static string Format(object? v) => System.Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
}
