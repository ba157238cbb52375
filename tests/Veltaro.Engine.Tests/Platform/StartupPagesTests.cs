/*
 * Checks how StartupPages picks the file mappings whose resident pages can be dropped, and what
 * dropping them does to live memory. Block builds a fake smaps entry, so the first three tests
 * feed chosen listings to StartupPages.UnchangedFileMappings and compare the ranges it returns.
 * The last test works on real memory: it maps a temporary file twice, calls StartupPages.Return,
 * and reads both views again. That one asserts nothing outside Linux.
 */
using System.IO.MemoryMappedFiles;

namespace Veltaro.Engine.Tests.Platform;

/// <summary>Which mappings the start-up's file pages are handed back from: only those holding a file's own bytes unchanged.</summary>
public sealed class StartupPagesTests
{
    /// <summary>One mapping as /proc/PID/smaps lists it (sizes in KiB).</summary>
    private static string[] Block(string range, string perms, string path, long rss, long privateDirty = 0, long anonymous = 0) =>
    [
        $"{range} {perms} 00000000 fe:00 1234567                    {path}".TrimEnd(),
        "Size:                104 kB",
        "KernelPageSize:        4 kB",
        "MMUPageSize:           4 kB",
        $"Rss:                 {rss} kB",
        $"Pss:                 {rss} kB",
        "Shared_Clean:          0 kB",
        "Shared_Dirty:          0 kB",
        $"Private_Clean:       {rss - privateDirty} kB",
        $"Private_Dirty:       {privateDirty} kB",
        $"Referenced:          {rss} kB",
        $"Anonymous:           {anonymous} kB",
        "LazyFree:              0 kB",
        "Swap:                  0 kB",
        "Locked:                0 kB",
        "VmFlags: rd mr mw me sd",
    ];

    /// <summary>
    /// The three numbers in a row are Rss, Private_Dirty and Anonymous in KiB, and the flag says
    /// whether the mapping must be reported. Permissions, path and counts each decide on their own:
    /// the writable r2r.dll row has no dirty page and is still refused, and libm.so.6 is refused
    /// because its Rss is 0.
    /// </summary>
    [Theory]
    // a library's code and an assembly mapped shared for reading: the file's own bytes
    [InlineData("r-xp", "/usr/lib/libLLVM-15.so.1", 96, 0, 0, true)]
    [InlineData("r--s", "/opt/game/System.Private.CoreLib.dll", 40, 0, 0, true)]
    [InlineData("r--p", "/usr/share/icu/icudt72l.dat", 12, 0, 0, true)]
    // read-only data the C loader relocated in place: its pages differ from the file's
    [InlineData("r--p", "/usr/lib/libLLVM-15.so.1", 80, 80, 80, false)]
    // writable: a page may change the moment after it was looked at
    [InlineData("rw-p", "/opt/game/Veltaro.Desktop.r2r.dll", 64, 0, 0, false)]
    // no file to read the pages from again
    [InlineData("rw-p", "[heap]", 64, 64, 64, false)]
    [InlineData("r-xp", "", 16, 0, 0, false)]
    [InlineData("r-xs", "/memfd:doublemapper (deleted)", 32, 0, 0, false)]
    [InlineData("r-xp", "/opt/game/libraylib.so (deleted)", 16, 0, 0, false)]
    // nothing held
    [InlineData("r-xp", "/usr/lib/libm.so.6", 0, 0, 0, false)]
    public void Only_a_read_only_mapping_of_a_file_whose_every_page_is_the_files_own_is_handed_back(
        string perms, string path, long rss, long privateDirty, long anonymous, bool handedBack)
    {
        // The range spans 0x1a000 bytes, which is the 104 KiB that Block writes as Size.
        string[] smaps = Block("7f3a10000000-7f3a1001a000", perms, path, rss, privateDirty, anonymous);

        List<(ulong Start, ulong End, long ResidentKiB)> found = StartupPages.UnchangedFileMappings(smaps);

        // A reported mapping carries its range parsed from hexadecimal and its Rss, not its Size:
        // 96 for the first row, although the range covers 104 KiB.
        if (handedBack)
            Assert.Equal([(0x7f3a10000000UL, 0x7f3a1001a000UL, rss)], found);
        else
            Assert.Empty(found);
    }

    [Fact]
    public void A_listing_gives_each_mapping_that_may_go_with_its_own_range_and_size()
    {
        string[] smaps =
        [
            .. Block("7f0000000000-7f0000004000", "r--p", "/usr/lib/libz.so.1", 16),
            .. Block("7f0000004000-7f0000010000", "r-xp", "/usr/lib/libz.so.1", 48),
            .. Block("7f0000010000-7f0000012000", "rw-p", "/usr/lib/libz.so.1", 8, 8, 8),
            .. Block("7f0000020000-7f0000021000", "rw-p", "", 4, 4, 4),
            .. Block("7f0000030000-7f0000038000", "r--s", "/opt/game/Veltaro.dll", 20),
        ];

        // The first two ranges touch and share a path, yet they must come back as two entries, in
        // listing order. The writable and the nameless mapping between them and the last one are
        // left out.
        List<(ulong Start, ulong End, long ResidentKiB)> found = StartupPages.UnchangedFileMappings(smaps);

        Assert.Equal(
            [(0x7f0000000000UL, 0x7f0000004000UL, 16L), (0x7f0000004000UL, 0x7f0000010000UL, 48L), (0x7f0000030000UL, 0x7f0000038000UL, 20L)],
            found);
    }

    [Fact]
    public void A_listing_cut_short_before_a_mappings_dirty_count_keeps_that_mapping()
    {
        string[] whole = Block("7f0000004000-7f0000010000", "r-xp", "/usr/lib/libz.so.1", 48);
        // These six lines already hold a readable file mapping with an Rss of 48, so the missing
        // Private_Dirty and Anonymous counts are what must keep it from being reported.
        string[] cut = whole[..6]; // up to Pss: whether a page changed is not known

        Assert.Empty(StartupPages.UnchangedFileMappings(cut));
    }

    [Fact]
    public void Pages_handed_back_read_the_same_bytes_again_and_a_changed_copy_keeps_its_change()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string path = Path.Combine(Path.GetTempPath(), "veltaro-pages-" + Guid.NewGuid().ToString("N"));
        const int length = 64 * 1024;
        byte[] bytes = new byte[length];
        // The i / 4096 term makes the 4 KiB blocks differ. 4096 * 7 is a multiple of 256, so
        // without it each block would repeat the first; with it, block 1 starts with byte 1 and
        // block 2 with byte 2.
        for (int i = 0; i < length; i++)
            bytes[i] = (byte)(i * 7 + i / 4096);
        File.WriteAllBytes(path, bytes);
        try
        {
            using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            using MemoryMappedViewAccessor shared = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            using MemoryMappedViewAccessor copy = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite);
            byte[] before = new byte[length];
            // Reading the whole view brings its pages into memory, which gives Return something to
            // hand back.
            shared.ReadArray(0, before, 0, length);
            // Offset 5000 lies in the second 4 KiB block, so this write gives the copy-on-write
            // view a private version of that block, while the file and the shared view keep the
            // old byte.
            copy.Write(5000, (byte)0xA5);

            double returned = StartupPages.Return();

            Assert.True(returned > 0, "the test's read-only view of its file was resident and may go");
            byte[] after = new byte[length];
            shared.ReadArray(0, after, 0, length);
            Assert.Equal(bytes, after);
            Assert.Equal(0xA5, copy.ReadByte(5000));
            // Byte 4999 sits beside the changed one and still has the file's value, so the private
            // block survived as a whole.
            Assert.Equal(bytes[4999], copy.ReadByte(4999));
        }
        finally
        {
            // The views and the mapping are declared inside the try block, so they are disposed
            // before the file is deleted here.
            File.Delete(path);
        }
    }
}
