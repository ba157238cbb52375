using System.Collections;
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;
using Veltaro.Warehouse.Components;
using Veltaro.Sciences.Components;

namespace Veltaro.Desktop;

internal sealed class ShowcaseDriver : Component
{
    /// <summary>What to show at the end: one of <see cref="Showcase.Names"/> (the map when unknown).</summary>
    public string show = "map";

    /// <summary>Seconds of play per real second while the session waits for money.</summary>
    public float fastScale = 120f;

    /// <summary>Frames to wait for the game, or for money, before giving up (and quitting all the same).</summary>
    public int maxWaitFrames = 60 * 90;

    /// <summary>Frames the final view is given to settle before the last frame.</summary>
    public int settleFrames = 150;

    /// <summary>Plots to build after the free one (the next ones along the map), and the factory each gets.</summary>
    private static readonly int[] FactoryIndexes = [0, 1, 0, 1];

    /// <summary>Level-up presses per plot, first plot first: the plots end at different levels.</summary>
    private static readonly int[] LevelPresses = [6, 3, 1, 0, 0];

    protected override void Start() => StartCoroutine(Run());

    private static bool Ready() =>
        Game.isLoaded && SceneManager.ActiveSceneName == GameScenes.Country
        && CountryMap.Instance is { isInitialized: true } && BuildPanel.Instance != null
        && UnlockDeedPanel.Instance != null && BuildingPanel.Instance != null;

    private static Country? Country => Sample.ItemManager?.GetSelected<Country>();

    private IEnumerator Run()
    {
        for (int waited = 0; !Ready(); waited++)
        {
            if (waited >= maxWaitFrames)
            {
                Log.Error("The showcase gave up waiting for the country scene: " + (Game.BootError ?? "start-up did not finish"));
                Application.Quit();
                yield break;
            }
            yield return null;
        }
        for (int i = 0; i < 10; i++)
            yield return null;
        if (show == "news")
        {
            // a new game's first news, as the player sees it on arrival
            for (int waited = 0; Veltaro.News.NotificationPanel.Instance is not { IsDisplaying: true } && waited < 600; waited++)
                yield return null;
            yield return Frames(settleFrames);
            Application.Quit();
            yield break;
        }
        // the other screens are shown without the news popping up over them
        Veltaro.News.NotificationPanel.Instance?.Close();
        Veltaro.News.NewsHooks.muted = true;
        Veltaro.Hints.Components.ProductGuiderPanel.Suppressed = true;
        if (show is "guide" or "guidelevel")
        {
            yield return ShowGuide(show == "guide" ? BuildStep : LevelUpStep);
            yield break;
        }
        if (WorldShowcase.Handles(show))
        {
            yield return WorldShowcase.Run(show, settleFrames);
            yield break;
        }

        var built = new List<Deed>();
        Country? country = Country;
        List<Deed> plots = country?.Areas.Where(a => a.IsUnlocked).SelectMany(a => a.Deeds).ToList() ?? [];
        for (int i = 0; i < plots.Count && built.Count <= FactoryIndexes.Length; i++)
        {
            Deed deed = plots[i];
            DeedButton? button = CountryMap.Instance?.GetDeedButton(deed.sid);
            if (button == null)
                continue;
            if (!deed.IsUnlocked)
            {
                BigInteger price = deed.unlockValue.value;
                yield return WaitForMoney(price);
                button.OnClick();
                yield return null;
                UnlockDeedPanel.Instance?.OnClickMoneyUnlock();
                yield return Frames(5);
                CloseDialogs();
                if (!deed.IsUnlocked)
                {
                    Log.Error("The showcase could not unlock plot " + deed.sid);
                    break;
                }
            }
            if (!deed.IsConstructed && show == "build" && built.Count == 2)
            {
                // the build dialog of the third plot, with two factories open
                yield return WaitForMoney(Bar(1)?.factory?.unlockValue.value ?? new BigInteger(0));
                button.OnClick();
                yield return Frames(settleFrames);
                Application.Quit();
                yield break;
            }
            if (!deed.IsConstructed)
            {
                int index = FactoryIndexes[Math.Min(built.Count, FactoryIndexes.Length - 1)];
                // a look at the build dialog for the price, then back once the money is there
                button.OnClick();
                yield return null;
                FactoryBar? bar = Bar(index);
                if (bar?.factory != null && Country?.Money is { } money && money.Value < bar.factory.unlockValue.value)
                {
                    BigInteger price = bar.factory.unlockValue.value;
                    CloseDialogs();
                    yield return WaitForMoney(price);
                    button.OnClick();
                    yield return null;
                    bar = Bar(index);
                }
                bar?.MoneyBuildOnClick();
                yield return Frames(60); // the construction plays
                CloseDialogs();
                if (!deed.IsConstructed)
                {
                    Log.Error("The showcase could not build on plot " + deed.sid);
                    break;
                }
            }
            built.Add(deed);
            Time.timeScale = fastScale;
            yield return Frames(120);
            Time.timeScale = 1;
        }

        // level the plots up, the first one most
        for (int i = 0; i < built.Count && i < LevelPresses.Length; i++)
        {
            UpLevelButton? up = CountryMap.Instance?.GetDeedButton(built[i].sid)?.upLevelButton;
            for (int p = 0; p < LevelPresses[i] && up != null; p++)
            {
                CloseDialogs();
                up.OnClick();
                yield return Frames(8);
            }
        }
        Time.timeScale = 1;
        yield return Frames(20);
        CloseDialogs();

        if (show == "building" && built.Count > 0 && BuildingPanel.Instance is { } panel)
        {
            panel.Show(built[0]);
            panel.InToInfoTab();
        }
        else if (show is "warehouse" or "sale" && country != null)
        {
            // the warehouse opens with the fourth plot; its icon flies to its button, which then opens it
            Player.SetModuleUnlocked(GameModule.Warehouse);
            yield return ModuleLanded();
            GameObject.Find("HudCanvas/BottomBar/WarehouseButton")?.GetComponent<Button>()?.onClick.Invoke();
            yield return Frames(20);
            if (show == "sale" && WarehousePanel.Instance is { } warehouse && country.Products.Count > 0)
                warehouse.Row(country.Products[0].sid)?.OpenSale();
        }
        else if (show == "leaders" && built.Count > 0 && BuildingPanel.Instance is { } leaderPanel && Country.Leaders is LeaderManager leaders)
        {
            // a leader on the first plot, and free ones: one for any factory, one limited to the bakeries
            Leader? seated = leaders.CreateLeader(2, forceCreate: true);
            leaders.CreateLeader(1, forceCreate: true);
            leaders.CreateLeader(91021, forceCreate: true);
            if (seated != null && country != null)
                leaders.Appoint(seated, country, built[0]);
            leaderPanel.Show(built[0]);
            leaderPanel.InToLeaderTab();
        }
        else if (show is "manager" or "appoint" or "hire" && built.Count > 0 && country != null)
        {
            // a leader on the first plot, free ones for the others; the manager, then the first free plot's
            // appointment list, then a leader hired there with the starting contract
            LeaderManager manager = LeaderManager.Inst;
            Leader? first = manager.CreateLeader(2, forceCreate: true);
            manager.CreateLeader(1, forceCreate: true);
            manager.CreateLeader(91021, forceCreate: true);
            if (first != null)
                manager.Appoint(first, country, built[0]);
            Veltaro.Leaders.Components.LeaderManagerPanel.Instance?.Show();
            yield return Frames(20);
            Deed target = built.Count > 1 ? built[1] : built[0];
            if (show != "manager")
            {
                Veltaro.Leaders.Components.SelectLeaderPanel.Instance?.Show(target);
                yield return Frames(20);
            }
            if (show == "hire")
                Veltaro.Leaders.Components.ObtainLeaderPanel.OnCilckContractExtract(
                    Veltaro.Leaders.Components.SelectLeaderPanel.OnSucceed,
                    id => Veltaro.Leaders.Components.SelectLeaderPanel.Instance?.OnComplete(id));
        }
        else if (show is "dismiss" or "dismissall" or "leaderinfo" or "leadercard" or "sameskills" && built.Count > 0 && country != null)
        {
            yield return ShowLeaderDialogs(show, country, built);
        }
        else if (show == "overview" && country != null)
        {
            // the overview by its button, on the factory of the first plots
            GameObject.Find("HudCanvas/BottomBar/" + Veltaro.BuildingManager.OverviewButton.ObjectName)?.GetComponent<Button>()?.onClick.Invoke();
            yield return Frames(10);
        }
        else if (show == "remove" && built.Count > 0 && BuildingPanel.Instance is { } removePanel)
        {
            removePanel.Show(built[0]);
            yield return Frames(20);
            RemoveFactoryPanel.Instance?.Show(built[0]);
        }
        else if (show == "unlock" && country != null)
        {
            // the next locked plot's dialog, or the next area's when every plot of the open areas is unlocked
            DeedButton? locked = CountryMap.Instance?.deedButtons.FirstOrDefault(b => b.deed is { IsUnlocked: false });
            if (locked != null)
                locked.OnClick();
            else
                CountryMap.Instance?.areaButtons.Values.FirstOrDefault(a => a.isReadyToUnlock)?.OnClick();
        }
        else if (show is "tasks" or "bounty" && country?.taskManager is TaskManager tasks)
        {
            yield return ShowTasks(country, tasks, show == "bounty");
        }
        else if (show is "science" or "techbuy" && country != null)
        {
            yield return ShowSciences(country, show == "techbuy");
        }
        else if (show == "productline" && country != null)
        {
            // the production lines open with the industry plots; the side column's button then shows the first chain
            Player.SetModuleUnlocked(GameModule.ProductLine);
            yield return Frames(20);
            ModuleFlying.Instance?.Close();
            for (int waited = 0; ModuleFlying.Instance is { isFlying: true } && waited < 600; waited++)
                yield return null;
            yield return Frames(70);
            GameObject.Find("HudCanvas/SideColumn/ProductLineButton")?.GetComponent<Button>()?.onClick.Invoke();
            yield return Frames(20);
            // the cake's chain: two rows, the dairy's milk joining the bakery
            if (Veltaro.ProductLines.Components.ProductLinePanel.Instance is { } lines)
            {
                foreach (Veltaro.ProductLines.Components.FinalProductBar bar in lines.Shown<Veltaro.ProductLines.Components.FinalProductBar>(lines.finalContainer))
                {
                    if (bar.finalProduct is { product.sid: 30206 })
                    {
                        bar.OnClick();
                        break;
                    }
                }
            }
            yield return Frames(240);
        }
        else if (show is "offline" or "boosts" or "boostpanel" or "status" && country != null)
        {
            yield return ShowOfflineOrBoosts(country, show);
        }
        else if (show is "orders" or "bubbles" && country != null)
        {
            yield return ShowOrders(country, show == "bubbles");
        }
        else if (show is "props" or "prizes" && country != null)
        {
            yield return ShowPropsOrPrizes(country, show == "props");
        }
        else if (show == "rage" && country != null)
        {
            yield return ShowRage(country);
        }
        yield return Frames(settleFrames);
        Application.Quit();
    }

    /// <summary>
    /// "props": a few props held, the 2x and 5x boosts and the advert boost running, the props dialog opened by the
    /// module bar's button. "prizes": the timed prize due, the leader and prop prizes on show, the timed prize's
    /// dialog opened by its button.
    /// </summary>
    private IEnumerator ShowPropsOrPrizes(Country country, bool props)
    {
        GameModule[] modules = props ? [GameModule.Props] : [GameModule.TimedFreePrize, GameModule.LeaderPrize, GameModule.PropsPrize];
        foreach (GameModule m in modules)
            Player.SetModuleUnlocked(m);
        for (int i = 0; i < modules.Length; i++)
        {
            yield return Frames(20);
            ModuleFlying.Instance?.Close();
            for (int waited = 0; ModuleFlying.Instance is { isFlying: true } && waited < 600; waited++)
                yield return null;
        }
        yield return Frames(40);
        if (props)
        {
            foreach (Props p in Sample.ItemManager!.GetListAll<Props>())
                p.Add(p.sid % 2 == 0 ? 2 : 1);
            Sample.ItemManager.GetListAll<SellingPriceProp>().First(p => p.multiplier == 2).Apply(country, 0, false);
            Sample.ItemManager.GetListAll<SellingPriceProp>().First(p => p.multiplier == 5).Apply(country, 0, false);
            country.AddAdvertEffect();
            GameObject.Find("HudCanvas/BottomBar/PropsButton")?.GetComponent<Button>()?.onClick.Invoke();
            yield return Frames(60);
            yield break;
        }
        // the first timed prize waited for long enough
        PreferencesFactory.SetString(FreePrizeSchedule.LastTimeKey(country.sid), PrizeClock.Write(PrizeClock.UtcNow.AddHours(-1)));
        Veltaro.Prizes.Components.TimedFreePrizeButton.Instance?.Reload();
        if (GameObject.Find("HudCanvas/PrizeColumn/LeaderPrize")?.GetComponent<Veltaro.Prizes.Components.LeaderFreePrizeButton>() is { } leader)
            leader.cycle.timer = (Game.cfg?.LeaderPrizeInterval ?? 110) + 1;
        if (GameObject.Find("HudCanvas/PrizeColumn/PropPrize")?.GetComponent<Veltaro.Prizes.Components.PropFreePrizeButton>() is { } prop)
            prop.cycle.timer = (Game.cfg?.PropPrizeInterval ?? 90) + 3;
        yield return Frames(10);
        GameObject.Find("HudCanvas/SideColumn/TimedFreePrizeButton")?.GetComponent<Button>()?.onClick.Invoke();
        yield return Frames(60);
    }

    /// <summary>
    /// The task list with the opening's first tasks collected and the next ones found finished or open; for "bounty"
    /// the bounty module opens (its button flies in), its first task is collected and the panel shows the next.
    /// </summary>
    private IEnumerator ShowTasks(Country country, TaskManager tasks, bool bounty)
    {
        Player.SetModuleUnlocked(GameModule.Achievements);
        for (int round = 0; round < 3; round++)
        {
            yield return Frames(90); // a hint pass finds the next task done
            if (tasks.GetTasks(TaskStatus.Finished).FirstOrDefault() is { } done)
                tasks.Award(done, false);
        }
        if (!bounty)
        {
            // a stock of wheat (the next task) and savings: two follow-ups open, one of them met
            lock (country.EconomyLock)
            {
                country.GetProduct(30201)?.Add(new BigInteger(100));
                country.Money?.Add(new BigInteger(5000));
            }
            yield return Frames(90);
            if (tasks.GetTasks(TaskStatus.Finished).FirstOrDefault() is { } stock)
                tasks.Award(stock, false);

            ModuleFlying.Instance?.Close();
            yield return Frames(120);
            Veltaro.Tasks.Components.TaskPanel.Instance?.Show();
            yield break;
        }
        Player.SetModuleUnlocked(GameModule.BountyTask);
        yield return Frames(20);
        ModuleFlying.Instance?.Close();
        for (int waited = 0; ModuleFlying.Instance is { isFlying: true } && waited < 600; waited++)
            yield return null;
        yield return Frames(90);
        if (Veltaro.Bounty.Components.BountyTaskButton.Instance?.taskManager is not { } chain)
        {
            Log.Error("The showcase found no bounty button");
            yield break;
        }
        chain.Refresh();
        if (chain.currentBountyTask is { } first && chain.Collect(first) != BountyCollectOutcome.Collected)
            Log.Error("The showcase could not collect " + first + " (" + country + ")");
        yield return Frames(30);
        Veltaro.Bounty.Components.BountyTaskButton.ShowTaskPanel();
    }

    /// <summary>Closes the announcement of a module just opened and waits until its icon has flown to its button.</summary>
    private IEnumerator ModuleLanded()
    {
        yield return Frames(20);
        ModuleFlying.Instance?.Close();
        for (int waited = 0; ModuleFlying.Instance is { isFlying: true } && waited < 600; waited++)
            yield return null;
        yield return Frames(70);
    }

    /// <summary>
    /// The science dialog on the country's tree through the dialog's own handlers: the first science studied and
    /// finished with coins, the next one left running and shown in the information bar; for "techbuy" the
    /// tech-point dialog opens over it.
    /// </summary>
    private IEnumerator ShowSciences(Country country, bool techBuy)
    {
        Player.SetModuleUnlocked(GameModule.Science);
        // the module's icon flies to its button over every dialog: the dialog opens once it has landed
        yield return ModuleLanded();
        SciencePanel? panel = SciencePanel.Instance;
        if (panel == null)
        {
            Log.Error("The showcase found no science dialog");
            yield break;
        }
        panel.Show();
        yield return Frames(5);
        ScienceTree? tree = panel.ScienceTree;
        if (tree?.Manager is not { } manager || manager.Sciences.Count < 2)
        {
            Log.Error("The showcase found no science tree for " + country);
            yield break;
        }
        foreach (Science s in manager.Sciences.Where(s => s.prefixScience.Length == 0).Take(2).ToList())
        {
            tree.NodeOf(s.sid)?.OnClick();
            yield return null;
            tree.scienceInfoBar?.OnClickStudy();
            yield return null;
            if (s == manager.Sciences[0])
            {
                tree.scienceInfoBar?.OnClickStudy(); // the speed-up dialog
                yield return Frames(5);
                ScienceAdvertPanel.Instance?.FinishByCoins();
                yield return Frames(5);
            }
        }
        if (manager.Science is { } running)
            tree.NodeOf(running.sid)?.OnClick();
        panel.Refresh();
        yield return Frames(10);
        if (techBuy)
        {
            lock (country.EconomyLock)
                country.Money?.Add(new BigInteger(2500));
            TechBuyPanel.Instance?.Show();
        }
    }

    /// <summary>
    /// The leaders' other dialogs over a few hired leaders: the dismissal of the appointed leader from the leader tab
    /// ("dismiss"), the mass dismissal over the appointment list ("dismissall"), three granted leaders presented one
    /// by one ("leaderinfo", the first shown), the card of the coin hire's template ("leadercard") and the skills of
    /// one type ("sameskills").
    /// </summary>
    private IEnumerator ShowLeaderDialogs(string which, Country country, List<Deed> built)
    {
        LeaderManager manager = LeaderManager.Inst;
        Leader? first = manager.CreateLeader(2, forceCreate: true);
        for (int i = 0; i < 3; i++)
            manager.CreateLeader(1, forceCreate: true);
        manager.CreateLeader(91021, forceCreate: true);
        if (first != null)
            manager.Appoint(first, country, built[0]);
        yield return Frames(5);
        switch (which)
        {
            case "dismiss" when BuildingPanel.Instance is { } panel:
                panel.Show(built[0]);
                panel.InToLeaderTab();
                yield return Frames(20);
                panel.leaderTab?.leaderBar?.OnCilckSeling();
                break;
            case "dismissall":
                Veltaro.Leaders.Components.SelectLeaderPanel.Instance?.Show(built.Count > 1 ? built[1] : built[0]);
                yield return Frames(20);
                Veltaro.Leaders.Components.SelectLeaderPanel.Instance?.ShowDismssalPanel();
                yield return Frames(5);
                Veltaro.Leaders.Components.DismissesLaederPanel.Instance?.SetSelectSkill("b");
                break;
            case "leaderinfo":
                var granted = new List<Leader>();
                for (int i = 0; i < 3; i++)
                {
                    if (manager.CreateLeader(2, forceCreate: true) is { } l)
                        granted.Add(l);
                }
                LeaderGrants.Present(granted);
                yield return Frames(40);
                break;
            case "leadercard" when Sample.ItemManager?.Get(2) is LeaderTemplate template:
                Veltaro.Leaders.Components.ExhibitionLeaderPanel.Instance?.Show(template);
                break;
            case "sameskills" when first is { Skills.Count: > 0 }:
                Veltaro.Leaders.Components.SameSkillsPanel.Instance?.Show(first.Skills[0]);
                break;
        }
    }

    /// <summary>
    /// "offline": the offline-income dialog offering an hour of the country's income after two hours away.
    /// "boosts": the boosts in force (the advert boost watched once, a prop of 3, the industry-chain buff running)
    /// in the buff status bar, the boost button and the factor under it; "boostpanel": the boost dialog over them;
    /// "status": the same boosts broken down in the selling-price status dialog.
    /// </summary>
    private IEnumerator ShowOfflineOrBoosts(Country country, string show)
    {
        if (show == "offline")
        {
            BigInteger hour = country.MoneyPerMinute * 60;
            if (hour.Sign <= 0)
                hour = new BigInteger(12000);
            var offer = new OfflineOffer(country.sid, hour, 3_600_000, 7_200_000);
            if (offer.TryClaim())
                Veltaro.Offline.Components.OfflineRewardsPanel.Instance?.Show(offer);
            // past the wait, so the buttons show as they work
            yield return Frames(60 * 3);
            yield break;
        }
        Player.SetModuleUnlocked(GameModule.IndustryBuff);
        Veltaro.Boosts.Components.BoostActions.AddAdvertBoost(country);
        lock (country.EconomyLock)
            country.AddPropsEffect(0, 3, 1200);
        Veltaro.Boosts.Components.BoostActions.AddIndustryChainBuff(country);
        yield return Frames(40);
        if (show == "status")
        {
            Veltaro.Status.Components.StatusPanel.Instance?.Show(Veltaro.Status.Components.StatusPanelType.BuffEffect);
            yield break;
        }
        if (show == "boosts")
            yield break;
        Veltaro.Boosts.Components.BoostPanel.Instance?.Refresh();
        Veltaro.Boosts.Components.BoostPanel.Instance?.Show();
    }

    /// <summary>
    /// "rage": the rage bar above the module bar, once the module is open and the world allows rage, with a rage
    /// running a few seconds (the remaining share and the multiplier).
    /// </summary>
    private IEnumerator ShowRage(Country country)
    {
        Player.SetModuleUnlocked(GameModule.RageWorking);
        if (Sample.ItemManager?.GetSelected<World>() is { } world)
            world.isRage = true;
        yield return Frames(20);
        ModuleFlying.Instance?.Close();
        for (int waited = 0; ModuleFlying.Instance is { isFlying: true } && waited < 600; waited++)
            yield return null;
        CloseDialogs();
        yield return Frames(30);
        if (!country.TryRageProduce())
            Log.Error("The showcase could not start a rage");
        yield return Frames(240);
    }

    /// <summary>
    /// The orders once the mill has opened them. "orders": configured orders opened as rewards open them and a
    /// picked-up custom order, one covered by the stock, one with its stock reserved, in the order panel. "bubbles":
    /// three order bubbles drifting over the map on their three paths.
    /// </summary>
    private IEnumerator ShowOrders(Country country, bool bubbles)
    {
        Player.SetModuleUnlocked(GameModule.Order);
        yield return Frames(20);
        ModuleFlying.Instance?.Close();
        for (int waited = 0; ModuleFlying.Instance is { isFlying: true } && waited < 600; waited++)
            yield return null;
        CloseDialogs();
        yield return Frames(30);
        if (bubbles)
        {
            Veltaro.Orders.Components.CustomOrderCreater? creater = EngineCore.FindFirst<Veltaro.Orders.Components.CustomOrderCreater>();
            if (creater == null)
            {
                Log.Error("The showcase found no order bubbles");
                yield break;
            }
            for (int k = 0; k < 3; k++)
            {
                Veltaro.Orders.Components.CustomOrderItemBar.random = new Random(k);
                creater.nextCreatedAt = Time.realtimeSinceStartup;
                yield return Frames(2);
                // the paths one after the other, from a few seconds in
                if (creater.lastBubble is { } bubble)
                    bubble.floatingAnim?.SetTrigger("Fly_" + (k + 1));
                yield return Frames(60);
            }
            yield return Frames(240);
            yield break;
        }
        foreach (Order o in OrderManager.Orders.Where(o => o.countryId == country.sid).Take(5))
            new Reward { orderId = o.sid }.Award(false);
        CustomOrder custom = CustomOrderManager.Instance.CreateOrder(country.sid);
        CustomOrderManager.Instance.Save(country.sid, custom);
        List<Order> running = OrderManager.GetProcessingOrders(country.sid);
        lock (country.EconomyLock)
        {
            // the first configured order covered, the second half way
            Order? covered = running.FirstOrDefault(o => o.customOrder == null);
            foreach (ProductAmount item in covered?.items ?? [])
                item.Product?.Add(item.amount);
            Order? half = running.Where(o => o.customOrder == null).Skip(1).FirstOrDefault();
            foreach (ProductAmount item in half?.items ?? [])
                item.Product?.Add(item.amount / 2);
        }
        Order? kept = running.Where(o => o.customOrder == null).Skip(1).FirstOrDefault();
        kept?.SetKeepStock(true);
        Veltaro.Orders.Components.OrderPanel? panel = Veltaro.Orders.Components.OrderPanel.Instance;
        if (panel == null)
        {
            Log.Error("The showcase found no order panel");
            yield break;
        }
        panel.Show();
        yield return Frames(10);
        if (kept != null && panel.orderGrid?.orderBarDic.TryGetValue(kept.sid, out Veltaro.Orders.Components.OrderBar? bar) == true)
            panel.Select(bar, false);
    }

    /// <summary>The build dialog's row of that index when its factory is open to build, else its first row.</summary>
    private static FactoryBar? Bar(int index)
    {
        BuildPanel? panel = BuildPanel.Instance;
        FactoryBar? bar = panel?.GetFactoryBarByIndex(index);
        return bar?.factory is { IsUnlocked: true } ? bar : panel?.GetFactoryBarByIndex(0);
    }

    /// <summary>Runs the game fast until the country holds <paramref name="price"/>, or gives up after a while.</summary>
    private IEnumerator WaitForMoney(BigInteger price)
    {
        Money? money = Country?.Money;
        if (money == null)
            yield break;
        Time.timeScale = fastScale;
        for (int waited = 0; money.Value < price && waited < maxWaitFrames; waited++)
        {
            CloseDialogs();
            yield return null;
        }
        Time.timeScale = 1;
        if (money.Value < price)
            Log.Error("The showcase gave up waiting for " + price + " " + money.Name);
    }

    /// <summary>Waits <paramref name="n"/> frames.</summary>
    internal static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++)
            yield return null;
    }

    /// <summary>The first guide's steps the guide showcases stop at: the build button, and the farm's level-up button.</summary>
    private const int BuildStep = 2;
    private const int LevelUpStep = 5;

    /// <summary>
    /// The first-run guide on a new game, pressed on as the hand asks (the overlay, or the catcher over the target) up
    /// to step <paramref name="stopAt"/>, shown with its hand on its target, its frame and its message.
    /// </summary>
    private IEnumerator ShowGuide(int stopAt)
    {
        while (true)
        {
            for (int waited = 0; Veltaro.Guides.Components.GuidePanel.Instance is not { IsWaitingForPress: true }; waited++)
            {
                if (waited >= maxWaitFrames)
                {
                    Log.Error("The showcase gave up waiting for the guide");
                    Application.Quit();
                    yield break;
                }
                yield return null;
            }
            Veltaro.Guides.Components.GuidePanel panel = Veltaro.Guides.Components.GuidePanel.Instance;
            GuideNode step = panel.currentNode!;
            if (step.Id >= stopAt)
                break;
            if (step.clicker)
                panel.OnPointerClick();
            else
                panel.OnBackgroundClick();
            yield return null;
        }
        yield return Frames(settleFrames);
        Application.Quit();
    }

    /// <summary>Closes the announcements and dialogs the session opened, as the player would.</summary>
    private static void CloseDialogs()
    {
        if (UnlockNewRecipePanel.Instance is { IsDisplaying: true } recipe)
            recipe.Close();
        if (UnlockDeedPanel.Instance is { IsDisplaying: true } unlock)
            unlock.Close();
        if (BuildPanel.Instance is { IsDisplaying: true } build)
            build.Close();
        // a level-up press at a star raise opens the star dialog; the session does not raise stars
        if (UpStarPanel.Instance is { IsDisplaying: true } star)
            star.Close();
    }
}
