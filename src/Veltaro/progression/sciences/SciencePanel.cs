/*
 * Builds the science dialog and keeps it up to date while it lives. Build assembles the rows from
 * top to bottom and hands the controls to one ScienceTree, which the tab group then holds.
 * GameSetup subscribes to changes of points and money, and GameDestroy takes back the subscription
 * made with EventCenter. Show, Redraw, the information bar and ScienceCompletion all come to
 * Refresh, which leaves the drawing to the tab group.
 */
namespace Veltaro.Sciences.Components;

/// <summary>
/// The science dialog: the world's and the current country's tabs, the chosen tree with the tech points, the
/// button that buys more and the fit/full toggle, and the chosen science's information bar under the tree.
/// Finished studies are completed by <see cref="ScienceCompletion"/>, which lives in every scene.
/// </summary>
public sealed class SciencePanel : GameDialog<SciencePanel>
{
    public const float CardWidth = 700;
    /// <summary>
    /// The body's rows take 86 + 76 + 660 + 250 = 1072 of this, which leaves 148 for gaps and the
    /// shell's own parts; a taller row has to come out of that.
    /// </summary>
    public const float CardHeight = 1220;
    public const float TreeViewHeight = 660;
    public const float InfoBarHeight = 250;

    /// <summary>Room the zoom toggle's label leaves at each end of the button.</summary>
    public const float ZoomLabelMargin = 22;

    public World? world;
    public CountryTabGroup? countryTabGroup;

    public ScienceTree? ScienceTree => countryTabGroup?.scienceTree;

    public Vector2 GetRectSize() => canvas?.Rect() is { } r ? new Vector2(r.rect.Width, r.rect.Height) : Vector2.Zero;

    /// <summary>
    /// Kept in a field because removal needs the very delegate that was added; a second lambda with
    /// the same body would not match.
    /// </summary>
    private CallBack? _techBadge;

    protected override void GameSetup()
    {
        base.GameSetup();
        world = Sample.ItemManager?.GetSelected<World>();
        countryTabGroup?.GameSetup();
        RefreshOn<TechValueChangedMessage>();
        // Money only bears on buying points, so the buy button is brought up to date without
        // redrawing the dialog.
        RefreshOn<MoneyChangedMessage>(_ => ScienceTree?.RefreshBuyTechButtonState());
        _techBadge = () => ScienceTree?.RefreshBuyTechButtonState();
        EventCenter.AddListener(Veltaro.EventType.RefreshBuyTach, _techBadge);
    }

    protected override void GameDestroy()
    {
        // EventCenter would otherwise go on calling into a destroyed dialog. The field is null
        // when GameSetup never ran.
        if (_techBadge != null)
            EventCenter.RemoveListener(Veltaro.EventType.RefreshBuyTach, _techBadge);
        base.GameDestroy();
    }

    public override void Show()
    {
        Feedback.Sound(a => a.enterSciencePanelClip);
        // Read before base.Show, which puts the dialog on display. Only a real opening jumps to
        // the current country's tab; a Show on an open dialog keeps the chosen tab and just
        // redraws.
        bool was = IsDisplaying;
        base.Show();
        if (!was)
            countryTabGroup?.ActivateNowCountryTab();
        Refresh();
    }

    public void Refresh() => countryTabGroup?.Refresh();

    protected override void Redraw() => Refresh();

    /// <summary>Builds the dialog: tabs, the tech-point row, the tree's view and the information bar.</summary>
    public static SciencePanel Build(GameObject? parent = null) =>
        DialogShell.Build<SciencePanel>("SciencePanel", parent, DialogOrder.Science, new Vector2(CardWidth, CardHeight), "science.Title", (shell, panel) =>
        {
            RectTransform body = shell.Body(10);
            float width = CardWidth - 2 * DialogShell.Padding;

            // tabs
            RectTransform tabs = UiKit.Box(body.gameObject, "Tabs", new Vector2(width, 86));
            Layouts.Row(tabs.gameObject, 16, TextAnchor.MiddleCenter);
            CountryTabGroup group = tabs.gameObject.AddComponent<CountryTabGroup>();
            // The tab gets half the width less half the gap, so two of them fill the row: at a
            // width of 640 that is 312 + 16 + 312.
            CountryTab.Build(tabs.gameObject, "bar_0", new Vector2((width - 16) / 2, 80));
            panel.countryTabGroup = group;

            // the tree's title, the tech points and the zoom toggle
            RectTransform top = UiKit.Box(body.gameObject, "TopBar", new Vector2(width, 76));
            Text title = UiKit.Label(top.gameObject, "TreeName", string.Empty, UiKit.AmountSize, Palette.Text, TextAnchor.MiddleLeft);
            title.rectTransform.anchorMin = new Vector2(0, 0);
            title.rectTransform.anchorMax = new Vector2(0.4f, 1);
            title.rectTransform.offsetMin = new Vector2(8, 0);
            title.rectTransform.offsetMax = Vector2.Zero;

            RectTransform tech = UiKit.Box(top.gameObject, "TechValue", new Vector2(220, 64), new Vector2(40, 0));
            Image techBg = tech.gameObject.AddComponent<Image>();
            techBg.sprite = SpriteLibrary.Shared.Get("card");
            techBg.color = Palette.Lighten(Palette.Tech, 0.7f);
            RectTransform techIcon = UiKit.Box(tech.gameObject, "Icon", new Vector2(48, 48), new Vector2(34, 0), new Vector2(0, 0.5f));
            PictureKit.Icon(techIcon.gameObject, "tech");
            Text techText = UiKit.Label(tech.gameObject, "Value", string.Empty, UiKit.AmountSize, Palette.Text);
            techText.rectTransform.offsetMin = new Vector2(56, 0);
            techText.rectTransform.offsetMax = new Vector2(-60, 0);
            Button buy = UiKit.SpriteButton(tech.gameObject, "TechBuyButton", "+", "button_success", new Vector2(56, 56));
            buy.Rect().anchorMin = buy.Rect().anchorMax = new Vector2(1, 0.5f);
            buy.Rect().anchoredPosition = new Vector2(-32, 0);
            RectTransform mayBuy = UiKit.Box(buy.gameObject, "Badge", new Vector2(24, 24), new Vector2(-2, -2), new Vector2(1, 1), new Vector2(1, 1));
            PictureKit.Mark(mayBuy.gameObject, "circle", Palette.Refusal);
            // Starts off; the tree receives it below as mayBuyTechObject.
            mayBuy.gameObject.SetActive(false);

            Button zoom = UiKit.SecondaryButton(top.gameObject, "ZoomToggle", Feedback.Text("scienceui.Full"), new Vector2(170, 64));
            zoom.Rect().anchorMin = zoom.Rect().anchorMax = new Vector2(1, 0.5f);
            zoom.Rect().anchoredPosition = new Vector2(-90, 0);
            // "Volle Größe" and "Taille réelle" are long for this button: the label keeps a margin inside its face
            // rather than running from edge to edge
            if (UiKit.ButtonLabel(zoom) is { } zoomLabel)
            {
                zoomLabel.rectTransform.offsetMin = new Vector2(ZoomLabelMargin, 7);
                zoomLabel.rectTransform.offsetMax = new Vector2(-ZoomLabelMargin, 0);
                zoomLabel.resizeTextMaxSize = UiKit.BodySize;
            }

            // the tree's view: the map pans inside it
            RectTransform viewRt = UiKit.Box(body.gameObject, "TreeView", new Vector2(width, TreeViewHeight));
            Image viewBg = viewRt.gameObject.AddComponent<Image>();
            viewBg.sprite = SpriteLibrary.Shared.Get("white");
            viewBg.color = Palette.Lighten(Palette.Fog, 0.6f);
            viewRt.gameObject.AddComponent<RectMask2D>();
            ScrollRect scroll = viewRt.gameObject.AddComponent<ScrollRect>();
            // Clamped movement without inertia stops the map at the view's edges and as soon as
            // the drag ends.
            scroll.movementType = ScrollRect.MovementType.Clamped;
            scroll.inertia = false;

            RectTransform map = UiObject.Create("Map", viewRt.gameObject).Rect();
            // Anchor and pivot at the top-left corner match ScienceLayout's tree space, so its
            // coordinates can be used as they are: a node at (200, -150) lies 200 right of the
            // corner and 150 below.
            map.anchorMin = map.anchorMax = new Vector2(0, 1);
            map.pivot = new Vector2(0, 1);
            map.sizeDelta = new Vector2(width, TreeViewHeight);
            scroll.content = map;
            scroll.viewport = viewRt;
            // Children draw in order, so the lines lie under the uplines and both under the nodes
            // added after them.
            RectTransform lines = UiKit.Stretched(map.gameObject, "Lines");
            RectTransform uplines = UiKit.Stretched(map.gameObject, "UpLines");
            foreach (RectTransform l in new[] { lines, uplines })
            {
                l.anchorMin = l.anchorMax = new Vector2(0, 1);
                l.pivot = new Vector2(0, 1);
                // The order counts: with both anchors on one point, zero offsets make the size
                // zero, and sizeDelta then restores the map's size. Swapped, the layer would be
                // left with no area.
                l.offsetMin = l.offsetMax = Vector2.Zero;
                l.sizeDelta = map.sizeDelta;
            }
            ScienceTree tree = map.gameObject.AddComponent<ScienceTree>();
            // the guide finds the tree's items as "dynamic_index_sciences_" + index (after the two line layers)
            Veltaro.Guides.Components.GuideDynamicItemFinder.On(map.gameObject, "sciences");
            ScienceBar.Build(map.gameObject, BaseContainer.NAME + "0");

            ScienceInfoBar info = ScienceInfoBar.Build(body.gameObject, "InfoBar", new Vector2(width, InfoBarHeight));

            // The component is added before these are set, so code run by AddComponent itself
            // would find them null.
            tree.techValueText = techText;
            tree.techValueBuyButton = buy;
            tree.mayBuyTechObject = mayBuy.gameObject;
            tree.lineParent = lines;
            tree.uplineParent = uplines;
            tree.countryName = title;
            tree.amplifyButton = zoom;
            tree.amplifyLabel = UiKit.ButtonLabel(zoom);
            tree.scroll = scroll;
            tree.view = viewRt;
            tree.scienceInfoBar = info;
            // From here on the panel's ScienceTree property answers and the tab group can reach
            // the tree.
            group.scienceTree = tree;
        });
}
