namespace Veltaro;

/// <summary>
/// A bundle of prizes granted in one call (<see cref="Award"/>): coins, tech points, leader contracts, an amount of
/// one currency, an order to open, props and leaders. Configured as a sample, or made in code and filled field by
/// field (a custom order's prize); it keeps no player state.
/// </summary>
public sealed class Reward : Sample
{
    public int coinsValue;
    public int techValue;
    public int contracts;

    /// <summary>An amount of one currency ("id,value"); null or 0 for none.</summary>
    public MoneyValue? moneyValue;

    /// <summary>The order to open (0 for none).</summary>
    public int orderId;

    /// <summary>Props and counts ("id,count|id,count").</summary>
    public PropsAmount[] props = [];

    /// <summary>Leader template sids, one leader per entry (repeats allowed).</summary>
    public int[] leaderIds = [];

    public override string IdentifierBasePrefs => "Award";

    /// <summary>
    /// Reports, with the reward's sid, every id that names no sample (a currency, an order, a prop, a leader
    /// template); granting skips them all the same.
    /// </summary>
    public override void OnLoad()
    {
        SampleFactory? samples = ItemManager;
        if (samples == null)
            return;
        if (moneyValue != null && moneyValue.moneyId > 0 && samples.Get<Money>(moneyValue.moneyId) == null)
            GameDebug.LogError(this + ": currency " + moneyValue.moneyId + " not found");
        if (orderId > 0 && !(RewardHooks.orders?.Exists(orderId) ?? samples.Get(orderId) != null))
            GameDebug.LogError(this + ": order " + orderId + " not found");
        foreach (PropsAmount p in props ?? [])
        {
            if (samples.Get<Props>(p.propsId) == null)
                GameDebug.LogError(this + ": prop " + p.propsId + " not found");
        }
        foreach (int id in leaderIds ?? [])
        {
            if (samples.Get<LeaderTemplate>(id) == null)
                GameDebug.LogError(this + ": leader template " + id + " not found");
        }
    }

    /// <summary>
    /// Grants every part in order (coins, tech points, contracts, money, order, props, leaders), each with its
    /// burst when <paramref name="shouldTips"/>, and saves the preferences once at the end, also when nothing was
    /// granted. A part whose sample is missing is skipped; the others are still granted.
    /// </summary>
    public void Award(bool shouldTips) => Award(shouldTips, Game.GetTimeMillis());

    internal void Award(bool shouldTips, long now)
    {
        Player? player = Game.player;
        if (coinsValue >= 1 && player != null)
        {
            player.AddCoins(coinsValue);
            player.UpdatePlayerPrefs();
            if (shouldTips)
                RewardHooks.burst(RewardBurst.Coins, RewardHooks.BurstSize, null);
        }
        if (techValue >= 1 && player != null)
        {
            player.AddTechValue(techValue);
            player.UpdatePlayerPrefs();
            if (shouldTips)
            {
                RewardHooks.aimTechBurst();
                RewardHooks.burst(RewardBurst.TechValue, RewardHooks.BurstSize, null);
            }
        }
        if (contracts >= 1 && player != null)
        {
            player.AddLeaders(contracts);
            player.UpdatePlayerPrefs();
            if (shouldTips)
                RewardHooks.burst(RewardBurst.Contract, RewardHooks.BurstSize, null);
        }
        if ((coinsValue >= 1 || techValue >= 1 || contracts >= 1) && player == null)
            GameDebug.LogError(this + ": no player; coins, tech points and contracts not granted");
        GrantMoney(shouldTips);
        GrantOrder(shouldTips, now);
        GrantProps(shouldTips);
        GrantLeaders(shouldTips);
        RewardHooks.save();
    }

    private void GrantMoney(bool shouldTips)
    {
        MoneyValue? mv = moneyValue;
        if (mv?.value == null || mv.value.Sign <= 0)
            return;
        Money? money = ItemManager?.Get<Money>(mv.moneyId);
        if (money == null)
            return;
        // the production step changes the same balance: the currency's country's lock keeps the two apart
        object gate = CountryOfMoney(money.sid)?.EconomyLock ?? money;
        lock (gate)
        {
            money.Add(mv.value);
            money.UpdatePlayerPrefs();
        }
        if (shouldTips)
            RewardHooks.burst(RewardBurst.MoneyValue, RewardHooks.BurstSize, money.GetIcon());
    }

    private void GrantOrder(bool shouldTips, long now)
    {
        if (orderId <= 0)
            return;
        IRewardOrders? orders = RewardHooks.orders;
        if (orders == null)
        {
            GameDebug.LogWarning(this + ": order " + orderId + " not opened (no orders yet)");
            return;
        }
        if (!orders.Exists(orderId))
            return;
        int countryId = orders.CountryOf(orderId);
        object? gate = countryId > 0 ? ItemManager?.Get<Country>(countryId)?.EconomyLock : null;
        if (gate != null)
        {
            lock (gate)
                orders.Open(orderId, now);
        }
        else
        {
            orders.Open(orderId, now);
        }
        if (shouldTips)
            RewardHooks.burst(RewardBurst.Orders, RewardHooks.BurstSize, null);
    }

    private void GrantProps(bool shouldTips)
    {
        PropsAmount[] list = props ?? [];
        if (list.Length == 0)
            return;
        foreach (PropsAmount entry in list)
        {
            if (entry == null || entry.amount <= 0 || entry.Props is not { } prop)
                continue;
            prop.Add(entry.amount);
            prop.UpdatePlayerPrefs();
            RewardHooks.refreshProps();
            if (shouldTips)
                RewardHooks.burst(RewardBurst.Props, RewardHooks.BurstSize, prop.GetIcon());
        }
        GameManager.SafeQueueMessage(new NewlyPropsMessage());
    }

    private void GrantLeaders(bool shouldTips)
    {
        int[] ids = leaderIds ?? [];
        if (ids.Length == 0)
            return;
        var made = new List<Leader>(ids.Length);
        foreach (int id in ids)
        {
            if (ItemManager?.Get<LeaderTemplate>(id) == null)
                continue;
            if (RewardHooks.createLeader(id) is { } leader)
                made.Add(leader);
        }
        if (made.Count == 0)
            return;
        if (shouldTips)
            RewardHooks.presentLeaders(made);
        GameManager.SafeQueueMessage(new NewlyLeaderMessage());
        GameManager.SafeQueueMessage(new BuildingStateMessgae(0, BuildingMessage.refreshAll));
    }

    private static Country? CountryOfMoney(int moneyId)
    {
        foreach (Country c in ItemManager?.GetListAll<Country>() ?? [])
        {
            if (c.moneyId == moneyId)
                return c;
        }
        return null;
    }

    /// <summary>Nothing in it is granted (a reward with no parts).</summary>
    public bool IsEmpty =>
        coinsValue <= 0 && techValue <= 0 && contracts <= 0 && (moneyValue?.value is not { Sign: > 0 }) && orderId <= 0
        && (props?.Length ?? 0) == 0 && (leaderIds?.Length ?? 0) == 0;

    public override string ToString() => "Reward " + sid.ToString(CultureInfo.InvariantCulture);
}
