namespace Convoy.Engine.Services;

/// <summary>
/// The persistent preferences store: 32-bit integers and strings under string keys, kept apart
/// in the file so a key's type is never guessed. Held in memory and written atomically (temporary
/// file, fsync, rename, fsync of the folder) at the end of any frame that changed it and at quit,
/// so a crash loses at most one frame of changes and never leaves a broken file.
/// Whatever the file system does, the game plays on: a file that cannot be read is moved aside,
/// a save that fails is retried with growing pauses and reported once, and a second copy of the
/// game on the same file is refused its saves rather than allowed to write over the first's.
/// </summary>
public sealed class Prefs : IDisposable
{
    public const int FileVersion = PrefsFormat.FileVersion;

    /// <summary>A progress file larger than this is moved aside unread.</summary>
    public const int MaxFileBytes = PrefsFile.MaxBytes;

    /// <summary>The first pause after a failed save, doubled after each further failure up to <see cref="MaxRetrySeconds"/>.</summary>
    public const double FirstRetrySeconds = 0.5, MaxRetrySeconds = 30;

    /// <summary>The player-facing reason when another copy of the game holds the file.</summary>
    public const string InUseReason = "another copy of Convoy is using this progress file";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Action<string>? _log;
    private readonly HashSet<string> _loggedErrors = new(StringComparer.Ordinal);
    private double _nextAttempt = double.NegativeInfinity;
    private double _retryDelay = FirstRetrySeconds;
    private bool _failing;
    private int _lockFd = -1;
    private FileStream? _portableLock;

    /// <summary>An in-memory store that is never written (tests that need no file).</summary>
    public Prefs() { }

    private Prefs(string path, Action<string>? log)
    {
        FilePath = path;
        _log = log;
    }

    public string? FilePath { get; }

    /// <summary>True when something changed since the last save that reached the file.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Number of completed saves (tests read it).</summary>
    public int SaveCount { get; private set; }

    /// <summary>Number of save attempts that failed (tests read it).</summary>
    public int FailedSaves { get; private set; }

    /// <summary>
    /// Why progress cannot be saved, in the player's words ("the disk is full"), from the first
    /// problem on; null while every save has worked. The save notice shows it once.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// Set when this store never writes its file (another copy holds it, or the path is not a file
    /// and could not be moved): play goes on in memory.
    /// </summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>The clock for retry pauses, in seconds; real time unless a test sets its own.</summary>
    public Func<double> Clock { get; set; } = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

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
    /// With <paramref name="exclusive"/> (the game itself) a lock file beside the progress file
    /// keeps a second copy of the game from saving over this one: that copy plays without saving.
    /// </summary>
    public static Prefs Open(string path, Action<string>? log = null, bool exclusive = false)
    {
        var prefs = new Prefs(path, log);
        prefs.Load(exclusive);
        return prefs;
    }

    private void Load(bool exclusive)
    {
        var path = FilePath!;
        string target;
        try { target = PrefsFile.Target(path); }
        catch (IOException e)
        {
            SetAside(path, e.Message);
            return;
        }
        // The lock and the temporary file sit beside the file that saves replace. A link to a
        // device or a FIFO is moved aside below, so then that is the path itself: nothing is ever
        // created or removed beside /dev/zero.
        var home = PrefsFile.KindAt(target) is FileKind.Regular or FileKind.Missing ? target : Path.GetFullPath(path);
        if (exclusive && !TakeLock(home)) return;
        // A temporary file left by a save that was killed half-way never held anything the real
        // file lacks (the rename is what commits a save), so it goes without a word.
        try { PrefsFile.RemoveStaleTemp(home); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        byte[]? bytes;
        PrefsFormat.Content content;
        try
        {
            bytes = PrefsFile.Read(target);
            if (bytes is null) return;
            content = PrefsFormat.Parse(bytes);
        }
        catch (UnreadablePrefsException e)
        {
            SetAside(path, e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Neither readable nor safe to write over: what is in it may be real progress.
            ReadOnly(Reason(e), $"prefs file {path} cannot be read ({e.Message}); playing on without saving");
            return;
        }
        foreach (var (k, v) in content.Ints) _ints[k] = v;
        foreach (var (k, v) in content.Strings) _strings[k] = v;
        if (content.Dropped.Count + content.Repeated.Count == 0) return;

        // Keep the original beside the store so nothing typed in by hand is lost, then write the
        // cleaned store back at the end of the first frame.
        string copy;
        try { copy = PrefsFile.CopyAside(target, bytes, "bad-values"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { copy = "(no copy made)"; }
        var notes = content.Repeated.Concat(content.Dropped.Select(d => "ignored " + d)).ToList();
        var shown = notes.Count <= 12 ? notes : notes.Take(12).Append($"and {notes.Count - 12} more").ToList();
        Write($"prefs file {path}: {string.Join("; ", shown)} (original kept as {copy})");
        IsDirty = true;
    }

    // Moves an unreadable file (or FIFO, device link, folder) aside and starts empty; when it cannot
    // be moved it is left alone and the game plays on in memory.
    private void SetAside(string path, string why)
    {
        _ints.Clear();
        _strings.Clear();
        try
        {
            var aside = PrefsFile.MoveAside(path, "broken");
            Write($"prefs file {path} could not be read ({why}); moved to {aside}, starting with empty progress");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadOnly($"{path} is not a progress file ({why}) and cannot be moved",
                $"prefs file {path} could not be read ({why}) and could not be moved ({e.Message}); left alone, playing on without saving");
        }
    }

    private bool TakeLock(string target)
    {
        if (!UnixFiles.Available)
        {
            // Elsewhere a file opened without sharing does the same while this process keeps it open.
            try
            {
                _portableLock = new FileStream(target + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return true;
            }
            catch (UnauthorizedAccessException) { return true; }
            catch (IOException) when (!File.Exists(target + ".lock")) { return true; }
            catch (IOException) { }
        }
        else
        {
            var (fd, errno) = UnixFiles.TryLock(target + ".lock");
            if (fd >= 0)
            {
                _lockFd = fd;
                return true;
            }
            if (errno != UnixFiles.EWOULDBLOCK) return true; // no lock file possible here (read-only folder): saves report their own errors
        }
        // Read the progress so this copy shows it, but never write: the other copy's saves would be lost.
        try
        {
            if (PrefsFile.Read(target) is { } bytes)
            {
                var content = PrefsFormat.Parse(bytes);
                foreach (var (k, v) in content.Ints) _ints[k] = v;
                foreach (var (k, v) in content.Strings) _strings[k] = v;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnreadablePrefsException) { }
        ReadOnly(InUseReason, $"prefs file {FilePath} is in use by another copy of Convoy; this copy plays on without saving");
        return false;
    }

    private void ReadOnly(string reason, string line)
    {
        ReadOnlyReason = reason;
        SaveProblem ??= reason;
        Write(line);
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

    /// <summary>Saves when something changed (the end of a frame); after a failure, only once the retry pause is over.</summary>
    public void SaveIfChanged()
    {
        if (IsDirty && ReadOnlyReason is null && Clock() >= _nextAttempt) Save();
    }

    /// <summary>Writes the store now (quit): temporary file, fsync, rename over the real one, fsync of the folder.</summary>
    public void Save()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }
        if (ReadOnlyReason is not null) return;
        try
        {
            PrefsFile.WriteAtomically(PrefsFile.Target(FilePath), PrefsFormat.Write(_ints, _strings));
            IsDirty = false;
            SaveCount++;
            _retryDelay = FirstRetrySeconds;
            _nextAttempt = double.NegativeInfinity;
            if (_failing) Write($"prefs saved to {FilePath} again");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnreadablePrefsException)
        {
            // Keep playing; try again after a pause that grows, so a full disk is not hammered every frame.
            IsDirty = true;
            FailedSaves++;
            _failing = true;
            _nextAttempt = Clock() + _retryDelay;
            _retryDelay = Math.Min(_retryDelay * 2, MaxRetrySeconds);
            SaveProblem ??= Reason(e);
            if (_loggedErrors.Add(e.Message)) Write($"prefs could not be saved to {FilePath}: {e.Message}");
        }
    }

    // What the player is told: the common causes in plain words, anything else as the system says it.
    private string Reason(Exception e)
    {
        var errno = e.HResult;
        var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath!));
        return e switch
        {
            UnreadablePrefsException => e.Message,
            UnauthorizedAccessException => $"no permission to write to {folder}",
            IOException when errno is 28 or 122 || e.Message.Contains("No space left", StringComparison.Ordinal) => "the disk is full",
            IOException when errno == 30 || e.Message.Contains("Read-only file system", StringComparison.Ordinal) => $"{folder} is read-only",
            DirectoryNotFoundException or FileNotFoundException => $"the folder {folder} cannot be made or written to",
            _ => e.Message,
        };
    }

    // The log must never stop the game, even when it is the full disk that made the save fail.
    private void Write(string line)
    {
        try { _log?.Invoke(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    /// <summary>Lets go of the lock file (the process ending does it too).</summary>
    public void Dispose()
    {
        UnixFiles.Close(_lockFd);
        _lockFd = -1;
        _portableLock?.Dispose();
        _portableLock = null;
    }
}
