using System.Reflection;
using Convoy.Engine.Core;

namespace Convoy.Engine.Data;

/// <summary>
/// Finds component classes by the name the data uses (the class name, or its full name): the
/// engine's own and those of the assemblies a game registers at boot. Types are code, the same for
/// every game in the process, so the list is shared and only ever grows.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly List<Assembly> Registered = new() { typeof(Component).Assembly };
    private static Dictionary<string, List<Type>>? _byName;

    /// <summary>Makes the component classes of these assemblies known to scene data (again is harmless).</summary>
    public static void Register(IEnumerable<Assembly> assemblies)
    {
        lock (Gate)
        {
            foreach (var asm in assemblies)
            {
                if (Registered.Contains(asm)) continue;
                Registered.Add(asm);
                _byName = null;
            }
        }
    }

    public static Type? Find(string name)
    {
        var map = Map();
        return map.TryGetValue(name, out var list) && list.Count == 1 ? list[0] : null;
    }

    /// <summary>Why <paramref name="name"/> does not name exactly one component class.</summary>
    public static string Problem(string name) =>
        Map().TryGetValue(name, out var list) && list.Count > 1
            ? $"component type \"{name}\" is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); use the full name"
            : $"unknown component type \"{name}\"";

    private static Dictionary<string, List<Type>> Map()
    {
        lock (Gate)
        {
            if (_byName is not null) return _byName;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in Registered)
            {
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
                foreach (var t in types)
                {
                    if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
                    Add(map, t.Name, t);
                    if (t.FullName is { } full) Add(map, full, t);
                }
            }
            return _byName = map;
        }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
