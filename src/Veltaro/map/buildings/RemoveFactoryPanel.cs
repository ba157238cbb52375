using Vector2 = System.Numerics.Vector2;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The removal dialog behind the building dialog's remove button: the factory with its level and stars and what
/// taking it down gives back in the country's money. The removal itself is the building's (checked, paid and taken
/// down under the country's lock); a stale or second tap pays nothing.
/// </summary>
public sealed class RemoveFactoryPanel : GameDialog<RemoveFactoryPanel>
{
    public float maxImageSize = 200;
    public Deed? deed;
    public Text? nameText;
    public Image? iconImage;
    public Text? rewardCountText;
    public StarGrid? starGrid;

    /// <summary>The remove button.</summary>
    public Button? unStarButton;

    protected override void GameSetup()
    {
        base.GameSetup();
        starGrid?.GameSetup();
    }

    protected override void Start()
    {
        unStarButton?.onClick.AddListener(OnClickRemove);
    }

    public void InitData(Deed deed) => this.deed = deed;

    /// <summary>Binds the plot, draws it and shows the dialog; a plot without a building is refused.</summary>
    public void Show(Deed deed)
    {
        if (deed == null || !deed.IsConstructed)
        {
            GameDebug.LogError("RemoveFactoryPanel: " + (deed?.ToString() ?? "no plot") + " has no building");
            return;
        }
        InitData(deed);
        Refresh();
        Show();
    }

    public void Refresh()
    {
        Building? b = deed?.building;
        if (b == null || !b.IsConstructed)
            return;
        Factory? factory = b.factory;
        if (nameText != null)
            nameText.text = Feedback.Format("buildingui.NameLevel", factory?.Name ?? string.Empty, b.level);
        if (iconImage != null)
            Utils.LimitImage(iconImage, factory?.GetIcon(), maxImageSize);
        if (starGrid != null)
        {
            starGrid.star = b.star;
            starGrid.starCount = Math.Max(b.StarsCount - 1, 0);
            starGrid.isUpStar = false;
            starGrid.Refresh();
        }
        RemovalOutcome quote = b.QuoteRemoval();
        if (rewardCountText != null)
            rewardCountText.text = Feedback.Format("buildingui.RemoveFactroyInfo", quote.Cost.Symbolize(2), MoneyName(quote.Money, factory));
    }

    /// <summary>The country's money (one currency per country), else the currency of the factory's level-up cost.</summary>
    private static string MoneyName(Money? money, Factory? factory) => money?.Name ?? factory?.levelUpCost.Money?.Name ?? string.Empty;

    /// <summary>Takes the factory down, says what came back, and closes this dialog and the building dialog.</summary>
    public void OnClickRemove()
    {
        Deed? d = deed;
        Building? b = d?.building;
        if (d == null || b == null || !b.IsConstructed)
        {
            Close();
            return;
        }
        RemovalOutcome outcome = b.Remove();
        if (!outcome.Done)
        {
            Feedback.Refuse();
            Close();
            return;
        }
        GameManager.SafeQueueMessage(new BuildingStateMessgae(d.sid, BuildingMessage.Remove));
        Feedback.Sound(a => a.builingRemoveClip);
        if (unStarButton != null)
        {
            FlyingTarget.SetPosition(unStarButton.transform.position);
            FlyingTarget.Show(FlyingTargetType.MoneyValue, 7, null);
        }
        Feedback.Say(Feedback.Format("building.RemoveFactroySuccess", outcome.Cost.Symbolize(2), MoneyName(outcome.Money, null)));
        deed = null;
        if (BuildingPanel.Instance is { } panel)
        {
            panel.Clear();
            panel.Close();
        }
        Close();
    }

    // ---- template ----

    public const float CardWidth = 560;
    public const float CardHeight = 640;

    public static RemoveFactoryPanel Build(GameObject? parent = null)
    {
        RemoveFactoryPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("RemoveFactoryPanel", parent, DialogOrder.RemoveFactory, new Vector2(CardWidth, CardHeight), "buildingui.RemoveTitle", out panel);
            shell.Dimmer.raycastTarget = true;
            GameObject c = shell.Card.gameObject;
            float top = CardHeight / 2 - UiKit.HeaderHeight;
            (panel.iconImage, panel.nameText, panel.starGrid) = BuildingUi.Heading(c, top, iconSize: 180, iconDepth: 120, nameWidth: 500, nameDepth: 236, starsDepth: 284);
            panel.rewardCountText = BuildingUi.Label(c, "RewardCount", new Vector2(500, 100), new Vector2(0, top - 370), string.Empty, UiKit.BodySize, Palette.Text);
            panel.unStarButton = UiKit.SpriteButton(c, "RemoveButton", "Remove", "button_refusal", new Vector2(300, 100));
            panel.unStarButton.Rect().anchoredPosition = new Vector2(0, -CardHeight / 2 + 80);
            UiKit.Localise(panel.unStarButton, "buildingui.Remove");
        }
        return panel;
    }
}
