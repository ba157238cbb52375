namespace Veltaro;

/// <summary>What a selling-price multiplier is asked for; each kind adds different boosts.</summary>
public enum SellingPriceType
{
    /// <summary>Automatic sale.</summary>
    OnlineSale = 0,

    /// <summary>The instant-money prop.</summary>
    InstantMoney = 1,

    /// <summary>The shown income per minute.</summary>
    OfflineDisplay = 2,

    /// <summary>The offline income.</summary>
    OfflineReward = 3,

    /// <summary>The shown unit price of a product.</summary>
    ProductPrice = 4,

    Props = 5,
}
