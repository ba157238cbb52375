namespace Veltaro;

/// <summary>
/// The order button's badge state, refreshed by the hint pass once a second for the selected country: an order in
/// progress is completed (<see cref="Order.IsFinished"/> takes the goods when the stock covers it), so the badge
/// shows while one waits to be collected. The button reads <see cref="hasFinishedOrders"/> every frame.
/// </summary>
public static class OrderHints
{
    public const string CheckOrdersName = "CheckOrders";

    /// <summary>Guide type whose end lets the order panel open with no order in progress.</summary>
    public const int OrderGuideType = 5;

    /// <summary>Some order of the selected country is completed and waits to be collected.</summary>
    public static bool hasFinishedOrders { get; private set; }

    /// <summary>
    /// Whether a guide type is finished. The guides answer it once their progress is kept; until then no guide
    /// counts as finished, so the order panel opens only while an order is in progress.
    /// </summary>
    public static Func<int, bool> guideFinished = NotFinished;

    private static readonly List<Order> s_processing = new(Order.MaxProcessing);

    private static bool NotFinished(int typeId) => false;

    /// <summary>Whether guide 5, the order panel's own, is finished.</summary>
    public static bool IsOrderGuideFinished => guideFinished(OrderGuideType);

    /// <summary>The first order in progress that is finished (completing it if its goods are in stock) sets the badge.</summary>
    public static void CheckOrders(Country? country)
    {
        hasFinishedOrders = false;
        if (country == null)
            return;
        OrderManager.GetOrders(country.sid, OrderStatus.Processing, Order.MaxProcessing, s_processing);
        foreach (Order o in s_processing)
        {
            if (o.Status == OrderStatus.Processing && o.IsFinished())
            {
                hasFinishedOrders = true;
                break;
            }
        }
        s_processing.Clear();
    }

    internal static void Reset()
    {
        hasFinishedOrders = false;
        guideFinished = NotFinished;
        s_processing.Clear();
    }
}
