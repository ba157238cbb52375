/*
 * Shows one tech-point ladder as a row and sells its next step. TechBuyPanel assigns the ladder to
 * a row and then calls Refresh, which writes the held money, points and price from the ladder's
 * current node. A press goes through OnClickBuy to the ladder's own Buy, and the outcome decides
 * between redrawing the panel with a burst of icons and explaining a refusal. Build makes the
 * row's objects and fills the fields that Refresh writes to.
 */
namespace Veltaro.Sciences.Components;

/// <summary>One tech-point ladder: its currency and how much is held, the next step's points and price, and the buy button.</summary>
public sealed class TechBuyBar : DisplayObject
{
    /// <summary>
    /// Set before Refresh; while it is null, both Refresh and a press do nothing.
    /// </summary>
    public TechCost? techCost;
    public Image? moneyImage;
    public Text? moneyText;
    public Text? countText;
    public Text? costText;
    public PriceButton? button;

    protected override void SetUpOnce() => button?.button?.onClick.AddListener(OnClickBuy);

    public void Refresh()
    {
        if (techCost == null)
            return;
        Money? money = techCost.Money;
        if (moneyImage != null)
            moneyImage.sprite = money?.GetIcon();
        if (moneyText != null)
            moneyText.text = Feedback.Format("lbl.RemainingCount", (money?.Value ?? new BigInteger()).Symbolize(2));
        button?.ShowCurrency(money);
        // No current node means nothing is left to sell: the row shows 0 points and the sold-out
        // text in place of a price.
        if (techCost.TechCostNode is { } node)
        {
            if (countText != null)
                countText.text = Feedback.Format("buildingui.UplevelNumber", new BigInteger(node.count).Symbolize(2));
            if (costText != null)
                costText.text = node.cost.Symbolize(2);
            // Grey only below the price: holding exactly 500 for a price of 500 leaves the button
            // normal.
            Utils.SetGray(button?.button, money == null || money.Value < node.cost);
        }
        else
        {
            if (countText != null)
                countText.text = "0";
            if (costText != null)
                costText.text = Feedback.Text("iap.Soldout");
            Utils.SetGray(button?.button, true);
        }
    }

    public void OnClickBuy()
    {
        if (techCost == null)
            return;
        if (!techCost.IsConcentBuy)
        {
            Feedback.Say(Feedback.Text("iap.SoldoutTips"));
            return;
        }
        TechBuyOutcome outcome = techCost.Buy(Player.CreateSingleton());
        if (outcome.Done)
        {
            TechBuyPanel.Instance?.Refresh();
            if (button != null)
                FlyingTarget.SetPosition(button.transform.position);
            // Must precede Show, since it redirects the next burst to the science dialog's button
            // when that dialog is displayed.
            TechBuyPanel.AimBurst();
            FlyingTarget.Show(FlyingTargetType.TechValue, 7, null);
            Feedback.Confirm(Feedback.Text("msg.BuySucceed"), a => a.ordinaryClip);
            return;
        }
        // Any other refusal ends without a message.
        if (outcome.Refusal != ActionRefusal.NotEnoughMoney)
            return;
        Country? selected = Sample.ItemManager?.GetSelected<Country>();
        // The currency test comes first because TryShow may open a dialog, which would not help a
        // ladder priced in another country's money.
        if (selected != null && selected.moneyId == techCost.moneyId && Veltaro.Countries.Components.InstantCashPanel.TryShow(selected))
        {
            Feedback.Wrong();
            return;
        }
        Feedback.Refuse(Feedback.Format("scienceui.CanotBuyTech", techCost.Money?.Name ?? string.Empty));
    }

    public static TechBuyBar Build(GameObject parent, string name, Vector2 size)
    {
        RectTransform rt = UiKit.Box(parent, name, size);
        PictureKit.Plate(rt.gameObject, 18, Palette.Lighten(Palette.Fog, 0.7f));
        TechBuyBar bar = rt.gameObject.AddComponent<TechBuyBar>();
        GameObject go = rt.gameObject;
        // Offsets run from the row's centre: at width 592 left is -296, so the money text spans
        // -196 to 24 and the button starts at 46.
        float left = -size.X / 2;
        RectTransform icon = UiKit.Box(go, "MoneyIcon", new Vector2(72, 72), new Vector2(left + 54, 0));
        bar.moneyImage = PictureKit.Icon(icon.gameObject);
        bar.moneyText = UiKit.Label(go, "MoneyText", string.Empty, UiKit.CaptionSize, Palette.TextSecondary, TextAnchor.MiddleLeft);
        Place(bar.moneyText, left + 100, 20, 220);
        RectTransform tech = UiKit.Box(go, "TechIcon", new Vector2(40, 40), new Vector2(left + 120, -22));
        PictureKit.Icon(tech.gameObject, "tech");
        bar.countText = UiKit.Label(go, "CountText", string.Empty, UiKit.AmountSize, Palette.Tech, TextAnchor.MiddleLeft);
        Place(bar.countText, left + 146, -22, 160);
        bar.button = PriceButton.Build(go, "BuyButton", PriceKind.Money, null, new Vector2(230, 84), new Vector2(size.X / 2 - 135, 0));
        // The price is written on the button's own label.
        bar.costText = bar.button.label;
        return bar;
    }

    private static void Place(Text t, float x, float y, float width)
    {
        RectTransform r = t.rectTransform;
        r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f);
        // The left-edge pivot makes x the text's start, not its middle.
        r.pivot = new Vector2(0, 0.5f);
        r.sizeDelta = new Vector2(width, 40);
        r.anchoredPosition = new Vector2(x, y);
        t.raycastTarget = false;
    }
}
