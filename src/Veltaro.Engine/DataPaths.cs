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
}
