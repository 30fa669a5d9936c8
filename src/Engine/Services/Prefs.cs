using System.Text.Json;
using System.Text.Json.Nodes;

namespace Convoy.Engine.Services;

/// <summary>
/// The persistent preferences store: 32-bit integers and strings under string keys, kept apart
/// in the file so a key's type is never guessed. Held in memory and written atomically (temporary
/// file, flush, rename) at the end of any frame that changed it and at quit, so a crash loses at
/// most one frame of changes and never leaves a broken file.
/// </summary>
public sealed class Prefs
{
    public const int FileVersion = 1;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Action<string>? _log;

    /// <summary>An in-memory store that is never written (tests that need no file).</summary>
    public Prefs() { }

    private Prefs(string path, Action<string>? log)
    {
        FilePath = path;
        _log = log;
    }

    public string? FilePath { get; }

    /// <summary>True when something changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Number of completed saves (tests read it).</summary>
    public int SaveCount { get; private set; }

    /// <summary>The default place: $XDG_DATA_HOME/convoy/prefs.json, else ~/.local/share/convoy/prefs.json.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "convoy", "prefs.json");
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A file that cannot be read is moved aside with a
    /// timestamp and play starts from an empty store; <paramref name="log"/> gets one line saying so.
    /// </summary>
    public static Prefs Open(string path, Action<string>? log = null)
    {
        var prefs = new Prefs(path, log);
        if (!File.Exists(path)) return prefs;
        try
        {
            var problems = prefs.Parse(File.ReadAllText(path));
            if (problems.Count > 0)
            {
                // Keep the original beside the store so nothing typed in by hand is lost.
                var copy = $"{path}.bad-values-{DateTime.Now:yyyyMMdd-HHmmss}";
                try { File.Copy(path, copy, overwrite: true); } catch (IOException) { copy = "(no copy made)"; }
                log?.Invoke($"prefs file {path}: ignored {string.Join("; ", problems)} (original kept as {copy})");
                prefs.IsDirty = true;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidOperationException)
        {
            prefs._ints.Clear();
            prefs._strings.Clear();
            var aside = $"{path}.broken-{DateTime.Now:yyyyMMdd-HHmmss}";
            try { File.Move(path, aside, overwrite: true); }
            catch (IOException) { aside = "(could not be moved)"; }
            log?.Invoke($"prefs file {path} could not be read ({e.Message}); moved to {aside}, starting with empty progress");
        }
        return prefs;
    }

    // Values of the wrong type are dropped one by one (the rest of the progress is kept);
    // only a file that is not a JSON object at all counts as unreadable.
    private List<string> Parse(string text)
    {
        var problems = new List<string>();
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the file does not hold a JSON object");
        switch (root["ints"])
        {
            case JsonObject ints:
                foreach (var (key, value) in ints)
                {
                    if (value is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i)) _ints[key] = i;
                    else problems.Add($"ints.{key} is not a 32-bit integer");
                }
                break;
            case null: break;
            default: problems.Add("ints is not an object"); break;
        }
        switch (root["strings"])
        {
            case JsonObject strings:
                foreach (var (key, value) in strings)
                {
                    if (value is JsonValue v && v.GetValueKind() == JsonValueKind.String) _strings[key] = v.GetValue<string>();
                    else problems.Add($"strings.{key} is not a string");
                }
                break;
            case null: break;
            default: problems.Add("strings is not an object"); break;
        }
        return problems;
    }

    /// <summary>The integer under <paramref name="key"/>; 0 when absent.</summary>
    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    /// <summary>The string under <paramref name="key"/>; "" when absent.</summary>
    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : "";

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        IsDirty = true;
    }

    /// <summary>True when the key holds a value of either kind.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, string> Strings => _strings;

    /// <summary>Saves when something changed (the end of a frame).</summary>
    public void SaveIfChanged()
    {
        if (IsDirty) Save();
    }

    /// <summary>Writes the store atomically: temporary file, flush to disk, rename over the real one.</summary>
    public void Save()
    {
        IsDirty = false;
        if (FilePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteNumber("version", FileVersion);
                    writer.WriteStartObject("ints");
                    foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(k, v);
                    writer.WriteEndObject();
                    writer.WriteStartObject("strings");
                    foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteString(k, v);
                    writer.WriteEndObject();
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep playing; the next change tries again.
            IsDirty = true;
            _log?.Invoke($"prefs could not be saved to {FilePath}: {e.Message}");
        }
    }
}
