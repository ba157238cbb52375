namespace Veltaro.Worlds.Components;

/// <summary>Going between the world map and the countries: the selection is saved, then the scene loads.</summary>
public static class WorldTravel
{
    /// <summary>Selects the country and loads the country scene, which builds its map and moves the production loop to it.</summary>
    public static void Enter(Country country)
    {
        ArgumentNullException.ThrowIfNull(country);
        if (Sample.ItemManager is not { } samples)
        {
            GameDebug.LogError("No samples: " + country + " cannot be entered");
            return;
        }
        samples.SetGetSelectet<Country>(country.sid);
        PreferencesFactory.Save();
        GameManager.LoadLevel(WorldHooks.countryScene, true);
    }

    /// <summary>Leaves the country for the world map: the cached templates are let go, the last country keeps producing.</summary>
    public static void ToWorld()
    {
        if (CountryProcesser.Instance?.country is { } left)
            CountryAway.Left(left);
        Game.res?.UnloadAssetBundles();
        GameManager.LoadLevel(WorldHooks.worldScene, true);
    }
}
