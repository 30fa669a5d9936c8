using System.Buffers.Binary;
using System.Text;
using Convoy.Engine.Services;

namespace Convoy.Engine.Data;

/// <summary>
/// Generated texture pixels kept between runs in the user's cache folder, one file per recipe. A
/// file is named by a hash of the recipe's content, <see cref="Version"/> and the code that paints
/// it, so a changed recipe or painter never reads an old picture. Files are written whole under a
/// temporary name and renamed into place. A file that is not exactly what was written (cut short,
/// changed, not a plain file) is ignored with one log line and the texture is made again; a folder
/// that cannot be written just means the pixels are made every run.
/// </summary>
public sealed class TextureCache
{
    /// <summary>Raised when the file layout or what a key covers changes.</summary>
    public const int Version = 1;

    private static readonly byte[] Magic = "CONVOYTX"u8.ToArray();
    private const int HeaderBytes = 8 + 4 + 4 + 4 + 8;
    private const int HashBytes = 8;
    private const int MaxSide = 4096;

    private readonly Action<string> _report;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _used = new(StringComparer.Ordinal);
    private int _hits, _made, _rejected, _unwritable;

    /// <summary>A cache in <paramref name="folder"/> (created when first written); problems go to <paramref name="report"/>.</summary>
    public TextureCache(string folder, Action<string>? report = null)
    {
        Folder = Path.GetFullPath(folder);
        _report = report ?? (_ => { });
    }

    public string Folder { get; }

    /// <summary>Textures read from the cache, made from their recipe, and cache files ignored as unusable, so far.</summary>
    public (int Hits, int Made, int Rejected) Counts => (Volatile.Read(ref _hits), Volatile.Read(ref _made), Volatile.Read(ref _rejected));

    /// <summary>
    /// The platform's cache folder for this game: $XDG_CACHE_HOME/convoy/textures (else
    /// ~/.cache/convoy/textures), ~/Library/Caches/Convoy/textures on macOS, the local application
    /// data folder on Windows; null when none can be named. <paramref name="environment"/> reads a
    /// variable (the process's own when not given).
    /// </summary>
    public static string? DefaultFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return local.Length == 0 ? null : Path.Combine(local, "Convoy", "cache", "textures");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return home.Length == 0 ? null : Path.Combine(home, "Library", "Caches", "Convoy", "textures");
        var xdg = environment("XDG_CACHE_HOME");
        // XDG_CACHE_HOME counts only as an absolute path; a relative one is ignored, as other desktop programs do
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "convoy", "textures");
        return home.Length == 0 ? null : Path.Combine(home, ".cache", "convoy", "textures");
    }

    /// <summary>The file name for a recipe's content (any text that changes whenever the picture would).</summary>
    public static string KeyOf(string content)
    {
        var bytes = Encoding.UTF8.GetBytes($"v{Version}\n{content}");
        // two differently seeded hashes: 128 bits, so two recipes never meet under one name
        return $"{Hash(bytes, 0xcbf29ce484222325):x16}{Hash(bytes, 0x84222325cbf29ce4):x16}";
    }

    // FNV-1a, 64 bits: a checksum against damage, not a guard against someone who means harm
    // (such a person could write any picture into the user's own cache anyway).
    private static ulong Hash(ReadOnlySpan<byte> bytes, ulong seed = 0xcbf29ce484222325)
    {
        var h = seed;
        foreach (var b in bytes) h = (h ^ b) * 0x100000001b3;
        return h;
    }

    /// <summary>
    /// Pixels of a <paramref name="width"/>x<paramref name="height"/> RGBA texture: read from the
    /// cache under <paramref name="key"/>, or made by <paramref name="make"/> and then stored.
    /// </summary>
    public byte[] Get(string key, int width, int height, Func<byte[]> make)
    {
        _used.TryAdd(key, 0);
        if (TryRead(key, width, height) is { } kept)
        {
            Interlocked.Increment(ref _hits);
            return kept;
        }
        var pixels = make();
        Interlocked.Increment(ref _made);
        if (pixels.Length == (long)width * height * 4) TryWrite(key, width, height, pixels);
        return pixels;
    }

    /// <summary>
    /// Deletes cache files that this run did not use and that were written more than
    /// <paramref name="olderThan"/> ago (other builds' pictures, recipes changed since), and
    /// leftover temporary files as old; returns how many went. Only this cache's own file names
    /// are touched. A file another copy of the game is using stays: it was written recently.
    /// </summary>
    public int Prune(TimeSpan olderThan)
    {
        var removed = 0;
        var before = DateTime.UtcNow - olderThan;
        try
        {
            if (!Directory.Exists(Folder)) return 0;
            foreach (var path in Directory.EnumerateFiles(Folder))
            {
                var name = Path.GetFileName(path);
                var ours = name.EndsWith(".rgba", StringComparison.Ordinal) && IsKey(name[..^5]) && !_used.ContainsKey(name[..^5])
                    || name.EndsWith(".tmp", StringComparison.Ordinal) && name.Length > 32 && IsKey(name[..32]);
                if (!ours || PrefsFile.KindAt(path) != FileKind.Regular || File.GetLastWriteTimeUtc(path) > before) continue;
                File.Delete(path);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a folder that cannot be cleaned is still a cache; the next start tries again
        }
        return removed;
    }

    private static bool IsKey(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);

    private string PathOf(string key) => Path.Combine(Folder, key + ".rgba");

    private byte[]? TryRead(string key, int width, int height)
    {
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide) return null;
        // no folder yet (or none that can be): nothing kept, nothing to complain about
        if (!Directory.Exists(Folder)) return null;
        var path = PathOf(key);
        var expected = HeaderBytes + (long)width * height * 4 + HashBytes;
        try
        {
            // Looked at before opening: a link, a pipe or a device under the name is never read.
            var kind = PrefsFile.KindAt(path);
            if (kind == FileKind.Missing) return null;
            if (kind != FileKind.Regular) return Reject(path, $"it is {PrefsFile.KindName(kind)}, not a plain file");
            var length = new FileInfo(path).Length;
            if (length != expected) return Reject(path, $"{length} bytes where {expected} were written");
            var bytes = new byte[expected];
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan))
                stream.ReadExactly(bytes);
            return Check(bytes, key, width, height) is { } problem ? Reject(path, problem) : bytes.AsSpan(HeaderBytes, width * height * 4).ToArray();
        }
        catch (EndOfStreamException)
        {
            return Reject(path, "it was cut short while being read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reject(path, e.Message);
        }
    }

    private static string? Check(byte[] bytes, string key, int width, int height)
    {
        var span = bytes.AsSpan();
        if (!span[..8].SequenceEqual(Magic)) return "it is not a texture cache file";
        if (BinaryPrimitives.ReadInt32LittleEndian(span[8..]) != Version) return "it was written by another version";
        if (BinaryPrimitives.ReadInt32LittleEndian(span[12..]) != width || BinaryPrimitives.ReadInt32LittleEndian(span[16..]) != height)
            return "its size is not the recipe's";
        if (BinaryPrimitives.ReadUInt64LittleEndian(span[20..]) != Hash(Encoding.ASCII.GetBytes(key))) return "it belongs to another recipe";
        var payload = span.Slice(HeaderBytes, width * height * 4);
        if (BinaryPrimitives.ReadUInt64LittleEndian(span[^HashBytes..]) != Hash(payload)) return "its pixels do not match their checksum";
        return null;
    }

    private byte[]? Reject(string path, string why)
    {
        Interlocked.Increment(ref _rejected);
        _report($"texture cache: ignored {path} ({why}); making the texture again");
        return null;
    }

    private void TryWrite(string key, int width, int height, byte[] pixels)
    {
        if (Volatile.Read(ref _unwritable) != 0) return;
        var bytes = new byte[HeaderBytes + pixels.Length + HashBytes];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], width);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], height);
        BinaryPrimitives.WriteUInt64LittleEndian(span[20..], Hash(Encoding.ASCII.GetBytes(key)));
        pixels.CopyTo(span[HeaderBytes..]);
        BinaryPrimitives.WriteUInt64LittleEndian(span[^HashBytes..], Hash(pixels));
        var target = PathOf(key);
        // A name of its own per writer, so two games starting at once never write into one file.
        var temp = $"{target}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.{Random.Shared.Next():x8}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var kind = PrefsFile.KindAt(target);
            if (kind is not (FileKind.Missing or FileKind.Regular)) return;
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                stream.Write(bytes);
            // The rename is what makes it whole: a reader sees the old file, the new one, or none.
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (PrefsFile.KindAt(temp) == FileKind.Regular) File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            // said once: a read-only or full folder only means the textures are made every run
            if (Interlocked.Exchange(ref _unwritable, 1) == 0)
                _report($"texture cache: cannot write to {Folder} ({e.Message}); textures will be made at every start");
        }
    }
}
