/*
 * Tests how a factory reads its level-up prices, recipe and star multipliers and steps from four
 * curves, how it unlocks, and how the text entries behind these are parsed. Most tests call
 * LoadFactory, which loads one small registry through EconomyScene, then ask the factory or a
 * curve for a value and compare it with a number worked out from the curve texts. The parser tests
 * need no registry, only the captured log, because a bad entry shows up as a neutral value plus a
 * logged error. The unlock tests go on to the preference store and through a restart.
 */
using static Veltaro.Tests.Model.EconomyScene;

namespace Veltaro.Tests.Model;

/// <summary>
/// Level-up costs and recipe factors count levels from 1, while stars count from 0, so the same
/// number picks different entries in different curves.
/// </summary>
public sealed class FactoryTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test and each data row, so registry,
    /// preferences and log start fresh every time. An assertion on the log therefore sees the
    /// errors of its own row only.
    /// </summary>
    private readonly EconomyScene _scene = new();

    /// <summary>
    /// The scene sets static game state such as Sample.ItemManager and the game context, so it has
    /// to be torn down before the next test builds its own.
    /// </summary>
    public void Dispose() => _scene.Dispose();

    /// <summary>Cost points 0,1,2,3 (maximum level 4) on a base cost of 100; stars of cost factor 1, 2 and 5.</summary>
    private SampleFactory LoadFactory(string levelRecipes = "80201,0|80202,1|80203,2") => _scene.Load(
        S("Money", 70002),
        S("Product", 30201), S("Product", 30202),
        S("Recipe", 80201, "products=\"30201,1\" cycleSeconds=\"4\""),
        S("Recipe", 80202, "products=\"30202,1\" cycleSeconds=\"4\""),
        S("Recipe", 80203, "products=\"30202,2\" cycleSeconds=\"4\""),
        S("BuildingCostCurve", 50201, "points=\"0|1|2|3\""),
        S("BuildingRecipeCurve", 50202, "points=\"1 | 2 | 3E1\""),
        S("BuildingStarCurve", 50203, "points=\"1,1,1 | 2,3,1 | 5,9,2\""),
        S("BuildingStepCurve", 50204, "points=\"1,1,1|10,2,1|10,7,1|25,4,1\""),
        S("Factory", 40201, $"levelRecipes=\"{levelRecipes}\" unlockValue=\"70002,500\" levelUpCost=\"70002,100\" costCurveId=\"50201\" recipeCurveId=\"50202\" starCurveId=\"50203\" stepCurveId=\"50204\""));

    /// <summary>
    /// Going from one level to the next costs the point indexed by the level being left, and the
    /// target level itself is not paid. From 1 to 3 at star 1 uses points 1 and 2: 100 × (1 + 2) ×
    /// 2 = 600. A target past level 4 stops at the last point, and a range that is empty or runs
    /// backwards costs 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3, 600)]     // 100 × 1 × 2 + 100 × 2 × 2
    [InlineData(1, 1, 4, 1200)]
    [InlineData(1, 1, 2, 200)]
    [InlineData(0, 1, 4, 600)]
    [InlineData(2, 3, 4, 1500)]    // 100 × 3 × 5
    [InlineData(9, 3, 4, 1500)]    // a star beyond the curve uses the last one
    [InlineData(1, 0, 2, 200)]     // point 0 costs nothing
    [InlineData(1, 3, 3, 0)]
    [InlineData(1, 4, 2, 0)]
    [InlineData(1, 4, 5, 0)]       // beyond the maximum level nothing is summed
    [InlineData(1, 2, 99, 1000)]   // 100 × (2 + 3) × 2
    public void TheLevelUpCost_SumsTheCostPointsOfEachLevel_TimesTheStarFactor(int star, int from, int to, long cost)
    {
        // Reading the factory through the registry also covers the resolving of its curve ids,
        // which the empty error log below confirms.
        Factory f = LoadFactory().Get<Factory>(40201)!;
        Assert.Equal(cost, f.GetLevelUpCost(star, from, to).LongValue());
        // Four cost points give maximum level 4: point 0 counts as an entry although it is free.
        Assert.Equal(4, f.MaxLevel);
        Assert.Equal(3, f.StarsCount);
        Assert.Empty(_scene.Log.Errors);
    }

    /// <summary>
    /// Level 1 reads the first entry, so the index is the level minus one: level 3 gives 3E1, which
    /// is 30. Levels below 1 use the first entry and levels past the end the last. The spaces
    /// around the bars in the curve text must not matter.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 30)]
    [InlineData(40, 30)]
    public void TheRecipeCurve_IsIndexedByLevelAndClamped(int level, long factor) =>
        Assert.Equal(factor, LoadFactory().Get<Factory>(40201)!.GetRecipeMultiplier(level).LongValue());

    /// <summary>
    /// Unlike the level curve, star 0 reads the first entry, so star 2 is the last of the three.
    /// Stars outside 0 to 2 take the nearest end instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 1)]
    [InlineData(1, 2, 3, 1)]
    [InlineData(2, 5, 9, 2)]
    [InlineData(3, 5, 9, 2)]
    [InlineData(-1, 1, 1, 1)]
    public void TheStarCurve_IsIndexedByStarAndClamped(int star, long cost, long io, int cycle)
    {
        BuildingStar s = LoadFactory().Get<Factory>(40201)!.GetStarMultiplier(star)!;
        Assert.Equal((cost, io, cycle), (s.levelUpCostMultiplier.LongValue(), s.recipeIOMultiplier.LongValue(), s.recipeCycleMultiplier));
    }

    [Fact]
    public void TheLastStar_IsTheLastEntry()
    {
        BuildingStarCurve c = LoadFactory().Get<BuildingStarCurve>(50203)!;
        // A star beyond the curve also counts as last, in line with the clamped lookup, so a
        // caller that compares stars cannot run past the end.
        Assert.Equal([false, false, true, true], new[] { 0, 1, 2, 3 }.Select(c.IsLastStar));
    }

    [Fact]
    public void StepLookups_DoNotDependOnThePointsBeingSorted()
    {
        // The highest step comes first here. A lookup that stopped at the first match or trusted
        // the last position would give wrong levels.
        var curve = new BuildingStepCurve { points = [BuildingStep.Parse("25,4,1"), BuildingStep.Parse("1,1,1"), BuildingStep.Parse("10,2,1")] };
        Assert.Equal(1, curve.GetMultiplier(9)!.level);
        Assert.Equal(10, curve.GetMultiplier(24)!.level);
        Assert.Equal(25, curve.GetMultiplier(30)!.level);
        Assert.Null(curve.GetMultiplier(0));
        // Level 24 is past the step that stands last in the list (10), but the highest step is 25,
        // so the last step has not been reached.
        Assert.False(curve.IsLastStep(24));
    }

    /// <summary>
    /// The step in force is the one with the highest level not above the asked level. Two steps
    /// share level 10, with factors 2 and 7, and the earlier entry wins, so levels 10 to 24 give 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]      // every step lies above
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]     // the first of the two steps at level 10
    [InlineData(24, 2)]
    [InlineData(25, 4)]
    [InlineData(30, 4)]
    public void AStep_AppliesFromItsLevelToTheNextStep(int level, long io)
    {
        BuildingStep? step = LoadFactory().Get<Factory>(40201)!.GetStepMultiplier(level);
        // A level below the first step gives null, which the test turns into 0 so that it can sit
        // in the same table.
        Assert.Equal(io, step?.recipeIOMultiplier.LongValue() ?? 0);
    }

    [Fact]
    public void TheLastStep_AndTheStepsPassedBetweenTwoLevels()
    {
        BuildingStepCurve c = LoadFactory().Get<BuildingStepCurve>(50204)!;
        Assert.True(c.IsLastStep(25));
        Assert.True(c.IsLastStep(40));
        Assert.False(c.IsLastStep(24));
        // The lower bound is left out and the upper one is included: from 1 to 25 skips the step
        // at 1 and returns both steps at 10 and the one at 25. From 10 to 24 nothing is passed.
        Assert.Equal([10, 10, 25], c.GetBuildingStepFromMinToMaxLevel(1, 25).Select(s => s.level));
        Assert.Equal([1], c.GetBuildingStepFromMinToMaxLevel(0, 9).Select(s => s.level));
        Assert.Empty(c.GetBuildingStepFromMinToMaxLevel(10, 24));
    }

    [Fact]
    public void TheFirstRecipe_IsTheFirstEntryOpenAtStarZero()
    {
        // List order decides, not the recipe id: 80202 stands before 80201, and 80203 is passed
        // over because it needs star 2.
        Assert.Equal(80202, LoadFactory("80203,2|80202,0|80201,0").Get<Factory>(40201)!.GetFirstRecipe()!.sid);
    }

    [Fact]
    public void AFactoryWithoutAStarZeroRecipe_HasNoFirstRecipe_AndUnlockingItStillPermitsBuilding()
    {
        SampleFactory s = LoadFactory("80202,1");
        Factory f = s.Get<Factory>(40201)!;
        Assert.Null(f.GetFirstRecipe());
        Assert.Contains(_scene.Log.Errors, e => e.Contains("no recipe at star 0", StringComparison.Ordinal));

        // Without a first recipe there is nothing to open, yet the building permission must still
        // be stored. The recipe of star 1 has to stay locked.
        f.UnlockAndFirstRecipe();
        Assert.True(PreferencesFactory.GetBool("F40201.IS_BT"));
        Assert.False(s.Get<Recipe>(80202)!.IsUnlocked);
    }

    [Fact]
    public void UnlockAndFirstRecipe_PermitsBuilding_OpensTheFirstRecipeAndItsProducts_AndSurvivesARestart()
    {
        SampleFactory s = LoadFactory();
        s.Get<Factory>(40201)!.UnlockAndFirstRecipe();

        Assert.True(s.Get<Recipe>(80201)!.IsUnlocked);
        Assert.False(s.Get<Recipe>(80202)!.IsUnlocked);
        Assert.True(s.Get<Product>(30201)!.IsUnlocked);
        Assert.False(s.Get<Product>(30202)!.IsUnlocked);
        // The space after the sid keeps a longer id that begins with the same digits from
        // matching.
        Assert.Contains(_scene.Log.Infos, l => l.StartsWith("Recipe unlocked sid=80201 ", StringComparison.Ordinal));

        // After the restart the samples are loaded anew, so the flags checked below come from the
        // saved store and not from the objects unlocked above.
        _scene.Restart();
        s = LoadFactory();
        Assert.True(s.Get<Factory>(40201)!.IsUnlocked);
        Assert.True(s.Get<Recipe>(80201)!.IsUnlocked);
        Assert.True(s.Get<Product>(30201)!.IsUnlocked);
        Assert.Equal(80203, s.Get<Factory>(40201)!.GetStarRecipe(2)!.sid);
    }

    [Fact]
    public void MissingCurves_AreReported_AndTheFactoryNeitherLevelsNorScales()
    {
        // None of the ids 1 to 4 exists in this registry. Each missing curve must log one error,
        // and the lookups must fall back: no levels, no cost, a recipe factor of 1, and null for
        // star and step.
        SampleFactory s = _scene.Load(S("Factory", 40209, "levelUpCost=\"70002,100\" costCurveId=\"1\" recipeCurveId=\"2\" starCurveId=\"3\" stepCurveId=\"4\""));
        Factory f = s.Get<Factory>(40209)!;
        Assert.Equal(4, _scene.Log.Errors.Count(e => e.Contains("curve", StringComparison.Ordinal)));
        Assert.Equal(0, f.MaxLevel);
        Assert.True(f.GetLevelUpCost(0, 1, 5).IsZero);
        Assert.Equal(1, f.GetRecipeMultiplier(3).LongValue());
        Assert.Null(f.GetStarMultiplier(0));
        Assert.Null(f.GetStepMultiplier(5));
    }

    /// <summary>
    /// The star may be left out and then is 0, and spaces around the numbers are ignored. A
    /// negative star, a word or a third field rejects the whole entry, which leaves recipe 0 and
    /// star 0.
    /// </summary>
    [Theory]
    [InlineData("80201,0", 80201, 0)]
    [InlineData(" 80203 , 2 ", 80203, 2)]
    [InlineData("80202", 80202, 0)]
    [InlineData("80201,-1", 0, 0)]
    [InlineData("x,1", 0, 0)]
    [InlineData("80201,1,2", 0, 0)]
    public void ALevelRecipeEntry_IsARecipeIdAndAStar(string text, int recipe, int star)
    {
        FactoryLevelRecipe r = FactoryLevelRecipe.Parse(text);
        Assert.Equal((recipe, star), (r.recipeId, r.star));
        // Recipe 0 marks the rows that must fail, so an error is expected for exactly those.
        Assert.Equal(recipe == 0, _scene.Log.Errors.Any(e => e.StartsWith("FactoryLevelRecipe", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Exponent notation is accepted as long as the value is whole. A missing field, a cycle factor
    /// of 0, a fraction or a negative factor is refused, and the entry falls back to 1, 1, 1 so
    /// that it changes nothing.
    /// </summary>
    [Theory]
    [InlineData("2,3,1", true)]
    [InlineData("1E3,15E2,2", true)]
    [InlineData("2,3", false)]
    [InlineData("2,3,0", false)]
    [InlineData("2,1.5,1", false)]
    [InlineData("-2,3,1", false)]
    public void AStarEntry_HoldsThreeValues_ElseIsNeutral(string text, bool ok)
    {
        BuildingStar s = BuildingStar.Parse(text);
        Assert.Equal(!ok, _scene.Log.Errors.Any(e => e.StartsWith("BuildingStar", StringComparison.Ordinal)));
        if (!ok)
            Assert.Equal((1L, 1L, 1), (s.levelUpCostMultiplier.LongValue(), s.recipeIOMultiplier.LongValue(), s.recipeCycleMultiplier));
        else
            Assert.Equal(text.Replace("1E3", "1000").Replace("15E2", "1500"), s.ToString());
    }

    /// <summary>
    /// Steps start at level 1, so level 0 is refused like a missing or unreadable field. The
    /// fallback is a complete neutral step and not null, which lets the curve keep using it.
    /// </summary>
    [Theory]
    [InlineData("10,2,1", true)]
    [InlineData("0,2,1", false)]
    [InlineData("10,2", false)]
    [InlineData("ten,2,1", false)]
    public void AStepEntry_HoldsALevelAndTwoFactors_ElseIsNeutralAtLevelOne(string text, bool ok)
    {
        BuildingStep s = BuildingStep.Parse(text);
        Assert.Equal(!ok, _scene.Log.Errors.Any(e => e.StartsWith("BuildingStep", StringComparison.Ordinal)));
        Assert.Equal(ok ? text : "1,1,1", s.ToString());
    }
}
