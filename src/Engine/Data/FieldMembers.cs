/*
 * Resolves a name from scene data to a field or property by reflection, then reads or writes it on
 * a component. Find walks the inheritance chain and caches its outcome, and the FieldMember it
 * returns hides which of the two kinds it wraps. AllInstanceFields is a separate, uncached walk
 * over raw fields.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Convoy.Engine.Core;

namespace Convoy.Engine.Data;

/// <summary>A component field or property that scene data may set.</summary>
internal sealed class FieldMember
{
    /// <summary>
    /// Exactly one of these two is non-null, depending on the constructor used; the fallbacks to
    /// _property! rely on it.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public FieldMember(FieldInfo field) { _field = field; }
    public FieldMember(PropertyInfo property) { _property = property; }

    public string Name => _field?.Name ?? _property!.Name;
    public Type Type => _field?.FieldType ?? _property!.PropertyType;

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>
    /// Misses are kept as null, so an unknown name is searched for once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), FieldMember?> Cache = new();

    /// <summary>Public fields and settable properties by name, and private ones marked [SceneField].</summary>
    public static FieldMember? Find(Type type, string name) => Cache.GetOrAdd((type, name), key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Goes level by level because reflection does not return a base class's private fields
        // from a derived type. The most derived match wins, and a member that does not qualify
        // lets the search go on to the base.
        for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetField(key.Item2, flags) is { } f && (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))))
                return new FieldMember(f);
            if (t.GetProperty(key.Item2, flags) is { } p && p.SetMethod is { } setter && (setter.IsPublic || p.IsDefined(typeof(SceneFieldAttribute))))
                return new FieldMember(p);
        }
        return null;
    });

    /// <summary>Every member the data could set on a type (for copying objects).</summary>
    public static IEnumerable<FieldInfo> AllInstanceFields(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Private fields come back whether marked or not, and auto-properties through their
        // backing fields. Stopping at Component or Behaviour leaves out the state those classes
        // declare.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(flags))
                yield return f;
    }
}
