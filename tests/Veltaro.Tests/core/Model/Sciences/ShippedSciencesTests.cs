/*
 * Checks the shipped science content: the world's and the countries' science trees, the tech-point
 * price ladders, the advert setting and the localised texts. xUnit builds a new instance for each
 * test, so the constructor installs the manager factory and loads the samples again each time, and
 * Dispose releases the scene. The tree and ladder tests read the loaded samples, while the advert
 * test parses the configuration file itself. The text test looks up its keys through
 * GlobalLocalisation for each supported language.
 */
using Veltaro.Tests.Model;

namespace Veltaro.Tests.Model.Sciences;

/// <summary>The science trees and tech-point ladders the game ships.</summary>
public sealed class ShippedSciencesTests : IDisposable
{
    private readonly EconomyScene _scene;
    private readonly SampleFactory _samples;

    public ShippedSciencesTests()
    {
        // The factory is a static of Country, so it is set before the samples load; the tree test
        // casts each country's scienceManager to ScienceManager.
        Country.ManagerFactory = new GameCountryManagers();
        _scene = new EconomyScene();
        _samples = EconomyScene.LoadShipped();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Length of the longest prerequisite chain ending at the science, itself included: A has depth
    /// 1, B needing A has 2, C needing A and B has 3. An id missing from the dictionary adds 0, and
    /// a circular prerequisite would recurse without end.
    /// </summary>
    private static int Depth(Science s, Dictionary<int, Science> all) =>
        1 + s.prefixScience.Select(id => all.TryGetValue(id, out Science? p) ? Depth(p, all) : 0).DefaultIfEmpty(0).Max();

    [Fact]
    public void TheWorldAndEveryCountry_HaveATreeOf8To14Sciences_SeveralDeep_InsideTheTreeArea()
    {
        Assert.Empty(_scene.Log.Errors);
        World world = _samples.GetSelected<World>()!;
        // One lookup over all trees; ToDictionary throws if two sciences share a sid.
        var all = _samples.GetListAll<Science>().ToDictionary(s => s.sid);
        var trees = new List<ScienceManager> { (ScienceManager)world.scienceManager! };
        trees.AddRange(world.Countries.Select(c => (ScienceManager)c.scienceManager!));
        foreach (ScienceManager tree in trees)
        {
            Assert.InRange(tree.Sciences.Count, 8, 14);
            Assert.True(tree.Sciences.Max(s => Depth(s, all)) >= 3, "tree " + tree.countryId + " is not several deep");
            foreach (Science s in tree.Sciences)
            {
                // The tree area reaches right from X = 0 and towards negative Y, with both edges
                // included.
                Assert.True(s.position.X >= 0 && s.position.Y <= 0, s + " lies outside the tree area");
                // A prerequisite must sit in the same tree. The indexer throws for an id that is
                // no science, which Depth above tolerates.
                Assert.All(s.prefixScience, id => Assert.Equal(tree.countryId, all[id].fromCountryId));
                Assert.NotEmpty(s.leveLexpends);
                Assert.All(s.leveLexpends, l => Assert.True(l.expendCount > 0 && l.expendTime >= 0));
                Assert.NotNull(s.GetIcon());
                Assert.True(ResManager.sprites!.IsDrawn(s._icon), s + " has no drawn node picture: " + s._icon);
            }
            // distinct places: no node hides another
            Assert.Equal(tree.Sciences.Count, tree.Sciences.Select(s => s.position).Distinct().Count());
            // something can be studied with the start's 100 tech points once the first factory runs
            Assert.Contains(tree.Sciences, s => s.prefixScience.Length == 0 && s.leveLexpends[0].expendCount <= 20);
        }
        // studies run from seconds to hours
        Assert.Contains(all.Values, s => s.leveLexpends.Any(l => l.expendTime <= 30));
        // At least one level must take 10,800 seconds or more.
        Assert.Contains(all.Values, s => s.leveLexpends.Any(l => l.expendTime >= 3 * 3600));
    }

    [Fact]
    public void EveryCurrency_HasATechLadder_WhoseStepsRiseInPrice()
    {
        World world = _samples.GetSelected<World>()!;
        List<TechCost> ladders = _samples.GetListAll<TechCost>();
        // Sorting both sides compares them whatever their order, yet a missing, extra or doubled
        // ladder still fails.
        Assert.Equal(world.Countries.Select(c => c.MoneyId).Order(), ladders.Select(l => l.moneyId).Order());
        foreach (TechCost l in ladders)
        {
            Assert.NotNull(l.Money);
            Assert.True(l.points.Length >= 5);
            // The price must rise strictly from step to step, while the points received may stay
            // equal but not drop.
            for (int i = 1; i < l.points.Length; i++)
                Assert.True(l.points[i].cost > l.points[i - 1].cost && l.points[i].count >= l.points[i - 1].count);
        }
    }

    /// <summary>What a player gets is the shipped file's cut, whatever the code's default.</summary>
    [Fact]
    public void TheAdvertCut_IsARealCut() =>
        Assert.True(ShippedConfiguration().advertLessenScienceStudyTime >= 600);

    private static GameConfiguration ShippedConfiguration()
    {
        var cfg = new GameConfiguration();
        // Reads the copy in the test's output directory; a failed parse reports LoadError as the
        // assertion message.
        Assert.True(cfg.LoadFromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "BundledResources", "Client", "config", "GameConfiguration.json"))), cfg.LoadError);
        return cfg;
    }

    [Fact]
    public void EveryScienceText_HasATextInEveryLanguage()
    {
        var keys = new List<string> { "science.AllProducts", "science.AllFactories", "science.Info", "science.StudyFinish", "science.StudyStart",
            "science.BeforeStudy", "science.CannotUnlockFactroy", "science.CannotUnlockRecipe", "science.CannotUnlockProduct", "science.OnlyOne",
            "science.PropNotEnough", "science.ReduceByTime", "science.QuickenSuccess", "scienceui.NameAndLevel", "scienceui.NowLevelInfo",
            "scienceui.NextLevelInfo", "scienceui.CannotUplevel", "scienceui.WaitQuicken", "scienceui.Studying", "scienceui.Study",
            "scienceui.ScienceProps", "scienceui.BeforeUplevelScience", "scienceui.ScienceOccupy", "scienceui.ScienceTree", "scienceui.CanotBuyTech",
            "lbl.RemainingCount", "iap.Soldout", "iap.SoldoutTips", "msg.BuySucceed", "unlock.CountryNotUnLock", "percentage", "lbl.World" };
        // Each enum value adds two keys, so a new ScienceType fails here until both its texts
        // exist in each language.
        foreach (ScienceType t in Enum.GetValues<ScienceType>())
        {
            keys.Add("science." + t);
            keys.Add("science.Name" + t);
        }
        foreach (string key in keys)
        {
            foreach (string language in GlobalLocalisation.SupportedLanguages)
                Assert.False(string.IsNullOrEmpty(GlobalLocalisation.GetText(key, language)), key + " in " + language);
        }
    }
}
