using Veltaro.Buildings.Components;

namespace Veltaro.Countries.Components;

/// <summary>One short input above a plot waiting for it: the product's icon; a press tells the need and the balance.</summary>
public sealed class ProductButton : DisplayObject
{
    public ProductAmount? productAmount;
    public Image? procductIconImage;
    [NotAuthored]
    public int productImageId = -1;
    private Button? _button;

    public void InitData(ProductAmount amount) => productAmount = amount;

    public override void GameSetup()
    {
        base.GameSetup();
        if (_button != null)
            return;
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => _button?.onClick.RemoveListener(OnClick);

    /// <summary>Sets the product's icon unless it shows already.</summary>
    public void Refresh()
    {
        Product? p = productAmount?.Product;
        if (p == null || p.sid == productImageId || procductIconImage == null)
            return;
        procductIconImage.sprite = p.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
        productImageId = p.sid;
    }

    /// <summary>Production minus consumption of the product, per second in whole units.</summary>
    public BigInteger GetProductOutSec()
    {
        Product? p = productAmount?.Product;
        if (p == null)
            return new BigInteger();
        ProductRates r = p.Rates;
        return (r.ProducePerMinute - r.ConsumePerMinute) / 60;
    }

    /// <summary>The balance is short: consumption exceeds production (by the per-minute rates, so a deficit under 60 counts).</summary>
    public bool IsShort()
    {
        Product? p = productAmount?.Product;
        if (p == null)
            return false;
        ProductRates r = p.Rates;
        return r.ProducePerMinute < r.ConsumePerMinute;
    }

    /// <summary>The text a press shows.</summary>
    public string GetTipText()
    {
        Product? p = productAmount?.Product;
        if (p == null || productAmount == null)
            return string.Empty;
        ProductRates r = p.Rates;
        BigInteger diff = r.ProducePerMinute - r.ConsumePerMinute;
        BigInteger perSecond = diff / 60;
        string need = Feedback.Format("product.NeedMuch", p.Name, productAmount.amount.Symbolize(2));
        string balance = Feedback.Format(diff.Sign < 0 ? "product.NotEnough" : "product.Enough", perSecond.Symbolize(2));
        return need + balance;
    }

    public void OnClick()
    {
        string text = GetTipText();
        if (text.Length == 0)
            return;
        Feedback.Say(text);
        Feedback.Ordinary();
    }
}
