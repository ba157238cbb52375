namespace Veltaro;

/// <summary>What a reward needs of the orders: whether an order exists, whose it is, its quality, and opening it.</summary>
public interface IRewardOrders
{
    /// <summary>An order sample of that sid exists.</summary>
    bool Exists(int orderId);

    /// <summary>The sid of the order's country (whose economy lock is held while it opens); 0 when unknown.</summary>
    int CountryOf(int orderId);

    /// <summary>The order's quality (for its slip in a reward row); 0 when unknown.</summary>
    int QualityOf(int orderId);

    /// <summary>Opens the order at that game-clock time: a hidden order joins its country's queue; another keeps its state.</summary>
    void Open(int orderId, long now);
}
