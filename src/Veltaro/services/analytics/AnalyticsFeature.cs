/*
 * Registers the object that pumps the event poster and puts a tap reporter on each HUD button,
 * including inactive ones.
 */
namespace Veltaro.Analytics;

/// <summary>The analytics forwarder, and a tap report on the head-up buttons wired before it.</summary>
[FeatureTemplate("AnalyticsPump", TemplateMade.Permanent)]
public sealed class AnalyticsFeature : IGameFeature
{
    public int Order => 65;
    public void RegisterTemplates(GameSceneNames scenes) => Prefabs.Register("AnalyticsPump", () => AnalyticsPump.Build().gameObject);

    public void WireHud(CountryHud hud)
    {
        foreach (Button button in hud.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            // A button that already has a reporter is skipped, so wiring again adds no second one;
            // "ShopButton" reports as "Shop".
            if (button.gameObject.GetComponent<OnClickReport>() == null)
                button.gameObject.AddComponent<OnClickReport>().buttonName = button.gameObject.name.Replace("Button", string.Empty, StringComparison.Ordinal);
        }
    }
}
