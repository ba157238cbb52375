using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>
/// A random order the player picked up from a bubble, stored in one of its country's twenty slots as JSON with
/// the keys sid, createdAt, items, quality, coinsValue, techValue, enabled, _moneyValue (the money as decimal
/// text; <see cref="moneyValue"/> itself is not written).
/// </summary>
public sealed class CustomOrder : IJsonOnSerializing, IJsonOnDeserialized
{
    /// <summary>Country sid × 1000 + slot; 0 until stored.</summary>
    [JsonInclude, JsonPropertyOrder(0)]
    public int sid;

    /// <summary>Creation time in Unix seconds (with the server offset); orders are listed by it.</summary>
    [JsonInclude, JsonPropertyOrder(1)]
    public int createdAt;

    [JsonInclude, JsonPropertyOrder(2)]
    public ProductAmount[] items = [];

    [JsonInclude, JsonPropertyOrder(3)]
    public int quality = 1;

    [JsonInclude, JsonPropertyOrder(4)]
    public int coinsValue;

    [JsonInclude, JsonPropertyOrder(5)]
    public int techValue;

    /// <summary>The slot holds a live order.</summary>
    [JsonInclude, JsonPropertyOrder(6)]
    public bool enabled;

    [JsonInclude, JsonPropertyOrder(7)]
    public string _moneyValue = "0";

    /// <summary>
    /// The game clock (played milliseconds) when the order was made: its time runs only while the game is played.
    /// 0 in a record written before it was kept; such an order's time starts when it is next looked at.
    /// </summary>
    [JsonInclude, JsonPropertyOrder(8)]
    public long playedAt;

    /// <summary>The money part of the prize, in the country's currency.</summary>
    [JsonIgnore]
    public BigInteger moneyValue = new();

    void IJsonOnSerializing.OnSerializing() => _moneyValue = moneyValue.ToString();

    void IJsonOnDeserialized.OnDeserialized()
    {
        items ??= [];
        if (!BigInteger.TryParse(_moneyValue, out BigInteger parsed))
        {
            GameDebug.LogError("Custom order " + sid + ": money \"" + _moneyValue + "\" is not a number; read as 0");
            parsed = new BigInteger();
        }
        moneyValue = parsed;
    }
}
