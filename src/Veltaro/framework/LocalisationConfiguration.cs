namespace Veltaro;

/// <summary>Optional set-up of the built-in text tables.</summary>
public sealed class LocalisationConfiguration
{
    public enum SetupModeType
    {
        /// <summary>Use the built-in tables "Default/Localisation" and "Localisation" when they exist.</summary>
        Auto = 0,

        /// <summary>Use the tables listed in <see cref="_specifiedLocalisationData"/>.</summary>
        Specified = 1,
    }

    public SetupModeType _setupMode = SetupModeType.Auto;

    public LocalisationData[] _specifiedLocalisationData = [];

    /// <summary>The language names offered; empty means every language of the tables.</summary>
    public string[] _supportedLanguages = [];
}
