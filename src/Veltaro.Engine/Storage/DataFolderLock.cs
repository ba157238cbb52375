namespace Veltaro.Engine;

/// <summary>
/// The one game that plays on a data folder: an exclusive lock on the file "veltaro.lock" in it, held open for as long
/// as the game runs. The system drops the lock when the process ends, however it ends, so a killed game never keeps
/// the next one out. Two games on one folder would each rewrite whole files from their own memory and lose or mix
/// each other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "veltaro.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock file's path.</summary>
    public string Path => _file.Name;

    /// <summary>
    /// Takes the folder's lock, or answers why it cannot: the sentence for the player when another game holds the
    /// folder (or the lock file cannot be opened). The folder must exist. An existing lock file is opened as it is,
    /// never rewritten, so a start that is refused changes nothing in the folder.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? refusal)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock on the open file that other processes see (flock on Unix)
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            refusal = null;
            return new DataFolderLock(file);
        }
        catch (IOException) when (File.Exists(path))
        {
            refusal = $"Veltaro is already running with the data folder '{folder}'.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"The data folder '{folder}' cannot be used: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
