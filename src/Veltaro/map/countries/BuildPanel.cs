namespace Veltaro.Countries.Components;

/// <summary>
/// The build dialog of an empty, unlocked plot: one row per factory of the country, in the country's order,
/// each with its price, its recipes, how many the player holds and the plot's effect on it. Factories open one
/// after the other, so the dialog opens the country's first factory when it is still locked.
/// </summary>
public sealed class BuildPanel : GameDialog<BuildPanel>
{
    public Country? country;
    public Deed? deed;

    /// <summary>The factory rows.</summary>
    public BaseContainer? buildingContainer;

    protected override void GameSetup()
    {
        base.GameSetup();
        buildingContainer?.GameSetup();
        RefreshOn<MoneyChangedMessage>();
    }

    protected override void Redraw() => Refresh();

    /// <summary>Shows the dialog for the plot; a country whose first factory is still locked gets it now, with its first recipe.</summary>
    public void Show(Country country, Deed deed)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(deed);
        Show();
        Factory? first = country.Factories.Count > 0 ? country.Factories[0] : null;
        if (first is { IsUnlocked: false })
        {
            lock (country.EconomyLock)
                first.UnlockAndFirstRecipe();
            PreferencesFactory.Save();
        }
        this.country = country;
        this.deed = deed;
        Refresh();
    }

    /// <summary>One row per factory of the country, bound to the plot and refreshed.</summary>
    public void Refresh()
    {
        if (buildingContainer == null || country == null || deed == null)
            return;
        Country c = country;
        Deed d = deed;
        new RowList<FactoryBar>(buildingContainer).Show(c.Factories, (bar, factory, _) =>
        {
            bar.InitData(d, factory, c);
            bar.Refresh();
        });
    }

    /// <summary>The shown row of that factory, or null.</summary>
    public FactoryBar? GetFactoryOnClickTheScope(int factoryId)
    {
        if (buildingContainer == null)
            return null;
        for (int i = 0; i < buildingContainer.Count; i++)
        {
            if (buildingContainer[i] is FactoryBar bar && bar.factory?.sid == factoryId)
                return bar;
        }
        return null;
    }

    /// <summary>The shown row at that index, or null outside the range.</summary>
    public FactoryBar? GetFactoryBarByIndex(int index) => new RowList<FactoryBar>(buildingContainer)[index];

    public const float CardWidth = 680f;
    public const float CardHeight = 1040f;

    /// <summary>The build dialog: a white card with its header, a scrolling list of factory rows and a close button.</summary>
    public static BuildPanel Build(GameObject? parent = null)
    {
        BuildPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("BuildPanel", parent, DialogOrder.Country, new Vector2(CardWidth, CardHeight), "building.BuildTitle", out panel);
            RectTransform card = shell.Card;

            RectTransform view = UiKit.Stretched(card.gameObject, "Scroll");
            view.offsetMin = new Vector2(16, 16);
            view.offsetMax = new Vector2(-16, -UiKit.HeaderHeight - 12);
            (_, RectTransform content) = UiKit.ScrollColumn(view, 14, new RectOffset(4, 4, 4, 8));

            panel.buildingContainer = content.gameObject.AddComponent<BaseContainer>();
            // the guide finds the rows as "dynamic_index_factories_" + index
            Veltaro.Guides.Components.GuideDynamicItemFinder.On(content.gameObject, "factories");
            FactoryBar.Build(content.gameObject, BaseContainer.NAME + "0");
        }
        return panel;
    }
}
