namespace Convoy.Engine.Core;

/// <summary>The game's log: one plain line per entry to standard output and the log file.</summary>
public sealed class Log : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly StreamWriter? _file;
    private readonly bool _toConsole;

    public Log(string? filePath = null, bool toConsole = true)
    {
        _toConsole = toConsole;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(filePath))!);
            _file = new StreamWriter(filePath, append: true) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {filePath} cannot be written: {e.Message}");
        }
    }

    /// <summary>Every line written since the game started (tests read it).</summary>
    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line)
    {
        _lines.Add(line);
        if (_toConsole) Console.WriteLine(line);
        _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
    }

    public bool Contains(string line) => _lines.Contains(line);

    public int Count(string line) => _lines.Count(l => l == line);

    public void Dispose() => _file?.Dispose();
}
