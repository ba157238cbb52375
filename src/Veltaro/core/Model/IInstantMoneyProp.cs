namespace Veltaro;

/// <summary>A prop that pays income at once; a country holding one offers it when money runs short.</summary>
public interface IInstantMoneyProp
{
    /// <summary>How many the player holds.</summary>
    int HeldCount { get; }
}
