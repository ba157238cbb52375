using Veltaro.Engine;

namespace Veltaro.Tests.Model;

/// <summary>A leader with settable effects.</summary>
public sealed class TestLeader : IBuildingLeader
{
    public float cycleTimeMultiplyer { get; set; } = 1f;
    public float rawMaterialMultiplyer { get; set; } = 1f;
    public float productMultiplyer { get; set; } = 1f;
    public BigInteger cycleReward { get; set; } = new();
    public BigInteger productReward { get; set; } = new();
}

/// <summary>
/// A country stand-in for the plots and buildings: its currency and factories from the sample data, settable
/// science and rage factors, leaders by id, and a record of the leader recalls and factory unlocks asked of it.
/// </summary>
public sealed class TestEconomy : SampleUnlockable, ICountryEconomy, IMoneyOwner
{
    public int moneyId;
    public int[] factoryIds = [];

    /// <summary>The sciences' output factor for every product (asked with product 0).</summary>
    public float produceMultiplier = 1f;

    /// <summary>The sciences' output factor of single products.</summary>
    public readonly Dictionary<int, float> ProductFactors = new();

    public float cycleMultiplier = 1f;
    public long rageEnd;
    public float rageMultiplyer = 5f;

    public readonly Dictionary<int, TestLeader> Leaders = new();
    public readonly List<int> ReleasedFrom = new();
    public readonly List<int> UnlockedAfter = new();

    public override string IdentifierBasePrefs => "C";

    public int MoneyId => moneyId;
    public int CountryId => sid;
    public object EconomyLock { get; } = new();
    public Money? Money => ItemManager?.Get<Money>(moneyId);
    public IReadOnlyList<Factory> Factories => ItemManager?.GetList<Factory>(factoryIds) ?? [];
    public float RageMultiplyer => rageMultiplyer;

    public Product? GetProduct(int productId) => ItemManager?.Get(productId) as Product;

    public float GetProduceMultiplier(long time, int factoryId, int recipeId, int productId) =>
        productId == 0 ? produceMultiplier : ProductFactors.GetValueOrDefault(productId, 1f);

    public float GetCycleMultiplier(int factoryId, int recipeId) => cycleMultiplier;

    public bool IsInRage(long time) => time < rageEnd;

    public IBuildingLeader? GetLeader(int leaderId) => Leaders.GetValueOrDefault(leaderId);

    public void ReleaseLeader(Deed deed)
    {
        ReleasedFrom.Add(deed.sid);
        deed.building.leaderId = 0;
        deed.UpdatePlayerPrefs();
    }

    public void UnlockNextToFactroy(int factoryId)
    {
        UnlockedAfter.Add(factoryId);
        int i = Array.IndexOf(factoryIds, factoryId);
        if (i >= 0 && i + 1 < factoryIds.Length)
            ItemManager?.Get<Factory>(factoryIds[i + 1])?.UnlockAndFirstRecipe();
    }
}

/// <summary>
/// A small country through the real sample registry: wheat, flour and bread; a farm (no inputs, 4 wheat / 4 s),
/// a mill (3 wheat -> 1 flour / 4 s at star 0, 2 wheat -> 2 flour / 6 s from star 1) and a bakery
/// (1 flour -> 1 bread / 60 s); ten levels whose input and output factor is the level, three stars (io 1, 3, 9;
/// level-up cost factor 1, 2, 5) and milestones at levels 1 and 5 that change nothing. Two areas; the plots are
/// a plain free plot, a +20 % output plot for the mill, a -25 % cycle plot with the farm preset, and a plot of
/// the locked second area.
/// </summary>
internal sealed class BuildingWorld : SmallCountryWorld
{
    public const int CountryId = 60002;

    private readonly string[] _samples;

    public BuildingWorld(params string[] extra)
    {
        XmlHelper.RegisterSampleType(typeof(TestEconomy));
        _samples = Fixture.Concat(extra).ToArray();
        Samples = Scene.Load(_samples);
    }

    /// <summary>Loads the samples again from the stored preferences, as the next launch does (after <see cref="EconomyScene.Restart"/>).</summary>
    public void Reload() => Samples = Scene.Load(_samples);

    public static readonly string[] Fixture =
    [
        EconomyScene.S("Money", 70002, "defaultValue=\"0\""),
        EconomyScene.S("Product", 30201, "price=\"70002,2\" fromCountryId=\"60002\""),
        EconomyScene.S("Product", 30202, "price=\"70002,9\" fromCountryId=\"60002\""),
        EconomyScene.S("Product", 30203, "price=\"70002,60\" fromCountryId=\"60002\""),
        EconomyScene.S("Recipe", 80201, "products=\"30201,4\" cycleSeconds=\"4\""),
        EconomyScene.S("Recipe", 80202, "rawMaterials=\"30201,3\" products=\"30202,1\" cycleSeconds=\"4\""),
        EconomyScene.S("Recipe", 80203, "rawMaterials=\"30201,2\" products=\"30202,2\" cycleSeconds=\"6\""),
        EconomyScene.S("Recipe", 80204, "rawMaterials=\"30202,1\" products=\"30203,1\" cycleSeconds=\"60\""),
        EconomyScene.S("BuildingCostCurve", 50201, "points=\"0|1|2|3|4|5|6|7|8|9\""),
        EconomyScene.S("BuildingRecipeCurve", 50202, "points=\"1|2|3|4|5|6|7|8|9|10\""),
        EconomyScene.S("BuildingStarCurve", 50203, "points=\"1,1,1|2,3,2|5,9,2\""),
        EconomyScene.S("BuildingStepCurve", 50204, "points=\"1,1,1|5,1,1\""),
        Factory(40201, "80201,0", 100, 10),
        Factory(40202, "80202,0|80203,1", 1000, 100),
        Factory(40203, "80204,0", 5000, 100),
        "<sample class=\"Veltaro.Tests.Model.TestEconomy\" sid=\"60002\" moneyId=\"70002\" factoryIds=\"40201,40202,40203\" _startUnlocked=\"true\"/>",
        EconomyScene.S("Area", 10201, "unlockValue=\"70002,0\" deedIds=\"20201,20202,20203\" position=\"10,20\""),
        EconomyScene.S("Deed", 20201, "unlockValue=\"70002,0\" position=\"1,2\""),
        EconomyScene.S("Deed", 20202, "unlockValue=\"70002,500\" effectType=\"1\" effectValue=\"20\" affectedFactoryIds=\"40202\""),
        EconomyScene.S("Deed", 20203, "unlockValue=\"70002,800\" effectType=\"2\" effectValue=\"-25\" factoryId=\"40201\""),
        EconomyScene.S("Area", 10202, "unlockValue=\"70002,5000\" deedIds=\"20204\""),
        EconomyScene.S("Deed", 20204, "unlockValue=\"70002,100\""),
    ];

    public static string Factory(int sid, string recipes, long price, long levelUpCost) =>
        EconomyScene.S("Factory", sid, $"levelRecipes=\"{recipes}\" unlockValue=\"70002,{price}\" levelUpCost=\"70002,{levelUpCost}\" costCurveId=\"50201\" recipeCurveId=\"50202\" starCurveId=\"50203\" stepCurveId=\"50204\"");

    public TestEconomy Country => Samples.Get<TestEconomy>(CountryId)!;

    protected override ICountryEconomy Economy => Country;

    public static void SetStock(Product p, long count)
    {
        p.Remove(p.Count);
        p.Add(count);
    }
}
