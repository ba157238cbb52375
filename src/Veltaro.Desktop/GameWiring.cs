namespace Veltaro.Desktop;

/// <summary>Registers the game's scenes and loads the first one.</summary>
internal static class GameWiring
{
    /// <summary>
    /// Sets the configuration variables from their sources (for the game: the user's file and the command line's
    /// settings; for a sample or showcase, which must play the same everywhere, the command line's alone), then
    /// --log-level, which names one of them.
    /// </summary>
    public static void Configure(IReadOnlyList<string> settings, bool readUserFile, int? logLevel)
    {
        ConfigSources.Apply(settings, readUserFile ? ConfigSources.UserFilePath() : null);
        if (logLevel is int level)
            GameDebug.logLevel!.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The game's content opened ahead of the start-up (see <see cref="Game.OpenContentAhead"/>).</summary>
    public static void OpenContentAhead() => Game.OpenContentAhead();

    public static void Start() => GameScenes.Start();
}
