using System.Text.Json;
using System.Text.Unicode;

namespace Convoy.Engine.Services;

/// <summary>
/// The progress file's text: <c>{"version": 1, "ints": {...}, "strings": {...}}</c>. Reading is
/// forgiving value by value (a wrong-typed value is dropped, a repeated key keeps its last value,
/// as common JSON readers do) and strict about the whole (not UTF-8, not JSON, not an object:
/// <see cref="UnreadablePrefsException"/>).
/// </summary>
internal static class PrefsFormat
{
    public const int FileVersion = 1;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    /// <summary>What a file held: the values that loaded, and one note per value that did not or was repeated.</summary>
    public sealed record Content(Dictionary<string, int> Ints, Dictionary<string, string> Strings, List<string> Dropped, List<string> Repeated);

    public static Content Parse(ReadOnlySpan<byte> bytes)
    {
        // A byte-order mark (an editor's habit) is not part of the text.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (!Utf8.IsValid(bytes)) throw new UnreadablePrefsException("it is not valid UTF-8 text");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), Options);
        }
        catch (JsonException e)
        {
            throw new UnreadablePrefsException($"it is not valid JSON: {e.Message.Split(" LineNumber")[0]}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new UnreadablePrefsException("the file does not hold a JSON object");
            var content = new Content(new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(), new());
            if (Section(root, "ints", content) is { } ints)
                Read(ints, "ints", content, content.Ints, v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? (true, i) : (false, 0), "a 32-bit integer");
            if (Section(root, "strings", content) is { } strings)
                Read(strings, "strings", content, content.Strings, v => v.ValueKind == JsonValueKind.String ? (true, v.GetString()!) : (false, ""), "a string");
            return content;
        }
    }

    // The last "ints" (or "strings") of the root, as for any repeated key; null when absent or not an object.
    private static JsonElement? Section(JsonElement root, string name, Content content)
    {
        JsonElement? found = null;
        foreach (var p in root.EnumerateObject())
        {
            if (!p.NameEquals(name)) continue;
            if (found is not null) content.Repeated.Add($"{name} is repeated (the last one is kept)");
            found = p.Value;
        }
        if (found is { ValueKind: not JsonValueKind.Object })
        {
            content.Dropped.Add($"{name} is not an object");
            return null;
        }
        return found;
    }

    private static void Read<T>(JsonElement section, string name, Content content, Dictionary<string, T> into, Func<JsonElement, (bool ok, T value)> value, string expected) where T : notnull
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in section.EnumerateObject())
        {
            string key;
            try { key = p.Name; }
            catch (InvalidOperationException)
            {
                // Escapes that make no text (a lone surrogate): not a key the game could ever ask for.
                content.Dropped.Add($"{name}.(a key that is not valid text)");
                continue;
            }
            (bool ok, T value) v;
            try { v = value(p.Value); }
            catch (InvalidOperationException) { v = (false, default!); }
            if (!v.ok)
            {
                // The wrong type for this key: dropped; an earlier good value of a repeated key stays dropped too.
                into.Remove(key);
                content.Dropped.Add($"{name}.{Shorten(key)} is not {expected}");
                continue;
            }
            if (!seen.Add(key)) content.Repeated.Add($"{name}.{Shorten(key)} is repeated (kept the last value, {Shorten(v.value.ToString() ?? "")})");
            into[key] = v.value;
        }
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";

    /// <summary>The file's text for these values, keys in order so that a diff of two files reads well.</summary>
    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FileVersion);
            writer.WriteStartObject("ints");
            foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(k, v);
            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteString(k, v);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
