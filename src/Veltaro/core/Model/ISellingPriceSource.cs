namespace Veltaro;

/// <summary>The owner of a product's selling-price boosts (its country).</summary>
public interface ISellingPriceSource
{
    /// <summary>The selling-price multiplier of the product at the game-clock time for that kind of price.</summary>
    float GetSellingPriceMultiplier(long time, SellingPriceType type, int productId);
}
