using System.Diagnostics;
using System.Globalization;
using Veltaro.Boosts.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Worlds.Components;

namespace Veltaro.Bench;

/// <summary>
/// A developed save of the shipped game, made by the real start-up and the game's own actions in a deterministic
/// scripted session ("--make-save DIR"): the three countries bought in turn, each with every area and plot open,
/// its warehouse stocked, a factory built on every plot (the country's factories in turn) and levelled up to levels 3 to 40, its first
/// orders in progress with their stock held, the advert boost, the chain buff and a selling-price prop running, every module open and every guide done. The
/// session ends in the third country, whose screen the next start opens. Used by "--idle N developed" and "--goals".
/// </summary>
public static class DevelopedSave
{
    /// <summary>The three countries of the shipped world, in the order they are bought.</summary>
    public static readonly int[] CountryIds = [60002, 60003, 60004];

    /// <summary>Orders put in progress in each country (their stock held).</summary>
    public const int HeldOrders = 3;

    /// <summary>Makes the save in <paramref name="folder"/> (emptied first); 0 when every country was developed.</summary>
    public static int Make(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var watch = Stopwatch.StartNew();
        // chance seeded, so the session plays the same on every run
        GameContext.Reset(new GameContext { Random = new Random(20261220) });
        Veltaro.Guides.Components.GuidePanel.Suppressed = true;
        Veltaro.News.NewsHooks.muted = true;
        Veltaro.Hints.Components.ProductGuiderPanel.Suppressed = true;
        var host = new TestHost(720, 1280, folder);
        try
        {
            EngineCore.DrawsFrames = false;
            GameScenes.Start();
            if (!host.StepUntil(() => Game.isLoaded, 3000) || !host.StepUntil(() => InCountry(CountryIds[0]), 3000))
            {
                Console.Error.WriteLine("the first country did not come up: " + Game.BootError);
                return 1;
            }
            host.Step(30);
            World world = Sample.ItemManager!.GetSelected<World>() ?? throw new InvalidOperationException("no world");
            Player player = Game.player ?? Player.CreateSingleton();
            foreach (GameModule m in Enum.GetValues<GameModule>())
                Player.SetModuleUnlocked(m);
            // a player of hours has been through every guide
            foreach (int type in (Game.guides?.guideNodes ?? []).Select(n => n.type).Distinct())
                GuideNodeManager.SetFinished(type, true);
            for (int i = 0; i < CountryIds.Length; i++)
            {
                Country country = Sample.ItemManager.Get<Country>(CountryIds[i]) ?? throw new InvalidOperationException("no country " + CountryIds[i]);
                if (i > 0)
                {
                    if (!country.IsUnlocked)
                    {
                        player.AddCoins(Math.Max(0, world.UnlcokCountryCoins - player.Coins));
                        if (!CountryUnlock.Unlock(world, country, player).Done)
                        {
                            Console.Error.WriteLine("country " + country.sid + " could not be bought");
                            return 1;
                        }
                    }
                    WorldTravel.Enter(country);
                    if (!host.StepUntil(() => InCountry(country.sid), 3000))
                    {
                        Console.Error.WriteLine("did not land in country " + country.sid);
                        return 1;
                    }
                    host.Step(30);
                }
                string? fault = Develop(country, i);
                if (fault != null)
                {
                    Console.Error.WriteLine(fault);
                    return 1;
                }
                // a while of play, so the buildings run their first cycles and the saves land
                host.Step(300);
                CloseDialogs(host);
            }
            player.UpdatePlayerPrefs();
            PreferencesFactory.Save();
            host.Step(120);
            CloseDialogs(host);
            string summary = string.Join("; ", CountryIds.Select(id =>
            {
                Country c = Sample.ItemManager.Get<Country>(id)!;
                List<Deed> built = c.AllDeeds().Where(d => d.IsConstructed).ToList();
                return string.Create(CultureInfo.InvariantCulture,
                    $"{id}: {built.Count} plots built, {built.Sum(d => d.building.level)} levels, {built.Count(d => d.building.state == BuildingState.Producing)} producing, {OrderManager.GetProcessingOrders(id).Count(o => o.IsKeepStock)} orders held");
            }));
            host.Quit();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"developed save in {watch.Elapsed.TotalSeconds:0} s: {summary}"));
            return 0;
        }
        finally
        {
            host.Dispose();
        }
    }

    private static bool InCountry(int sid) =>
        SceneManager.ActiveSceneName == GameScenes.Country && Sample.ItemManager?.GetSelected<Country>()?.sid == sid
        && CountryMap.Instance is { isInitialized: true } && BuildPanel.Instance != null;

    /// <summary>Opens, builds and levels every plot, holds the first orders and starts the boosts; null when all went through.</summary>
    private static string? Develop(Country country, int index)
    {
        long now = Game.GetTimeMillis();
        lock (country.EconomyLock)
        {
            // the money a few hours of the country's play would have brought
            country.Money!.Add(BigInteger.Parse("1" + new string('0', 40)));
            country.Money.UpdatePlayerPrefs();
            // and the stock in the warehouse, so every chain's later steps are fed
            foreach (Product p in country.Products)
            {
                p.Add(new BigInteger(1_000_000_000_000));
                p.UpdatePlayerPrefs();
            }
        }
        int plot = 0;
        foreach (Area area in country.Areas)
        {
            area.Unlock();
            foreach (Deed deed in area.Deeds)
            {
                deed.Unlock(area);
                if (!deed.IsConstructed)
                {
                    Factory factory = country.Factories[plot % country.Factories.Count];
                    if (!factory.IsUnlocked)
                        factory.UnlockAndFirstRecipe();
                    BuildOutcome built = deed.Build(country, factory, advertBuild: false);
                    if (!built.Done)
                        return "plot " + deed.sid + " of " + country.sid + " was not built: " + built.Refusal;
                }
                int level = Math.Min(deed.building.MaxLevel, 3 + (plot * 7 + index * 5) % 38);
                if (deed.building.level < level && !deed.building.UpToLevel(level).Done)
                    return "plot " + deed.sid + " of " + country.sid + " did not level up to " + level;
                plot++;
            }
        }
        // the first orders in progress, their stock held
        foreach (Order o in Sample.ItemManager!.GetListAll<Order>().Where(o => o.countryId == country.sid).OrderBy(o => o.sortId).Take(HeldOrders))
            o.SetOrderActive(now);
        for (int i = 0; i < HeldOrders; i++)
            OrderManager.TryProcessingNext(now, country.sid);
        foreach (Order o in OrderManager.GetProcessingOrders(country.sid))
            o.SetKeepStock(true);
        // the boosts: the advert's selling price, the chain buff and the first selling-price prop
        BoostActions.AddAdvertBoost(country);
        BoostActions.AddIndustryChainBuff(country);
        if (Sample.ItemManager.GetListAll<SellingPriceProp>().FirstOrDefault() is { } prop)
        {
            prop.Add(1);
            prop.Apply(country, 0, false);
        }
        PreferencesFactory.Save();
        return null;
    }

    private static void CloseDialogs(TestHost host)
    {
        for (int i = 0; i < 6 && ScreenLayer.IsDialogOpen(); i++)
        {
            if (UnlockNewRecipePanel.Instance is { IsDisplaying: true } panel)
                panel.Close();
            host.PressKey(Key.Escape);
            host.Step(3);
        }
    }

    /// <summary>Makes the save in a fresh process of this program (the game's statics untouched here); the folder.</summary>
    public static string MakeInChild()
    {
        string folder = Path.Combine(Path.GetTempPath(), "veltaro-bench-developed-" + Guid.NewGuid().ToString("N"));
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(DevelopedSave).Assembly.Location);
        start.ArgumentList.Add("--make-save");
        start.ArgumentList.Add(folder);
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("could not start " + self);
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException("the developed save was not made (exit " + child.ExitCode + ")");
        return folder;
    }
}
