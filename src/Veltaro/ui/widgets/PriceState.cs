namespace Veltaro.UI.Components;

/// <summary>How a <see cref="PriceButton"/> stands against what the player has.</summary>
public enum PriceState
{
    /// <summary>The player can pay: the button looks and works as normal.</summary>
    Affordable = 0,

    /// <summary>The player cannot pay: greyed, still pressable so the press can say why.</summary>
    Short = 1,

    /// <summary>The offer is not ready (an advert still loading): greyed and not pressable.</summary>
    Waiting = 2,
}
