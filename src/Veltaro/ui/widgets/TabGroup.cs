namespace Veltaro.UI.Components;

/// <summary>
/// Keeps one of its tabs selected. Tabs are told apart by their object name: a second tab with a listed name is
/// not added, and selecting by either selects the listed one.
/// </summary>
public class TabGroup : DisplayObject
{
    [NotAuthored]
    public List<Tab> tabs = new();

    /// <summary>Sets up and adds every direct child that carries a tab, in order.</summary>
    public override void GameSetup()
    {
        base.GameSetup();
        foreach (GameObject child in gameObject.Children.ToArray())
        {
            Tab? tab = child.GetComponent<Tab>();
            if (tab == null)
                continue;
            tab.GameSetup();
            AddTab(tab);
        }
    }

    /// <summary>Appends the tab when it belongs to this group and no tab of its name is listed yet.</summary>
    public void AddTab(Tab tab)
    {
        if (tab == null || tab.tabGroup != this)
            return;
        string n = tab.name;
        if (tabs.Exists(t => t.name == n))
            return;
        tabs.Add(tab);
    }

    /// <summary>Removes the first listed tab of the given tab's name.</summary>
    public void RemoveTab(Tab tab)
    {
        if (tab == null)
            return;
        string n = tab.name;
        int i = tabs.FindIndex(t => t.name == n);
        if (i >= 0)
            tabs.RemoveAt(i);
    }

    /// <summary>Selects every listed tab named as the given one and deselects the rest.</summary>
    public virtual void ActivateTab(Tab tab)
    {
        string n = tab.name;
        foreach (Tab t in tabs.ToArray())
            t.SetPitchOn(t.name == n);
    }

    /// <summary>The first selected tab, or null.</summary>
    public virtual Tab? GetPitchOnTab() => tabs.Find(t => t.isPitchOn);

    /// <summary>The tab at <paramref name="index"/>, or null outside the list.</summary>
    public Tab? GetTabByIndex(int index) => index >= 0 && index < tabs.Count ? tabs[index] : null;
}
