namespace Veltaro.UI.Components;

/// <summary>What a <see cref="PriceButton"/> pays with.</summary>
public enum PriceKind
{
    /// <summary>The country's money: the orange button with the currency icon.</summary>
    Money = 0,

    /// <summary>Coins: the green button with the coin icon and the coin price as its label.</summary>
    Coins = 1,

    /// <summary>A rewarded advert: the blue button with the advert icon.</summary>
    Advert = 2,
}
