using System.Globalization;
using System.Text;
using System.Text.Json;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Services;

/// <summary>
/// Records custom events locally, one JSON line each ({"time": ISO-8601 local time, "event": name})
/// appended to analytics.jsonl beside the prefs file. No network. Events are also kept in memory
/// for tests; an in-memory prefs store (tests) means no file unless <see cref="FilePath"/> is set.
/// </summary>
public sealed class Analytics
{
    public const string FileName = "analytics.jsonl";

    private readonly GameContext _context;
    private readonly List<string> _events = new();
    private readonly List<string> _lines = new();
    private bool _writeFailed;

    internal Analytics(GameContext context)
    {
        _context = context;
        if (context.Prefs.FilePath is { } prefsPath)
            FilePath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath))!, FileName);
    }

    /// <summary>The file events are appended to; null keeps them in memory only.</summary>
    public string? FilePath { get; set; }

    /// <summary>Event names sent so far, in order.</summary>
    public IReadOnlyList<string> Events => _events;

    /// <summary>The JSON lines written so far (the same text as the file).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Records a custom event by name with the local time.</summary>
    public void Event(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            _context.Log.Write("Analytics: an event without a name was ignored");
            return;
        }
        var line = ToJsonLine(_context.Device.Now, name);
        _events.Add(name);
        _lines.Add(line);
        _context.Log.Write($"Analytics: {name}");
        Append(line);
    }

    internal static string ToJsonLine(DateTime time, string name)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            // Local time with its offset, so a reader can line events up across time zones.
            writer.WriteString("time", new DateTimeOffset(time).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            writer.WriteString("event", name);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(string line)
    {
        if (FilePath is null) return;
        // Only ever append to a plain file: a FIFO there would block the game until something read it.
        if (UnixFiles.Available && UnixFiles.Stat(FilePath, followLinks: true) is { errno: 0, kind: not (FileKind.Regular or FileKind.Missing) })
        {
            if (!_writeFailed) _context.Log.Write($"Analytics: {FilePath} is not a regular file; events are kept in memory only");
            _writeFailed = true;
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            File.AppendAllText(FilePath, line + "\n");
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures: the game goes on and events stay in memory.
            if (!_writeFailed) _context.Log.Write($"Analytics: cannot write {FilePath}: {e.Message}");
            _writeFailed = true;
        }
    }

    // Events are written as they are sent; nothing to do per frame or on screen.
    internal void Update() { }

    internal void Draw(RenderFrame frame) { }
}
