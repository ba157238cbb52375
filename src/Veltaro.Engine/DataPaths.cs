namespace Veltaro.Engine;

/// <summary>Where the game keeps its files.</summary>
public static class DataPaths
{
    /// <summary>$XDG_DATA_HOME/veltaro, else ~/.local/share/veltaro.</summary>
    public static string DefaultPersistentFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "veltaro");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".local", "share", "veltaro");
    }

    /// <summary>
    /// Makes sure the data folder can be used: creates it when missing. The reason it cannot (a file of that
    /// name, no permission, a bad name), as one sentence for the player, or null when it can.
    /// </summary>
    public static string? PrepareFolder(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
            return "No data folder was given.";
        if (File.Exists(folder))
            return $"The data folder '{folder}' is a file, not a folder; give --data a folder.";
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The data folder '{folder}' cannot be used: {e.Message}";
        }
    }
}
