namespace Veltaro.ProductLines.Components;

/// <summary>
/// A factory of the diagram: its picture and name. A factory the country has not built is grey; a locked one is a
/// silhouette named "not yet discovered". A tap on one without a building says what to do.
/// </summary>
public sealed class FactoryNodeBar : DisplayObject
{
    public static readonly Vector2 Size = new(184, 184);

    public FactoryNode? factoryNode;
    public Text? nameText;
    public Image? iconImage;
    public GameObject? cannotUseObject;
    public Button? button;

    /// <summary>The icon's largest side.</summary>
    public float maxImageSize = 250;

    private Country? _country;
    private OnceListener _tap;

    protected override void Start() => Bind();

    private void Bind() => _tap.Bind(button, OnClick);

    /// <summary>The bar shows <paramref name="node"/> of <paramref name="country"/>, at the node's place.</summary>
    public void Init(FactoryNode node, Country country)
    {
        factoryNode = node;
        _country = country;
        Bind();
        this.Rect().anchoredPosition = node.position;
        Refresh();
    }

    /// <summary>Whether the icon is grey (no building), a silhouette (locked) or plain.</summary>
    public NodeLook Look { get; private set; }

    public void Refresh()
    {
        Factory? factory = factoryNode?.Factory;
        if (factory == null)
            return;
        bool open = factory.IsUnlocked;
        if (nameText != null)
            nameText.text = open ? factory.Name : Feedback.Text("lbl.CannotUnlock");
        Look = !open ? NodeLook.Silhouette : (_country?.GetHoldToFactoryCount(factory.sid) ?? 0) == 0 ? NodeLook.Grey : NodeLook.Plain;
        if (iconImage != null)
        {
            iconImage.sprite = factory.GetIcon();
            FitIcon(iconImage, maxImageSize);
            iconImage.material = Look switch
            {
                NodeLook.Silhouette => ResManager.GetShadowMaterial(),
                NodeLook.Grey => ResManager.GetGrayMaterial(),
                _ => null,
            };
        }
        cannotUseObject?.SetActive(!open);
    }

    /// <summary>The icon at its native size, scaled down to fit <paramref name="max"/>.</summary>
    internal static void FitIcon(Image image, float max)
    {
        image.SetNativeSize();
        RectTransform r = image.rectTransform;
        float side = MathF.Max(r.sizeDelta.X, r.sizeDelta.Y);
        if (side > max && side > 0)
            r.sizeDelta *= max / side;
    }

    /// <summary>
    /// A built factory does nothing; one without a building says to build it; a locked one names the factory whose
    /// building discovers it (nothing when there is none).
    /// </summary>
    public void OnClick()
    {
        Factory? factory = factoryNode?.Factory;
        if (factory == null || _country == null)
            return;
        if (factory.IsUnlocked)
        {
            if (_country.GetHoldToFactoryCount(factory.sid) == 0)
                Feedback.Refuse(Feedback.Text("tips.noBuildigAtCountry"));
            return;
        }
        if (_country.GetInFrontFactory(factory.sid) is { } before)
            Feedback.Refuse(Feedback.Format("tips.unlockBuildingNeed", before.Name));
    }

    /// <summary>The bar's template: a white round card with the picture, the name under it and a lock badge.</summary>
    public static FactoryNodeBar Build(GameObject parent, string name)
    {
        RectTransform box = NodeKit.Node(parent, name, Size);
        Image back = box.gameObject.AddComponent<Image>();
        back.sprite = SpriteLibrary.Shared.Get("card");
        back.type = ImageType.Sliced;
        back.color = Palette.Card;
        Button button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        FactoryNodeBar bar = box.gameObject.AddComponent<FactoryNodeBar>();
        bar.button = button;
        bar.maxImageSize = 120;
        Image icon = UiKit.Box(box.gameObject, "Icon", new Vector2(120, 120), new Vector2(0, 18)).gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        bar.iconImage = icon;
        // room for two lines under the picture: a longer name ("Pas encore découvert") wraps rather than being cut
        RectTransform label = UiKit.Box(box.gameObject, "Name", new Vector2(Size.X - 12, 44), new Vector2(0, 24), new Vector2(0.5f, 0));
        bar.nameText = UiKit.Label(label.gameObject, "Text", string.Empty, UiKit.CaptionSize - 2, Palette.Text);
        bar.nameText.raycastTarget = false;
        bar.cannotUseObject = NodeKit.LockBadge(box.gameObject, new Vector2(-14, -14));
        return bar;
    }
}
