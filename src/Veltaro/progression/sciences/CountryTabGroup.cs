namespace Veltaro.Sciences.Components;

/// <summary>
/// The science dialog's two tabs and the tree they choose between: the world's tab (its first child) and a copy of
/// it, "bar_1", bound to the selected country. Activating a tab binds the tree and lays it out again.
/// </summary>
public sealed class CountryTabGroup : Veltaro.UI.Components.TabGroup
{
    public ScienceTree? scienceTree;

    private bool _made;

    public CountryTab? WorldTab => tabs.Count > 0 ? tabs[0] as CountryTab : null;

    public CountryTab? CountryTabOf => tabs.Count > 1 ? tabs[1] as CountryTab : null;

    public override void GameSetup()
    {
        foreach (GameObject child in gameObject.Children)
        {
            if (child.GetComponent<CountryTab>() is { } t)
                t.tabGroup = this;
        }
        base.GameSetup();
        scienceTree?.GameSetup();
        SampleFactory? items = Sample.ItemManager;
        World? world = items?.GetSelected<World>();
        Country? selected = items?.GetSelected<Country>();
        if (WorldTab is not { } first)
            return;
        first.InitData(world, null);
        first.Refresh();
        if (!_made && gameObject.Find("bar_1") == null)
        {
            _made = true;
            CountryTab copy = EngineCore.Instantiate(first, gameObject);
            copy.gameObject.name = "bar_1";
            copy.tabGroup = this;
            copy.GameSetup();
            AddTab(copy);
        }
        if (CountryTabOf is { } second)
        {
            second.InitData(world, selected);
            second.Refresh();
        }
    }

    public override void ActivateTab(Veltaro.UI.Components.Tab tab)
    {
        base.ActivateTab(tab);
        if (tab is CountryTab ct && scienceTree != null)
        {
            scienceTree.InitData(ct.world ?? Sample.ItemManager?.GetSelected<World>(), ct.country);
            scienceTree.isInit = true;
        }
        Refresh();
    }

    /// <summary>Activates the tab of the selected country (nothing when none).</summary>
    public void ActivateNowCountryTab()
    {
        Country? selected = Sample.ItemManager?.GetSelected<Country>();
        if (CountryTabOf is { } t && selected != null)
        {
            t.InitData(Sample.ItemManager?.GetSelected<World>(), selected);
            ActivateTab(t);
        }
    }

    public void Refresh()
    {
        scienceTree?.Refresh();
        foreach (Veltaro.UI.Components.Tab t in tabs)
            (t as CountryTab)?.Refresh();
    }
}
