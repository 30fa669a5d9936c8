/*
 * Walks two JSON trees in step, depth first, and stops at the first mismatch. First calls itself
 * for each shared key and array entry, lengthening the path as it descends, so the message names
 * the exact spot. Short trims the JSON quoted in it.
 */
namespace Convoy.SceneBuilder.Writing;

/// <summary>Compares two JSON documents structurally (key order and "comment" ignored, numbers to a tolerance).</summary>
public static class JsonDiff
{
    /// <summary>The JSON path of the first difference, with what each side holds there; null when equal.</summary>
    public static string? First(JsonNode? expected, JsonNode? actual, double tolerance = 1e-6, string path = "$")
    {
        switch (expected, actual)
        {
            case (null, null): return null;
            case (JsonObject e, JsonObject a):
                foreach (var (key, value) in e)
                {
                    if (key == "comment") continue;
                    if (!a.ContainsKey(key)) return $"{path}.{key}: missing (expected {Short(value)})";
                    if (First(value, a[key], tolerance, $"{path}.{key}") is { } d) return d;
                }
                // Shared keys are already compared, so this pass looks only for keys the expected
                // side lacks.
                foreach (var (key, value) in a)
                    if (key != "comment" && !e.ContainsKey(key)) return $"{path}.{key}: not expected (found {Short(value)})";
                return null;
            case (JsonArray e, JsonArray a):
                // Common entries come before the length check, so a differing entry is reported
                // ahead of a count mismatch.
                for (int i = 0; i < Math.Min(e.Count, a.Count); i++)
                    if (First(e[i], a[i], tolerance, $"{path}[{i}]") is { } d) return d;
                return e.Count == a.Count ? null : $"{path}: {e.Count} entries expected, {a.Count} found";
            case (JsonValue e, JsonValue a):
                // The tolerance is absolute up to an expected magnitude of 1 and relative above
                // it: at 1e-6, expected 2000 accepts a gap of 0.002.
                if (e.TryGetValue<double>(out var x) && a.TryGetValue<double>(out var y))
                    return Math.Abs(x - y) <= tolerance * Math.Max(1, Math.Abs(x)) ? null : $"{path}: expected {x}, found {y}";
                return e.ToJsonString() == a.ToJsonString() ? null : $"{path}: expected {Short(e)}, found {Short(a)}";
            // Reached when the kinds differ, including null against a value.
            default:
                return $"{path}: expected {Short(expected)}, found {Short(actual)}";
        }
    }

    private static string Short(JsonNode? n)
    {
        var s = n?.ToJsonString() ?? "null";
        return s.Length > 80 ? s[..77] + "..." : s;
    }
}
