namespace Veltaro;

/// <summary>One typed value of the preference table. Only the slot of the entry's own type is saved.</summary>
public sealed class KeyData
{
    public enum DataType : byte
    {
        None = 0,
        String = 1,
        Float = 2,
        Int = 4,
    }

    public DataType dataType;
    public string? stringValue;

    /// <summary>A text value kept as an object (<see cref="PrefsRecord"/>); when set it stands for <see cref="stringValue"/>.</summary>
    public PrefsRecord? record;

    /// <summary>The text value: the record's text when one is held.</summary>
    public string? Text => record != null ? record.Text : stringValue;
    public float floatValue;
    public int intValue;

    public KeyData(DataType dataType) => this.dataType = dataType;

    public override string ToString() => dataType switch
    {
        DataType.String => "String:" + Text,
        DataType.Float => "Float:" + floatValue.ToString("R", CultureInfo.InvariantCulture),
        DataType.Int => "Int:" + intValue.ToString(CultureInfo.InvariantCulture),
        _ => "None",
    };
}
