/*
 * Checks what Award grants, in which order, and what it announces. The constructor replaces the
 * static RewardHooks with recorders that write to _events, and collects game messages in
 * _messages, which fills when the scene takes a step. Hook calls are therefore visible right after
 * Award, while messages need a Step first. FakeOrders stands in for the order book and notes
 * whether the country's lock was held. The last test uses two threads to show that money, too, is
 * paid under that lock.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.Model.Rewards;

/// <summary>An order book that records what it was asked and whether the order's country was locked.</summary>
internal sealed class FakeOrders(Func<int, object?> lockOf) : IRewardOrders
{
    public readonly List<(int Id, long Now, bool Locked)> Opened = new();
    public int Country = CountryWorld.CountryId;

    /// <summary>
    /// Order 4001 is the one that the full reward 98001 names.
    /// </summary>
    public bool Exists(int orderId) => orderId == 4001;

    public int CountryOf(int orderId) => Country;

    public int QualityOf(int orderId) => 2;

    /// <summary>
    /// Monitor.IsEntered answers for the calling thread, so the flag is true only if the code that
    /// opens the order holds the lock itself at that moment. A country without a sample gives no
    /// lock object and is recorded as false.
    /// </summary>
    public void Open(int orderId, long now) =>
        Opened.Add((orderId, now, lockOf(Country) is { } gate && Monitor.IsEntered(gate)));
}

/// <summary>The grant order of a reward, seen through its hooks, on the small country.</summary>
public sealed class RewardAwardTests : IDisposable
{
    public const int Template = 97001;

    /// <summary>
    /// 98001 has every kind of part, 98002 has none, 98003 has a prop with count 0, and 98004 mixes
    /// ids that name nothing with valid ones. The leader in 98001 is listed twice on purpose, to
    /// show that repeats are granted separately but presented together.
    /// </summary>
    private static readonly string[] Samples =
    [
        .. PropsTests.Samples,
        EconomyScene.S("LeaderTemplate", Template, "skillId_1=\"\""),
        EconomyScene.S("Reward", 98001, $"coinsValue=\"3\" techValue=\"5\" contracts=\"2\" moneyValue=\"70002,1500\" orderId=\"4001\" props=\"{PropsTests.Triple},2|{PropsTests.Cash},1\" leaderIds=\"{Template},{Template}\""),
        EconomyScene.S("Reward", 98002),
        EconomyScene.S("Reward", 98003, $"props=\"{PropsTests.Triple},0\""),
        EconomyScene.S("Reward", 98004, $"coinsValue=\"10\" moneyValue=\"79999,5\" props=\"99999,1|{PropsTests.Cash},4\" leaderIds=\"99998,{Template}\""),
    ];

    private readonly List<string> _events = new();
    private readonly List<BaseMessage> _messages = new();
    private readonly CountryWorld _w;
    private readonly FakeOrders _orders;

    public RewardAwardTests()
    {
        _w = new CountryWorld(Samples);
        Game.player = Player.CreateSingleton();
        // The lock is looked up when an order is opened, not here, so it is that of the country
        // loaded at that time.
        _orders = new FakeOrders(id => _w.Samples.Get<Country>(id)?.EconomyLock);
        RewardHooks.orders = _orders;
        RewardHooks.burst = (kind, n, _) => _events.Add(kind + " x" + n);
        RewardHooks.aimTechBurst = () => _events.Add("aim");
        RewardHooks.refreshProps = () => _events.Add("props panel");
        RewardHooks.presentLeaders = l => _events.Add("leaders " + l.Count);
        // Returns a blank leader and notes the template id, so the tests see which leaders are
        // asked for without depending on how one is built.
        RewardHooks.createLeader = id => { _events.Add("create " + id); return new Leader(); };
        RewardHooks.save = () => _events.Add("save");
        foreach (Type t in new[] { typeof(NewlyPropsMessage), typeof(NewlyLeaderMessage), typeof(BuildingStateMessgae), typeof(CoinsChangedMessage), typeof(MoneyChangedMessage) })
            GameManager.SafeAddListener(t, m => { _messages.Add(m); return true; });
        // Delivers what loading and setting up have queued, then drops it. Without this the
        // message counts in the tests would include messages that no reward sent.
        _w.Scene.Step();
        _messages.Clear();
    }

    public void Dispose() => _w.Dispose();

    private Reward R(int sid) => _w.Samples.Get<Reward>(sid)!;

    [Fact]
    public void EveryPart_IsGrantedInOrder_WithItsBurst_ThenOneSave()
    {
        R(98001).Award(true, 5000);
        // The burst size is 7 whatever the amount: 3 coins and 2 contracts both give x7. The panel
        // is refreshed before the burst for each prop, the leaders are created first and presented
        // once as a pair, and the save comes last so that it covers everything granted.
        Assert.Equal(
            ["Coins x7", "aim", "TechValue x7", "Contract x7", "MoneyValue x7", "Orders x7",
             "props panel", "Props x7", "props panel", "Props x7",
             "create 97001", "create 97001", "leaders 2", "save"],
            _events);
        Player p = Game.player!;
        // A new player starts with the configured defaults, so the expected totals are those plus
        // the reward's 3 coins and 5 tech points.
        Assert.Equal((3 + new GameConfiguration().defaultCoins, 5 + new GameConfiguration().defaultTechValue), (p.Coins, p.TechValue));
        Assert.Equal(new BigInteger(1500), _w.Money.Value);
        Assert.Equal([(4001, 5000L, true)], _orders.Opened);
        Assert.Equal((2, 1), (_w.Samples.Get<Props>(PropsTests.Triple)!.Count, _w.Samples.Get<Props>(PropsTests.Cash)!.Count));
        _w.Scene.Step();
        // Two kinds of prop and two leaders were granted, yet each group is announced by one
        // message.
        Assert.Equal(1, _messages.Count(m => m is NewlyPropsMessage));
        Assert.Equal(1, _messages.Count(m => m is NewlyLeaderMessage));
        Assert.Contains(_messages, m => m is BuildingStateMessgae { state: BuildingMessage.refreshAll });
    }

    [Fact]
    public void WithoutTips_EverythingIsGranted_WithoutBurstsOrPresentation()
    {
        R(98001).Award(false, 5000);
        // Panel refreshes are left out of the comparison, so this test does not settle whether
        // they happen without tips.
        Assert.Equal(["create 97001", "create 97001", "save"], _events.Where(e => e != "props panel"));
        Assert.Equal(new BigInteger(1500), _w.Money.Value);
    }

    [Fact]
    public void AnEmptyReward_OnlySaves_AndQueuesNothing()
    {
        R(98002).Award(true, 5000);
        Assert.Equal(["save"], _events);
        // The step is needed before the check: a message still waiting in the queue would
        // otherwise go unseen.
        _w.Scene.Step();
        Assert.Empty(_messages);
    }

    [Fact]
    public void AZeroAmountProp_GrantsNothing_ButStillAnnouncesNewProps()
    {
        R(98003).Award(true, 5000);
        // No panel refresh and no burst for a count of 0; the message checked below depends on the
        // reward having a prop entry, not on anything being added.
        Assert.Equal(["save"], _events);
        Assert.Equal(0, _w.Samples.Get<Props>(PropsTests.Triple)!.Count);
        _w.Scene.Step();
        Assert.Single(_messages, m => m is NewlyPropsMessage);
    }

    [Fact]
    public void TwoRewardsInOneFrame_AnnounceNewPropsTwice_BothDeliveredNextFrame()
    {
        R(98003).Award(true, 5000);
        R(98003).Award(true, 5000);
        // Nothing is delivered during Award itself. The count of 2 after the step shows that equal
        // messages in the queue are not merged.
        Assert.Empty(_messages);
        _w.Scene.Step();
        Assert.Equal(2, _messages.Count(m => m is NewlyPropsMessage));
    }

    [Fact]
    public void IdsNamingNoSample_AreReportedAtLoadWithTheReward_AndSkippedWhenGranted()
    {
        // These errors were logged while the constructor loaded the samples, before any reward was
        // granted. Filtering on the reward's id leaves exactly its three bad references.
        string[] errors = _w.Scene.Log.Errors.Where(e => e.Contains("Reward 98004", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, errors.Length);
        Assert.Contains(errors, e => e.Contains("currency 79999", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("prop 99999", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("leader template 99998", StringComparison.Ordinal));

        R(98004).Award(true, 5000);
        // The unknown currency gives no MoneyValue burst, and the unknown prop and leader leave no
        // event. The valid parts beside them are still granted: 10 coins, 4 cash props and one
        // leader.
        Assert.Equal(["Coins x7", "props panel", "Props x7", "create 97001", "leaders 1", "save"], _events);
        Assert.Equal(4, _w.Samples.Get<Props>(PropsTests.Cash)!.Count);
        Assert.Equal(new BigInteger(0), _w.Money.Value);
    }

    [Fact]
    public void WithoutOrders_TheOrderIsLoggedAndSkipped_AndTheRestGranted()
    {
        // Removed after setup, so the reward still names order 4001 but there is nothing to open
        // it with.
        RewardHooks.orders = null;
        R(98001).Award(true, 5000);
        Assert.DoesNotContain("Orders x7", _events);
        Assert.Contains(_w.Scene.Log.Warnings, l => l.Contains("order 4001 not opened", StringComparison.Ordinal));
        Assert.Equal("save", _events[^1]);
        Assert.Equal(new BigInteger(1500), _w.Money.Value);
    }

    [Fact]
    public void ARewardMadeInCode_PaysCountryMoneyUnderTheCountrysLock()
    {
        var prize = new Reward { moneyValue = new MoneyValue(70002, new BigInteger(40)), coinsValue = 1 };
        bool lockedWhileChanged = false;
        GameManager.SafeAddListener<MoneyChangedMessage>(_ => true);
        // Brings the balance to zero, so that the worker can detect a payment by a sign other than
        // 0.
        _w.Money.Remove(_w.Money.Value);
        // the balance changes only while the country's lock is held: a worker holding it sees no change
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            lock (_w.Country.EconomyLock)
            {
                holding.Set();
                release.Wait();
                lockedWhileChanged = _w.Money.Value.Sign != 0;
            }
        });
        worker.Start();
        // Waits until the worker surely owns the lock before the grant starts; otherwise the grant
        // could take the lock first and pay early.
        holding.Wait();
        var grant = new Thread(() => prize.Award(false, 5000));
        grant.Start();
        // Gives the grant thread time to reach the lock. If the payment ignored the lock, the
        // balance would be 40 by now and the worker would see it.
        Thread.Sleep(50);
        release.Set();
        // Both threads must end before the results are read: the worker sets the flag, and the
        // grant can pay only after the worker has let go of the lock.
        worker.Join();
        grant.Join();
        Assert.False(lockedWhileChanged);
        Assert.Equal(new BigInteger(40), _w.Money.Value);
    }
}
