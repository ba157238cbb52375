namespace Veltaro;

/// <summary>
/// A tech-point price ladder in one currency: step n gives its points for its money; each purchase moves to the
/// next step until the ladder is used up. The next step's number is kept under "TC" + sid + ".buyCount.Value".
/// </summary>
public sealed class TechCost : Sample
{
    public const string buyCountPrefsKey = "buyCount.Value";

    public int moneyId;
    public TechCostNode[] points = [];

    /// <summary>1-based number of the next step.</summary>
    public int buyCount = 1;

    public override string IdentifierBasePrefs => "TC";

    public override void OnLoad() => points ??= [];

    public override void Init()
    {
        buyCount = Math.Max(1, GetPrefsInt(buyCountPrefsKey, 1));
    }

    public override void UpdatePlayerPrefs() => SetPrefsInt(buyCountPrefsKey, buyCount);

    public Money? Money => ItemManager?.Get<Money>(moneyId);

    /// <summary>A next step exists.</summary>
    public bool IsConcentBuy => points.Length >= buyCount;

    /// <summary>The next step, or null once used up.</summary>
    public TechCostNode? TechCostNode => IsConcentBuy ? points[buyCount - 1] : null;

    /// <summary>A next step exists, its currency exists and covers its price.</summary>
    public bool IsAffordable => TechCostNode is { } node && Money is { } m && m.Value >= node.cost;

    /// <summary>The country that pays in this ladder's currency (its economy lock guards the purchase).</summary>
    private Country? Payer
    {
        get
        {
            foreach (Country c in ItemManager?.GetListAll<Country>() ?? [])
            {
                if (c.moneyId == moneyId)
                    return c;
            }
            return null;
        }
    }

    public bool TryBuy() => Buy(Player.CreateSingleton()).Done;

    /// <summary>Buys the next step under the paying country's economy lock: the money paid, the points given, the step moved on, all saved.</summary>
    public TechBuyOutcome Buy(Player player)
    {
        object gate = Payer?.EconomyLock ?? this;
        lock (gate)
        {
            TechCostNode? node = TechCostNode;
            Money? money = Money;
            if (node == null)
                return new TechBuyOutcome(ActionRefusal.AlreadyDone, null, money, 0);
            if (money == null)
                return new TechBuyOutcome(ActionRefusal.NotEnoughMoney, node.cost, null, node.count);
            if (money.Value < node.cost)
                return new TechBuyOutcome(ActionRefusal.NotEnoughMoney, node.cost, money, node.count);
            money.Remove(node.cost);
            money.UpdatePlayerPrefs();
            player.AddTechValue(node.count);
            player.UpdatePlayerPrefs();
            buyCount += 1;
            UpdatePlayerPrefs();
            PreferencesFactory.Save();
            return new TechBuyOutcome(ActionRefusal.None, node.cost, money, node.count);
        }
    }
}
