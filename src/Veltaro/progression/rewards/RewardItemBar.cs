namespace Veltaro.UI.Components;

/// <summary>
/// One row of a reward list: the part's icon, name and amount. A tap opens the info bubble at the row's left edge
/// with the part's description and where to get more; a leader row shows its template's card instead.
/// </summary>
public sealed class RewardItemBar : DisplayObject
{
    public static readonly Vector2 Size = new(124, 150);

    public Image? imageIcon;
    public Text? textName;
    public Text? textCount;
    public Button? button;

    /// <summary>What the row shows; null until <see cref="Init"/>.</summary>
    public RewardItem? rewardItem;

    private OnceListener _tap;

    protected override void Start() => Bind();

    private void Bind() => _tap.Bind(button, OnClick);

    /// <summary>Keeps the display record.</summary>
    public void Init(RewardItem item)
    {
        rewardItem = item;
        Bind();
    }

    /// <summary>Copies icon, name and count into the row (each only where the row has the element).</summary>
    public void Rerfresh()
    {
        RewardItem? item = rewardItem;
        if (item == null)
            return;
        if (imageIcon != null)
            imageIcon.sprite = item.icon;
        if (textName != null)
            textName.text = item.name;
        if (textCount != null)
            textCount.text = item.count;
    }

    /// <summary>A leader row shows its template's card; any other row the info bubble at its left edge, vertically centred.</summary>
    public void OnClick()
    {
        RewardItem? item = rewardItem;
        if (item == null)
            return;
        if (item.leaderTemplate != null)
        {
            RewardHooks.showLeaderTemplate(item.leaderTemplate);
            return;
        }
        RectTransform r = this.Rect();
        var offset = new Vector2((0 - r.pivot.X) * r.rect.Width, (0.5f - r.pivot.Y) * r.rect.Height);
        BubbleItemPanel.Show(new Vector2(r.position.X, r.position.Y), offset, item.icon, item.name, item.info, item.infoTwo, null);
    }

    /// <summary>The row template: a light tile with the icon on top, the amount under it and the name at the bottom; one button.</summary>
    public static RewardItemBar Build(GameObject parent, string name)
    {
        RectTransform tile = UiKit.Box(parent, name, Size);
        Button button = PictureKit.CardButton(tile.gameObject, Color.Hex("#ECEFF1"));
        RewardItemBar bar = tile.gameObject.AddComponent<RewardItemBar>();
        bar.button = button;
        Image icon = PictureKit.Icon(UiKit.Box(tile.gameObject, "Icon", new Vector2(72, 72), new Vector2(0, -44), new Vector2(0.5f, 1)).gameObject);
        bar.imageIcon = icon;
        RectTransform countBox = UiKit.Box(tile.gameObject, "Count", new Vector2(Size.X - 8, 30), new Vector2(0, 54), new Vector2(0.5f, 0));
        bar.textCount = UiKit.Label(countBox.gameObject, "Text", string.Empty, UiKit.BodySize, Palette.Text);
        bar.textCount.raycastTarget = false;
        // the name takes up to two lines ("Points de technologie"), above the tile's bottom edge
        RectTransform nameBox = UiKit.Box(tile.gameObject, "Name", new Vector2(Size.X - 4, 36), new Vector2(0, 21), new Vector2(0.5f, 0));
        bar.textName = UiKit.Label(nameBox.gameObject, "Text", string.Empty, UiKit.CaptionSize - 4, Palette.TextSecondary);
        bar.textName.raycastTarget = false;
        return bar;
    }
}
