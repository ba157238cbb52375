namespace Veltaro.Status.Components;

/// <summary>
/// Breaks one boost of the selected country down into rows that add up to the total: the selling price (the
/// permanent boost, the advert boost, each running prop), the rage duration, the study time or the offline reward.
/// While the selling price is shown the advert and prop rows count down, and a row whose time runs out goes; the
/// total stays what it was when the dialog opened. Rows are made once and reused.
/// </summary>
public sealed class StatusPanel : GameDialog<StatusPanel>
{
    public const float RowHeight = 46;

    public Text? textTitle;

    /// <summary>What the boost does, in words (a chip of the boost column opens the dialog, and says no more than "x2").</summary>
    public Text? textInfo;
    public RectTransform? container;

    /// <summary>The row template (inactive); without it the dialog shows only its title.</summary>
    public StatusPanelItem? statusItem;

    public StatusPanelType statusPanelType;
    public Country? country;

    /// <summary>The prop rows, in creation order, and each one's deadline (game-clock milliseconds).</summary>
    [NotAuthored]
    public List<StatusPanelItem> propsItems = new();
    [NotAuthored]
    public List<long> propsItemsDeadline = new();

    /// <summary>The advert row, or null.</summary>
    [NotAuthored]
    public StatusPanelItem? advertItem;

    private List<StatusPanelItem> _items = new();
    private readonly List<StatusRow> _rows = new();

    /// <summary>The rows shown, in order.</summary>
    public IEnumerable<StatusPanelItem> ShownRows => _items.Where(i => i.gameObject.activeSelf);

    /// <summary>Rebuilds the rows of <paramref name="panelType"/> for the selected country and shows the dialog.</summary>
    public void Show(StatusPanelType panelType)
    {
        country = Sample.ItemManager?.GetSelected<Country>();
        statusPanelType = panelType;
        propsItems.Clear();
        propsItemsDeadline.Clear();
        advertItem = null;
        if (textTitle != null)
            textTitle.text = Feedback.Text(StatusRows.Title(panelType));
        if (textInfo != null)
            textInfo.text = Feedback.Text(StatusRows.Info(panelType));
        int used = 0;
        if (country != null && statusItem != null && container != null)
        {
            StatusRows.Build(_rows, panelType, country, StatusConfig.Current, Game.GetTimeMillis());
            foreach (StatusRow row in _rows)
            {
                StatusPanelItem item = CreateItem(used++);
                item.Set(row);
                if (row.Clock == StatusRowClock.Advert)
                    advertItem = item;
                else if (row.Clock == StatusRowClock.Deadline)
                {
                    propsItems.Add(item);
                    propsItemsDeadline.Add(row.Deadline);
                }
            }
        }
        for (int i = used; i < _items.Count; i++)
            _items[i].gameObject.SetActive(false);
        Fit(used);
        base.Show();
    }

    /// <summary>A row with the three texts under the container (a reused one when there is one); null without a template.</summary>
    public StatusPanelItem? CreateItem(string a, string b, string c)
    {
        if (statusItem == null || container == null)
            return null;
        int shown = _items.Count(i => i.gameObject.activeSelf);
        StatusPanelItem item = CreateItem(shown);
        item.Set(new StatusRow(a, b, c));
        return item;
    }

    private StatusPanelItem CreateItem(int index)
    {
        while (_items.Count <= index)
        {
            GameObject copy = EngineCore.Instantiate(statusItem!.gameObject, container!.gameObject);
            copy.name = "Row" + _items.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // the template stands aside from the body's column; its copies are the rows' column
            if (copy.GetComponent<LayoutElement>() is { } element)
                element.ignoreLayout = false;
            _items.Add(copy.GetComponent<StatusPanelItem>()!);
        }
        StatusPanelItem item = _items[index];
        item.gameObject.SetActive(true);
        return item;
    }

    private void Fit(int rows)
    {
        if (container != null)
            container.sizeDelta = new Vector2(container.sizeDelta.X, Math.Max(1, rows) * RowHeight);
        if (panelRect != null)
        {
            DialogShell.FitCardToBody(panelRect);
            LayoutRebuilder.ForceRebuildLayoutImmediate(panelRect);
        }
    }

    protected override void Update()
    {
        if (!IsDisplaying || statusPanelType != StatusPanelType.BuffEffect || country == null)
            return;
        long now = Game.GetTimeMillis();
        if (advertItem != null)
        {
            long deadline = country.Effects.Advert.deadline;
            if (now < deadline)
                advertItem.ShowSeconds((deadline - now) / 1000);
            else
            {
                advertItem.gameObject.SetActive(false);
                advertItem = null;
            }
        }
        for (int i = 0; i < propsItems.Count; i++)
        {
            StatusPanelItem item = propsItems[i];
            if (!item.gameObject.activeSelf)
                continue;
            long deadline = propsItemsDeadline[i];
            if (now < deadline)
                item.ShowSeconds((deadline - now) / 1000);
            else
                item.gameObject.SetActive(false);
        }
    }

    // ---- the dialog ----

    public static StatusPanel Build(GameObject? parent = null)
    {
        StatusPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("StatusPanel", parent, DialogOrder.Boost, new Vector2(600, 400), null, out panel);
            shell.Dimmer.raycastTarget = true;
            panel.textTitle = shell.Title;
            RectTransform body = shell.Body(0);
            RectTransform info = UiKit.SizedBox(body.gameObject, "Info", new Vector2(552, 72));
            panel.textInfo = UiKit.Label(info.gameObject, "Text", string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
            shell.Gap(8);
            RectTransform rows = UiKit.Box(body.gameObject, "Rows", new Vector2(552, RowHeight));
            var column = rows.gameObject.AddComponent<VerticalLayoutGroup>();
            column.childAlignment = TextAnchor.UpperCenter;
            column.childControlWidth = column.childControlHeight = false;
            column.childForceExpandWidth = column.childForceExpandHeight = false;
            panel.container = rows;
            panel.statusItem = BuildRow(body.gameObject);
            panel.statusItem.gameObject.SetActive(false);
            shell.Gap(8);
        }
        return panel;
    }

    /// <summary>The row template: sign, description and duration side by side, ignored by the body's layout.</summary>
    private static StatusPanelItem BuildRow(GameObject parent)
    {
        RectTransform row = UiKit.Box(parent, "RowTemplate", new Vector2(552, RowHeight));
        row.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        StatusPanelItem item = row.gameObject.AddComponent<StatusPanelItem>();
        item.textA = Cell(row.gameObject, "A", 60, -246, TextAnchor.MiddleCenter, Palette.Primary);
        item.textB = Cell(row.gameObject, "B", 320, -26, TextAnchor.MiddleLeft, Palette.Text);
        item.textC = Cell(row.gameObject, "C", 160, 196, TextAnchor.MiddleRight, Palette.TextSecondary);
        return item;
    }

    private static Text Cell(GameObject row, string name, float width, float x, TextAnchor alignment, Color color)
    {
        Text t = UiKit.Label(row, name, string.Empty, UiKit.CaptionSize, color, alignment);
        t.rectTransform.anchorMin = t.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        t.rectTransform.sizeDelta = new Vector2(width, StatusPanel.RowHeight);
        t.rectTransform.anchoredPosition = new Vector2(x, 0);
        return t;
    }
}
