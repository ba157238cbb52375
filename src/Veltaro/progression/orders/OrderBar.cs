namespace Veltaro.Orders.Components;

/// <summary>
/// One order in progress in the order panel's places: the icon of its first product, its quality badge, and marks
/// for selected, completed, stock reserved and not yet seen (a "New" tag). Its object is named "o" + the order's sid. Marks are
/// switched only when they change, so a steady frame writes nothing.
/// </summary>
public sealed class OrderBar : Component
{
    public Image? imageIcon;
    public GameObject? qualityContainer;
    public GameObject? selected;
    public GameObject? finishedEffect;
    public GameObject? finished;
    public GameObject? locker;
    public GameObject? isNew;
    public Button? button;

    [NotAuthored]
    public Order? targetOrder;
    [NotAuthored]
    public Country? country;
    public int posIndex = -1;

    /// <summary>What a tap asks of the panel it sits in.</summary>
    [NotAuthored]
    public Action<OrderBar>? onClick;

    private OnceListener _tap;

    protected override void Awake() => Bind();

    private void Bind() => _tap.Bind(button, OnClick);

    public void Init(Country? country, Order order, int pos)
    {
        Bind();
        this.country = country;
        targetOrder = order;
        posIndex = pos;
        if (qualityContainer != null && qualityContainer.ChildCount > 0)
        {
            int shown = Math.Clamp(order.quality - 1, 0, qualityContainer.ChildCount - 1);
            for (int i = 0; i < qualityContainer.ChildCount; i++)
                Show(qualityContainer.GetChild(i), i == shown);
        }
        SetSelect(false);
        Refresh();
    }

    /// <summary>The new mark follows the order's.</summary>
    public void Refresh() => Show(isNew, targetOrder?.isNew == true);

    /// <summary>The icon, the completed marks and the reservation lock (the seconds are not shown).</summary>
    public void UpdateRemainingSeconds(int seconds, bool isFinished, bool isKeepStock)
    {
        if (imageIcon != null && targetOrder != null)
        {
            Sprite? icon = targetOrder.GetIcon();
            if (!ReferenceEquals(imageIcon.sprite, icon))
                imageIcon.sprite = icon;
        }
        Show(finishedEffect, isFinished);
        Show(finished, isFinished);
        Show(locker, isKeepStock && !isFinished);
    }

    public bool IsSelected => selected != null && selected.activeSelf;

    public void SetSelect(bool value) => Show(selected, value);

    public void OnClick()
    {
        if (IsSelected)
            return;
        onClick?.Invoke(this);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on)
            go.SetActive(on);
    }

    public const float Size = 118;

    /// <summary>The bar template: a white tile with the icon, the quality badge in its corner and the marks.</summary>
    public static OrderBar Build(GameObject parent, string name)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(Size, Size));
        OrderBar bar = rt.gameObject.AddComponent<OrderBar>();
        RectTransform sel = UiKit.Box(rt.gameObject, "Selected", new Vector2(Size + 10, Size + 10));
        Image selImg = sel.gameObject.AddComponent<Image>();
        selImg.color = Palette.Primary;
        selImg.cornerRadius = 20;
        selImg.raycastTarget = false;
        sel.gameObject.SetActive(false);
        bar.selected = sel.gameObject;

        RectTransform face = UiKit.Box(rt.gameObject, "Face", new Vector2(Size, Size));
        Image bg = face.gameObject.AddComponent<Image>();
        bg.color = Palette.Card;
        bg.cornerRadius = 16;
        Button button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        bar.button = button;

        RectTransform glow = UiKit.Box(face.gameObject, "FinishedEffect", new Vector2(Size - 8, Size - 8));
        PictureKit.Mark(glow.gameObject, "soft_dot", Palette.Success.WithAlpha(0.55f));
        glow.gameObject.SetActive(false);
        bar.finishedEffect = glow.gameObject;

        RectTransform icon = UiKit.Box(face.gameObject, "Icon", new Vector2(72, 72), new Vector2(0, 4));
        Image iconImg = PictureKit.Icon(icon.gameObject);
        bar.imageIcon = iconImg;

        RectTransform quality = UiKit.Box(face.gameObject, "Quality", new Vector2(40, 40), new Vector2(6, 6), Vector2.Zero, Vector2.Zero);
        for (int q = 1; q <= 4; q++)
        {
            RectTransform badge = UiKit.Stretched(quality.gameObject, "Q" + q);
            Image b = badge.gameObject.AddComponent<Image>();
            b.sprite = ResManager.GetQualityOrderSprite(q) ?? SpriteLibrary.Shared.Get("order_quality_" + q);
            b.preserveAspect = true;
            b.raycastTarget = false;
            badge.gameObject.SetActive(q == 1);
        }
        bar.qualityContainer = quality.gameObject;

        RectTransform done = UiKit.Box(face.gameObject, "Finished", new Vector2(36, 36), new Vector2(-6, 6), new Vector2(1, 0), new Vector2(1, 0));
        Image doneImg = done.gameObject.AddComponent<Image>();
        doneImg.sprite = ResManager.GetGeneral("task_done") ?? SpriteLibrary.Shared.Get("circle");
        doneImg.preserveAspect = true;
        doneImg.raycastTarget = false;
        done.gameObject.SetActive(false);
        bar.finished = done.gameObject;

        RectTransform lockBox = UiKit.Box(face.gameObject, "Locker", new Vector2(34, 34), new Vector2(-6, 6), new Vector2(1, 0), new Vector2(1, 0));
        PictureKit.Icon(lockBox.gameObject, "lock");
        lockBox.gameObject.SetActive(false);
        bar.locker = lockBox.gameObject;

        // an order not yet seen says so in a word on a blue tag across the tile's top edge, above the icon: a red dot
        // on every new order read as something gone wrong
        RectTransform fresh = UiKit.Box(face.gameObject, "IsNew", new Vector2(84, 26), Vector2.Zero, new Vector2(0.5f, 1));
        Image tag = fresh.gameObject.AddComponent<Image>();
        tag.color = Palette.Secondary;
        tag.cornerRadius = 13;
        tag.raycastTarget = false;
        UiKit.Label(fresh.gameObject, "Text", Feedback.Text("order.New"), 18, UiKit.TextOnDark, key: "order.New");
        fresh.gameObject.SetActive(false);
        bar.isNew = fresh.gameObject;
        return bar;
    }
}
