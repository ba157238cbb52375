namespace Veltaro.Tests.Model;

/// <summary>
/// The growth the shipped content promises, in every country: each milestone a player reaches is a gain they can
/// see, and a star raise, which sets the level back to 1, makes up within a few levels what the building made at
/// its full level before.
/// </summary>
public sealed class ShippedGrowthTests : IDisposable
{
    /// <summary>Levels after a star raise within which the building makes at least what it made before.</summary>
    private const int FewLevels = 5;

    private readonly EconomyScene _scene = new();
    private readonly SampleFactory _samples;

    public ShippedGrowthTests()
    {
        _samples = EconomyScene.LoadShipped();
    }

    public void Dispose() => _scene.Dispose();

    private List<Country> Countries => _samples.GetSelected<World>()!.Countries;

    private IEnumerable<Factory> AllFactories => Countries.SelectMany(c => c.Factories);

    /// <summary>A building of the factory, for its amounts at any star and level.</summary>
    private static Building Of(Factory f) => new() { factoryId = f.sid, level = 1 };

    [Fact]
    public void EveryCountry_HasFactoriesWithMilestonesAndStars()
    {
        Assert.Equal(3, Countries.Count);
        Assert.All(Countries, c => Assert.NotEmpty(c.Factories));
        Assert.All(AllFactories, f =>
        {
            Assert.True(f.StepCurve!.points.Length >= 2, f + " milestones");
            Assert.True(f.StarsCount >= 2, f + " stars");
        });
    }

    [Fact]
    public void EveryMilestone_AtLeastDoublesTheAmounts_AsTheToastAndTheDialogShowThem()
    {
        foreach (Factory f in AllFactories)
        {
            BuildingStep[] steps = f.StepCurve!.points;
            for (int i = 1; i < steps.Length; i++)
            {
                // the texts divide the new factor by the old one, in whole numbers
                BigInteger shown = steps[i].recipeIOMultiplier / steps[i - 1].recipeIOMultiplier;
                Assert.True(shown >= 2, f + ": level " + steps[i].level + " shows output x" + shown);
                Building b = Of(f);
                Assert.True(b.CalculateIOMultiplyer(0, steps[i].level) > b.CalculateIOMultiplyer(0, steps[i].level - 1), f + " at " + steps[i].level);
            }
        }
    }

    [Fact]
    public void AStarRaise_MakesUpTheFullLevelOfTheStarBefore_WithinAFewLevels()
    {
        foreach (Factory f in AllFactories)
        {
            Building b = Of(f);
            for (int star = 0; star + 1 < f.StarsCount; star++)
            {
                BigInteger before = b.CalculateIOMultiplyer(star, f.MaxLevel);
                int level = Enumerable.Range(1, f.MaxLevel).FirstOrDefault(l => b.CalculateIOMultiplyer(star + 1, l) >= before);
                Assert.True(level is > 0 and <= FewLevels,
                    f + " star " + (star + 1) + ": " + b.CalculateIOMultiplyer(star + 1, 1) + " at level 1 after " + before + (level > 0 ? ", made up at level " + level : ", never made up"));
            }
        }
    }
}
