/*
 * Lays out a JSON tree by trying each node on one line first. Write starts Append at indent 0;
 * Append takes the flat form from Inline and keeps it if it fits, otherwise it opens the object or
 * array and calls itself one space deeper for each entry.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Convoy.SceneBuilder.Writing;

/// <summary>Writes scene JSON readably: anything short on one line, longer lists and objects one entry a line.</summary>
public static class JsonText
{
    private static readonly JsonSerializerOptions Flat = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private const int Width = 120;

    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        Append(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>One line, spaced as people write it: {"a": 1, "b": [1, 2]}.</summary>
    private static string Inline(JsonNode? node) => node switch
    {
        JsonObject o => "{" + string.Join(", ", o.Select(kv => JsonSerializer.Serialize(kv.Key, Flat) + ": " + Inline(kv.Value))) + "}",
        JsonArray a => "[" + string.Join(", ", a.Select(Inline)) + "]",
        null => "null",
        _ => node.ToJsonString(Flat),
    };

    /// <summary>
    /// Writes no leading indent or trailing newline; the caller has already placed the padding or
    /// the key.
    /// </summary>
    private static void Append(StringBuilder sb, JsonNode? node, int indent)
    {
        var flat = Inline(node);
        // At indent 2, a flat form of 118 characters stays whole and one of 119 is split. Scalars
        // cannot be split, so a long string stays on its line.
        if (node is not (JsonObject or JsonArray) || flat.Length + indent <= Width)
        {
            sb.Append(flat);
            return;
        }
        var pad = new string(' ', indent);
        var inner = new string(' ', indent + 1);
        if (node is JsonArray array)
        {
            sb.Append("[\n");
            for (int i = 0; i < array.Count; i++)
            {
                sb.Append(inner);
                Append(sb, array[i], indent + 1);
                sb.Append(i < array.Count - 1 ? ",\n" : "\n");
            }
            sb.Append(pad).Append(']');
            return;
        }
        var obj = (JsonObject)node;
        sb.Append("{\n");
        // Counts entries written, so the last one gets no comma.
        int k = 0;
        foreach (var (key, value) in obj)
        {
            sb.Append(inner).Append(JsonSerializer.Serialize(key, Flat)).Append(": ");
            Append(sb, value, indent + 1);
            sb.Append(++k < obj.Count ? ",\n" : "\n");
        }
        sb.Append(pad).Append('}');
    }
}
