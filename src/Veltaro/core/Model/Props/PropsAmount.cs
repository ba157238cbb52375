namespace Veltaro;

/// <summary>A prop and a count, as rewards carry them: written as the prop id, a comma and the count.</summary>
public sealed class PropsAmount
{
    public int propsId;
    public int amount;

    private Props? _props;
    private bool _looked;

    public PropsAmount() { }

    public PropsAmount(int propsId, int amount)
    {
        this.propsId = propsId;
        this.amount = amount;
    }

    /// <summary>The prop sample of <see cref="propsId"/>, looked up once the samples exist; null when there is none.</summary>
    public Props? Props
    {
        get
        {
            if (!_looked && Sample.ItemManager is { } samples)
            {
                _props = samples.Get<Props>(propsId);
                _looked = true;
            }
            return _props;
        }
    }

    /// <summary>
    /// Reads "id,count" (comma-separated integers, the first the id, the second the count). Text that is not
    /// that is logged and gives an entry of no prop, which grants and lists nothing.
    /// </summary>
    public static PropsAmount Parse(string? text)
    {
        string[] parts = (text ?? string.Empty).Split(',');
        if (parts.Length >= 2
            && int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
            && int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int count))
        {
            return new PropsAmount(id, count);
        }
        GameDebug.LogError("PropsAmount \"" + text + "\": not a prop id and a count");
        return new PropsAmount();
    }

    /// <summary>Reads a list of entries separated by '|' (blank entries skipped).</summary>
    public static PropsAmount[] ParseList(string? text) =>
        AmountText.ReadList(text, Parse);

    public override string ToString() =>
        propsId.ToString(CultureInfo.InvariantCulture) + "," + amount.ToString(CultureInfo.InvariantCulture);
}
