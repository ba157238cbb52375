/*
 * Shows which products a country's industry-chain buff covers, the raise in percent and the time
 * left. Build creates the widgets and hands them to the panel's fields; Show then sets the country
 * and fills the rows before the dialog opens. From there Update rewrites the countdown and calls
 * Refresh at intervals, both reading the country that Show stored. Remembered values keep
 * unchanged texts and icons from being set again.
 */
namespace Veltaro.Status.Components;

/// <summary>
/// The industry-chain buff of a country: the products whose prices it raises, the raise in percent and the time
/// left. The time counts down every frame and the products are refreshed every 2 s, also while the dialog is hidden.
/// </summary>
public sealed class IndustryBuffPanel : GameDialog<IndustryBuffPanel>
{
    public const float RefreshSeconds = 2f;

    public Country? country;
    public Text? multiplierText;
    public Text? remainderTimeText;
    public BaseContainer? baseContainer;
    public float timer;

    /// <summary>
    /// Starts at a value the countdown, which is clamped to 0 or more, cannot reach, so the first
    /// Update writes the text.
    /// </summary>
    private long _shownSecond = long.MinValue;
    /// <summary>
    /// NaN differs from every number, so the first Refresh writes the percent.
    /// </summary>
    private float _shownPercent = float.NaN;
    private readonly List<Product> _producing = new();

    protected override void GameSetup()
    {
        base.GameSetup();
        baseContainer?.GameSetup();
    }

    public void Show(Country? c)
    {
        // Must be set before Refresh, which returns at once on a null country and leaves the
        // earlier rows and percent in place.
        country = c;
        Refresh();
        base.Show();
    }

    /// <summary>A row per product being produced, and the raise.</summary>
    public void Refresh()
    {
        if (country == null)
            return;
        _producing.Clear();
        foreach (Product p in country.Products)
        {
            if (p.ProducePerMinute.Sign > 0)
                _producing.Add(p);
        }
        if (baseContainer != null && baseContainer.Size > 0)
        {
            baseContainer.ReSize(_producing.Count);
            for (int i = 0; i < _producing.Count; i++)
            {
                // Only a row whose product changed gets a new icon: if A, B, C becomes A, C, the
                // first row is left alone and the second is refreshed.
                if (baseContainer[i] is IndustryBuffBar bar && !ReferenceEquals(bar.product, _producing[i]))
                {
                    bar.product = _producing[i];
                    bar.Refresh();
                }
            }
        }
        // The buff is a fraction here, so 0.5 becomes 50.
        float percent = country.GetIndustryChainBuff() * 100f;
        if (multiplierText != null && percent != _shownPercent)
        {
            _shownPercent = percent;
            multiplierText.text = Feedback.Format("iab.RaiseAllProductPrice", percent);
        }
    }

    protected override void Update()
    {
        if (country == null)
            return;
        // Whole seconds, cut down: 1999 ms left gives 1, and a buff that has ended gives 0.
        long s = Math.Max(0, (country.industryChainBuffEndTime - Game.GetTimeMillis()) / 1000);
        if (remainderTimeText != null && s != _shownSecond)
        {
            _shownSecond = s;
            remainderTimeText.SetTime(s, true);
        }
        timer += Time.deltaTime;
        if (timer >= RefreshSeconds)
        {
            timer = 0;
            Refresh();
        }
    }

    public static IndustryBuffPanel Build(GameObject? parent = null) =>
        DialogShell.Build<IndustryBuffPanel>("IndustryBuffPanel", parent, DialogOrder.Boost, new Vector2(600, 520), "title.ads.industry", (shell, panel) =>
        {
            RectTransform body = shell.Body(12);
            panel.multiplierText = UiKit.Label(body.gameObject, "Multiplier", string.Empty, UiKit.AmountSize, Palette.Primary);
            panel.multiplierText.rectTransform.sizeDelta = new Vector2(552, 60);
            RectTransform grid = UiKit.Box(body.gameObject, "Products", new Vector2(552, 220));
            var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
            // Five cells with four gaps take 528 of the 552 width, and two lines take 204 of the
            // 220 height, so ten products fit.
            layout.cellSize = new Vector2(96, 96);
            layout.spacing = new Vector2(12, 12);
            layout.childAlignment = TextAnchor.UpperCenter;
            RectTransform row = UiKit.Box(grid.gameObject, BaseContainer.NAME + "0", new Vector2(96, 96));
            Image card = row.gameObject.AddComponent<Image>();
            card.color = Palette.Darken(Palette.Card, 0.05f);
            card.cornerRadius = 16;
            IndustryBuffBar bar = row.gameObject.AddComponent<IndustryBuffBar>();
            RectTransform icon = UiKit.Box(row.gameObject, "Icon", new Vector2(76, 76));
            bar.iconImage = PictureKit.Icon(icon.gameObject);
            panel.baseContainer = grid.gameObject.AddComponent<BaseContainer>();
            panel.remainderTimeText = UiKit.Label(body.gameObject, "Remaining", string.Empty, UiKit.BodySize, Palette.TextSecondary);
            panel.remainderTimeText.rectTransform.sizeDelta = new Vector2(552, 48);
        });
}
