namespace Veltaro.UI.Components;

/// <summary>The icon-and-amount label of the panels: a currency's icon before an amount in the short form.</summary>
public sealed class MoneyValueComponent : Component
{
    public Image? imageIcon;
    public Text? textValue;

    /// <summary>The amount last given as a money value (the name is the saved field's).</summary>
    public MoneyValue? momeyValue;

    /// <summary>The currency whose live amount <see cref="Refresh"/> shows.</summary>
    public Money? money;

    public void Init(int moneyId, string val)
    {
        if (imageIcon != null)
        {
            Money? m = Sample.ItemManager?.Get<Money>(moneyId);
            imageIcon.sprite = m?.GetIcon() ?? SpriteLibrary.Shared.Get("money");
        }
        if (textValue != null)
            textValue.text = val;
    }

    public void Init(MoneyValue mv, string val)
    {
        ArgumentNullException.ThrowIfNull(mv);
        momeyValue = mv;
        Init(mv.moneyId, val);
    }

    public void Init(MoneyValue mv)
    {
        ArgumentNullException.ThrowIfNull(mv);
        Init(mv, NumExtensions.Symbolize(mv.value, 2));
    }

    public void Init(Money m, string val)
    {
        ArgumentNullException.ThrowIfNull(m);
        money = m;
        Init(m.sid, val);
    }

    public void Init(Money m)
    {
        ArgumentNullException.ThrowIfNull(m);
        Init(m, NumExtensions.Symbolize(m.Value, 2));
    }

    public void SetValue(string value)
    {
        if (textValue != null)
            textValue.text = value;
    }

    public void SetValue(Sprite? sprite, string value)
    {
        if (imageIcon != null)
            imageIcon.sprite = sprite;
        SetValue(value);
    }

    /// <summary>Shows the remembered currency's current amount.</summary>
    public void Refresh()
    {
        if (textValue != null && money != null)
            textValue.text = NumExtensions.Symbolize(money.Value, 2);
    }

    /// <summary>
    /// Makes <paramref name="holder"/> an icon-and-amount label: the currency's icon, <paramref name="iconSize"/>
    /// square with its centre <paramref name="iconX"/> from the left edge, and the amount's label in its box.
    /// </summary>
    public static MoneyValueComponent Build(GameObject holder, float iconSize, float iconX, int textSize, Vector2 textBox, float textX, TextAnchor alignment)
    {
        RectTransform iconBox = UiKit.Box(holder, "Icon", new Vector2(iconSize, iconSize), new Vector2(iconX, 0), new Vector2(0, 0.5f));
        Image icon = iconBox.gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        Text amount = HudKit.Text(holder, "Amount", textSize, Palette.Text, textBox, new Vector2(textX, 0), alignment);
        MoneyValueComponent mv = holder.AddComponent<MoneyValueComponent>();
        mv.imageIcon = icon;
        mv.textValue = amount;
        return mv;
    }
}
