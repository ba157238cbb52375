namespace Veltaro.PropsPanels.Components;

/// <summary>
/// A props panel's list of one kind of prop: an item per sample of the kind in sample order, copied from the
/// template under the tab's grid when the tab is set up for a country, then kept in step by <see cref="Refresh"/>.
/// </summary>
public abstract class PropsItemsTab : DisplayObject
{
    public PropsButtonItem? template;
    public GameObject? grid;
    [NotAuthored]
    public Dictionary<int, PropsButtonItem> propsItems = new();
    public Country? targetCountry;

    protected abstract IEnumerable<Props> Kind();

    protected abstract string Label(Props prop);

    protected virtual string ItemName(Props prop) => "prop_" + prop.sid.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fills the tab for the country (once; a later call only changes the country and refreshes).</summary>
    public void Init(Country? country)
    {
        targetCountry = country;
        if (template == null || country == null)
            return;
        template.gameObject.SetActive(false);
        GameObject parent = grid ?? gameObject;
        foreach (Props p in Kind())
        {
            if (!propsItems.TryGetValue(p.sid, out PropsButtonItem? item))
            {
                GameObject copy = EngineCore.Instantiate(template.gameObject, parent);
                copy.name = ItemName(p);
                item = copy.GetComponent<PropsButtonItem>()!;
                item.GameSetup();
                propsItems[p.sid] = item;
            }
            item.gameObject.SetActive(true);
            item.Init(country, p, Label(p));
        }
    }

    public void Refresh()
    {
        foreach (PropsButtonItem item in propsItems.Values)
            item.Refresh();
    }

    /// <summary>The tab's layout: a title and a two-column grid holding the hidden template.</summary>
    public static T Build<T>(GameObject parent, string name, string titleKey) where T : PropsItemsTab, new()
    {
        T tab = Titled<T>(parent, name, titleKey);
        tab.grid = Grid(tab.gameObject, "Items", PropsButtonItem.Size, new RectOffset(0, 0, 0, 0)).gameObject;
        tab.template = PropsButtonItem.Build(tab.grid, "Template");
        return tab;
    }

    /// <summary>
    /// A tab of the dialog's list: a column of rows as wide as the tab, as tall as they are, under the title of the
    /// key, with the tab's component <typeparamref name="T"/> on it.
    /// </summary>
    internal static T Titled<T>(GameObject parent, string name, string titleKey) where T : Component, new()
    {
        RectTransform box = UiKit.Box(parent, name, new Vector2(620, 100));
        Layouts.Column(box.gameObject, 10, TextAnchor.UpperCenter, controlWidth: true, expandWidth: true);
        box.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        T tab = box.gameObject.AddComponent<T>();
        Text title = UiKit.Label(box.gameObject, "Title", string.Empty, UiKit.BodySize, Palette.Header, key: titleKey);
        title.rectTransform.sizeDelta = new Vector2(600, 44);
        return tab;
    }

    /// <summary>A centred grid of two columns that is as tall as its rows.</summary>
    public static GridLayoutGroup Grid(GameObject parent, string name, Vector2 cell, RectOffset padding)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(620, cell.Y));
        var g = rt.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = cell;
        g.spacing = new Vector2(16, 16);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 2;
        g.childAlignment = TextAnchor.UpperCenter;
        g.padding = padding;
        rt.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return g;
    }
}
