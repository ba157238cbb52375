using Veltaro.Engine;

namespace Veltaro;

/// <summary>
/// The templates built by code: each is registered with the engine's template table under the name its
/// manifest entry (kind "template") gives it. The main scenes create the ones listed in the main-components
/// registry's file ("prefabs").
/// </summary>
public static class GameTemplates
{
    public static void Register()
    {
        // The shared services: created once per launch ("permanents"), except the flying layer, which each main
        // scene asks for ("prefabs"); a second copy of any of them removes itself.
        Add("AudioManager", BuildAudioManager);
        Add("GeneralDialog", () => GeneralDialog.Build().gameObject);
        Add("AdvertisingTest", () => AdvertisingTest.Build().gameObject);
        Add("Tips", () => Veltaro.UI.Components.Tips.Build().gameObject);
        Add("Tell", () => Veltaro.UI.Components.Tell.Build().gameObject);
        Add("BubbleItemPanel", () => Veltaro.UI.Components.BubbleItemPanel.Build().gameObject);
        Add("FlyingTarget", () => Veltaro.UI.Components.FlyingTarget.Build().gameObject);
        Add("BuildingPanel", () => Veltaro.Buildings.Components.BuildingPanel.Build().gameObject);
        Add("UpStarPanel", () => Veltaro.Buildings.Components.UpStarPanel.Build().gameObject);
        Add("BuildingEffectManager", () => Veltaro.Buildings.Components.BuildingEffectManager.Build().gameObject);
        // the country screen's build, unlock and recipe dialogs and the construction animation
        Add("BuildPanel", () => Veltaro.Countries.Components.BuildPanel.Build().gameObject);
        Add("UnlockAreaPanel", () => Veltaro.Countries.Components.UnlockAreaPanel.Build().gameObject);
        Add("UnlockDeedPanel", () => Veltaro.Countries.Components.UnlockDeedPanel.Build().gameObject);
        Add("UnlockNewRecipePanel", () => Veltaro.Countries.Components.UnlockNewRecipePanel.Build().gameObject);
        Add("RecipeInfoPanel", () => Veltaro.Countries.Components.RecipeInfoPanel.Build().gameObject);
        Add("BuildAminItem", () => Veltaro.Countries.Components.BuildAminItem.Build().gameObject);
        // each country's map and locked-area marker: "Country" + sid and "Area" + sid, for any country the content lists
        Prefabs.RegisterResolver(CountryTemplate);
        // the plot button and the level-up feedback on the map
        Add("DeedButton", () => Veltaro.Countries.Components.DeedButton.Build().gameObject);
        Add("UplevelTipsManager", () => Veltaro.Buildings.Components.UplevelTipsManager.Build().gameObject);
        Add("UpstarNoticeEffect", () => Veltaro.Buildings.Components.UpstarNoticeEffect.Build().gameObject);
    }

    /// <summary>The sound desk: the calm tune looping as music, and the effect sources; it survives scene loads.</summary>
    private static GameObject BuildAudioManager()
    {
        AudioManager audio = AudioManager.Build(SoundSynth.Tune(), effectSources: 4);
        audio.isPersistent = true;
        audio.gradualVolumeOnSwitchMusic = true;
        return audio.gameObject;
    }

    private static Func<GameObject>? CountryTemplate(string name)
    {
        if (CountrySid(name, "Country") is int sid)
            return () => Veltaro.Countries.Components.CountryMapTemplate.Build(sid).gameObject;
        if (CountrySid(name, "Area") is not null)
            return () => Veltaro.Countries.Components.AreaMarkerTemplate.Build().gameObject;
        return null;
    }

    /// <summary>The positive number after <paramref name="prefix"/> when that is the whole rest of the name.</summary>
    private static int? CountrySid(string name, string prefix) =>
        name.StartsWith(prefix, StringComparison.Ordinal)
        && name.Length > prefix.Length
        && name.AsSpan(prefix.Length).IndexOfAnyExceptInRange('0', '9') < 0
        && int.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int sid)
        && sid > 0
            ? sid
            : null;

    /// <summary>Registers a builder whose object is returned as built (the template table keeps it aside).</summary>
    public static void Add(string name, Func<GameObject> builder) => Prefabs.Register(name, builder);
}
