namespace Convoy.SceneBuilder.Writing;

/// <summary>
/// The templates the builder's helpers place, made the first time a helper asks for them and
/// written under assets/templates/&lt;folder&gt;/&lt;name&gt;.json with the rest of the build.
/// </summary>
public static class Library
{
    private static readonly object Gate = new();
    private static readonly SortedDictionary<string, (string Folder, string Comment, JsonObject Root)> Made = new(StringComparer.Ordinal);

    /// <summary>Makes the template <paramref name="name"/> (once) and returns its name for a placement.</summary>
    public static string Use(string folder, string name, string comment, Func<JsonObject> root)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(name, out var had))
            {
                if (had.Folder != folder) throw new InvalidOperationException($"template \"{name}\" made in both {had.Folder} and {folder}");
                return name;
            }
            var r = root();
            r["name"] = name;
            Made[name] = (folder, comment, r);
            return name;
        }
    }

    public static void Reset() { lock (Gate) Made.Clear(); }

    public static List<(string Folder, string Name, string Comment, JsonObject Root)> All()
    {
        lock (Gate) return Made.Select(kv => (kv.Value.Folder, kv.Key, kv.Value.Comment, kv.Value.Root)).ToList();
    }
}
