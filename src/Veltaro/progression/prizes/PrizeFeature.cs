using Veltaro.UI.Components;

namespace Veltaro.Prizes.Components;

/// <summary>The prize dialogs; the timed prize in the side column, the daily coins and the leader and prop prizes at the left edge.</summary>
[FeatureTemplate("TimedFreePrizePanel", TemplateMade.ByScene)]
[FeatureTemplate("LeaderFreePrizeAdverDialog", TemplateMade.ByScene)]
[FeatureTemplate("PropFreePrizeAdverDialog", TemplateMade.ByScene)]
[FeatureTemplate("DailyFreeCoins", TemplateMade.Permanent)]
public sealed class PrizeFeature : IGameFeature
{
    public int Order => 140;
    public void RegisterTemplates(GameSceneNames scenes) => PrizeTemplates.Register();

    public void WireHud(CountryHud hud) => PrizeHud.Wire(hud);
}
