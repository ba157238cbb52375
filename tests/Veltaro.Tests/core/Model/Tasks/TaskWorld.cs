namespace Veltaro.Tests.Model.Tasks;

/// <summary>
/// A small country for the tasks: wheat, flour, bread and a penny product (price 1); farm, mill (two recipes, the
/// second from star 1), bakery; area 1 with plots 20201..20203 and area 2 with plots 20204..20206. The test adds
/// its tasks, bounty tasks and rewards. The real managers, a player and the reward hooks' save recorded.
/// </summary>
internal sealed class TaskWorld : IDisposable
{
    public const int CountryId = 60002;

    public readonly EconomyScene Scene;
    private readonly string[] _samples;
    public readonly List<string> Saves = new();

    public TaskWorld(params string[] extra)
    {
        Country.ManagerFactory = new GameCountryManagers();
        Scene = new EconomyScene();
        _samples = BuildingWorld.Fixture
            .Where(s => !s.Contains("TestEconomy", StringComparison.Ordinal) && !s.Contains("sid=\"10202\"", StringComparison.Ordinal))
            .Append(EconomyScene.S("Product", 30209, "price=\"70002,1\" fromCountryId=\"60002\""))
            .Append(EconomyScene.S("Area", 10202, "unlockValue=\"70002,5000\" deedIds=\"20204,20205,20206\""))
            .Append(EconomyScene.S("Deed", 20205, "unlockValue=\"70002,100\""))
            .Append(EconomyScene.S("Deed", 20206, "unlockValue=\"70002,100\""))
            .Append(EconomyScene.S("Country", CountryId, "moneyId=\"70002\" factoryIds=\"40201,40202,40203\" areaIds=\"10201,10202\" _startUnlocked=\"true\" firstFactoryId=\"40201\""))
            .Append(EconomyScene.S("World", 90001, "countryIds=\"60002\" unlockCoins=\"100\""))
            .Concat(extra)
            .ToArray();
        Load();
    }

    private void Load()
    {
        Samples = Scene.Load(_samples);
        Game.player = Player.CreateSingleton();
        RewardHooks.save = () =>
        {
            Saves.Add("save");
            PreferencesFactory.Save();
        };
    }

    public SampleFactory Samples { get; private set; } = null!;

    public Country Country => Samples.Get<Country>(CountryId)!;
    public TaskManager Tasks => (TaskManager)Country.taskManager!;
    public Task T(int sid) => Samples.Get<Task>(sid)!;
    public BountyTask B(int sid) => Samples.Get<BountyTask>(sid)!;
    public Factory Factory(int sid) => Samples.Get<Factory>(sid)!;
    public Deed Plot(int sid) => Samples.Get<Deed>(sid)!;

    /// <summary>The next launch: the store and the record files written, everything read again.</summary>
    public void Relaunch()
    {
        Scene.Restart();
        Load();
    }

    /// <summary>Unlocks the plot, builds the factory and sets level, star and recipe.</summary>
    public Building Place(int plot, int factory, int level = 1, int star = 0, int recipe = 0)
    {
        Deed d = Plot(plot);
        d.IsUnlocked = true;
        Assert.True(d.Construct(Country, Factory(factory), 1000, paid: Factory(factory).unlockValue.value));
        Building b = d.building;
        b.level = level;
        b.star = star;
        if (recipe > 0)
            b.recipeId = recipe;
        d.UpdatePlayerPrefs();
        return b;
    }

    public static string Task(int sid, int type, string attributes = "") =>
        EconomyScene.S("Task", sid, $"taskType=\"{type}\" countryId=\"{CountryId}\" {attributes}");

    public static string Bounty(int sid, int prefix, string relies, int reward = 0) =>
        EconomyScene.S("BountyTask", sid, $"formCountry=\"{CountryId}\" prefixBountyTaskId=\"{prefix}\" bountyTaskRelies=\"{relies}\" rewardId=\"{reward}\" star=\"1\"");

    public static string Reward(int sid, int coins) => EconomyScene.S("Reward", sid, $"coinsValue=\"{coins}\"");

    public void Dispose()
    {
        Scene.Dispose();
        GameContext.Reset();
    }
}
