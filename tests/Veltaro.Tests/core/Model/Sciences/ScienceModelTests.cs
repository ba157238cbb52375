/*
 * Covers studying sciences from the checks before a study to its completion, with its saving and
 * effects, and the buying of tech points. TryStudy starts a study without touching the player,
 * while Study also checks and charges the tech points. A study then ends through CompleteIfDue
 * when its time has come, through Complete, or through FinishByCoins for a price. The play clock
 * stands still at 1000 ms, and tests reach later times by passing them as an argument. Levels are
 * often set directly to reach a situation without studying up to it.
 */
using Veltaro.Tests.framework;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.Model.Sciences;

/// <summary>
/// The science model on a small world: a world tree of two sciences (91001 a price science, 91002 after it) and a
/// country tree of three (91201 the wheat output, 91202 after it, 91203 a one-level cycle science with a 0 s row),
/// and a tech-point ladder of three steps in crowns.
/// </summary>
public sealed class ScienceModelTests : IDisposable
{
    /// <summary>
    /// Milliseconds. The context's clock reads this same field, so calls that take no time argument
    /// agree with those that are given it.
    /// </summary>
    private long _elapsed = 1000;
    private readonly CountryWorld _w;

    public ScienceModelTests()
    {
        // The context and the manager factory are set before the world is built, so that countries
        // made there can get their managers from this factory. The casts in WorldTree and
        // CountryTree rely on it.
        GameContext.Reset(new GameContext { PlayClock = () => _elapsed });
        Country.ManagerFactory = new GameCountryManagers();
        // A level row reads cost in tech points, seconds, effect: the first level of 91201 costs 5
        // points, takes 10 s and gives 0.2. The four rows of 91002 step its reduction through
        // 0.25, 0.95, 1 and 1.5 to test the upper bound. In the ladder a step reads points gained,
        // then price.
        _w = new CountryWorld(
            EconomyScene.S("Science", 91001, "fromCountryId=\"0\" scienceType=\"1\" position=\"0,0\" leveLexpends=\"10,300,0.1|20,600,0.2\""),
            EconomyScene.S("Science", 91002, "fromCountryId=\"0\" scienceType=\"9\" position=\"260,0\" prefixScience=\"91001\" leveLexpends=\"10,60,0.25|10,60,0.95|10,60,1|10,60,1.5\""),
            EconomyScene.S("Science", 91201, "fromCountryId=\"60002\" scienceType=\"0\" affectProductId=\"30201\" position=\"0,0\" leveLexpends=\"5,10,0.2|20,120,0.4\""),
            EconomyScene.S("Science", 91202, "fromCountryId=\"60002\" scienceType=\"0\" position=\"260,-220\" prefixScience=\"91201\" leveLexpends=\"5,10,0.1\""),
            EconomyScene.S("Science", 91203, "fromCountryId=\"60002\" scienceType=\"2\" position=\"0,-220\" leveLexpends=\"1,0,0.5\""),
            EconomyScene.S("TechCost", 92002, "moneyId=\"70002\" points=\"20,100|30,200|40,300\""));
        // 91201 acts on wheat, and a science whose product is locked cannot be studied by the
        // button, so most study tests need this.
        _w.Wheat.IsUnlocked = true;
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>
    /// Fetched from the world at every access, so after a relaunch the tests talk to the newly made
    /// manager.
    /// </summary>
    private ScienceManager WorldTree => (ScienceManager)_w.World.scienceManager!;
    private ScienceManager CountryTree => (ScienceManager)_w.Country.scienceManager!;
    private Science S(int sid) => _w.Samples.Get<Science>(sid)!;
    private static Player Player => Player.CreateSingleton();

    [Fact]
    public void TheTrees_HoldTheirOwnSciences_AndTheCountryFactorsStartNeutral()
    {
        Assert.Equal([91001, 91002], WorldTree.Sciences.Select(s => s.sid));
        Assert.Equal([91201, 91202, 91203], CountryTree.Sciences.Select(s => s.sid));
        // The neutral factor is 1, not 0: effects of sciences are added to 1, as the 1.2 after one
        // level of 0.2 shows in the completion test.
        Assert.Equal(1f, _w.Country.GetProduceMultiplier(0, 40201, 80201, 30201));
        Assert.Equal(1f, _w.Country.GetCycleMultiplier(40201, 80201));
    }

    /// <summary>
    /// A scope of 0 matches anything, while a set scope must equal the queried id: 40202 gives
    /// nothing for 40201. A scope that the query cannot answer also gives nothing, such as a
    /// factory for a price or a product for a cycle. An output query for product 0 has no effect
    /// even with an open scope. The universal query compares the kind itself.
    /// </summary>
    [Theory]
    // kind, factory, recipe, product scope; the query; the expected effect of level 1 (0.2)
    [InlineData(ScienceType.RaiseProduct, 0, 0, 0, "produce:40201,80201,0", 0f)]
    [InlineData(ScienceType.RaiseProduct, 0, 0, 0, "produce:40201,80201,30201", 0.2f)]
    [InlineData(ScienceType.RaiseProduct, 40202, 0, 0, "produce:40201,80201,30201", 0f)]
    [InlineData(ScienceType.RaisePrice, 0, 0, 30201, "price:30201", 0.2f)]
    [InlineData(ScienceType.RaisePrice, 40201, 0, 0, "price:30201", 0f)]
    [InlineData(ScienceType.ReduceCycleTime, 40201, 0, 0, "cycle:40201,80201", 0.2f)]
    [InlineData(ScienceType.ReduceCycleTime, 0, 0, 30201, "cycle:40201,80201", 0f)]
    [InlineData(ScienceType.DelayRageTime, 0, 0, 0, "universal:6", 0.2f)]
    [InlineData(ScienceType.DelayRageTime, 0, 0, 0, "universal:5", 0f)]
    public void TheEffectQueries_FollowTheScope(ScienceType type, int factory, int recipe, int product, string query, float expected)
    {
        var s = new Science
        {
            scienceType = type, affectFactoryId = factory, affectRecipeId = recipe, affectProductId = product, level = 1,
            leveLexpends = [new ScienceLeveLexpend { effectCount = 0.2f }],
        };
        // The text before the colon picks the method and the numbers after it are its arguments in
        // order, which lets one table cover four different signatures.
        string[] q = query.Split(':');
        int[] a = q[1].Split(',').Select(int.Parse).ToArray();
        float got = q[0] switch
        {
            "produce" => s.GetProduceMultiplier(a[0], a[1], a[2]),
            "price" => s.GetPriceMultiplier(a[0]),
            "cycle" => s.GetCycleMultiplier(a[0], a[1]),
            _ => s.GetUniversalTypeMultiplier((ScienceType)a[0]),
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void ALevelBeyondTheTable_GivesNoEffect_AndUpLevelDoesNothing()
    {
        Science s = S(91201);
        // The table has two rows, so level 7 has none. The effect is then 0, not that of the last
        // row, and UpLevel refuses without correcting the level.
        s.level = 7;
        Assert.Equal(0f, s.GetProduceMultiplier(0, 0, 30201));
        Assert.False(s.UpLevel());
        Assert.Equal(7, s.level);
    }

    [Fact]
    public void AStudyOf300s_WithReductions025AndTheBoost05_Takes112500ms()
    {
        // The reductions and the boost multiply one after the other: 300 s x 0.75 = 225 s, x 0.5 =
        // 112.5 s. Adding them to 0.75 would give 75 s.
        Assert.Equal(112_500, ScienceManager.StudyMilliseconds(300, 0.25f, 0.5f));
        // A negative reduction is held at 0 and cannot lengthen the study to 450 s.
        Assert.Equal(300_000, ScienceManager.StudyMilliseconds(300, -0.5f, 0f));
        // studied: world science 91002 gives 0.25, the configured boost is 0.5
        S(91002).level = 1;
        // The level was set directly and not through UpLevel, so the version is raised by hand; a
        // result kept from before the change must not be used.
        Science.BumpLevelVersion();
        Assert.True(CountryTree.TryStudy(S(91201), _elapsed));
        // Gives 10 s x 0.75 x 0.5 = 3750 ms. The line below asks for the same time in seconds,
        // hence 3.75.
        Assert.Equal(ScienceManager.StudyMilliseconds(10, 0.25f, 0.5f), CountryTree.studyDuration);
        Assert.Equal(3.75f, CountryTree.GetExpectStudyTime(S(91201)), 3);
    }

    [Theory]
    // the world science 91002 at a level whose reduction is given; 91201's first level takes 10 s, the boost halves it
    [InlineData(1, 3750)]    // 0.25: 10 s less a quarter is 7.5 s, halved 3.75 s
    [InlineData(2, 250)]     // 0.95: 0.5 s left (0.501 s as 0.95 is stored), halved
    [InlineData(3, 250)]     // 1.0 is held at 0.95: the study never takes 0 s
    [InlineData(4, 250)]     // 1.5 likewise, never a negative time
    public void TheStudyTimeAPlayerGets_TakesTheReductions_HeldAt95Percent(int reductionLevel, long expectedMs)
    {
        S(91002).level = reductionLevel;
        Science.BumpLevelVersion();

        Assert.True(CountryTree.TryStudy(S(91201), _elapsed));

        Assert.Equal(expectedMs, CountryTree.studyDuration);
        // The time shown to the player must agree with the one that was started, though one is in
        // seconds and the other in milliseconds. Two decimals leave room for float rounding.
        Assert.Equal(expectedMs / 1000f, CountryTree.GetExpectStudyTime(S(91201)), 2);
    }

    [Fact]
    public void Studying_ChargesOnlyWhenTheStudyStarts_AndTheLastLevelIsRefused()
    {
        // Adding the difference sets the balance to 1000 whatever the player started with, so a
        // refusal cannot come from a lack of points.
        Player.AddTechValue(1000 - Player.TechValue);
        int before = Player.TechValue;
        StudyOutcome first = CountryTree.Study(S(91201), Player);
        Assert.True(first.Done);
        Assert.Equal(before - 5, Player.TechValue);
        Assert.Equal(ScienceState.waitQuicken, CountryTree.State);

        // 91203 could be paid for, so the refusal comes from the running study alone. The balance
        // must not move on a refusal.
        StudyOutcome second = CountryTree.Study(S(91203), Player);
        Assert.Equal(StudyBlock.OtherStudyRunning, second.Block);
        Assert.Equal(before - 5, Player.TechValue);

        // Ends the running study without looking at the clock. Setting the level to 2 afterwards
        // puts 91201 on its last row, so no next level is left to study.
        CountryTree.Complete();
        S(91201).level = 2;
        Assert.False(CountryTree.TryStudy(S(91201)));
        StudyOutcome last = CountryTree.Study(S(91201), Player);
        Assert.Equal(StudyBlock.MaxLevel, last.Block);
        // The outcome carries two codes: Block is the study's own reason and Refusal the general
        // one. Both have to say that the top level is reached.
        Assert.Equal(ActionRefusal.MaxLevel, last.Refusal);
        Assert.Equal(before - 5, Player.TechValue);
    }

    [Fact]
    public void TheStudyButtonsChecks_ComeInOrder()
    {
        Player.RemoeTechValue(Player.TechValue);
        // 100 points would be plenty, yet 91201 has not been studied, so the missing prerequisite
        // is what is reported.
        Assert.Equal(StudyBlock.PrerequisitesMissing, CountryTree.CheckStudy(S(91202), 100));
        // The points are passed in and the player's own balance of 0 plays no part. 4 is one short
        // of the price and 5 is just enough.
        Assert.Equal(StudyBlock.NotEnoughTechPoints, CountryTree.CheckStudy(S(91201), 4));
        Assert.Equal(StudyBlock.None, CountryTree.CheckStudy(S(91201), 5));
        _w.Wheat.IsUnlocked = false;
        Assert.Equal(StudyBlock.ScopeLocked, CountryTree.CheckStudy(S(91201), 5));
        // The block has a companion that names the locked thing, here the wheat product itself,
        // and not merely its id.
        Assert.Same(_w.Wheat, S(91201).FirstLockedScope);
        // exactly the price leaves 0 and starts the study
        _w.Wheat.IsUnlocked = true;
        Player.AddTechValue(5);
        Assert.True(CountryTree.Study(S(91201), Player).Done);
        Assert.Equal(0, Player.TechValue);
    }

    [Fact]
    public void Completion_RaisesAndSavesTheLevel_ThenClearsTheStudy_AndTheEffectApplies()
    {
        _w.Wheat.IsUnlocked = true;
        Assert.True(CountryTree.TryStudy(S(91201), _elapsed));
        // The 10 s level takes 5000 ms with the boost of 0.5, as 91002 is still at level 0. One
        // millisecond early gives null and leaves the study running; the deadline itself already
        // counts as due.
        Assert.Null(CountryTree.CompleteIfDue(_elapsed + 4_999));
        FinishOutcome? done = CountryTree.CompleteIfDue(_elapsed + 5_000);
        Assert.NotNull(done);
        Assert.True(done!.LevelGained);
        Assert.Equal(1, S(91201).level);
        Assert.Equal(ScienceState.idle, CountryTree.State);
        // Read from the preferences and not from the object, so it proves that the level was saved
        // by the completion.
        Assert.Equal(1, PreferencesFactory.GetInt(S(91201).PrefsKey(Science.kScienceLevel)));
        Assert.Equal(1.2f, _w.Country.GetProduceMultiplier(0, 40201, 80201, 30201), 4);
        // Product 30202 is outside the science's scope and keeps the neutral factor.
        Assert.Equal(1f, _w.Country.GetProduceMultiplier(0, 40201, 80201, 30202), 4);
    }

    [Fact]
    public void ADanglingStudy_IsClearedFree_AndAStudyFoundPastItsLevelGivesNoSecondLevel()
    {
        // No science has the id 99999, so this study could never give a level. It has to be
        // cleared, or it would block the tree for other studies.
        CountryTree.FromJson("{\"scienceId\":99999,\"State\":1,\"studyEndTime\":5,\"studyDuration\":5}");
        Player.AddTechValue(1000);
        int coins = Player.Coins;
        FinishOutcome free = CountryTree.FinishByCoins(Player);
        // Done and Cleared together mean that the study was ended without a level gained. The
        // unchanged coins show that nothing was charged for it.
        Assert.True(free.Done && free.Cleared);
        Assert.Equal(coins, Player.Coins);
        Assert.True(CountryTree.IsIdle);

        // a study that began at level 0 but whose science already reached level 1 (saved before the study was cleared)
        S(91201).level = 1;
        CountryTree.FromJson("{\"scienceId\":91201,\"State\":1,\"studyEndTime\":5,\"studyDuration\":5,\"level\":0}");
        // The record says that the study began at level 0 and the science is at 1, so the level
        // was already given. Raising it again would hand out a second level for one study.
        FinishOutcome past = CountryTree.CompleteIfDue(_elapsed)!;
        Assert.True(past.Cleared);
        Assert.Equal(1, S(91201).level);
        // an older save without "level" acts as before: the level is raised
        CountryTree.FromJson("{\"scienceId\":91201,\"State\":1,\"studyEndTime\":5,\"studyDuration\":5,\"level\":-1}");
        Assert.True(CountryTree.CompleteIfDue(_elapsed)!.LevelGained);
        Assert.Equal(2, S(91201).level);
    }

    [Fact]
    public void ThePartialJson_OverwritesOnlyTheMembersPresent_AndBadJsonChangesNothing()
    {
        CountryTree.FromJson("{\"scienceId\":91201,\"State\":2,\"studyEndTime\":777,\"studyDuration\":50,\"level\":3}");
        // FromJson works as a patch on the current state: members absent from the text keep their
        // values and are not reset to defaults.
        CountryTree.FromJson("{\"studyEndTime\":900}");
        Assert.Equal((91201, ScienceState.studying, 900L, 50L, 3), (CountryTree.scienceId, CountryTree.State, CountryTree.studyEndTime, CountryTree.studyDuration, CountryTree.studyLevel));
        using (var log = new LogCapture())
        {
            // Cut-off JSON must be logged once and not thrown. The log is captured for this call
            // alone, so the single error surely belongs to it.
            CountryTree.FromJson("{\"scienceId\":");
            Assert.Single(log.Errors);
        }
        Assert.Equal(900L, CountryTree.studyEndTime);
        // The saved form has a fixed member order, stores the state as a number and writes
        // studyLevel under the name "level".
        Assert.Equal("{\"scienceId\":91201,\"State\":2,\"studyEndTime\":900,\"studyDuration\":50,\"level\":3}", CountryTree.ToJson());
    }

    /// <summary>
    /// The first row is the telling one: a good studyEndTime stands before the bad level and still
    /// must not be applied, so the text is taken whole or not at all. A number written as text is
    /// not converted, and true is not accepted as a state.
    /// </summary>
    [Theory]
    [InlineData("{\"studyEndTime\":5,\"level\":\"x\"}")]
    [InlineData("{\"scienceId\":\"91202\"}")]
    [InlineData("{\"State\":true,\"studyDuration\":1}")]
    public void AStudySavedWithAMemberOfTheWrongKind_IsLoggedAndChangesNothing(string saved)
    {
        // Every member has a value that differs from those in the bad texts, so comparing the
        // whole saved form reveals even one changed member.
        const string Before = "{\"scienceId\":91201,\"State\":2,\"studyEndTime\":777,\"studyDuration\":50,\"level\":3}";
        CountryTree.FromJson(Before);
        using (var log = new LogCapture())
        {
            CountryTree.FromJson(saved);
            Assert.Single(log.Errors);
        }
        Assert.Equal(Before, CountryTree.ToJson());
    }

    [Fact]
    public void AZeroSecondRow_GivesPercentZero_AndCompletesAtTheNextCheck()
    {
        Assert.True(CountryTree.TryStudy(S(91203), _elapsed));
        // A row of 0 s gives a duration of 0, which makes the remaining share 0 / 0. It must come
        // out as 0, since NaN would spread into whatever is computed from it.
        Assert.Equal(0, CountryTree.studyDuration);
        Assert.Equal(0f, CountryTree.GetStudyRemainingPercent(_elapsed));
        Assert.False(float.IsNaN(CountryTree.GetStudyRemainingPercent(_elapsed)));
        // Due at the very time it started, with no need for the clock to move on.
        Assert.True(CountryTree.CompleteIfDue(_elapsed)!.LevelGained);
    }

    /// <summary>
    /// The time is in milliseconds and is rounded up to whole blocks of 300,000: 300,000 costs 5,
    /// one more costs 10. Nothing left, or a deadline already past, costs 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(299_999, 5)]
    [InlineData(300_000, 5)]
    [InlineData(300_001, 10)]
    public void FinishingByCoins_CostsFivePerStarted300s(long remaining, int coins) =>
        Assert.Equal(coins, ScienceManager.GetFinishByCoins(remaining));

    [Fact]
    public void FinishingByCoins_WithTooFewCoinsChangesNothing_ElsePaysAndCompletes()
    {
        Assert.True(CountryTree.TryStudy(S(91201), _elapsed));
        Player.RemoveCoins(Player.Coins);
        FinishOutcome refused = CountryTree.FinishByCoins(Player);
        Assert.Equal(ActionRefusal.NotEnoughMoney, refused.Refusal);
        // The refusal still reports the price, 5 coins for the 5 s left, so that a caller can show
        // what is missing. The study goes on running.
        Assert.Equal(5, refused.Cost.IntValue());
        Assert.False(CountryTree.IsIdle);
        // Exactly the price is enough and leaves 0. The level comes at once, although the clock
        // has not reached the end of the study.
        Player.AddCoins(5);
        FinishOutcome paid = CountryTree.FinishByCoins(Player);
        Assert.True(paid.LevelGained);
        Assert.Equal(0, Player.Coins);
        Assert.Equal(1, S(91201).level);
    }

    [Fact]
    public void TheAdvertCut_MovesTheEndInWaitQuickenOnly_AndSucceedsWhileTheStudyOutlastsTheCut()
    {
        Assert.True(WorldTree.TryStudy(S(91001), _elapsed)); // 150 s with the boost
        long end = WorldTree.studyEndTime;
        // Takes 150 s down to 90 s. The result is true because more than another 60 s remain.
        Assert.True(WorldTree.PlayAdReduceStudyTime(60, _elapsed));
        Assert.Equal(end - 60_000, WorldTree.studyEndTime);
        // The end has moved by a second minute even though this returns false. The result says
        // whether a further cut is still worthwhile, not whether this one was made.
        Assert.False(WorldTree.PlayAdReduceStudyTime(60, _elapsed)); // 30 s left: not beyond the next cut
        Assert.Equal(end - 120_000, WorldTree.studyEndTime);
        // In the state studying the cut is refused outright: the result is false as well, but this
        // time the end stays where it was.
        WorldTree.State = ScienceState.studying;
        Assert.False(WorldTree.PlayAdReduceStudyTime(60, _elapsed));
        Assert.Equal(end - 120_000, WorldTree.studyEndTime);
    }

    [Fact]
    public void TheWorldTree_IsSavedUnderItsKey_AndReadAgainAtTheNextLaunch()
    {
        Assert.True(WorldTree.TryStudy(S(91001), _elapsed));
        long end = WorldTree.studyEndTime;
        // The test makes no save call of its own between starting the study and the relaunch.
        _w.Relaunch();
        Assert.Equal(91001, WorldTree.scienceId);
        Assert.Equal(end, WorldTree.studyEndTime);
        // The level at which the study began is saved with it; this is what later tells a finished
        // study from one whose level was already given.
        Assert.Equal(0, WorldTree.studyLevel);
    }

    [Fact]
    public void TheTechLadder_BuysStepByStep_ExactMoneyLeavesZero_AndAUsedUpLadderRefuses()
    {
        TechCost ladder = _w.Samples.Get<TechCost>(92002)!;
        // buyCount starts at 1 and names the step to buy next, not the number of purchases, so it
        // is 4 once the three steps are used up.
        Assert.Equal(1, ladder.buyCount);
        _w.SetMoney(100);
        int points = Player.TechValue;
        TechBuyOutcome first = ladder.Buy(Player);
        Assert.True(first.Done);
        Assert.Equal("0", _w.Money.Value.ToString());
        Assert.Equal(points + 20, Player.TechValue);
        // The second step costs 200 and the balance is 0, so the purchase is refused and the
        // ladder stays on this step.
        Assert.Equal(ActionRefusal.NotEnoughMoney, ladder.Buy(Player).Refusal);
        // Pays for the last two steps, 200 + 300, and leaves 9,500. The refusal that follows
        // therefore comes from the used-up ladder and not from the money.
        _w.SetMoney(10_000);
        Assert.True(ladder.TryBuy());
        Assert.True(ladder.TryBuy());
        Assert.False(ladder.IsConcentBuy);
        Assert.Null(ladder.TechCostNode);
        Assert.False(ladder.TryBuy());
        Assert.Equal(ActionRefusal.AlreadyDone, ladder.Buy(Player).Refusal);
        Assert.Equal(4, ladder.buyCount);
        _w.Relaunch();
        Assert.Equal(4, _w.Samples.Get<TechCost>(92002)!.buyCount);
    }

    /// <summary>
    /// 3E12 is beyond int, so the count stops at int.MaxValue and does not wrap, while the cost 5E3
    /// is read as 5000. Unreadable text gives 0 for both and does not throw.
    /// </summary>
    [Theory]
    [InlineData("20,100", 20, "100")]
    [InlineData("3E12,5E3", int.MaxValue, "5000")]
    [InlineData("bad", 0, "0")]
    public void ATechStep_ReadsItsTwoAmounts_AndACountPastIntSaturates(string text, int count, string cost)
    {
        using var log = new LogCapture();
        TechCostNode node = TechCostNode.Parse(text);
        Assert.Equal(count, node.count);
        Assert.Equal(cost, node.cost.ToString());
    }

    [Fact]
    public void APositionOutsideTheTreeArea_IsReportedAndClamped()
    {
        using var log = new LogCapture();
        // Both coordinates are out of bounds: x may not be below 0, and y may not be above 0,
        // since the tree grows downward with negative values such as -220. One error covers the
        // pair.
        var s = new Science { sid = 5, position = new System.Numerics.Vector2(-10, 40) };
        s.OnLoad();
        Assert.Equal(new System.Numerics.Vector2(0, 0), s.position);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TheTexts_ShowTheScopeAndTheEffect_LevelZeroShowsZero()
    {
        Science s = S(91201);
        Assert.Contains("science.Info", s.FetchScienceInfo(0, true)); // no tables loaded here: the key and its arguments
        // Level 0 has no row in the table, so its effect is shown as 0 and not as that of the
        // first level.
        Assert.Contains(" 0", s.FetchScienceInfo(0, true));
        // The effect 0.2 of level 1 is shown as a percentage, 20.
        Assert.Contains("20", s.FetchScienceInfo(1, true));
        // A science without level rows has nothing to describe and gives an empty text, not an
        // exception.
        Assert.Equal(string.Empty, new Science().FetchScienceInfo(1, true));
    }
}
