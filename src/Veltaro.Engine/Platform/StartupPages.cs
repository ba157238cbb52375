using System.Globalization;
using System.Runtime.InteropServices;

namespace Veltaro.Engine;

/// <summary>
/// Hands the pages of files the start-up read through the process's mappings back to the system's file cache once
/// the game is up: the start-up runs code and reads data that the running game never touches again (the loaders, the
/// parsers, the graphics driver's shader compiler), and every page of a code file it touched stays counted as the
/// process's memory. Only mappings that hold the file's own bytes unchanged are let go, so nothing is lost: a mapping
/// that can be written, or that holds a page changed in place (the C loader's relocations), or any anonymous page, is
/// kept whole. A page let go that is needed again is mapped again from the file cache on its first touch.
/// </summary>
public static partial class StartupPages
{
    private const int DontNeed = 4;

    /// <summary>
    /// Lets go the unchanged file pages of this process's read-only mappings (Linux); the MiB let go, 0 elsewhere or
    /// when the process's mapping list cannot be read.
    /// </summary>
    public static double Return()
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        List<(ulong Start, ulong End, long ResidentKiB)> ranges;
        try
        {
            ranges = UnchangedFileMappings(File.ReadLines("/proc/self/smaps"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The start-up's file pages are kept: the process's mappings could not be read ({e.Message})");
            return 0;
        }
        long kib = 0;
        try
        {
            foreach ((ulong start, ulong end, long resident) in ranges)
            {
                if (Madvise((nint)start, (nuint)(end - start), DontNeed) == 0)
                    kib += resident;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // a C library without it: the pages stay mapped
        }
        return kib / 1024.0;
    }

    /// <summary>
    /// The mappings of a <c>/proc/PID/smaps</c> listing that may be let go without losing anything: backed by a file
    /// that is still there, not writable, with no page changed from the file (no private dirty page) and no anonymous
    /// page, and with pages resident. Each as its address range and the KiB it holds.
    /// </summary>
    internal static List<(ulong Start, ulong End, long ResidentKiB)> UnchangedFileMappings(IEnumerable<string> smaps)
    {
        var found = new List<(ulong, ulong, long)>();
        Mapping? open = null;
        foreach (string line in smaps)
        {
            if (Mapping.TryParseHeader(line) is { } next)
            {
                if (open is { Releasable: true } done)
                    found.Add((done.Start, done.End, done.Rss));
                open = next;
                continue;
            }
            open?.Read(line);
        }
        if (open is { Releasable: true } last)
            found.Add((last.Start, last.End, last.Rss));
        return found;
    }

    private sealed class Mapping
    {
        public ulong Start, End;
        public bool FileBacked, Writable;
        public long Rss, PrivateDirty, Anonymous;
        private bool _sawRss, _sawDirty, _sawAnonymous;

        public bool Releasable => FileBacked && !Writable && _sawRss && _sawDirty && _sawAnonymous
                                  && Rss > 0 && PrivateDirty == 0 && Anonymous == 0;

        /// <summary>A mapping's first line: "start-end perms offset dev inode [path]".</summary>
        public static Mapping? TryParseHeader(string line)
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash)
                return null;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong end)
                || end <= start)
                return null;
            string[] fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 5 || fields[1].Length != 4)
                return null;
            string path = fields.Length > 5 ? fields[5].Trim() : string.Empty;
            return new Mapping
            {
                Start = start,
                End = end,
                Writable = fields[1][1] == 'w',
                // a file still there: not a pseudo mapping ([heap], [stack], memfd:...) nor a file deleted since
                FileBacked = path.StartsWith('/') && !path.EndsWith(" (deleted)", StringComparison.Ordinal),
            };
        }

        public void Read(string line)
        {
            if (Field(line, "Rss:") is long rss)
                (Rss, _sawRss) = (rss, true);
            else if (Field(line, "Private_Dirty:") is long dirty)
                (PrivateDirty, _sawDirty) = (dirty, true);
            else if (Field(line, "Anonymous:") is long anonymous)
                (Anonymous, _sawAnonymous) = (anonymous, true);
        }

        private static long? Field(string line, string name)
        {
            if (!line.StartsWith(name, StringComparison.Ordinal))
                return null;
            ReadOnlySpan<char> rest = line.AsSpan(name.Length).Trim();
            int unit = rest.IndexOf(' ');
            return long.TryParse(unit < 0 ? rest : rest[..unit], NumberStyles.None, CultureInfo.InvariantCulture, out long kib) ? kib : null;
        }
    }

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(nint address, nuint length, int advice);
}
