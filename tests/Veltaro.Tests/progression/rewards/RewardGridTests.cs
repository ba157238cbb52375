/*
 * Lists sample rewards in a RewardGrid and compares the rows it shows, by object name, label and
 * amount. The constructor sets the static reward hooks, builds the grid on its own canvas and
 * steps the scene once; each test then calls Init with a reward and reads ShownRows. Flags such as
 * countPrefix and isUseTask take effect at the next Init, so they are set before it.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.Model;
using Veltaro.Tests.Model.Rewards;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui.rewards;

/// <summary>The reward rows on a canvas of their own, over the small country's samples.</summary>
public sealed class RewardGridTests : IDisposable
{
    /// <summary>
    /// Reward 98102 mixes good entries with ones that must be dropped: prop 99999 and leader 99998
    /// have no sample, and one cash entry has amount 0. Its leader 97001 stands there twice on
    /// purpose. Reward 98103 names a currency and an order that give no row, and leaves only its
    /// tech value.
    /// </summary>
    private static readonly string[] Samples =
    [
        .. PropsTests.Samples,
        EconomyScene.S("LeaderTemplate", 97001, "_name=\"leader.name_1\" _info=\"First template\" _icon=\"Leader/icon_leader_0001\""),
        EconomyScene.S("LeaderTemplate", 97002, "_info=\"Second template\""),
        EconomyScene.S("Reward", 98101, $"coinsValue=\"1500\" props=\"{PropsTests.Triple},2\""),
        EconomyScene.S("Reward", 98102, $"coinsValue=\"3\" techValue=\"12000\" contracts=\"2\" moneyValue=\"70002,2500000\" orderId=\"4001\" props=\"{PropsTests.Triple},1|99999,3|{PropsTests.Cash},0|{PropsTests.Cash},5\" leaderIds=\"97001,99998,97002,97001\""),
        EconomyScene.S("Reward", 98103, "moneyValue=\"79999,10\" orderId=\"4002\" techValue=\"1\""),
        EconomyScene.S("Reward", 98104, "coinsValue=\"1\" leaderIds=\"97002\""),
    ];

    /// <summary>
    /// Field initialisers run before the constructor body, so the samples are loaded by the time
    /// the grid is built.
    /// </summary>
    private readonly CountryWorld _w = new(Samples);
    private readonly RewardGrid _grid;
    private readonly List<LeaderTemplate> _cards = new();

    public RewardGridTests()
    {
        RewardHooks.orders = new FakeOrders(_ => null);
        // Records the template a leader row asks to show instead of opening a card, so a test can
        // see which one was tapped.
        RewardHooks.showLeaderTemplate = t => _cards.Add(t);
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = UiKit.Canvas("RewardCanvas");
            _grid = RewardGrid.Build(canvas.gameObject, "Grid", new Vector2(700, 160));
        }
        _w.Scene.Step();
    }

    public void Dispose() => _w.Dispose();

    private Reward R(int sid) => _w.Samples.Get<Reward>(sid)!;

    /// <summary>
    /// Flattens the shown rows to object name, label and amount, so that a whole listing is
    /// compared in one assertion, order included.
    /// </summary>
    private (string Name, string Row, string Count)[] Rows() =>
        _grid.ShownRows.Select(r => (r.gameObject.name, r.textName!.text, r.textCount!.text)).ToArray();

    /// <summary>
    /// The flag governs both signs at once, the plus before sums and the x before counts; the
    /// shortening of 1500 to 1.5K is the same either way.
    /// </summary>
    [Theory]
    [InlineData(true, "+1.5K", "x2")]
    [InlineData(false, "1.5K", "2")]
    public void CoinsAndProps_ShowTheirAmounts_WithOrWithoutPrefixes(bool prefix, string coins, string props)
    {
        _grid.countPrefix = prefix;
        _grid.Init(R(98101));
        Assert.Equal([("reward_0", Feedback.Text("lbl.Coins"), coins), ("reward_1", Feedback.Text("lbl.Props"), props)], Rows());
    }

    [Fact]
    public void EveryPart_IsListedInItsOrder_SkippingMissingSamplesAndEmptyAmounts()
    {
        // Four props and four leader ids are given, but only two props and three leaders get rows.
        // With coins, tech value, contracts, money and order that makes ten, numbered without gaps
        // because a skipped entry uses up no number.
        _grid.Init(R(98102));
        string prop = Feedback.Text("lbl.Props");
        string leader = Feedback.Text("lbl.Leader");
        Assert.Equal(
            [
                ("reward_0", Feedback.Text("lbl.Coins"), "+3"),
                ("reward_1", Feedback.Text("lbl.TechValue"), "+12K"),
                ("reward_2", Feedback.Text("lbl.LeaderContract"), "x2"),
                ("reward_3", _w.Money.Name, "+2.5M"),
                ("reward_4", Feedback.Text("lbl.Order"), "x1"),
                ("reward_5", prop, "x1"),
                ("reward_6", prop, "x5"),
                ("reward_7", leader, "x1"),
                ("reward_8", leader, "x1"),
                ("reward_9", leader, "x1"),
            ],
            Rows());
        // The first seven rows are the other parts. The repeated 97001 keeps its own row at its
        // own place rather than being merged into x2.
        Assert.Equal([97001, 97002, 97001], _grid.ShownRows.Skip(7).Select(r => r.rewardItem!.leaderTemplate!.sid));
        Assert.All(_grid.ShownRows.Skip(7), r => Assert.NotNull(r.rewardItem!.leader));
    }

    [Fact]
    public void AMissingCurrencyAndOrder_GiveNoRow()
    {
        _grid.Init(R(98103));
        Assert.Equal([("reward_0", Feedback.Text("lbl.TechValue"), "+1")], Rows());
    }

    [Fact]
    public void ListingAgain_RenumbersFromZero_HidesTheRest_AndKeepsTheTemplate()
    {
        _grid.Init(R(98102));
        // Going from ten rows to two leaves eight that must be hidden, or they would still show
        // the earlier reward.
        _grid.Init(R(98101));
        Assert.Equal(["reward_0", "reward_1"], Rows().Select(r => r.Name));
        Assert.Equal(2, _grid.GetComponentsInChildren<RewardItemBar>().Count(r => r.gameObject.activeSelf));
        // The template must stay alive, inactive and out of the row list: cleaning up the rows
        // must not touch it, as later listings depend on it.
        Assert.True(_grid.rewardItemPrefab!.IsAlive);
        Assert.False(_grid.rewardItemPrefab.gameObject.activeSelf);
        Assert.DoesNotContain(_grid.rewardItemPrefab, _grid.rows);
        // a third listing still lists
        _grid.Init(R(98102));
        Assert.Equal(10, Rows().Length);
    }

    [Fact]
    public void Reenabled_TheLastRewardIsListedAgain_AlsoAfterAClear()
    {
        _grid.Init(R(98101));
        // Clear takes the rows away but not the memory of the reward, which is why switching the
        // grid off and on brings both rows back.
        _grid.Clear();
        Assert.Empty(Rows());
        _grid.gameObject.SetActive(false);
        _grid.gameObject.SetActive(true);
        Assert.Equal(["reward_0", "reward_1"], Rows().Select(r => r.Name));
    }

    [Fact]
    public void TheTaskStyleMoneyRow_HangsAtTheRightEdge_OutsideTheLayout_AndAFlowRowAfterItDoesNot()
    {
        _grid.isUseTask = true;
        _grid.Init(R(98102));
        // Index 3 is the money row of this reward, after coins, tech value and contracts.
        RewardItemBar money = _grid.ShownRows.ElementAt(3);
        Assert.True(money.GetComponent<LayoutElement>()!.ignoreLayout);
        // Anchored at the right edge, half way up; since the layout ignores the row, the anchor
        // alone decides where it hangs.
        Assert.Equal(new Vector2(1, 0.5f), money.Rect().anchorMin);
        _grid.isUseTask = false;
        _grid.Init(R(98102));
        // The row in the same place must be back in the layout: a setting left from the task style
        // would keep it pinned to the edge.
        Assert.False(_grid.ShownRows.ElementAt(3).GetComponent<LayoutElement>()!.ignoreLayout);
    }

    [Fact]
    public void TappingARow_OpensTheBubbleWithItsTexts_AndALeaderRowItsTemplatesCard()
    {
        BubbleItemPanel bubble;
        using (EngineCore.BeginBuild())
            bubble = BubbleItemPanel.Build();
        _grid.Init(R(98104));
        _w.Scene.Host.Step(2);
        RewardItemBar coins = _grid.ShownRows.First();
        _w.Scene.Host.Tap(coins);
        // The bubble's text arrays can hold empty slots, hence the null check; one matching entry
        // is enough.
        Assert.Contains(bubble.nameText, t => t != null && t.text == Feedback.Text("lbl.Coins"));
        Assert.Contains(bubble.infoText, t => t != null && t.text == Feedback.Text("lbl.CoinsInfo"));
        Assert.Empty(_cards);
        // the bubble goes at the next touch
        _w.Scene.Host.Click(new Vector2(360, 80));
        // The bubble has to be gone before the next tap, otherwise that touch could be spent on
        // closing it.
        _w.Scene.Host.Step(2);
        _w.Scene.Host.Tap(_grid.ShownRows.ElementAt(1));
        Assert.Equal([97002], _cards.Select(c => c.sid));
    }
}
