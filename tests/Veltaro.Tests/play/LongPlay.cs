using System.Globalization;
using System.Text;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Leaders.Components;
using Veltaro.Offline.Components;
using Veltaro.Orders.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The shipped game played for hours across its three countries by a greedy player, once for every test that reads
/// it: the scripted player of <see cref="ScriptedPlayer"/> builds and levels what it can afford, and once a minute
/// it collects finished tasks, picks up the order bubble, keeps stock for its orders and delivers the covered ones,
/// starts a study, takes down the building the hint bar names when a task asks for a factory and every plot is built
/// (and builds that factory there), buys the next country when its coins cover it and, once every country is bought,
/// spends its coins on coin hires of leaders; after ten minutes with nothing bought it travels to the country away
/// longest that still has something to buy (its offline offer collected through the dialog). The trusted clock and the device
/// clock follow play time, as for a player who keeps the game open; the bubbles come at the configured interval of
/// play time (the frames run many times faster than a real player's). The game is simulated, not drawn.
/// </summary>
public sealed class LongPlay
{
    /// <summary>Simulated hours (LONG_PLAY_HOURS, 8 by default).</summary>
    public readonly float Hours = float.Parse(Environment.GetEnvironmentVariable("LONG_PLAY_HOURS") ?? "8", CultureInfo.InvariantCulture);

    /// <summary>Seconds of play per second of the engine's clock: half a second a frame, so the production step runs every half second as in the game.</summary>
    public const float Speed = 30;

    /// <summary>Minutes without a purchase after which the player goes to another country.</summary>
    public const int TravelAfterMinutes = 10;

    public sealed record Return(int Country, int Minute, int MinutesAway, BigInteger AtLeaving, BigInteger BeforeOffer, BigInteger PerMinute,
        BigInteger Offer, BigInteger AfterCollect, bool Offered);

    public readonly List<Return> Returns = new();

    /// <summary>Orders delivered in each hour of play (index = hour).</summary>
    public readonly int[] OrdersPerHour;

    /// <summary>The first hours, in which something is worth buying at least every 20 minutes.</summary>
    public const int StallWindowMinutes = 8 * 60;

    /// <summary>The longest stretch (minutes) with nothing bought in the first eight hours, and the minute it ended.</summary>
    public int LongestStall;
    public int LongestStallEndedAt;

    /// <summary>Every stretch of more than a quarter of an hour without a purchase: its last minute, its length, the country.</summary>
    public readonly List<(int EndedAt, int Minutes, int Country, string Plots)> LongStretches = new();

    /// <summary>The minute each country was bought (the first at 0) and the minute it had nothing left to buy.</summary>
    public readonly Dictionary<int, int> BoughtAt = new() { [WorldTravelPlayTests.First] = 0 };
    public readonly Dictionary<int, int> CompletedAt = new();

    /// <summary>Buildings taken down to make room for a factory a task asks for, as the hint bar says.</summary>
    public int RoomsMade;

    /// <summary>Leaders hired with coins once every country was bought.</summary>
    public int Hires;

    /// <summary>Coins the play earned (tasks, prizes, deliveries) and spent (countries, hires), and what it held at the end.</summary>
    public int CoinsEarned, CoinsSpent, CoinsHeld;

    /// <summary>Open tasks and bounty steps no ordinary play reaches at the end (none expected).</summary>
    public readonly List<string> Unreachable = new();

    public readonly List<string> Errors;

    /// <summary>Whether the player keeps stock for every order (LONG_PLAY_KEEP_STOCK, on unless "0").</summary>
    public readonly bool KeepStock = Environment.GetEnvironmentVariable("LONG_PLAY_KEEP_STOCK") != "0";

    /// <summary>
    /// Per country, the income line against the money the sale brought over quiet spans of five minutes (nothing
    /// bought, no travel, no order completed, kept or gone, the line one figure): the line's figures read after
    /// every turn, times the seconds, over the money gained.
    /// </summary>
    public readonly Dictionary<int, List<double>> LineRatios = new();

    /// <summary>
    /// The same over the quiet spans in which the line moved (a reserve filled up, a boost or a study ended) or a
    /// stock of a good used faster than it is made was still running down: the span mixes two steady states.
    /// </summary>
    public readonly List<double> MovingRatios = new();

    /// <summary>Quiet spans in which neither the line nor the sale showed any money.</summary>
    public int SilentSpans;

    /// <summary>Custom orders taken from a bubble, and of them those delivered and those that left unfilled.</summary>
    public int OrdersMade, OrdersDelivered, OrdersWithdrawn;

    /// <summary>
    /// Quiet minutes (nothing bought, no travel, no order of the country completed, kept or gone), those of them in
    /// which the sale brought no money, and those in which neither the sale nor a delivered order's prize did.
    /// </summary>
    public int QuietMinutes, QuietMinutesWithoutSale, QuietMinutesWithoutMoney;

    /// <summary>The timeline for the note: each country's minute bought and completed, and a row per hour.</summary>
    public readonly string Timeline;

    public LongPlay()
    {
        string data = Path.Combine(Path.GetTempPath(), "veltaro-long-" + Guid.NewGuid().ToString("N"));
        OrdersPerHour = new int[(int)MathF.Ceiling(Hours) + 1];
        DateTime wall = new ManualClock().UtcNow;
        Veltaro.Engine.EngineContext.Use(new Veltaro.Engine.EngineContext());
        var timeline = new StringBuilder();
        try
        {
            using CountryPlay play = new CountryPlay(data, width: 900, seed: FirstHoursPlay.Seed, clock: new PlayTimeClock(wall)).Start();
            Run(play, timeline);
            Errors = play.Errors.Snapshot();
        }
        finally
        {
            Veltaro.Tests.framework.TestFolders.Remove(data);
        }
        Timeline = timeline.ToString();
    }

    public static int[] CountryIds => [WorldTravelPlayTests.First, WorldTravelPlayTests.Second, 60004];

    // a good the country uses faster than it makes still has more stock than its consumers take in a cycle: its
    // consumers run on that stock until it is gone, above the steady state the line shows
    private static bool Draining(Country c)
    {
        lock (c.EconomyLock)
            return c.Products.Any(p => p.ConsumePerMinute > p.ProducePerMinute && p.Count > p.ConsumeCycle * 2);
    }

    // the country's orders in progress, whether each keeps stock and is covered: a change ends a quiet stretch
    private static string OrderState(Country c) =>
        string.Join(",", OrderManager.GetProcessingOrders(c.sid).Select(o => o.sid + (o.IsKeepStock ? "k" : "") + (o.IsDelivered ? "d" : "")));

    // a count that grows with every purchase: plots opened and built, levels and stars
    private static long Purchases(Country c)
    {
        long n = 0;
        foreach (Area a in c.Areas)
        {
            n += a.IsUnlocked ? 1 : 0;
            foreach (Deed d in a.Deeds)
                n += (d.IsUnlocked ? 1 : 0) + (d.IsConstructed ? 1 + d.building.level + 1000L * d.building.star : 0);
        }
        return n;
    }

    private static bool Completed(Country c) =>
        c.AllDeeds().All(d => d.IsConstructed && d.building.IsReachLevelMax && !d.building.IsCanUpStar);

    private void Run(CountryPlay play, StringBuilder timeline)
    {
        play.Fast(Speed);
        EngineCore.DrawsFrames = false;
        var player = new ScriptedPlayer(play);
        Dictionary<int, int> bought = BoughtAt, completed = CompletedAt;
        int startCoins = Game.player!.Coins;
        var leftAt = new Dictionary<int, (int Minute, BigInteger Money, BigInteger PerMinute)>();
        int tasksCollected = 0, delivered = 0;
        float lastBubbleAt = 0;
        var purchases = new Dictionary<int, long>();
        int lastPurchaseMinute = 0, stalledSince = 0;
        void EndStretch(int minute, int country)
        {
            if (minute - stalledSince > 15)
                LongStretches.Add((minute, minute - stalledSince, country,
                    string.Join(" ", Sample.ItemManager!.Get<Country>(country)!.AllDeeds().Select(d => d.building.star + "*" + d.building.level))));
            stalledSince = minute;
        }
        timeline.AppendLine("| hour | country | money | coins | tech | orders | tasks | sciences |");
        timeline.AppendLine("|---|---|---|---|---|---|---|---|");
        var made = new List<Order>();
        var span = new List<(double Shown, double Gained, bool Steady)>();
        int spanCountry = 0;
        bool travelled = true;
        for (int minute = 1; minute <= Hours * 60; minute++)
        {
            TimeHelper.offsetTimeMillis = (long)(Time.time * 1000);
            Country was = play.Country;
            long purchasesBefore = Purchases(was);
            string ordersBefore = OrderState(was);
            bool drainingBefore = Draining(was);
            BigInteger moneyBefore = was.Money!.Value;
            double shownSum = 0, start = Time.time, shownMin = double.MaxValue, shownMax = double.MinValue;
            int samples = 0;
            player.AfterTurn = () =>
            {
                if (EngineCore.FindFirst<ShowCountryMoneyValue>() is { textOffline: { } line })
                {
                    double rate = IncomeLineTests.ShownRate(line.text);
                    shownSum += rate;
                    shownMin = Math.Min(shownMin, rate);
                    shownMax = Math.Max(shownMax, rate);
                    samples++;
                }
            };
            player.Play(60);
            player.AfterTurn = null;
            Country c = play.Country;
            // a quiet minute: the same country, nothing bought, no travel before it; what the sale brought against the line
            bool quiet = !travelled && c == was && Purchases(c) == purchasesBefore && OrderState(c) == ordersBefore && samples > 0;
            if (quiet)
            {
                double seconds = Time.time - start;
                double gained = double.Parse((c.Money!.Value - moneyBefore).ToString(), CultureInfo.InvariantCulture);
                QuietMinutes++;
                if (gained <= 0)
                    QuietMinutesWithoutSale++;
                if (spanCountry != c.sid)
                    span.Clear();
                spanCountry = c.sid;
                // steady: the line one figure and no stock of a good used faster than it is made still running down
                span.Add((shownSum / samples * seconds, gained, shownMin == shownMax && !drainingBefore));
                if (span.Count == 5)
                {
                    double shown = span.Sum(s => s.Shown), got = span.Sum(s => s.Gained);
                    if (got <= 0 && shown <= 0)
                        SilentSpans++;
                    else if (span.Any(m => !m.Steady))
                        MovingRatios.Add(got > 0 ? shown / got : double.PositiveInfinity);
                    else
                    {
                        double ratio = got > 0 ? shown / got : double.PositiveInfinity;
                        (LineRatios.TryGetValue(c.sid, out List<double>? r) ? r : LineRatios[c.sid] = new List<double>()).Add(ratio);
                        if (ratio is < 0.9 or > 1.1)
                            timeline.AppendLine("a quiet span ending at minute " + minute + " in " + c.sid + " read " + ratio.ToString("0.000", CultureInfo.InvariantCulture)
                                                + ": " + string.Join(" ", span.Select(m => (m.Shown / 60).ToString("0", CultureInfo.InvariantCulture) + "/" + (m.Gained / 60).ToString("0", CultureInfo.InvariantCulture)))
                                                + "; " + string.Join(", ", c.Products.Where(p => p.ProducePerMinute.Sign > 0 || p.ConsumePerMinute.Sign > 0).Select(p => p.sid + " +" + p.ProducePerMinute + " -" + p.ConsumePerMinute + " " + p.Count + "/" + CountryProduction.Reserve(p) + (p.AutomaticSelling ? "" : " off"))));
                    }
                    span.Clear();
                }
            }
            else
            {
                span.Clear();
            }
            travelled = false;
            CloseDialogs(play);

            // tasks
            if (c.taskManager is TaskManager tasks)
            {
                foreach (Task done in tasks.GetTasks(TaskStatus.Finished))
                {
                    tasks.Award(done, false);
                    tasksCollected++;
                }
            }
            // orders: the bubble of the interval, kept stock, the covered ones delivered
            BigInteger prizesBefore = c.Money!.Value;
            if (Player.IsModuleUnlocked(GameModule.Order) && EngineCore.FindFirst<CustomOrderCreater>() is { } creater)
            {
                if (player.Clock - lastBubbleAt >= (Game.cfg!.customOrderInterval.Min + Game.cfg.customOrderInterval.Max) / 2f)
                {
                    creater.nextCreatedAt = Time.realtimeSinceStartup;
                    play.Frames(2);
                    if (creater.lastBubble is { } bubble && bubble.gameObject.IsAlive && !bubble.IsFlying)
                    {
                        CustomOrder? taken = bubble.custom;
                        bubble.OnClick();
                        lastBubbleAt = player.Clock;
                        if (CustomOrderManager.Instance.GetCountryOrders(c.sid).FirstOrDefault(o => ReferenceEquals(o.customOrder, taken)) is { } order)
                            made.Add(order);
                    }
                }
                foreach (Order o in OrderManager.GetProcessingOrders(c.sid))
                {
                    if (o.IsFinished())
                    {
                        if (o.DeliveryAndSetArchive(false))
                        {
                            o.Reward?.Award(true);
                            OrderManager.TryProcessingNext(Game.GetTimeMillis(), c.sid);
                            delivered++;
                            OrdersPerHour[(minute - 1) / 60]++;
                        }
                    }
                    else if (KeepStock && !o.IsKeepStock)
                    {
                        o.SetKeepStock(true);
                    }
                }
            }
            if (quiet && c.Money!.Value == prizesBefore && c.Money.Value == moneyBefore)
                QuietMinutesWithoutMoney++;
            // a study when none runs
            if (c.scienceManager is ScienceManager tree)
            {
                tree.CompleteIfDue(Game.GetTimeMillis());
                if (tree.IsIdle)
                {
                    Player p = Player.CreateSingleton();
                    if (tree.Sciences.FirstOrDefault(s => tree.CheckStudy(s, p.TechValue) == StudyBlock.None) is { } science)
                        tree.Study(science, p);
                }
            }

            // coins: the next country first; once every country is bought, a coin hire whenever the coins cover one,
            // seated on the built plot of this country where the new leader does most
            if (CountryIds.All(id => Sample.ItemManager!.Get<Country>(id)!.IsUnlocked) && Player.IsModuleUnlocked(GameModule.LeaderManagement)
                && ObtainLeaderPanel.CanHireWithCoins && c.AllDeeds().Any(d => d.IsConstructed && d.building.leaderId == 0))
            {
                int before = Game.player!.Coins;
                Leader hired = ObtainLeaderPanel.CoinsExtract(null, null) ?? throw new InvalidOperationException("a coin hire was refused with " + before + " coins");
                CloseDialogs(play);
                Deed seat = c.AllDeeds().Where(d => d.IsConstructed && d.building.leaderId == 0)
                    .MaxBy(d => LeaderManager.Inst.GetLeaderEffectBuilding(d, hired.sid))!;
                Assert.True(LeaderManager.Inst.TryBindLeaderToDeed(hired, c, seat), "the hired leader found no seat on " + seat);
                CoinsSpent += before - Game.player.Coins;
                Hires++;
            }

            // the hint bar's way out when a task asks for a factory and every plot is built: once the money covers
            // the factory, the building the hint names is taken down (with its refund) and the factory built there
            bool madeRoom = false;
            if (ProductStatusRules.RoomWanted(c) is { } room && c.Money!.Value >= room.Build.unlockValue.value
                && room.Clear.building.Remove().Done)
            {
                madeRoom = room.Clear.Build(c, room.Build, advertBuild: false).Done;
                Assert.True(madeRoom, "the plot the hint cleared did not take " + room.Build);
                RoomsMade++;
                play.Frames(2);
                CloseDialogs(play);
            }

            // a purchase: the country's count grew since it was last looked at (arriving somewhere buys nothing)
            long count = Purchases(c);
            if (madeRoom || purchases.TryGetValue(c.sid, out long had) && count > had)
                lastPurchaseMinute = minute;
            purchases[c.sid] = count;
            if (minute <= StallWindowMinutes && minute - lastPurchaseMinute > LongestStall)
            {
                LongestStall = minute - lastPurchaseMinute;
                LongestStallEndedAt = minute;
            }
            if (lastPurchaseMinute == minute)
                EndStretch(minute, c.sid);
            if (Completed(c))
                completed.TryAdd(c.sid, minute);

            // the next country when the coins cover it, else another country after a while without a purchase
            World world = Sample.ItemManager!.GetSelected<World>()!;
            int? next = null;
            if (Player.IsModuleUnlocked(GameModule.World) && CountryIds.FirstOrDefault(id => !Sample.ItemManager.Get<Country>(id)!.IsUnlocked) is int locked and > 0
                && Game.player!.Coins >= world.UnlcokCountryCoins)
                next = locked;
            else if (minute - lastPurchaseMinute >= TravelAfterMinutes
                     && bought.Keys.Where(id => id != c.sid && !completed.ContainsKey(id)).OrderBy(id => leftAt.TryGetValue(id, out var l) ? l.Minute : 0)
                         .FirstOrDefault() is int other and > 0)
                next = other;
            // the world map is reached by its button (it shows once the module's icon has flown to it)
            if (next is int to && play.Host.Get(WorldTravelPlayTests.WorldButtonPath).activeInHierarchy)
            {
                CloseDialogs(play);
                leftAt[c.sid] = (minute, c.Money!.Value, c.MoneyPerMinute);
                int coins = Game.player!.Coins;
                Travel(play, to, minute, leftAt);
                travelled = true;
                if (bought.TryAdd(to, minute))
                {
                    lastPurchaseMinute = minute; // a country bought with coins
                    EndStretch(minute, to);
                    CoinsSpent += coins - Game.player.Coins;
                }

            }

            if (minute % 60 == 0)
            {
                Country now2 = play.Country;
                timeline.AppendLine("| " + minute / 60 + " | " + now2.sid + " | " + now2.Money!.Value.Symbolize(2) + " | " + Game.player!.Coins + " | "
                    + Player.CreateSingleton().TechValue + " | " + delivered + " | " + tasksCollected + " | "
                    + CountryIds.Sum(id => Sample.ItemManager.Get<Country>(id)!.scienceManager is ScienceManager s ? s.StudiedSciences.Count() : 0) + " |");
            }
        }
        OrdersMade = made.Count;
        OrdersDelivered = made.Count(o => o.IsDelivered);
        OrdersWithdrawn = made.Count(o => o.Status == OrderStatus.Archived && !o.IsDelivered);
        timeline.AppendLine();
        timeline.AppendLine("| country | minute bought | minute completed |");
        timeline.AppendLine("|---|---|---|");
        foreach (int id in CountryIds)
        {
            timeline.AppendLine("| " + id + " | " + (bought.TryGetValue(id, out int b) ? b.ToString(CultureInfo.InvariantCulture) : "-") + " | "
                + (completed.TryGetValue(id, out int d) ? d.ToString(CultureInfo.InvariantCulture) : "-") + " |");
            Country c = Sample.ItemManager!.Get<Country>(id)!;
            if (c.IsUnlocked)
                FindUnreachable(c);
        }
        CoinsHeld = Game.player!.Coins;
        CoinsEarned = CoinsHeld + CoinsSpent - startCoins;
        timeline.AppendLine();
        foreach (int id in CountryIds)
        {
            if (Sample.ItemManager!.Get<Country>(id)!.taskManager is TaskManager open)
                timeline.AppendLine(id + " tasks still open: " + string.Join(", ", open.Tasks.Where(t => t.Status == TaskStatus.Processing).Select(t => t.sid)));
        }
        timeline.AppendLine();
        timeline.AppendLine("longest stretch without a purchase: " + LongestStall + " min, ending at minute " + LongestStallEndedAt
                            + "; stretches over 15 min (ended at, minutes, country, star*level of its plots): " + string.Join(", ", LongStretches));
        timeline.AppendLine("buildings taken down for a task's factory: " + RoomsMade);
        timeline.AppendLine("stock kept for every order: " + KeepStock + "; custom orders made " + OrdersMade + ", delivered " + OrdersDelivered
                            + ", withdrawn " + OrdersWithdrawn + "; quiet minutes " + QuietMinutes + ", without a sale " + QuietMinutesWithoutSale
                            + ", without a sale or a delivery " + QuietMinutesWithoutMoney
                            + "; quiet 5-minute spans with no money at all " + SilentSpans);
        if (MovingRatios.Count > 0)
        {
            timeline.AppendLine("income line over money gained, " + MovingRatios.Count + " quiet 5-minute spans in which the line moved: min "
                                + MovingRatios.Min().ToString("0.000", CultureInfo.InvariantCulture) + ", mean " + MovingRatios.Average().ToString("0.000", CultureInfo.InvariantCulture)
                                + ", max " + MovingRatios.Max().ToString("0.000", CultureInfo.InvariantCulture));
        }
        foreach ((int id, List<double> ratios) in LineRatios)
        {
            timeline.AppendLine("income line over money gained, country " + id + ", " + ratios.Count + " quiet 5-minute spans: min "
                                + ratios.Min().ToString("0.000", CultureInfo.InvariantCulture) + ", mean " + ratios.Average().ToString("0.000", CultureInfo.InvariantCulture)
                                + ", max " + ratios.Max().ToString("0.000", CultureInfo.InvariantCulture));
        }
        timeline.AppendLine("coins earned " + CoinsEarned + ", spent " + CoinsSpent + " (countries and " + Hires + " hires), held " + CoinsHeld);
    }

    /// <summary>Closes what a prize or a module opened over the map (a new leader, a module's story), as the player's Esc does.</summary>
    private static void CloseDialogs(CountryPlay play)
    {
        for (int i = 0; i < 6 && ScreenLayer.IsDialogOpen(); i++)
        {
            play.CloseAnnouncements();
            play.Host.PressKey(Key.Escape);
            play.Frames(3);
        }
    }

    private void Travel(CountryPlay play, int to, int minute, Dictionary<int, (int Minute, BigInteger Money, BigInteger PerMinute)> leftAt)
    {
        // at the speed of play while the screens change, so the offer's wait is seconds, not minutes, of production
        Time.timeScale = 1;
        WorldTravelPlayTests.TravelTo(play, to);
        Assert.True(play.Host.StepUntil(() => CountryMap.Instance is { isInitialized: true } && BuildPanel.Instance != null
                                              && UnlockDeedPanel.Instance != null && BuildingPanel.Instance != null, 300),
            "the country map or its dialogs did not come up in " + to);
        if (leftAt.TryGetValue(to, out var left))
        {
            Country c = play.Country;
            Assert.True(play.Host.StepUntil(() => CountryProcesser.Instance?.LastOffer is { } o && o.CountryId == to, 600), "no offer was computed for " + to);
            OfflineOffer offer = CountryProcesser.Instance!.LastOffer!;
            BigInteger before = c.Money!.Value;
            BigInteger after = before;
            bool shown = offer.WorthOffering && play.Host.StepUntil(() => OfflineRewardsPanel.Instance is { IsDisplaying: true }, 300);
            if (shown)
            {
                play.Host.StepSeconds(3.2f);
                Time.timeScale = 0;
                before = c.Money.Value;
                play.Host.ClickPath(OfflineRewardPlayTests.Collect);
                play.Host.Step();
                after = c.Money.Value;
            }
            Returns.Add(new Return(to, minute, minute - left.Minute, left.Money, before, left.PerMinute, offer.Rewards, after, shown));
        }
        play.CloseAnnouncements();
        play.Fast(Speed);
    }

    // an open building task with no plot free or to open and nothing the hint names to take down, or a bounty step
    // asking for more buildings than the country has plots
    private void FindUnreachable(Country c)
    {
        bool room = c.AllDeeds().Any(d => !d.IsConstructed);
        if (c.taskManager is TaskManager tasks)
        {
            foreach (Task t in tasks.Tasks.Where(t => t.Status == TaskStatus.Processing && t.taskType == TaskType.Building && !tasks.IsFinished(t)))
            {
                if (!room && TaskManager.CountBuildings(c, t.factoryId, 0, 1) < t.TargetCount && ProductStatusRules.RoomWanted(c) == null)
                    Unreachable.Add(t + " of " + c);
            }
        }
        int plots = c.AllDeeds().Count();
        foreach (BountyTask b in new BountyTaskManager(c).BountyTasks)
        {
            if (b.bountyTaskRelies.Length > plots)
                Unreachable.Add(b + " of " + c);
        }
    }
}

/// <summary>The checks on hours of greedy play across the three countries, each reading the one shared session.</summary>
[Slow]
public sealed class LongPlayTests(LongPlay play, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<LongPlay>
{
    [Fact]
    public void ComingBackToACountry_PaysTheTimeAwayOnce_ByTheOfferAlone()
    {
        foreach (LongPlay.Return r in play.Returns)
            output.WriteLine(r.ToString());
        Assert.NotEmpty(play.Returns);
        foreach (LongPlay.Return r in play.Returns)
        {
            // before the offer at most two minutes of income came in (the world map, the stock in the store)
            Assert.True(r.BeforeOffer - r.AtLeaving <= r.PerMinute * 2, "paid on the return before the offer: " + r);
            if (r.Offered)
                Assert.Equal(r.BeforeOffer + r.Offer, r.AfterCollect);
        }
    }

    [Fact]
    public void OrdersAreDeliveredInEveryHour()
    {
        output.WriteLine(play.Timeline);
        output.WriteLine("orders per hour: " + string.Join(", ", play.OrdersPerHour));
        for (int h = 1; h < (int)play.Hours; h++)
            Assert.True(play.OrdersPerHour[h] > 0, "no order delivered in hour " + (h + 1));
    }

    [Fact]
    public void TheIncomeLine_TellsTheMoneyOfEveryQuietFiveMinutes_AndFewCustomOrdersLeaveUnfilled()
    {
        output.WriteLine(play.Timeline);
        Assert.NotEmpty(play.LineRatios);
        foreach ((int country, List<double> ratios) in play.LineRatios)
        {
            Assert.All(ratios, r => Assert.InRange(r, 0.9, 1.1));
            output.WriteLine(country + ": " + string.Join(" ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture))));
        }
        Assert.True(play.OrdersMade > 0, "no custom order was taken");
        // a player who keeps stock for its orders fills most of them (one who keeps none fills only what the
        // reserves happen to cover: the figures are in the timeline)
        if (play.KeepStock)
            Assert.True(play.OrdersWithdrawn < play.OrdersMade * 0.3, play.OrdersWithdrawn + " of " + play.OrdersMade + " custom orders left unfilled");
    }

    [Fact]
    public void SomethingIsWorthBuying_AtLeastEvery20Minutes()
    {
        output.WriteLine(play.Timeline);
        Assert.True(play.LongestStall < 20, "nothing bought for " + play.LongestStall + " minutes, until minute " + play.LongestStallEndedAt);
    }

    [Fact]
    public void EachCountryLastsLongerThanTheOneBefore_AndTheThreeOutlastThePlay()
    {
        int[] ids = LongPlay.CountryIds;
        output.WriteLine("bought " + string.Join(", ", play.BoughtAt) + "; complete " + string.Join(", ", play.CompletedAt));
        Assert.True(play.CompletedAt.ContainsKey(ids[0]), "the first country still had something to buy after " + play.Hours + " hours");
        Assert.False(ids.All(play.CompletedAt.ContainsKey), "all three countries were complete within " + play.Hours + " hours");
        for (int i = 1; i < ids.Length; i++)
        {
            Assert.True(play.BoughtAt.ContainsKey(ids[i]), ids[i] + " was not bought within " + play.Hours + " hours");
            if (!play.CompletedAt.TryGetValue(ids[i], out int done))
                continue; // still going at the end: it lasted at least until then
            // a country complete within the play lasted longer than the one before, which must be complete by then
            Assert.True(play.CompletedAt.TryGetValue(ids[i - 1], out int before), ids[i] + " was complete before " + ids[i - 1]);
            Assert.True(done - play.BoughtAt[ids[i]] > before - play.BoughtAt[ids[i - 1]],
                ids[i] + " took " + (done - play.BoughtAt[ids[i]]) + " min, " + ids[i - 1] + " " + (before - play.BoughtAt[ids[i - 1]]));
        }
    }

    [Fact]
    public void TheCoinsBuyTheCountries_AndThenLeaders()
    {
        output.WriteLine("coins earned " + play.CoinsEarned + ", spent " + play.CoinsSpent + ", held " + play.CoinsHeld + ", hires " + play.Hires);
        // both countries were bought with coins (the other test says when); what came after went into coin hires,
        // each seated on a plot (the play fails where a hire is refused or finds no seat)
        Assert.True(play.Hires > 0, "no coin hire in " + play.Hours + " hours: " + play.CoinsHeld + " coins held");
        Assert.True(play.CoinsHeld < ObtainLeaderPanel.HireCoins, play.CoinsHeld + " coins held at the end");
    }

    [Fact]
    public void NoTaskOrBountyStepIsLeftUnreachable_AndNothingWentWrong()
    {
        Assert.Empty(play.Unreachable);
        Assert.True(play.Errors.Count == 0, string.Join("\n", play.Errors));
    }
}
