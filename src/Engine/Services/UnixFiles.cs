using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Convoy.Engine.Services;

/// <summary>What sits at a path: the kinds the progress store tells apart.</summary>
internal enum FileKind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Other }

/// <summary>
/// The few Linux calls the progress store needs and .NET does not offer: open without blocking
/// (a FIFO would otherwise hang the game at start), the file type of an open descriptor, an
/// advisory lock that dies with its process, a rename that never replaces, and an fsync of a
/// folder. Elsewhere (<see cref="Available"/> false) the store falls back to plain .NET calls.
/// </summary>
internal static partial class UnixFiles
{
    private const int AtFdCwd = -100, AtEmptyPath = 0x1000, AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int LockExclusive = 2, LockNonBlocking = 4, NoReplace = 1;
    public const int ENOENT = 2, EWOULDBLOCK = 11, EINVAL = 22, ENOSYS = 38;

    private static readonly bool Arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
    private const int ReadOnly = 0, ReadWrite = 2, Create = 0x40, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private static int NoFollow => Arm ? 0x8000 : 0x20000;

    /// <summary>True on Linux, where these calls exist.</summary>
    public static bool Available => OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int NativeClose(int fd);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int NativeFsync(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int NativeFlock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int NativeStatx(int dirFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "renameat2", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeRenameAt2(int oldDirFd, string oldPath, int newDirFd, string newPath, uint flags);

    /// <summary>The text of an error number, as the system words it.</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    /// <summary>
    /// Opens a file for reading without ever blocking (O_NONBLOCK: a FIFO with no writer opens at
    /// once) and reports what the descriptor is. Only a regular file comes back as a handle.
    /// </summary>
    public static (FileKind kind, long size, SafeFileHandle? handle, int errno) OpenForReading(string path)
    {
        var fd = NativeOpen(path, ReadOnly | NonBlocking | CloseOnExec, 0);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT) return (FileKind.Missing, 0, null, 0);
            // A socket or a device that refuses to open is still something other than a regular file.
            var (kind, _, _) = Stat(path, followLinks: true);
            return (kind is FileKind.Missing or FileKind.Regular ? FileKind.Other : kind, 0, null, errno);
        }
        var (k, size, statErrno) = StatFd(fd);
        if (k != FileKind.Regular)
        {
            NativeClose(fd);
            return (k, size, null, statErrno);
        }
        return (k, size, new SafeFileHandle(fd, ownsHandle: true), 0);
    }

    /// <summary>The kind and size of what is at a path (the link itself when <paramref name="followLinks"/> is false).</summary>
    public static unsafe (FileKind kind, long size, int errno) Stat(string path, bool followLinks)
    {
        var buffer = stackalloc byte[256];
        if (NativeStatx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return (errno == ENOENT ? FileKind.Missing : FileKind.Other, 0, errno);
        }
        return (KindOf(*(ushort*)(buffer + 28)), *(long*)(buffer + 40), 0);
    }

    private static unsafe (FileKind kind, long size, int errno) StatFd(int fd)
    {
        var buffer = stackalloc byte[256];
        if (NativeStatx(fd, "", AtEmptyPath, StatxType | StatxSize, buffer) != 0)
            return (FileKind.Other, 0, Marshal.GetLastPInvokeError());
        // struct statx: stx_mode at byte 28, stx_size at byte 40, the same on every architecture.
        return (KindOf(*(ushort*)(buffer + 28)), *(long*)(buffer + 40), 0);
    }

    private static FileKind KindOf(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.Fifo,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    /// <summary>
    /// Takes an exclusive lock on a lock file, without waiting. The kernel drops it when the process
    /// ends however it ends, so a killed game never leaves a stale lock. Returns the descriptor to
    /// keep open, or -1 and the error (<see cref="EWOULDBLOCK"/>: another process holds it).
    /// </summary>
    public static (int fd, int errno) TryLock(string lockPath)
    {
        var fd = NativeOpen(lockPath, ReadWrite | Create | NonBlocking | CloseOnExec | NoFollow, 0x1A4 /* 0644 */);
        if (fd < 0) return (-1, Marshal.GetLastPInvokeError());
        var (kind, _, _) = StatFd(fd);
        if (kind != FileKind.Regular)
        {
            NativeClose(fd);
            return (-1, EINVAL);
        }
        if (NativeFlock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            NativeClose(fd);
            return (-1, errno);
        }
        return (fd, 0);
    }

    public static void Close(int fd)
    {
        if (fd >= 0) NativeClose(fd);
    }

    /// <summary>Renames unless the new name exists (RENAME_NOREPLACE); 0 or the error number.</summary>
    public static int RenameNoReplace(string from, string to) =>
        NativeRenameAt2(AtFdCwd, from, AtFdCwd, to, NoReplace) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>Flushes a folder's entries to disk, so a rename inside it survives a power cut.</summary>
    public static void FsyncFolder(string folder)
    {
        var fd = NativeOpen(folder, ReadOnly | CloseOnExec, 0);
        if (fd < 0) return;
        NativeFsync(fd);
        NativeClose(fd);
    }
}
