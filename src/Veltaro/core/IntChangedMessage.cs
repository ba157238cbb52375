namespace Veltaro;

/// <summary>An int counter of the player changed (coins, contracts, tech points).</summary>
public abstract class IntChangedMessage(int oldValue, int newValue) : BaseMessage
{
    public readonly int oldValue = oldValue;
    public readonly int newValue = newValue;

    public override string ToString() => $"Old: {oldValue}, New: {newValue}";
}
