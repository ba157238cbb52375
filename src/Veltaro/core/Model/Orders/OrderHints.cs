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

    // one host's order badge, its guide question and the list the pass reuses
    private sealed class State
    {
        public bool HasFinishedOrders;
        public Func<int, bool> GuideFinished = NotFinished;
        public readonly List<Order> Processing = new(Order.MaxProcessing);
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Some order of the selected country is completed and waits to be collected.</summary>
    public static bool hasFinishedOrders { get => S.HasFinishedOrders; private set => S.HasFinishedOrders = value; }

    /// <summary>
    /// Whether a guide type is finished. The guides answer it once their progress is kept; until then no guide
    /// counts as finished, so the order panel opens only while an order is in progress.
    /// </summary>
    public static Func<int, bool> guideFinished { get => S.GuideFinished; set => S.GuideFinished = value; }

    private static bool NotFinished(int typeId) => false;

    /// <summary>Whether guide 5, the order panel's own, is finished.</summary>
    public static bool IsOrderGuideFinished => guideFinished(OrderGuideType);

    /// <summary>The first order in progress that is finished (completing it if its goods are in stock) sets the badge.</summary>
    public static void CheckOrders(Country? country)
    {
        State s = S;
        s.HasFinishedOrders = false;
        if (country == null)
            return;
        OrderManager.GetOrders(country.sid, OrderStatus.Processing, Order.MaxProcessing, s.Processing);
        foreach (Order o in s.Processing)
        {
            if (o.Status == OrderStatus.Processing && o.IsFinished())
            {
                s.HasFinishedOrders = true;
                break;
            }
        }
        s.Processing.Clear();
    }
}
