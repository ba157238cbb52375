/*
 * Checks the shipped tasks and bounty chains of the three countries against rules that the content
 * must keep to be playable. The constructor installs the real country managers and then loads the
 * packed samples, and the tests read the resulting TaskManager, or build a BountyTaskManager over
 * a country. Nothing is played: the tests compare ids, links, rewards, stars and texts. Content
 * edited so that a link, reward or translation is missing fails here, mostly with a message naming
 * the task or key.
 */
namespace Veltaro.Tests.Model.Tasks;

/// <summary>The shipped tasks and bounty chains: every country's set, its chain, its rewards and its texts.</summary>
public sealed class ShippedTasksTests : IDisposable
{
    private readonly EconomyScene _scene;
    private readonly SampleFactory _samples;

    public ShippedTasksTests()
    {
        // Set before the samples load, so that the countries get the real managers; the cast to
        // TaskManager further down depends on it.
        Country.ManagerFactory = new GameCountryManagers();
        _scene = new EconomyScene();
        _samples = EconomyScene.LoadShipped();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The ids feed the theories through MemberData, so a further country is checked by those tests
    /// once its id is added here.
    /// </summary>
    public static TheoryData<int> Countries => new() { 60002, 60003, 60004 };

    /// <summary>
    /// Looks the key up in each supported language and fails on the first empty text, naming the
    /// key and the language.
    /// </summary>
    private static void HasText(string key)
    {
        foreach (string language in GlobalLocalisation.SupportedLanguages)
            Assert.False(string.IsNullOrEmpty(GlobalLocalisation.GetText(key, language)), key + " in " + language);
    }

    [Theory]
    [MemberData(nameof(Countries))]
    public void EveryCountry_HasTasksOfAllFiveKinds_ChainedWithinIt_WithRewards_AndTwoNewsItems(int countryId)
    {
        Assert.Empty(_scene.Log.Errors);
        Country country = _samples.Get<Country>(countryId)!;
        var tasks = (TaskManager)country.taskManager!;
        // Distinct leaves one of each kind and Order sorts by enum value, so the expected list
        // must stand in that order as well.
        Assert.Equal([TaskType.Deed, TaskType.Building, TaskType.Product, TaskType.MoneyStock, TaskType.Revenue],
            tasks.Tasks.Select(t => t.taskType).Distinct().Order());
        // Exactly one task waits for nothing, which gives the country a single starting point.
        Assert.Single(tasks.Tasks, t => t.preTaskIds.Length == 0);
        foreach (Task t in tasks.Tasks)
        {
            // A pre-task outside the country's own entries would keep the task hidden, since it
            // could not be collected there.
            Assert.All(t.preTaskIds, pre => Assert.True(tasks.Entries.ContainsKey(pre), t + " waits for " + pre));
            Assert.True(_samples.Get(t.rewardId) is Reward, t + " pays no reward");
            Assert.True(t.value.Sign > 0, t.ToString());
            // The text keys begin with this prefix, so finding it in a name would mean a key is
            // shown in place of its text.
            Assert.DoesNotContain("task.", t.Name, StringComparison.Ordinal);
            Assert.NotEqual(string.Empty, t.GetShortName());
            if (t.taskType == TaskType.Building)
                Assert.NotNull(t.Factory);
            if (t.taskType == TaskType.Product)
            {
                // a stock goal names a good a factory of the country uses, so that the automatic sale keeps some
                Assert.Contains(country.Factories.SelectMany(f => f.levelRecipes).Select(r => r.Recipe!),
                    r => r.Inputs.Any(i => i.productId == t.productId));
            }
        }
        List<Task> news = tasks.Tasks.Where(t => t.isNews).ToList();
        Assert.True(news.Count >= 2, country + " has " + news.Count + " news tasks");
        foreach (Task t in news)
        {
            foreach (string key in new[] { t.title, t.content, t.summary })
                HasText(key);
            // The news text must contain the goal itself, written as Symbolize(2) gives it, so the
            // number shown follows the sample.
            Assert.Contains(t.value.Symbolize(2), t.NewsContent, StringComparison.Ordinal);
        }
    }

    [Theory]
    [MemberData(nameof(Countries))]
    public void EveryCountry_HasOneBountyChainInOrder_OfRecipesItsFactoriesOffer_StarsRising(int countryId)
    {
        Country country = _samples.Get<Country>(countryId)!;
        var chain = new BountyTaskManager(country);
        List<BountyTask> listed = _samples.GetListAll<BountyTask>().Where(b => b.formCountry == countryId).ToList();
        // Equality covers order and count: no listed bounty was left out of the chain, and the
        // samples are already listed in chain order.
        Assert.Equal(listed, chain.BountyTasks);
        Assert.InRange(chain.BountyTasks.Count, 6, 10);
        // A prefix of 0 means that the task waits for no other.
        Assert.Equal(0, chain.BountyTasks[0].prefixBountyTaskId);
        for (int i = 1; i < chain.BountyTasks.Count; i++)
        {
            Assert.Equal(chain.BountyTasks[i - 1].sid, chain.BountyTasks[i].prefixBountyTaskId);
            // Neighbours may share a star, so 0, 0, 1 passes and 1, 0 does not; the check after
            // the loop also demands a rise somewhere between first and last.
            Assert.True(chain.BountyTasks[i].star >= chain.BountyTasks[i - 1].star);
        }
        Assert.True(chain.BountyTasks[^1].star > chain.BountyTasks[0].star);
        foreach (BountyTask b in chain.BountyTasks)
        {
            Assert.NotEmpty(b.bountyTaskRelies);
            // Two conditions are needed: the factory offers the recipe, and the factory belongs to
            // this country.
            Assert.All(b.bountyTaskRelies, r => Assert.True(r.IsRecipeOfFactory() && country.Factories.Contains(r.Factory!), b + ": " + r));
            Assert.True(b.RewardSample is Reward, b + " pays no reward");
            HasText(b._name);
            Assert.True(ResManager.sprites!.IsDrawn(b._icon), b._icon);
        }
    }

    /// <summary>
    /// The coast and the highlands have eight plots for their four factories, and their tasks lead to one building of
    /// each: every bounty step is met by that layout, so it asks for no factory twice, and every recipe it names is
    /// one its factory offers (a star-1 recipe is run by the starred building the tasks ask for).
    /// </summary>
    [Theory]
    [InlineData(60003)]
    [InlineData(60004)]
    public void InTheEightPlotCountries_EveryBountyStep_IsMetByOneBuildingOfEachFactory(int countryId)
    {
        Country country = _samples.Get<Country>(countryId)!;
        Assert.Equal(8, country.Areas.Sum(a => a.Deeds.Count));
        Assert.Equal(4, country.Factories.Count);
        foreach (BountyTask b in new BountyTaskManager(country).BountyTasks)
        {
            int[] factories = b.bountyTaskRelies.Select(r => r.factoryId).ToArray();
            // Two requirements on one factory would give a length of 2 against a distinct count of
            // 1, and so need a second building that the layout does not have.
            Assert.True(factories.Length == factories.Distinct().Count(), b + " asks for two buildings of one factory: " + string.Join(", ", factories));
        }
    }

    [Fact]
    public void ThePanelsKeys_HaveTextInEveryLanguage()
    {
        // The list is kept by hand, so a new panel key is checked only once it is added here.
        foreach (string key in new[]
                 {
                     "task.Title", "task.NoTask", "task.btn.Collect", "task.NoFinish", "task.TypeXDeed", "task.HasBuildings", "task.HasBuildingsL",
                     "task.HasBuildingsS", "task.HasBuildingsSL", "task.HasProducts", "task.TypeMoneyStock", "task.TypeRevenue", "task.NameDeed",
                     "task.NameBuilding", "task.NameProduct", "task.NameMoneyStock", "task.NameRevenue", "bounty.Title", "bounty.taskInfo",
                     "lbl.fineTask", "bounty.AllFinished", "bounty.btn.Received", "news.btn.Receive", "bounty.Received", "bounty.CanotReceive",
                     "bounty.PrefixCanotFinish", "bounty.Requirements", "module.Achievements", "module.BountyTask",
                 })
            HasText(key);
    }
}
