namespace Veltaro.Worlds.Components;

/// <summary>
/// The world screen's title row under the money strip: a back button at the left that returns to the country
/// entered last, and the world's name. The name follows a language change.
/// </summary>
public sealed class WorldTitleBar : RunOnMessage<LocalisationChangedMessage>
{
    public const float Height = 84;

    public Text? titleText;
    public Button? backButton;

    protected override void Start()
    {
        base.Start();
        if (backButton != null)
        {
            backButton.onClick.AddListener(Back);
        }
        Refresh();
    }

    public override bool RunMethod(LocalisationChangedMessage message)
    {
        Refresh();
        return true;
    }

    /// <summary>Shows the selected world's name.</summary>
    public void Refresh()
    {
        if (titleText != null && Sample.ItemManager?.GetSelected<World>() is { } world)
            titleText.text = world.Name;
    }

    /// <summary>The back button: the country entered last, whose production never stopped.</summary>
    public void Back()
    {
        if (Sample.ItemManager?.GetSelected<Country>() is not { IsUnlocked: true } country)
        {
            GameDebug.LogWarning("The world screen has no country to go back to");
            Feedback.Refuse();
            return;
        }
        Feedback.Ordinary();
        WorldTravel.Enter(country);
    }

    /// <summary>The row, placed <paramref name="top"/> below the canvas' top edge.</summary>
    public static WorldTitleBar Build(GameObject canvas, float top)
    {
        RectTransform root = HudKit.TopStrip(canvas, "TitleBar", top, Height);
        WorldTitleBar bar = root.gameObject.AddComponent<WorldTitleBar>();

        bar.backButton = UiKit.SecondaryButton(root.gameObject, "BackButton", Feedback.Text("btn.Back"), new Vector2(170, 72));
        UiKit.Localise(bar.backButton, "btn.Back");
        RectTransform back = bar.backButton.Rect();
        back.anchorMin = back.anchorMax = new Vector2(0, 0.5f);
        back.pivot = new Vector2(0, 0.5f);
        back.anchoredPosition = Vector2.Zero;

        bar.titleText = UiKit.Label(root.gameObject, "Title", string.Empty, UiKit.TitleSize, Palette.Text);
        // centred on the screen, clear of the back button on both sides
        bar.titleText.rectTransform.offsetMin = new Vector2(184, 0);
        bar.titleText.rectTransform.offsetMax = new Vector2(-184, 0);
        bar.titleText.resizeTextForBestFit = true;
        bar.titleText.resizeTextMinSize = UiKit.BodySize;
        bar.titleText.resizeTextMaxSize = UiKit.TitleSize;
        return bar;
    }
}
