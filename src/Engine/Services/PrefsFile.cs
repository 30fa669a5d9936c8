using System.Globalization;

namespace Convoy.Engine.Services;

/// <summary>Why the progress file at a path cannot be read as one (the store moves it aside).</summary>
internal sealed class UnreadablePrefsException : Exception
{
    public UnreadablePrefsException(string message) : base(message) { }
}

/// <summary>
/// The file side of the progress store: reading only regular files of bounded size without ever
/// blocking, following a symlink to its target, atomic replacement (temporary file, fsync,
/// rename, fsync of the folder), backups under names that never collide, stale temporary files.
/// </summary>
internal static class PrefsFile
{
    /// <summary>A progress file larger than this is not progress (a link to a device, a runaway write).</summary>
    public const int MaxBytes = 1 << 20;

    private const int MaxLinkHops = 40;

    /// <summary>
    /// The file a save replaces: the path itself, or the final target when it is a symlink, so the
    /// link stays a link and its target is what gets updated. Throws IOException on a link loop.
    /// </summary>
    public static string Target(string path)
    {
        var full = Path.GetFullPath(path);
        for (var hop = 0; hop < MaxLinkHops; hop++)
        {
            FileSystemInfo info = new FileInfo(full);
            if (info.LinkTarget is not { } link) return full;
            full = Path.GetFullPath(link, Path.GetDirectoryName(full)!);
        }
        throw new IOException($"{path}: too many levels of symbolic links");
    }

    /// <summary>The temporary file a save writes before renaming it over <paramref name="target"/>.</summary>
    public static string TempFor(string target) => target + ".tmp";

    /// <summary>
    /// The bytes of the file at <paramref name="path"/>, or null when nothing is there. Throws
    /// <see cref="UnreadablePrefsException"/> when it is not a regular file or is too large, and
    /// IOException or UnauthorizedAccessException when it cannot be read.
    /// </summary>
    public static byte[]? Read(string path)
    {
        if (!UnixFiles.Available) return ReadPortable(path);
        var (kind, _, handle, errno) = UnixFiles.OpenForReading(path);
        if (kind == FileKind.Missing) return null;
        if (handle is null)
        {
            if (kind == FileKind.Other && errno != 0) throw new IOException($"{path}: {UnixFiles.Describe(errno)}", errno);
            throw new UnreadablePrefsException($"it is {KindName(kind)}, not a regular file");
        }
        using (handle)
        {
            // Read up to one byte past the limit, whatever size the file claims (files under /proc say 0).
            var buffer = new byte[MaxBytes + 1];
            var total = 0;
            while (total < buffer.Length)
            {
                var n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n <= 0) break;
                total += n;
            }
            if (total > MaxBytes) throw new UnreadablePrefsException($"it is larger than {MaxBytes / (1 << 20)} MiB");
            return buffer.AsSpan(0, total).ToArray();
        }
    }

    private static byte[]? ReadPortable(string path)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path)) throw new UnreadablePrefsException("it is a folder, not a regular file");
        if (!info.Exists) return null;
        if (info.Length > MaxBytes) throw new UnreadablePrefsException($"it is larger than {MaxBytes / (1 << 20)} MiB");
        return File.ReadAllBytes(path);
    }

    /// <summary>What is at a path, for messages; the link itself is looked at, not its target.</summary>
    public static FileKind KindAt(string path)
    {
        if (UnixFiles.Available) return UnixFiles.Stat(path, followLinks: false).kind;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    public static string KindName(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a named pipe (FIFO)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Regular => "a regular file",
        FileKind.Missing => "missing",
        _ => "something that cannot be opened",
    };

    /// <summary>
    /// A name beside <paramref name="path"/> that nothing uses yet: <c>prefs.json.broken-20250309-141502-123</c>,
    /// with "-2", "-3" … added when two starts fall in the same millisecond.
    /// </summary>
    private static IEnumerable<string> BackupNames(string path, string label)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        yield return $"{path}.{label}-{stamp}";
        for (var k = 2; k < 1000; k++) yield return $"{path}.{label}-{stamp}-{k}";
    }

    /// <summary>
    /// Renames whatever is at <paramref name="path"/> (a file, a FIFO, a folder, a link: the link
    /// itself, never its target) to a fresh backup name. Returns the new name; throws IOException
    /// or UnauthorizedAccessException when it cannot be moved.
    /// </summary>
    public static string MoveAside(string path, string label)
    {
        foreach (var name in BackupNames(path, label))
        {
            if (UnixFiles.Available)
            {
                var errno = UnixFiles.RenameNoReplace(path, name);
                if (errno == 0) return name;
                if (errno == 17 /* EEXIST */) continue;
                if (errno is UnixFiles.EINVAL or UnixFiles.ENOSYS && !Path.Exists(name))
                {
                    // A file system without RENAME_NOREPLACE: checked first, then a plain rename.
                    if (Directory.Exists(path)) Directory.Move(path, name); else File.Move(path, name, overwrite: false);
                    return name;
                }
                throw new IOException(UnixFiles.Describe(errno), errno);
            }
            if (Path.Exists(name)) continue;
            if (Directory.Exists(path)) Directory.Move(path, name); else File.Move(path, name, overwrite: false);
            return name;
        }
        throw new IOException($"no free backup name beside {path}");
    }

    /// <summary>Copies the file to a fresh backup name (never over an earlier backup); returns the name.</summary>
    public static string CopyAside(string path, byte[] content, string label)
    {
        foreach (var name in BackupNames(path, label))
        {
            try
            {
                using var stream = new FileStream(name, FileMode.CreateNew, FileAccess.Write);
                stream.Write(content);
                stream.Flush(flushToDisk: true);
                return name;
            }
            catch (IOException) when (Path.Exists(name)) { }
        }
        throw new IOException($"no free backup name beside {path}");
    }

    /// <summary>
    /// Removes a temporary file left by a save that was killed half-way. A folder of that name is
    /// left alone (it was not made by the game). True when something was removed.
    /// </summary>
    public static bool RemoveStaleTemp(string target)
    {
        var temp = TempFor(target);
        var kind = KindAt(temp);
        if (kind is FileKind.Missing or FileKind.Directory) return false;
        File.Delete(temp);
        return true;
    }

    /// <summary>
    /// Replaces <paramref name="target"/> atomically: a fresh temporary file beside it, written
    /// and flushed to disk, renamed over it, then the folder flushed so the rename itself lasts.
    /// A target that exists and is not a regular file is never replaced.
    /// </summary>
    public static void WriteAtomically(string target, ReadOnlySpan<byte> content)
    {
        var kind = KindAt(target);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new UnreadablePrefsException($"{target} is {KindName(kind)}, not a regular file");
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        var temp = TempFor(target);
        // A leftover temporary file (or anything else under that name) is removed, never opened:
        // CreateNew below refuses to follow a link or open a FIFO that appeared there.
        if (KindAt(temp) is not (FileKind.Missing or FileKind.Directory)) File.Delete(temp);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { if (KindAt(temp) == FileKind.Regular) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        if (UnixFiles.Available) UnixFiles.FsyncFolder(folder);
    }
}
