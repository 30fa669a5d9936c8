using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Convoy.Engine.Data;

/// <summary>
/// Checks every data file gets before anything reads its values: the text is UTF-8, every number
/// is a finite one (1e400 is not), and names that become file names are plain names that stay
/// inside the data folder. Each failure names the file and the JSON path.
/// </summary>
internal static class DataChecks
{
    /// <summary>Throws when <paramref name="bytes"/> are not UTF-8, naming the JSON path of the bad text.</summary>
    public static void CheckUtf8(ReadOnlySpan<byte> bytes, string file)
    {
        if (Utf8.IsValid(bytes)) return;
        var offset = FirstInvalidByte(bytes);
        var (path, line) = PathAt(bytes, offset);
        throw new DataException(file, path.Length > 0 ? path : $"line {line}", $"not valid UTF-8 text (byte {offset}, line {line})");
    }

    private static int FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        var at = 0;
        while (at < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out _, out var used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return bytes.Length;
    }

    // The JSON path of the token that holds byte <paramref name="offset"/>: the bad bytes are replaced
    // by '?' in a copy (same length, so offsets stay put) and the copy is read token by token.
    private static (string path, int line) PathAt(ReadOnlySpan<byte> bytes, int offset)
    {
        var line = 1;
        foreach (var b in bytes[..offset]) if (b == (byte)'\n') line++;
        var copy = bytes.ToArray();
        for (var i = 0; i < copy.Length;)
        {
            var status = Rune.DecodeFromUtf8(copy.AsSpan(i), out _, out var used);
            used = Math.Max(1, used);
            if (status != System.Buffers.OperationStatus.Done) copy.AsSpan(i, used).Fill((byte)'?');
            i += used;
        }
        var reader = new Utf8JsonReader(copy, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var segments = new List<string>();   // the path to the container being read
        var indices = new List<int>();       // per container: the current element index, or -1 for an object
        var property = "";
        try
        {
            while (reader.Read())
            {
                var hit = offset >= reader.TokenStartIndex && offset < reader.BytesConsumed;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        property = reader.GetString() ?? "";
                        if (hit) return (Join(segments, "." + property), line);
                        continue;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        segments.RemoveAt(segments.Count - 1);
                        indices.RemoveAt(indices.Count - 1);
                        continue;
                }
                var segment = indices.Count == 0 ? "" : IsArray(indices) ? $"[{++indices[^1]}]" : "." + property;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    segments.Add(segment);
                    indices.Add(reader.TokenType == JsonTokenType.StartArray ? -1 : int.MinValue);
                }
                else if (hit) return (Join(segments, segment), line);
            }
        }
        catch (JsonException) { }
        return ("", line);
    }

    // An array's entry counts its elements from -1; an object's is int.MinValue.
    private static bool IsArray(List<int> indices) => indices[^1] != int.MinValue;

    private static string Join(List<string> segments, string leaf) => (string.Concat(segments) + leaf).TrimStart('.');

    /// <summary>Throws on the first number that is not finite (1e400 overflows to infinity), naming its path.</summary>
    public static void CheckNumbers(JsonElement json, string file, string path = "")
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Number:
                if (!json.TryGetDouble(out var d) || !double.IsFinite(d))
                    throw new DataException(file, path, $"expected a finite number, found {Shorten(json.GetRawText())}");
                break;
            case JsonValueKind.Object:
                foreach (var p in json.EnumerateObject()) CheckNumbers(p.Value, file, path.Length == 0 ? p.Name : $"{path}.{p.Name}");
                break;
            case JsonValueKind.Array:
                var k = 0;
                foreach (var item in json.EnumerateArray()) CheckNumbers(item, file, $"{path}[{k++}]");
                break;
        }
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    /// <summary>
    /// Null when <paramref name="name"/> is a plain scene or template name (it becomes a file name
    /// inside the data folder); otherwise what is wrong with it.
    /// </summary>
    public static string? PlainNameProblem(string name)
    {
        if (name.Length == 0 || string.IsNullOrWhiteSpace(name)) return "a name cannot be empty";
        if (name is "." or ".." || name.StartsWith('.')) return $"\"{name}\" is not a plain name (it starts with a dot)";
        if (name.IndexOfAny(['/', '\\', ':']) >= 0) return $"\"{name}\" is not a plain name (no folders: it must stay inside the data folder)";
        if (name.Any(char.IsControl)) return $"\"{name}\" is not a plain name (it holds a control character)";
        return null;
    }

    /// <summary>Null when <paramref name="address"/> is an absolute http or https address; otherwise what is wrong.</summary>
    public static string? WebAddressProblem(string? address) =>
        Services.UrlOpener.Validate(address) is null ? $"\"{address}\" is not an http or https address" : null;
}

/// <summary>
/// Marks a button operation's string parameter as a web address: a scene's argument for it is
/// checked at load to be an absolute http or https address, not refused only when clicked.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class WebAddressAttribute : Attribute { }
