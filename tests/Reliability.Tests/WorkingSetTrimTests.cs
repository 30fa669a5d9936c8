/*
 * Checks which mappings WorkingSetTrim picks from smaps text, and what trimming does to real
 * memory. Two tests feed it invented maps through temporary files, one reading with Collect and
 * two with CollectSteady, and compare the resulting Ranges by start and length. The third maps a
 * temporary file into the test process in four ways, touches the pages, awaits TrimInBackground
 * and compares the resident size from Resident before and after, then the bytes. The libc imports
 * and their flags serve that third test, which ends at once outside Linux.
 */
using System.Runtime.InteropServices;
using Convoy.App;

namespace Convoy.Reliability.Tests;

/// <summary>
/// Letting go of program pages once a scene has settled: only pages that can be read back from
/// their file unchanged may go; a page the process wrote to must never be dropped.
/// </summary>
public class WorkingSetTrimTests
{
    /// <summary>
    /// Entries follow the smaps form: a header with range, access, offset, device, inode and path,
    /// then sizes in kB. The last two cover missing knowledge: libnoanon.so has no Anonymous line
    /// and libgarbled.so has one that is not a number, so neither shows that its pages are
    /// unwritten.
    /// </summary>
    private const string Map = """
        7f0000000000-7f0000100000 r-xp 00000000 08:01 11   /usr/lib/libshaders.so
        Size:               1024 kB
        Rss:                 512 kB
        Anonymous:             0 kB
        VmFlags: rd ex mr mw me
        7f0000100000-7f0000200000 r--p 00100000 08:01 11   /usr/lib/libshaders.so
        Size:               1024 kB
        Rss:                1024 kB
        Anonymous:            64 kB
        7f0000200000-7f0000210000 rw-p 00200000 08:01 11   /usr/lib/libshaders.so
        Rss:                  64 kB
        Anonymous:             0 kB
        7f0000300000-7f0000400000 r--p 00000000 00:00 0    [heap]
        Rss:                1024 kB
        Anonymous:             0 kB
        7f0000400000-7f0000410000 r--p 00000000 00:00 0
        Rss:                  64 kB
        Anonymous:             0 kB
        7f0000500000-7f0000510000 r--s 00000000 00:06 5    /dev/dri/card0
        Rss:                  64 kB
        Anonymous:             0 kB
        7f0000600000-7f0000610000 r-xp 00000000 08:01 12   /tmp/old-build/libgame.so (deleted)
        Rss:                  64 kB
        Anonymous:             0 kB
        7f0000700000-7f0000710000 r-xp 00000000 08:01 13   /usr/lib/libcold.so
        Rss:                   0 kB
        Anonymous:             0 kB
        7f0000800000-7f0000a00000 r--s 00000000 08:01 14   /usr/share/dotnet/System.Private.CoreLib.dll
        Rss:                2048 kB
        Anonymous:             0 kB
        7f0000b00000-7f0000b10000 ---p 00000000 08:01 15   /usr/lib/libguard.so
        Rss:                  64 kB
        Anonymous:             0 kB
        7f0000c00000-7f0000c10000 r-xp 00000000 08:01 16   /opt/My Games/Convoy/libraylib.so
        Rss:                  16 kB
        Anonymous:             0 kB
        7f0000d00000-7f0000d10000 r-xp 00000000 08:01 17   /usr/lib/libnoanon.so
        Rss:                  64 kB
        7f0000e00000-7f0000e10000 r-xp 00000000 08:01 18   /usr/lib/libgarbled.so
        Rss:                  64 kB
        Anonymous:           ??? kB
        """;

    [Fact]
    public void OnlyUnwrittenReadOnlyFileMappingsAreChosen()
    {
        var path = Path.GetTempFileName();
        try
        {
            // A raw string takes its line ends from the source file, so a checkout with CRLF would
            // put carriage returns into a map that the kernel writes with plain line feeds.
            File.WriteAllText(path, Map.Replace("\r\n", "\n"));
            var trim = new WorkingSetTrim();
            trim.Collect(path);
            // code that is resident, a read-only shared file, a path with spaces; not: relocated data,
            // writable, anonymous, devices, deleted files, nothing resident, no access, unknown or unreadable state
            Assert.Equal(new (long, long)[]
            {
                (0x7f0000000000, 0x100000),
                (0x7f0000800000, 0x200000),
                (0x7f0000c00000, 0x10000),
            }, trim.Ranges.Select(r => ((long)r.Start, (long)r.Length)));
            // The count is of resident bytes, not of range lengths: 2576 kB is 2,637,824 bytes,
            // while the three ranges together span just over 3 MiB.
            Assert.Equal((512 + 2048 + 16) * 1024L, trim.LastDroppedBytes);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ARangeIsLetGoOnlyIfTheSecondReadingFindsItTheSame()
    {
        // between the two readings a library finished loading: its short-lived read-only
        // reservation (0x7f0000f00000, 1 MiB) is now its code and relocated data, and libcold.so's
        // code became resident; libshaders.so and CoreLib stayed as they were
        const string loading = """
            7f0000000000-7f0000100000 r-xp 00000000 08:01 11   /usr/lib/libshaders.so
            Rss:                 512 kB
            Anonymous:             0 kB
            7f0000700000-7f0000710000 r-xp 00000000 08:01 13   /usr/lib/libcold.so
            Rss:                   0 kB
            Anonymous:             0 kB
            7f0000800000-7f0000a00000 r--s 00000000 08:01 14   /usr/share/dotnet/System.Private.CoreLib.dll
            Rss:                2048 kB
            Anonymous:             0 kB
            7f0000f00000-7f0001000000 r--p 00000000 08:01 19   /usr/lib/libnew.so
            Rss:                  64 kB
            Anonymous:             0 kB
            """;
        // libnew.so starts at 0x7f0000f00000 in both readings but ends at 0x7f0001000000 in the
        // first and 0x7f0000f10000 in the second. Comparing starts alone would accept it, and the
        // 1 MiB range from the first reading would then cover the written data at 0x7f0000f10000.
        const string loaded = """
            7f0000000000-7f0000100000 r-xp 00000000 08:01 11   /usr/lib/libshaders.so
            Rss:                 512 kB
            Anonymous:             0 kB
            7f0000700000-7f0000710000 r-xp 00000000 08:01 13   /usr/lib/libcold.so
            Rss:                  64 kB
            Anonymous:             0 kB
            7f0000800000-7f0000a00000 r--s 00000000 08:01 14   /usr/share/dotnet/System.Private.CoreLib.dll
            Rss:                2048 kB
            Anonymous:             0 kB
            7f0000f00000-7f0000f10000 r-xp 00000000 08:01 19   /usr/lib/libnew.so
            Rss:                  64 kB
            Anonymous:             0 kB
            7f0000f10000-7f0001000000 rw-p 00010000 08:01 19   /usr/lib/libnew.so
            Rss:                  64 kB
            Anonymous:            64 kB
            """;
        string first = Path.GetTempFileName(), second = Path.GetTempFileName();
        try
        {
            File.WriteAllText(first, loading.Replace("\r\n", "\n"));
            File.WriteAllText(second, loaded.Replace("\r\n", "\n"));
            var trim = new WorkingSetTrim();
            // Both states are already on disk, so no wait is needed between the readings.
            trim.CollectSteady(first, second, waitMilliseconds: 0);
            // neither the reservation nor the code that took its place, and not libcold.so, which
            // had nothing resident at the first reading
            Assert.Equal(new (long, long)[] { (0x7f0000000000, 0x100000), (0x7f0000800000, 0x200000) },
                trim.Ranges.Select(r => ((long)r.Start, (long)r.Length)));
        }
        finally
        {
            File.Delete(first);
            File.Delete(second);
        }
    }

    [Fact]
    public async Task PagesComeBackFromTheirFileAndWrittenPagesStay()
    {
        if (!OperatingSystem.IsLinux()) return;
        // 1 MiB is 256 pages of 4096 bytes, or 1024 kB, which is the figure that length / 1024
        // gives for comparing with Resident.
        const int length = 1 << 20;
        var path = Path.GetTempFileName();
        var original = new byte[length];
        // Random bytes tell file content from zeroed pages, and the fixed seed repeats the same
        // content on each run.
        new Random(11).NextBytes(original);
        File.WriteAllBytes(path, original);
        using var file = File.OpenHandle(path);
        // The raw descriptor is only borrowed: the using declaration above keeps the handle open
        // while the mmap calls need it.
        var fd = (int)file.DangerousGetHandle();
        // shared read-only, private never written, private written then made read-only, private writable
        var views = new[]
        {
            (Address: mmap(0, length, ProtRead, MapShared, fd, 0), Writes: false, Drops: true),
            (Address: mmap(0, length, ProtRead, MapPrivate, fd, 0), Writes: false, Drops: true),
            (Address: mmap(0, length, ProtRead | ProtWrite, MapPrivate, fd, 0), Writes: true, Drops: false),
            (Address: mmap(0, length, ProtRead | ProtWrite, MapPrivate, fd, 0), Writes: true, Drops: false),
        };
        try
        {
            foreach (var v in views) Assert.NotEqual(-1, (long)v.Address);
            for (var i = 0; i < views.Length; i++)
            {
                // One access per page is enough to bring it in. A write to a private mapping gives
                // the process its own copy of that page, and the inverted byte always differs from
                // the file's, so a dropped copy would show up as the old value.
                for (var p = 0; p < length; p += 4096)
                    if (views[i].Writes) Marshal.WriteByte(views[i].Address, p, (byte)~original[p]);
                    else _ = Marshal.ReadByte(views[i].Address, p);
            }
            // View 2 now has the same access as view 1, read-only and private, yet holds 256
            // written pages. Access flags alone can no longer tell them apart; the count of
            // anonymous pages can.
            Assert.Equal(0, mprotect(views[2].Address, length, ProtRead));

            foreach (var v in views) Assert.True(Resident(v.Address) >= length / 1024, $"{v.Address:x} not resident before");
            // This trims the test process itself, the four views included. A trim that hangs ends
            // in a TimeoutException after 30 seconds.
            await new WorkingSetTrim().TrimInBackground().WaitAsync(TimeSpan.FromSeconds(30));

            for (var i = 0; i < views.Length; i++)
            {
                var v = views[i];
                // Resident has to be read before the copy below, because copying touches the pages
                // and brings dropped ones back from the file.
                Assert.True(v.Drops ? Resident(v.Address) == 0 : Resident(v.Address) >= length / 1024, $"view {i}: {Resident(v.Address)} kB resident after");
                var bytes = new byte[length];
                Marshal.Copy(v.Address, bytes, 0, length);
                var expected = (byte[])original.Clone();
                // Written views should differ from the file in the first byte of each page, 256
                // bytes in all, and the others should equal it throughout.
                if (v.Writes) for (var p = 0; p < length; p += 4096) expected[p] = (byte)~original[p];
                Assert.True(bytes.AsSpan().SequenceEqual(expected), $"view {i} does not hold what it held before");
            }
        }
        finally
        {
            // mmap reports failure as -1, not zero, so views that were never mapped are skipped
            // when an earlier assertion ends the test.
            foreach (var v in views) if (v.Address != -1) _ = munmap(v.Address, length);
            File.Delete(path);
        }
    }

    /// <summary>The resident kB of the mapping that starts at this address, from the kernel's map.</summary>
    private static long Resident(nint address)
    {
        // smaps writes addresses in lower-case hex without a prefix. The dash closes the number,
        // so only a mapping that starts exactly here matches, not one that merely contains the
        // address.
        var head = $"{(long)address:x}-";
        var inside = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // Field names such as Rss and VmFlags begin with a capital, so a lower-case hex digit
            // at the start marks a mapping's header.
            if (char.IsAsciiHexDigitLower(line[0]) || char.IsAsciiDigit(line[0]))
            {
                // The flag is set anew at each header, so it goes false at the next mapping and an
                // Rss line is credited only to the mapping it stands under.
                if (line.Contains(' ') && line[..line.IndexOf(' ')].Contains('-')) inside = line.StartsWith(head, StringComparison.Ordinal);
                continue;
            }
            if (inside && line.StartsWith("Rss:", StringComparison.Ordinal))
                return long.Parse(line["Rss:".Length..].Replace("kB", "").Trim());
        }
        // Throwing keeps a missing mapping from passing for one with 0 kB resident, which is what
        // the dropped views are expected to show.
        throw new InvalidOperationException($"no mapping at {head}");
    }

    /// <summary>
    /// Linux values, passed straight to libc. The access flags combine with |, so reading and
    /// writing is 3.
    /// </summary>
    private const int ProtRead = 1, ProtWrite = 2, MapShared = 1, MapPrivate = 2;

    /// <summary>
    /// An address of 0 lets the kernel choose the place.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern nint mmap(nint address, nuint length, int prot, int flags, int fd, long offset);

    /// <summary>
    /// Returns 0 on success and -1 on failure, hence the assertion on its result.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mprotect(nint address, nuint length, int prot);

    [DllImport("libc", SetLastError = true)]
    private static extern int munmap(nint address, nuint length);
}
