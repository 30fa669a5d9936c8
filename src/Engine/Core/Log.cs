using Convoy.Engine.Services;

namespace Convoy.Engine.Core;

/// <summary>
/// The game's log: one plain line per entry to standard output and the log file. Writing a line
/// never throws: when the file (or the console) cannot take it, a full disk say, that output
/// falls silent for the rest of the run and the game goes on; every line stays in memory.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<string> _lines = new();
    private StreamWriter? _file;
    private bool _toConsole;

    public Log(string? filePath = null, bool toConsole = true)
    {
        _toConsole = toConsole;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(filePath))!);
            // Only a regular file is appended to: opening a FIFO left under the log's name would wait for ever.
            var kind = PrefsFile.KindAt(PrefsFile.Target(filePath));
            if (kind is not (FileKind.Missing or FileKind.Regular)) throw new IOException($"it is {PrefsFile.KindName(kind)}");
            _file = new StreamWriter(filePath, append: true) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryConsoleError($"log file {filePath} cannot be written: {e.Message}");
        }
    }

    /// <summary>Every line written since the game started (tests read it).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>True once the log file stopped taking lines (tests read it).</summary>
    public bool FileSilenced { get; private set; }

    public void Write(string line)
    {
        _lines.Add(line);
        if (_toConsole)
        {
            try { Console.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { _toConsole = false; }
        }
        if (_file is null) return;
        try { _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Most likely the disk is full: the file stops here, and the one line that says so goes to stderr.
            FileSilenced = true;
            Close();
            TryConsoleError($"log file stopped: {e.Message}");
        }
    }

    public bool Contains(string line) => _lines.Contains(line);

    public int Count(string line) => _lines.Count(l => l == line);

    private void Close()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private static void TryConsoleError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    public void Dispose() => Close();
}
