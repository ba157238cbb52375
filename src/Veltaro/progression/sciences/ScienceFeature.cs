using Veltaro.Engine.UI;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Sciences.Components;

/// <summary>The science dialogs and the science module button; tech-point bursts fly onto the tree's buy button while the dialog shows.</summary>
[FeatureTemplate("ScienceCompletion", TemplateMade.Permanent)]
[FeatureTemplate("SciencePanel", TemplateMade.ByScene)]
[FeatureTemplate("ScienceAdvertPanel", TemplateMade.ByScene)]
[FeatureTemplate("TechBuyPanel", TemplateMade.ByScene)]
public sealed class ScienceFeature : IGameFeature
{
    public int Order => 30;
    public void RegisterTemplates(GameSceneNames scenes) => ScienceTemplates.Register();

    public void Install(GameSceneNames scenes) => RewardHooks.aimTechBurst = AimAtTechBuy;

    public void WireHud(CountryHud hud)
    {
        if (hud.bottomBar == null)
            return;
        // the science button says how many plots are missing while the module is locked, shows the dialog
        // once open, lights its badge while a study can start and counts down to the earliest study end
        ScienceButton? science = null;
        Button sciences = hud.bottomBar.AddModule(GameModule.Science, ModuleArt.NameKey(GameModule.Science),
            () => science?.OnClick(), onLockedClick: () => science?.OnClick());
        science = sciences.gameObject.AddComponent<ScienceButton>();
        science.tipsobObject = sciences.gameObject.FindPath("Face/Badge");
        science.studyTimetText = sciences.gameObject.Find("Caption")?.GetComponent<Text>();
    }

    private static void AimAtTechBuy()
    {
        if (SciencePanel.Instance is { IsDisplaying: true } panel && panel.ScienceTree?.techValueBuyButton is { } buy)
            RewardBursts.AimTech(buy.transform);
    }
}
