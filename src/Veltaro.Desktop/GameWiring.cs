namespace Veltaro.Desktop;

/// <summary>Registers the game's scenes and loads the first one.</summary>
internal static class GameWiring
{
    public static void Start(int? logLevel)
    {
        if (logLevel is int level)
        {
            ConfigVar.Init();
            GameDebug.logLevel!.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        GameScenes.Start();
    }
}
