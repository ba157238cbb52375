namespace Veltaro.Worlds.Components;

/// <summary>A country's bar template and its height (the default bar's for a country without a template).</summary>
public static class CountryBarHeight
{
    /// <summary>The registered template "CountryBar" + sid, or null (the default bar is used).</summary>
    public static GameObject? Template(Country c) => ResManager.GetCountryBarPrefab(c.sid);

    public static float Of(Country c) =>
        Template(c)?.transform is Veltaro.Engine.UI.RectTransform rt ? rt.sizeDelta.Y : CountryBarTemplate.Size.Y;
}
