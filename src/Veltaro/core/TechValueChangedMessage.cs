/*
 * Gives an integer change its own type, printing both values as text.
 */
namespace Veltaro;

public sealed class TechValueChangedMessage(int oldValue, int newValue) : IntChangedMessage(oldValue, newValue)
{
    public override string ToString() => $"Old: {oldValue}, New {newValue}";
}
