namespace Veltaro.Countries.Components;

/// <summary>
/// The plot-effect button of the building dialog: shown only for a plot with an effect, grayed when the effect
/// does not apply to the plot's own factory; a tap opens a pop-up with the effect and the factories it applies
/// to, and the next tap anywhere closes it.
/// </summary>
public class DeedEffectButton : Component
{
    /// <summary>Real seconds after opening during which presses do not close the pop-up (the opening tap's own).</summary>
    public const float CloseGuardSeconds = 0.1f;

    public GameObject? infoPanel;
    public Text? textEffect;
    public Text? textFactories;
    public Button? button;
    public bool isInfoPanelActived;

    /// <summary>Real time when the pop-up opened.</summary>
    public float timer;

    private bool _bound;

    /// <summary>Shows the plot's effect; called whenever the dialog's information tab is bound to a plot.</summary>
    public void Init(Country country, Deed deed)
    {
        if (deed == null || !deed.HasEffect)
        {
            ClosePanel();
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        button ??= GetComponent<Button>();
        if (button?.targetGraphic is Image img)
        {
            img.sprite = ResManager.GetDeedEffectSprite(deed)
                ?? GameArt.Get((deed.IsEffectFavourable ? "buff" : "debuff") + (deed.effectType == Deed.EffectType.ProductCycle ? "_time" : "_yield"));
        }
        Utils.SetGray(button, !deed.HasFactoryEffect(deed.building.factoryId));
        if (textEffect != null)
            textEffect.text = deed.effectDescription;
        if (textFactories != null)
            textFactories.text = country == null ? string.Empty : deed.GetFactoriesDescription(country, " / ");
        ClosePanel();
    }

    protected override void Start() => Bind();

    private void Bind()
    {
        if (_bound)
            return;
        button ??= GetComponent<Button>();
        if (button == null)
            return;
        button.onClick.AddListener(OnClick);
        _bound = true;
    }

    public void OnClick()
    {
        if (infoPanel == null)
            return;
        infoPanel.SetActive(true);
        isInfoPanelActived = true;
        timer = (float)Time.realtimeSinceStartup;
    }

    private void ClosePanel()
    {
        infoPanel?.SetActive(false);
        isInfoPanelActived = false;
    }

    protected override void Update()
    {
        if (!isInfoPanelActived || (float)Time.realtimeSinceStartup - timer < CloseGuardSeconds)
            return;
        bool touchEnded = Input.touchCount > 0 && Input.GetTouch(0).phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (Input.GetMouseButtonDown(0) || touchEnded)
            ClosePanel();
    }

    protected override void OnDisable() => ClosePanel();

    /// <summary>Builds the round effect button with its pop-up (hidden) above it.</summary>
    public static DeedEffectButton Build(GameObject parent, string name, Vector2 position)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(64, 64), position);
        Image img = rt.gameObject.AddComponent<Image>();
        img.sprite = GameArt.Get("buff_yield");
        img.preserveAspect = true;
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        DeedEffectButton effect = rt.gameObject.AddComponent<DeedEffectButton>();
        effect.button = b;

        RectTransform pop = UiKit.Card(rt.gameObject, "InfoPanel", new Vector2(360, 140));
        pop.anchoredPosition = new Vector2(150, 100);
        effect.infoPanel = pop.gameObject;
        effect.textEffect = UiKit.Label(UiKit.Box(pop.gameObject, "EffectBox", new Vector2(330, 50), new Vector2(0, 30)).gameObject, "TextEffect", string.Empty, UiKit.BodySize, Palette.Text);
        effect.textFactories = UiKit.Label(UiKit.Box(pop.gameObject, "FactoriesBox", new Vector2(330, 50), new Vector2(0, -30)).gameObject, "TextFactories", string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
        pop.gameObject.SetActive(false);
        return effect;
    }
}
