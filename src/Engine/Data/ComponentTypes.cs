using System.Reflection;
using Convoy.Engine.Core;

namespace Convoy.Engine.Data;

/// <summary>Finds component classes by the name the data uses (the class name, or its full name).</summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? _byName;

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
            LoadGameAssemblies();
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic || !References(asm)) continue;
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

    private static bool References(Assembly asm)
    {
        var engine = typeof(Component).Assembly;
        return asm == engine || asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name);
    }

    // The game's components live in assemblies beside the engine (Convoy.Game.dll); load them so
    // scene data can name their classes even before any code touched them.
    private static void LoadGameAssemblies()
    {
        var dir = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(dir, "Convoy.*.dll"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name.EndsWith(".Tests", StringComparison.Ordinal)) continue;
            if (AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == name)) continue;
            try { Assembly.Load(new AssemblyName(name)); }
            catch (Exception e) when (e is FileNotFoundException or BadImageFormatException or FileLoadException) { }
        }
    }
}
