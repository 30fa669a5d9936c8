using System.Runtime.InteropServices;

namespace Convoy.App;

/// <summary>
/// Takes the process's untouched-since-load program pages out of its resident set, as the system
/// would under memory pressure: the pages of read-only file mappings (the code of the runtime, of
/// raylib and of the GL driver's shader compiler, mostly) that were never written to. They stay in
/// the system's file cache, and a page that is used again is mapped back on its first touch, so
/// what stays resident afterwards is the code the game really runs. The shader compiler alone is
/// tens of MiB of code that the window needs only while it compiles a scene's shaders.
/// <para>
/// Only mappings that cannot have changed are let go: not writable, backed by a regular file, and
/// holding no private (copy-on-write) page, which is the only kind a drop could lose. Linux only;
/// elsewhere, or if the process's map cannot be read, nothing happens.
/// </para>
/// </summary>
internal sealed class WorkingSetTrim
{
    private const int MadviseDontNeed = 4;

    // one chunk of the map file at a time; the lines of a mapping's entry are short
    private readonly byte[] _chunk = new byte[64 * 1024];
    private readonly byte[] _line = new byte[4096];
    private readonly List<(nint Start, nint Length)> _ranges = new(1024);
    private bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Bytes of mappings that were let go by the last <see cref="Trim"/> (their resident part).</summary>
    public long LastDroppedBytes { get; private set; }

    private int _running, _runs;

    /// <summary>Whether a trim is under way on its worker now.</summary>
    public bool Running => Volatile.Read(ref _running) == 1;

    /// <summary>Trims started so far.</summary>
    public int Runs => Volatile.Read(ref _runs);

    /// <summary>
    /// <see cref="Trim"/> on a worker thread, so the frame that asks does not wait for the kernel to
    /// describe every mapping (tens of ms on a busy machine); nothing happens if one is still going.
    /// </summary>
    /// <param name="first">Work to do on the same worker just before the trim (once, and only if the trim runs).</param>
    public Task TrimInBackground(Action? first = null)
    {
        if (_unavailable || Interlocked.Exchange(ref _running, 1) == 1) return Task.CompletedTask;
        Interlocked.Increment(ref _runs);
        return Task.Run(() =>
        {
            try
            {
                first?.Invoke();
                Trim();
            }
            finally { Volatile.Write(ref _running, 0); }
        });
    }

    /// <summary>Lets go of the resident pages of every mapping that qualifies (see the class).</summary>
    public void Trim(string mapsPath = "/proc/self/smaps")
    {
        if (_unavailable) return;
        try
        {
            // A library being loaded right now passes through short-lived read-only mappings before
            // its data is mapped and relocated over them; dropping such a range a moment later
            // would throw away the relocated pages. So a range is let go only if a second reading
            // of the map, a tenth of a second later, shows it the same: by then every load under
            // way has finished, and a library that stays loaded keeps its ranges.
            CollectSteady(mapsPath, mapsPath, SteadyMilliseconds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unavailable = true;
            return;
        }
        try
        {
            foreach (var (start, length) in _ranges) _ = madvise(start, (nuint)length, MadviseDontNeed);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    /// <summary>Time between the two readings of the map in <see cref="Trim"/>.</summary>
    internal const int SteadyMilliseconds = 100;

    private readonly HashSet<(nint Start, nint Length)> _firstReading = new();

    /// <summary>Reads the map twice, <paramref name="waitMilliseconds"/> apart, and keeps the ranges both readings chose alike.</summary>
    internal void CollectSteady(string firstPath, string secondPath, int waitMilliseconds)
    {
        Collect(firstPath);
        _firstReading.Clear();
        foreach (var range in _ranges) _firstReading.Add(range);
        if (waitMilliseconds > 0) Thread.Sleep(waitMilliseconds);
        Collect(secondPath);
        _ranges.RemoveAll(r => !_firstReading.Contains(r));
    }

    /// <summary>The ranges found by the last read of the map (what <see cref="Trim"/> let go).</summary>
    internal IReadOnlyList<(nint Start, nint Length)> Ranges => _ranges;

    /// <summary>Reads a map file in the kernel's smaps format and keeps the ranges that may be let go.</summary>
    internal void Collect(string mapsPath)
    {
        _ranges.Clear();
        LastDroppedBytes = 0;
        using var file = new FileStream(mapsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var entry = new Entry();
        int lineLength = 0;
        bool overlong = false;
        int read;
        while ((read = file.Read(_chunk, 0, _chunk.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                var b = _chunk[i];
                if (b != (byte)'\n')
                {
                    if (lineLength < _line.Length) _line[lineLength++] = b;
                    else overlong = true;
                    continue;
                }
                if (!overlong) Line(_line.AsSpan(0, lineLength), ref entry);
                lineLength = 0;
                overlong = false;
            }
        }
        if (lineLength > 0 && !overlong) Line(_line.AsSpan(0, lineLength), ref entry);
        Finish(ref entry);
    }

    private struct Entry
    {
        public bool Open, Candidate, Clean;
        public long Start, End, Resident;
    }

    private void Line(ReadOnlySpan<byte> line, ref Entry entry)
    {
        var space = line.IndexOf((byte)' ');
        if (space < 0) return;
        var first = line[..space];
        var dash = first.IndexOf((byte)'-');
        if (dash > 0)
        {
            // "start-end perms offset dev inode path": a new mapping
            Finish(ref entry);
            entry = default;
            if (!Hex(first[..dash], out entry.Start) || !Hex(first[(dash + 1)..], out entry.End)) return;
            entry.Open = true;
            var rest = line[(space + 1)..];
            var perms = rest.Length >= 4 ? rest[..4] : default;
            // path: after the offset, device and inode fields
            var path = Field(rest, 4);
            entry.Candidate = perms.Length == 4 && perms[0] == (byte)'r' && perms[1] != (byte)'w'
                && path.Length > 1 && path[0] == (byte)'/' && !path.StartsWith("/dev/"u8) && !path.EndsWith("(deleted)"u8);
            entry.Clean = false;
            return;
        }
        if (!entry.Open) return;
        if (first.SequenceEqual("Anonymous:"u8)) entry.Clean = Kilobytes(line[space..]) == 0;
        else if (first.SequenceEqual("Rss:"u8)) entry.Resident = Kilobytes(line[space..]) * 1024;
    }

    private void Finish(ref Entry entry)
    {
        if (entry.Open && entry.Candidate && entry.Clean && entry.Resident > 0 && entry.End > entry.Start)
        {
            _ranges.Add(((nint)entry.Start, (nint)(entry.End - entry.Start)));
            LastDroppedBytes += entry.Resident;
        }
        entry.Open = false;
    }

    /// <summary>The text after the <paramref name="skip"/>-th space-separated field, trimmed.</summary>
    private static ReadOnlySpan<byte> Field(ReadOnlySpan<byte> text, int skip)
    {
        for (var k = 0; k < skip; k++)
        {
            text = text.TrimStart((byte)' ');
            var next = text.IndexOf((byte)' ');
            if (next < 0) return default;
            text = text[next..];
        }
        return text.Trim((byte)' ');
    }

    private static bool Hex(ReadOnlySpan<byte> digits, out long value)
    {
        value = 0;
        if (digits.Length == 0 || digits.Length > 16) return false;
        foreach (var d in digits)
        {
            int v = d is >= (byte)'0' and <= (byte)'9' ? d - '0' : d is >= (byte)'a' and <= (byte)'f' ? d - 'a' + 10 : -1;
            if (v < 0) return false;
            value = (value << 4) | (uint)v;
        }
        return true;
    }

    /// <summary>"   123 kB" as 123; anything unreadable counts as not clean (-1).</summary>
    private static long Kilobytes(ReadOnlySpan<byte> text)
    {
        text = text.TrimStart((byte)' ');
        long value = 0;
        var digits = 0;
        foreach (var d in text)
        {
            if (d is < (byte)'0' or > (byte)'9') break;
            value = value * 10 + (d - '0');
            digits++;
        }
        return digits == 0 ? -1 : value;
    }

    [DllImport("libc", EntryPoint = "madvise", SetLastError = true)]
    private static extern int madvise(nint address, nuint length, int advice);
}
