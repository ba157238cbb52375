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

    public IEnumerable<FeatureShowcase> Showcases =>
    [
        new("science", static stage => Show(stage, techBuy: false)),
        new("techbuy", static stage => Show(stage, techBuy: true)),
    ];

    /// <summary>
    /// The science dialog on the country's tree through the dialog's own handlers: the first science studied and
    /// finished with coins, the next one left running and shown in the information bar; for "techbuy" the
    /// tech-point dialog opens over it.
    /// </summary>
    private static IEnumerator Show(ShowcaseStage stage, bool techBuy)
    {
        Country country = stage.Country;
        Player.SetModuleUnlocked(GameModule.Science);
        // the module's icon flies to its button over every dialog: the dialog opens once it has landed
        yield return ShowcaseStage.ModuleLanded();
        SciencePanel? panel = SciencePanel.Instance;
        if (panel == null)
        {
            Log.Error("The showcase found no science dialog");
            yield break;
        }
        panel.Show();
        yield return ShowcaseStage.Frames(5);
        ScienceTree? tree = panel.ScienceTree;
        if (tree?.Manager is not { } manager || manager.Sciences.Count < 2)
        {
            Log.Error("The showcase found no science tree for " + country);
            yield break;
        }
        foreach (Science s in manager.Sciences.Where(s => s.prefixScience.Length == 0).Take(2).ToList())
        {
            tree.NodeOf(s.sid)?.OnClick();
            yield return null;
            tree.scienceInfoBar?.OnClickStudy();
            yield return null;
            if (s == manager.Sciences[0])
            {
                tree.scienceInfoBar?.OnClickStudy(); // the speed-up dialog
                yield return ShowcaseStage.Frames(5);
                ScienceAdvertPanel.Instance?.FinishByCoins();
                yield return ShowcaseStage.Frames(5);
            }
        }
        if (manager.Science is { } running)
            tree.NodeOf(running.sid)?.OnClick();
        panel.Refresh();
        yield return ShowcaseStage.Frames(10);
        if (techBuy)
        {
            lock (country.EconomyLock)
                country.Money?.Add(new BigInteger(2500));
            TechBuyPanel.Instance?.Show();
        }
    }
}
