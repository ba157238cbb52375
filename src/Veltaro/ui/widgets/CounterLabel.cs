namespace Veltaro.UI.Components;

/// <summary>
/// A label that shows a count: an amount ("12.5K"), or what is held against what is needed ("3/10", red while
/// short). It rewrites its text only when a value changes, so a panel may set it every frame without allocating.
/// </summary>
public sealed class CounterLabel : Component
{
    public Text? text;

    /// <summary>The colour of a count that covers its need.</summary>
    public Color enoughColor = Palette.Text;

    /// <summary>The colour of a count short of its need.</summary>
    public Color shortColor = Palette.Refusal;

    private BigInteger? _value;
    private BigInteger? _need;

    /// <summary>The count shown now.</summary>
    public BigInteger? Value => _value;

    /// <summary>Held is at least the need (always, without a need).</summary>
    public bool IsEnough => _need is not { } need || (_value ?? new BigInteger()) >= need;

    /// <summary>Shows an amount.</summary>
    public void Set(BigInteger value)
    {
        if (_need == null && _value is { } old && old == value)
            return;
        _value = value;
        _need = null;
        Draw(value.Symbolize(2), enoughColor);
    }

    /// <summary>Shows what is held against what is needed.</summary>
    public void Set(BigInteger held, BigInteger need)
    {
        if (_value is { } oldHeld && _need is { } oldNeed && oldHeld == held && oldNeed == need)
            return;
        _value = held;
        _need = need;
        Draw(held.Symbolize(2) + "/" + need.Symbolize(2), held >= need ? enoughColor : shortColor);
    }

    private void Draw(string shown, Color color)
    {
        text ??= GetComponent<Text>();
        if (text == null)
            return;
        text.text = shown;
        text.color = color;
    }

    /// <summary>A counter on a stretched label of the parent.</summary>
    public static CounterLabel Build(GameObject parent, string name, int size = UiKit.AmountSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text label = UiKit.Label(parent, name, string.Empty, size, Palette.Text, alignment);
        CounterLabel counter = label.gameObject.AddComponent<CounterLabel>();
        counter.text = label;
        return counter;
    }
}
