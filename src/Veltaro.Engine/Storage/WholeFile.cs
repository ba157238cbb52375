using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Veltaro.Engine;

/// <summary>
/// A file that is written whole, again and again, at a path fixed when this is made (a record file, the engine
/// store, their temporary and copy files). On Linux a write goes to the system straight from the path's bytes kept
/// here, so writing makes no object (the runtime's file handle is one object per open, and the background writers
/// write every few seconds for as long as the game runs); elsewhere it goes through the runtime's file handles.
/// Failures are the runtime's kinds: a missing folder a <see cref="DirectoryNotFoundException"/>, a missing file a
/// <see cref="FileNotFoundException"/>, no right an <see cref="UnauthorizedAccessException"/>, the rest an
/// <see cref="IOException"/>.
/// </summary>
public sealed unsafe partial class WholeFile
{
    private readonly byte[]? _native; // the path's UTF-8 bytes and a closing zero, on Linux

    public WholeFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        if (OperatingSystem.IsLinux())
        {
            _native = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
            System.Text.Encoding.UTF8.GetBytes(path, _native);
        }
    }

    public string Path { get; }

    /// <summary>
    /// Makes the file anew (or empties it) and writes the bytes; with <paramref name="durable"/> they are on the disk
    /// when this returns, and <paramref name="beforeDiskFlush"/> (tests) is told the path just before they go there.
    /// </summary>
    public void Write(ReadOnlySpan<byte> bytes, bool durable, Action<string>? beforeDiskFlush = null)
    {
        if (_native == null)
        {
            using SafeFileHandle handle = File.OpenHandle(Path, FileMode.Create, FileAccess.Write, FileShare.None);
            RandomAccess.Write(handle, bytes, 0);
            if (durable)
            {
                beforeDiskFlush?.Invoke(Path);
                RandomAccess.FlushToDisk(handle);
            }
            return;
        }
        int fd = Open(OpenWrite | OpenCreate, LockExclusive, "write");
        try
        {
            // emptied only once it is held, as the runtime does: a file another holds is not cut short
            if (SysFtruncate(fd, 0) != 0)
                throw Failure(Marshal.GetLastPInvokeError(), "empty");
            fixed (byte* start = bytes)
            {
                int done = 0;
                while (done < bytes.Length)
                {
                    nint n = SysWrite(fd, start + done, (nuint)(bytes.Length - done));
                    if (n < 0)
                    {
                        int errno = Marshal.GetLastPInvokeError();
                        if (errno == Interrupted)
                            continue;
                        throw Failure(errno, "write");
                    }
                    done += (int)n;
                }
            }
            if (durable)
            {
                beforeDiskFlush?.Invoke(Path);
                Sync(fd);
            }
        }
        finally
        {
            Close(fd);
        }
    }

    /// <summary>Puts the file, written before, to the disk (<paramref name="beforeDiskFlush"/> as for <see cref="Write"/>).</summary>
    public void FlushToDisk(Action<string>? beforeDiskFlush = null)
    {
        beforeDiskFlush?.Invoke(Path);
        if (_native == null)
        {
            using SafeFileHandle handle = File.OpenHandle(Path, FileMode.Open, FileAccess.Write, FileShare.Read);
            RandomAccess.FlushToDisk(handle);
            return;
        }
        int fd = Open(OpenWrite, LockShared, "open");
        try
        {
            Sync(fd);
        }
        finally
        {
            Close(fd);
        }
    }

    /// <summary>Renames this file over <paramref name="target"/>, which it replaces in one step.</summary>
    public void MoveOver(WholeFile target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_native == null || target._native == null)
        {
            File.Move(Path, target.Path, overwrite: true);
            return;
        }
        fixed (byte* from = _native)
        fixed (byte* to = target._native)
        {
            if (SysRename(from, to) != 0)
                throw target.Failure(Marshal.GetLastPInvokeError(), "rename " + Path + " over");
        }
    }

    /// <summary>
    /// Opens the file and holds it as the runtime's shares do (writing: no one else; flushing: others may read), so
    /// a reader of the runtime's meets a file being written as a sharing failure, not half a file.
    /// </summary>
    private int Open(int flags, int lockKind, string what)
    {
        int fd;
        fixed (byte* path = _native)
        {
            while ((fd = SysOpen(path, flags | OpenCloseOnExec, NewFileMode)) < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno != Interrupted)
                    throw Failure(errno, what);
            }
        }
        // as the runtime: only a file held by another stops the open; a file system without locks does not
        if (SysFlock(fd, lockKind | LockNoWait) != 0 && Marshal.GetLastPInvokeError() == WouldBlock)
        {
            SysClose(fd);
            throw new IOException($"Could not {what} '{Path}': it is being used by another process");
        }
        return fd;
    }

    /// <summary>
    /// Lets go of the hold first, as the runtime does: a process started meanwhile shares the open file until it runs
    /// its program, and closing alone would leave the file held until then.
    /// </summary>
    private static void Close(int fd)
    {
        SysFlock(fd, Unlock);
        SysClose(fd);
    }

    private void Sync(int fd)
    {
        if (SysFsync(fd) != 0)
            throw Failure(Marshal.GetLastPInvokeError(), "flush");
    }

    private Exception Failure(int errno, string what)
    {
        string message = $"Could not {what} '{Path}': {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            NoEntry when !Directory.Exists(System.IO.Path.GetDirectoryName(Path)) => new DirectoryNotFoundException(message),
            NoEntry => new FileNotFoundException(message, Path),
            NoAccess or NotPermitted or IsDirectory => new UnauthorizedAccessException(message),
            _ => new IOException(message),
        };
    }

    // Linux's numbers (the same on every processor .NET runs on there)
    private const int OpenWrite = 0x1, OpenCreate = 0x40, OpenCloseOnExec = 0x80000;
    private const int LockShared = 1, LockExclusive = 2, LockNoWait = 4, Unlock = 8;
    private const int NewFileMode = 0x1B6; // rw-rw-rw-, less the process's mask, as the runtime makes files
    private const int NotPermitted = 1, NoEntry = 2, Interrupted = 4, WouldBlock = 11, NoAccess = 13, IsDirectory = 21;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int SysOpen(byte* path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int SysFlock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int SysFtruncate(int fd, long length);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint SysWrite(int fd, byte* bytes, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int SysFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int SysClose(int fd);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static partial int SysRename(byte* from, byte* to);
}
