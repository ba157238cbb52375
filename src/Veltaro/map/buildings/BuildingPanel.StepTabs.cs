namespace Veltaro.Buildings.Components;

/// <summary>The building dialog's step tabs: how many levels the level-up button raises, remembered per country.</summary>
public sealed partial class BuildingPanel
{
    // ---- step tabs ----

    private IEnumerable<UpLevelTab> StepTabs() =>
        upLevelTabGroup == null ? [] : upLevelTabGroup.tabs.OfType<UpLevelTab>();

    /// <summary>Gives the step tabs the configured steps and their labels.</summary>
    private void SetUpStepTabs()
    {
        int[] steps = Game.cfg?.selectUplevelNumber ?? new GameConfiguration().selectUplevelNumber;
        int i = 0;
        foreach (UpLevelTab tab in StepTabs())
        {
            // the tab labels itself through its keys
            if (tab.levelTexts.Length == 0 && tab.gameObject.Find("Label")?.GetComponent<Text>() is { } label)
                tab.levelTexts = [label];
            if (i < steps.Length)
                tab.InitData(steps[i]);
            else
                tab.Refresh();
            i++;
        }
    }

    /// <summary>Selects the country's saved step when no step tab is selected yet.</summary>
    private void SelectSavedStep(Country? country)
    {
        if (upLevelTabGroup == null || country == null || GetPicthOnUpLevelTab() != null)
            return;
        UpLevelTab? saved = StepTabs().FirstOrDefault(t => t.level == country.selectUplevel);
        if (saved != null)
            upLevelTabGroup.ActivateTab(saved);
    }

    private void OnStepTabClicked()
    {
        if (deed?.building.country is Country c && GetPicthOnUpLevelTab() is { } tab && c.selectUplevel != tab.level)
        {
            c.selectUplevel = tab.level;
            c.UpdatePlayerPrefs();
            PreferencesFactory.Save();
        }
        // the tab itself plays the click and redraws the dialog
    }
}
