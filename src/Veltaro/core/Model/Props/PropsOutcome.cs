namespace Veltaro;

/// <summary>What became of a press on a prop's buy or use button.</summary>
public enum PropsOutcome
{
    Done,
    NotEnoughCoins,
    NoneHeld,
    Failed,
}
