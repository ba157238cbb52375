using System.Runtime.InteropServices;

namespace Veltaro.Engine;

/// <summary>
/// The one game that plays on a data folder: an exclusive lock held for as long as the game runs, on the folder itself
/// (on Linux) and on the file "veltaro.lock" in it. The system drops the locks when the process ends, however it ends,
/// so a killed game never keeps the next one out; and the folder's lock stays whatever becomes of the lock file (deleted,
/// replaced by a backup's). Two games on one folder would each rewrite whole files from their own memory and lose or
/// mix each other's progress.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "veltaro.lock";

    private readonly FileStream _file;
    private int _folder; // the folder's open handle that holds its lock, or -1

    private DataFolderLock(FileStream file, int folder)
    {
        _file = file;
        _folder = folder;
    }

    /// <summary>The lock file's path.</summary>
    public string Path => _file.Name;

    /// <summary>The folder itself is held too (Linux), not only the lock file.</summary>
    public bool HoldsFolder => _folder >= 0;

    /// <inheritdoc cref="TryTake(string, out string?, out bool)"/>
    public static DataFolderLock? TryTake(string folder, out string? refusal) => TryTake(folder, out refusal, out _);

    /// <summary>
    /// Takes the folder's lock, or answers why it cannot: the sentence for the player. <paramref name="running"/> is
    /// true only when another game holds the folder; any other failure (a folder or lock file that cannot be opened,
    /// a read-only disk) names its reason. The folder must exist. An existing lock file is opened as it is, never
    /// rewritten, so a start that is refused changes nothing in the folder.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? refusal, out bool running)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        running = false;
        int held = -1;
        if (OperatingSystem.IsLinux())
        {
            held = LockFolder(folder, out refusal, out running);
            if (refusal != null)
                return null;
        }
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock on the open file that other processes see (flock on Unix)
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            refusal = null;
            return new DataFolderLock(file, held);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Release(held);
            running = e is IOException && HeldByAnother(path);
            refusal = running ? AlreadyRunning(folder) : $"The data folder '{folder}' cannot be used: {e.Message}";
            return null;
        }
    }

    private static string AlreadyRunning(string folder) => $"Veltaro is already running with the data folder '{folder}'.";

    /// <summary>
    /// Whether the lock file is held by another process: it opens for reading without a lock, but not with one. A lock
    /// file that cannot be opened at all, or that can be locked for reading, failed for another reason.
    /// </summary>
    private static bool HeldByAnother(string path)
    {
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        try
        {
            using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None))
                return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Opens the folder and takes its exclusive lock: the handle, or -1 with a refusal (another game holds it, or the
    /// folder cannot be opened), or -1 without one where the file system has no locks (the lock file still serves).
    /// </summary>
    private static int LockFolder(string folder, out string? refusal, out bool running)
    {
        refusal = null;
        running = false;
        int fd = SysOpen(folder, OpenReadOnly | OpenCloseOnExec);
        if (fd < 0)
        {
            refusal = $"The data folder '{folder}' cannot be used: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
            return -1;
        }
        if (SysFlock(fd, LockExclusive | LockNoWait) == 0)
            return fd;
        int errno = Marshal.GetLastPInvokeError();
        SysClose(fd);
        if (errno == WouldBlock)
        {
            running = true;
            refusal = AlreadyRunning(folder);
        }
        return -1;
    }

    private static void Release(int fd)
    {
        if (fd >= 0)
            SysClose(fd);
    }

    public void Dispose()
    {
        _file.Dispose();
        Release(_folder);
        _folder = -1;
    }

    // Linux's numbers (the same on every processor .NET runs on there)
    private const int OpenReadOnly = 0, OpenCloseOnExec = 0x80000;
    private const int LockExclusive = 2, LockNoWait = 4;
    private const int WouldBlock = 11;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int SysFlock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int SysClose(int fd);
}
