namespace Veltaro.Sciences.Components;

/// <summary>
/// The tree of the chosen tab: one <see cref="ScienceBar"/> per science at its place (the container's rows), the
/// elbowed lines to each science from its prerequisites (greyed while the prerequisite has no level), the tree's
/// title, the player's tech points with the button to buy more and its badge, the fit/full toggle, and the
/// information bar of the chosen science. The tree pans by dragging and the wheel inside its view.
/// </summary>
public sealed class ScienceTree : BaseContainer
{
    /// <summary>Height kept above the tree inside the dialog (tabs and the tech-point row are outside the view here, so 0).</summary>
    public float topHeight;

    public World? world;
    public Country? country;

    public Text? techValueText;
    public Button? techValueBuyButton;
    public GameObject? mayBuyTechObject;
    public RectTransform? lineParent;
    public RectTransform? uplineParent;
    public Text? countryName;
    public Button? amplifyButton;
    public Text? amplifyLabel;
    public ScrollRect? scroll;
    public RectTransform? view;
    public ScienceInfoBar? scienceInfoBar;

    /// <summary>The fit/full toggle: 0 fit, 1 full size.</summary>
    public float amplifyValue;

    public Vector2 mapScaleVector2 = Vector2.One;
    public Vector2 mapSizeVector2;
    public bool isInit = true;

    public readonly Dictionary<int, List<Image>> lineImages = new();

    public override void GameSetup()
    {
        base.GameSetup();
        if (rect != null)
            mapScaleVector2 = new Vector2(rect.localScale.X, rect.localScale.Y);
        scienceInfoBar?.GameSetup();
    }

    protected override void SetUpOnce()
    {
        techValueBuyButton?.onClick.AddListener(OpenTechBuy);
        amplifyButton?.onClick.AddListener(() => OnCilckAmplifyMap(amplifyValue > 0.5f ? 0f : 1f));
    }

    public ScienceManager? Manager => (country?.scienceManager ?? world?.scienceManager) as ScienceManager;

    public void InitData(World? w, Country? c)
    {
        country = c;
        world = c == null ? w : null;
    }

    /// <summary>The nodes shown now, in the tree's order.</summary>
    public IEnumerable<ScienceBar> Nodes
    {
        get
        {
            for (int i = 0; i < Count; i++)
            {
                if (this[i] is ScienceBar bar)
                    yield return bar;
            }
        }
    }

    public ScienceBar? NodeOf(int scienceId) => Nodes.FirstOrDefault(b => b.science?.sid == scienceId);

    public void Refresh()
    {
        ScienceManager? manager = Manager;
        if (manager == null)
            return;
        if (countryName != null)
            countryName.text = country != null ? country.Name : Feedback.Text("lbl.World");
        if (techValueText != null)
            techValueText.text = new BigInteger(Player.CreateSingleton().TechValue).Symbolize(2);
        IReadOnlyList<Science> sciences = manager.Sciences;
        ReSize(sciences.Count);
        for (int i = 0; i < sciences.Count; i++)
        {
            if (this[i] is not ScienceBar bar)
                continue;
            bar.scienceTree = this;
            bar.InitData(sciences[i], manager);
            bar.Refresh();
        }
        if (isInit)
        {
            isInit = false;
            SetScienceSize(sciences);
            DrawLine();
            AmplifyMap(amplifyValue);
            if (!manager.IsIdle && manager.Science is { } studied)
                ShowScienceInfo(studied, manager);
            else
            {
                SetScienceIsPitch(0);
                scienceInfoBar?.InitData(null, manager);
                scienceInfoBar?.Refresh();
            }
        }
        if (scienceInfoBar?.science != null)
            scienceInfoBar.Refresh();
        foreach (ScienceBar bar in Nodes)
        {
            bar.KeepCaptionsReadable(rect?.localScale.X ?? 1f);
            if (bar.science != null && lineImages.TryGetValue(bar.science.sid, out List<Image>? pieces))
            {
                foreach (Image piece in pieces)
                    piece.color = bar.science.level == 0 ? LineGrey : LineColor;
            }
        }
        RefreshBuyTechButtonState();
    }

    public static readonly Color LineColor = Palette.Tech;
    public static readonly Color LineGrey = Palette.Fog;

    /// <summary>The nodes as the layout sees them.</summary>
    public List<ScienceLayout.Node> LayoutNodes() =>
        Nodes.Where(b => b.science != null)
            .Select(b => new ScienceLayout.Node(b.science!.sid, b.science.position, new Vector2(ScienceBar.Width, ScienceBar.Height), ScienceBar.RangeSize, b.science.prefixScience))
            .ToList();

    private void SetScienceSize(IReadOnlyList<Science> sciences)
    {
        Vector2 viewSize = view != null ? new Vector2(view.rect.Width, view.rect.Height) : new Vector2(600, 600);
        mapSizeVector2 = ScienceLayout.TreeSize(LayoutNodes(), new Vector2(ScienceBar.Width, ScienceBar.Height), 0, viewSize.Y - topHeight);
        if (rect != null)
            rect.sizeDelta = mapSizeVector2;
        if (lineParent != null)
            lineParent.sizeDelta = mapSizeVector2;
        if (uplineParent != null)
            uplineParent.sizeDelta = mapSizeVector2;
        _ = sciences;
    }

    /// <summary>Draws every connection again (the line containers cleared first).</summary>
    public void DrawLine()
    {
        foreach (RectTransform? parent in new[] { lineParent, uplineParent })
        {
            if (parent == null)
                continue;
            foreach (GameObject child in parent.gameObject.Children.ToArray())
                EngineCore.Destroy(child);
        }
        lineImages.Clear();
        List<ScienceLayout.Piece> pieces = ScienceLayout.Lines(LayoutNodes(), ScienceBar.LineThickness, ScienceBar.LineThickness);
        int n = 0;
        foreach (ScienceLayout.Piece p in pieces)
        {
            RectTransform? parent = p.Vertical ? uplineParent : lineParent;
            if (parent == null)
                continue;
            RectTransform rt = UiKit.Box(parent.gameObject, "Line" + n++, new Vector2(MathF.Max(0, p.Size.X), MathF.Max(0, p.Size.Y)));
            rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
            rt.pivot = new Vector2(0, 1);
            // the pieces stand on the centre line of the thickness: the top edge half a thickness above
            rt.anchoredPosition = new Vector2(p.Position.X, p.Position.Y);
            Image img = rt.gameObject.AddComponent<Image>();
            img.sprite = SpriteLibrary.Shared.Get("white");
            img.color = LineColor;
            img.raycastTarget = false;
            if (!lineImages.TryGetValue(p.From, out List<Image>? list))
                lineImages[p.From] = list = new List<Image>();
            list.Add(img);
        }
    }

    /// <summary>Applies the toggle's position: 0 fits the tree into the view, 1 shows it at full size.</summary>
    public void AmplifyMap(float value)
    {
        amplifyValue = value;
        Vector2 viewSize = view != null ? new Vector2(view.rect.Width, view.rect.Height) : mapSizeVector2;
        (float scale, Vector2 size) = ScienceLayout.Zoom(value, viewSize, topHeight, 0, mapSizeVector2, mapScaleVector2.X);
        if (rect != null)
        {
            rect.sizeDelta = size;
            rect.localScale = new Vector3(scale, scale, 1);
            rect.anchoredPosition = Vector2.Zero;
        }
        foreach (ScienceBar bar in Nodes)
            bar.KeepCaptionsReadable(scale);
        scroll?.StopMovement();
        if (amplifyLabel != null)
            amplifyLabel.text = Feedback.Text(value > 0.5f ? "scienceui.Fit" : "scienceui.Full");
    }

    /// <summary>The zoom toggle: a press on the position already shown does nothing.</summary>
    public void OnCilckAmplifyMap(float value)
    {
        if ((MathF.Abs(value) < 1e-3f && amplifyValue <= 0.5f) || (MathF.Abs(value - 1) < 1e-3f && amplifyValue > 0.5f))
            return;
        Feedback.Ordinary();
        AmplifyMap(value);
    }

    public void ShowScienceInfo(Science science, ScienceManager manager)
    {
        if (scienceInfoBar == null)
            return;
        scienceInfoBar.InitData(science, manager);
        scienceInfoBar.Refresh();
        SetScienceIsPitch(science.sid);
        scienceInfoBar.gameObject.SetActive(true);
    }

    public void SetScienceIsPitch(int scienceId)
    {
        foreach (ScienceBar bar in Nodes)
            bar.SetPitch(scienceId != 0 && bar.science?.sid == scienceId);
    }

    /// <summary>Moves the tree so that the node of that science is centred.</summary>
    public void GoToScienceBar(int scienceId)
    {
        if (rect == null || NodeOf(scienceId) is not { science: { } s })
            return;
        Vector2 half = new(ScienceBar.Width / 2, -ScienceBar.Height / 2);
        rect.anchoredPosition = -(s.position + half) * rect.localScale.X;
    }

    /// <summary>The tech badge: some ladder's next step is affordable, while this dialog shows and the tech-point dialog does not.</summary>
    public void RefreshBuyTechButtonState()
    {
        if (mayBuyTechObject == null)
            return;
        bool show = SciencePanel.Instance is { IsDisplaying: true } && TechBuyPanel.Instance is { IsDisplaying: false }
            && (Sample.ItemManager?.GetListAll<TechCost>().Any(t => t.IsAffordable) ?? false);
        mayBuyTechObject.SetActive(show);
    }

    private void OpenTechBuy()
    {
        Feedback.Ordinary();
        TechBuyPanel.Instance?.Show();
    }
}
