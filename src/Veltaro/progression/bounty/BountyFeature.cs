using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Bounty.Components;

/// <summary>The bounty task's dialog and its side-column button.</summary>
[FeatureTemplate("BountyTaskPanel", TemplateMade.ByScene)]
public sealed class BountyFeature : IGameFeature
{
    public int Order => 110;
    public void RegisterTemplates(GameSceneNames scenes) => BountyTemplates.Register();

    public void WireHud(CountryHud hud)
    {
        if (hud.sideColumn == null)
            return;
        // the bounty button shows the current bounty task, its badge while it can be collected and the hint strip
        BountyTaskButton? bounty = null;
        Button bountyButton = hud.sideColumn.AddModule(GameModule.BountyTask, ModuleArt.NameKey(GameModule.BountyTask),
            () => bounty?.OnClick(), () => bounty?.IsBadgeOn == true);
        bounty = BountyTaskButton.Attach(bountyButton);
    }
}
