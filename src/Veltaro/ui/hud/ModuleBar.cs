using static Veltaro.OnMoudleUnlockSetActive;

namespace Veltaro.UI.Components;

/// <summary>
/// A row (the bottom bar) or column (the side column) of module buttons. One call adds a button with its module:
/// its place in the bar's fixed order, its lock entry (hidden or greyed while the module is locked), its landing
/// point for the module's flying icon, a badge fed by a predicate asked once a frame, and its click. Hidden buttons
/// take no room.
/// </summary>
public sealed class ModuleBar : Component
{
    /// <summary>The bottom bar's order, from the left.</summary>
    public static readonly GameModule[] BottomOrder =
    [
        GameModule.Warehouse, GameModule.LeaderManagement, GameModule.Science, GameModule.Order,
        GameModule.Achievements, GameModule.Props, GameModule.World,
    ];

    /// <summary>The side column's order, from the top.</summary>
    public static readonly GameModule[] SideOrder = [GameModule.ProductLine, GameModule.BountyTask, GameModule.TimedFreePrize];

    /// <summary>
    /// How each module's button reacts while locked: greyed with a lock tip (sciences, props, product line, and the
    /// world, so a player finds where it opens and how far away it is) or hidden until the module opens (the others).
    /// </summary>
    public static ActiveType LockStyle(GameModule module) => module switch
    {
        GameModule.Science or GameModule.Props or GameModule.ProductLine or GameModule.World => ActiveType.Light,
        _ => ActiveType.Activation,
    };

    public GameModule[] order = BottomOrder;
    public OnMoudleUnlockSetActive? gate;

    public sealed class Entry
    {
        public GameModule module;
        public Button? button;
        public GameObject? badge;
        public Func<bool>? badgeOn;
    }

    public List<Entry> entries = new();

    public const float ButtonSize = 96;

    /// <summary>The gap between buttons, and the least it closes up to when a row is full.</summary>
    public const float Spacing = 14, MinSpacing = 4;

    /// <summary>The button of a module, or null.</summary>
    public Button? Get(GameModule module)
    {
        foreach (Entry e in entries)
        {
            if (e.module == module)
                return e.button;
        }
        return null;
    }

    /// <summary>
    /// A button in the bar's look, added at the end of <paramref name="bar"/>: a round white face with the icon, the
    /// caption of the key under it; the face is the button's picture.
    /// </summary>
    public static Button RoundButton(GameObject bar, string name, string iconSprite, string captionKey, out RectTransform faceBox, out Image icon)
    {
        RectTransform rt = UiKit.SizedBox(bar, name, new Vector2(ButtonSize, ButtonSize + 26));
        faceBox = UiKit.Box(rt.gameObject, "Face", new Vector2(ButtonSize, ButtonSize), new Vector2(0, 13));
        Image face = faceBox.gameObject.AddComponent<Image>();
        face.sprite = SpriteLibrary.Shared.Get("circle");
        face.color = Palette.Card;
        icon = UiKit.Icon(faceBox.gameObject, "Icon", iconSprite, new Vector2(68, 68));
        // a word longer than the button and a little shrinks a size, so that it keeps a gap from its neighbours'
        // ("Aufgaben Gegenstände" read as one); on a pill that reads on the bare map
        Text caption = HudKit.Text(rt.gameObject, "Caption", UiKit.CaptionSize - 2, Palette.Text, new Vector2(ButtonSize + 14, 26), new Vector2(0, -(ButtonSize / 2)), TextAnchor.MiddleCenter);
        caption.horizontalOverflow = HorizontalWrapMode.Wrap;
        caption.resizeTextForBestFit = true;
        caption.resizeTextMinSize = UiKit.CaptionSize - 3;
        caption.resizeTextMaxSize = UiKit.CaptionSize - 2;
        HudKit.Backing(caption);
        caption.text = Feedback.Text(captionKey);
        UiKit.Localise(caption, captionKey);
        Button button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        return button;
    }

    /// <summary>
    /// Adds the module's button: a round white face with the module's icon, its caption and a badge dot. The click
    /// runs <paramref name="onClick"/>; while the module is locked a greyed button says so instead, or runs
    /// <paramref name="onLockedClick"/> when the module has its own answer (how far the player is from it).
    /// </summary>
    public Button AddModule(GameModule module, string captionKey, Action? onClick, Func<bool>? badgeOn = null, Action? onLockedClick = null)
    {
        ActiveType style = LockStyle(module);
        Button button = RoundButton(gameObject, module + "Button", ModuleArt.SpriteName(module), captionKey, out RectTransform faceBox, out Image icon);
        RectTransform rt = button.Rect();
        icon.gameObject.AddComponent<ModuleFlyTarget>().module = module;
        GameObject badge = HudKit.Badge(faceBox.gameObject);
        if (style == ActiveType.Light)
            LockMark(faceBox.gameObject);
        button.onClick.AddListener(() =>
        {
            if (style == ActiveType.Light && !Player.IsModuleUnlocked(module))
            {
                if (onLockedClick != null)
                    onLockedClick();
                else
                    Feedback.Explain(Feedback.Format("module.Locked", Feedback.Text(ModuleArt.NameKey(module))));
                return;
            }
            onClick?.Invoke();
        });

        // the fixed order: before the first button of a module that comes later in it
        int rank = Array.IndexOf(order, module);
        int place = 0;
        foreach (Entry e in entries)
        {
            if (rank >= 0 && Array.IndexOf(order, e.module) is int r && r >= 0 && r < rank && e.button != null)
                place = Math.Max(place, e.button.transform.GetSiblingIndex() + 1);
        }
        rt.SetSiblingIndex(rank < 0 ? gameObject.ChildCount - 1 : place);
        entries.Add(new Entry { module = module, button = button, badge = badge, badgeOn = badgeOn });
        // the guides point at it and press it as "module_" + module name
        Veltaro.Guides.Components.GuideNodeEvent.On(rt.gameObject, "module", module.ToString(), button);

        if (gate != null)
        {
            var list = gate.moduleButtons.ToList();
            list.Add(new ModuleButton { module = module, activeType = style, button = rt.gameObject });
            gate.moduleButtons = list.ToArray();
        }
        return button;
    }

    /// <summary>The name of the padlock a greyed module button carries while its module is locked.</summary>
    public const string LockName = "Lock";

    /// <summary>
    /// The padlock in the face's upper left corner (the badge has the right one), in its own colours over the greyed
    /// button, so a locked button reads as locked and not as one merely pale; the lock gate shows it while locked.
    /// </summary>
    private static void LockMark(GameObject face)
    {
        RectTransform box = UiKit.Box(face, LockName, new Vector2(38, 38), new Vector2(14, -14), new Vector2(0, 1));
        Image lockIcon = PictureKit.Icon(box.gameObject, "lock");
        lockIcon.raycastTarget = false;
        box.gameObject.AddComponent<GrayTarget>().isIgnore = true;
        box.gameObject.SetActive(false);
    }

    /// <summary>Takes a module's button out of the bar and its lock gate and destroys it (a feature that is over for good).</summary>
    public void Remove(GameModule module)
    {
        Entry? entry = entries.Find(e => e.module == module);
        if (entry == null)
            return;
        entries.Remove(entry);
        if (gate != null)
            gate.moduleButtons = gate.moduleButtons.Where(b => b.module != module).ToArray();
        if (entry.button != null)
            EngineCore.Destroy(entry.button.gameObject);
    }

    /// <summary>Whether the bar is a row (its buttons side by side), which shrinks to keep every button on the screen.</summary>
    public bool isRow;

    private float _rowScale = 1f;

    /// <summary>
    /// A row with more buttons than its width holds at full size is drawn smaller as a whole, so that the last
    /// caption is not cut at the screen's edge (seven buttons in 720).
    /// </summary>
    private void FitRow()
    {
        if (!isRow || GetComponent<HorizontalLayoutGroup>() is not { } h)
            return;
        int shown = 0;
        for (int i = 0; i < gameObject.ChildCount; i++)
        {
            if (gameObject.GetChild(i).activeSelf)
                shown++;
        }
        // first the gaps close up (14 down to 4), then the row shrinks; a caption overhangs its button by 12 a side
        float width = this.Rect().rect.Width;
        float gap = shown > 1 ? Math.Clamp((width - shown * ButtonSize - 24) / (shown - 1), MinSpacing, Spacing) : Spacing;
        if (MathF.Abs(h.spacing - gap) > 1e-3f)
            h.spacing = gap;
        float needed = shown * ButtonSize + Math.Max(0, shown - 1) * gap + 24;
        float scale = needed > width && width > 0 ? (width - Math.Max(0, shown - 1) * gap) / (shown * ButtonSize + 24) : 1f;
        if (MathF.Abs(_rowScale - scale) <= 1e-3f)
            return;
        _rowScale = scale;
        for (int i = 0; i < gameObject.ChildCount; i++)
        {
            GameObject button = gameObject.GetChild(i);
            button.transform.localScale = new Vector3(scale, scale, 1);
            if (button.GetComponent<LayoutElement>() is { } le)
                le.preferredWidth = ButtonSize * scale;
            // the row does not size its buttons: it lays them by their own width, so that width shrinks with them
            if (button.transform is RectTransform rt)
                rt.sizeDelta = new Vector2(ButtonSize * scale, rt.sizeDelta.Y);
            // the captions grow back as the row shrinks, so that their capitals stay as large as a player reads
            if (button.Find("Caption")?.GetComponent<Text>() is { } caption)
            {
                int least = Math.Max(UiKit.CaptionSize - 3, (int)MathF.Ceiling((LayoutCheck.SmallestReadable + 0.1f) / scale));
                caption.resizeTextMinSize = least;
                caption.resizeTextMaxSize = Math.Max(UiKit.CaptionSize - 2, least);
            }
        }
    }

    protected override void Update()
    {
        FitRow();
        foreach (Entry e in entries)
        {
            if (e.badge == null || e.badgeOn == null)
                continue;
            bool on = e.badgeOn();
            if (e.badge.activeSelf != on)
                e.badge.SetActive(on);
        }
    }

    /// <summary>A bar on <paramref name="parent"/>: a row (bottom) or a column (side), with its lock gate.</summary>
    public static ModuleBar Build(GameObject parent, string name, bool row, GameModule[] order)
    {
        RectTransform rt = UiObject.Create(name, parent).Rect();
        ModuleBar bar = rt.gameObject.AddComponent<ModuleBar>();
        bar.order = order;
        bar.gate = rt.gameObject.AddComponent<OnMoudleUnlockSetActive>();
        bar.isRow = row;
        if (row)
        {
            Layouts.Row(rt.gameObject, Spacing, TextAnchor.MiddleCenter);
        }
        else
        {
            Layouts.Column(rt.gameObject, 14, TextAnchor.UpperCenter);
        }
        return bar;
    }
}
