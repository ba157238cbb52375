/*
 * Checks the deadlines a country keeps for its props, advert and chain boosts, and for the rage
 * and study held by its managers. Durations go in as seconds, while the current time and the
 * stored deadlines are milliseconds, hence the factor of 1000 in the expected values. Each test
 * passes its own time, so effects can be started, extended or ended without waiting. Fake rage and
 * science managers are assigned to the country before the calls that consult them.
 */
namespace Veltaro.Tests.Model;

/// <summary>A country's timed effects, the offline window's slots and the offline shift of every deadline.</summary>
public sealed class CountryEffectsTests : IDisposable
{
    private readonly CountryWorld _world = new();

    public void Dispose() => _world.Dispose();

    private Country C => _world.Country;

    [Fact]
    public void PropsEffects_OfOneMultiplierExtendEachOther_OthersRunSideBySide_AndAnEndedOneStartsAgainFromNow()
    {
        C.AddPropsEffect(101, 2, 600, now: 1000);
        C.AddPropsEffect(102, 2, 600, now: 1000);
        // The ids 101 and 102 differ, yet the effects merge, because the multiplier decides: 1000
        // + 2 x 600 000 = 1 201 000.
        Assert.Equal([new TimedEffect(2, 1000 + 1_200_000)], C.propsEffects);

        C.AddPropsEffect(103, 6, 1800, now: 2000);
        Assert.Equal([new TimedEffect(2, 1_201_000), new TimedEffect(6, 1_802_000)], C.propsEffects);

        // long after the first ended: from now, not from its old end
        C.AddPropsEffect(101, 2, 60, now: 5_000_000);
        Assert.Equal([new TimedEffect(2, 5_060_000), new TimedEffect(6, 1_802_000)], C.propsEffects);
    }

    [Fact]
    public void TheAdvertEffect_AddsItsDurationPerAdvert_ButNeverRunsPastTheCap()
    {
        Game.cfg = new GameConfiguration();
        Game.cfg.advertSellingPrice.duration = 1800;
        Game.cfg.advertSellingPrice.max = 4000;
        C.AddAdvertEffect(now: 10_000);
        Assert.Equal(10_000 + 1_800_000, C.advertEffect.deadline);
        C.AddAdvertEffect(now: 10_000);
        Assert.Equal(10_000 + 3_600_000, C.advertEffect.deadline);
        // Twenty adverts would add 36 000 seconds, far past the maximum of 4000. The cap is
        // measured from the time of the call, so the deadline stops at 20 000 + 4 000 000.
        for (int i = 0; i < 20; i++)
            C.AddAdvertEffect(now: 20_000);
        Assert.Equal(20_000 + 4_000_000, C.advertEffect.deadline);

        // a science that lengthens every advert counts in whole seconds
        var tree = new FakeTree();
        tree.Studied.Add(new FakeScience { Universal = { [ScienceType.DelayAdBuffTime] = 60.9f } });
        C.scienceManager = tree;
        Assert.Equal(1860, C.GetAdvertPriceDelayTime());
    }

    [Fact]
    public void TheIndustryChainBuff_LastsTheConfiguredTimeForZero_AndCountsDownFromItsEnd()
    {
        C.AddIndustryChainBuffTime(0, now: 1000);
        Assert.Equal(1000 + new GameConfiguration().IndustryChainBuffTime * 1000L, C.industryChainBuffEndTime);
        C.AddIndustryChainBuffTime(10, now: 2000);
        // The second call extends the end at 31 000, not its own time of 2000, which gives 41 000.
        // The 30 000 also fixes the default configured duration at 30 seconds.
        Assert.Equal(1000 + 30_000 + 10_000, C.industryChainBuffEndTime);
        Assert.True(C.IsEnableIndustryChainBuff); // the game clock stands at 0 in tests
        Assert.Equal(41_000, C.industryChainBuffResidueTime);
    }

    [Fact]
    public void TheOfflineSlots_AreTheEndsInsideTheWindow()
    {
        // Both queries below pass the end of the window and its length, so 100 000 with 70 000
        // opens at 30 000. The results are sorted before comparing, so the order of the returned
        // slots is not part of the check.
        var rage = new FakeRage { endTime = 50_000 };
        var tree = new FakeTree { IsIdle = false, StudyEndTime = 70_000 };
        C.rageProduction = rage;
        C.scienceManager = tree;
        C.AddPropsEffect(1, 2, 20, now: 0);   // ends 20 000: before the window opens
        C.AddPropsEffect(1, 3, 60, now: 0);   // ends 60 000: inside
        C.AddPropsEffect(1, 4, 200, now: 0);  // ends 200 000: after
        C.AddAdvertEffect(now: 0);            // ends 1 800 000: after
        // window 30 000 .. 100 000: the rage (running when it opened), the props of 3 and the study
        Assert.Equal([50_000L, 60_000, 70_000], C.GetOfflineTimeSlots(100_000, 70_000).Order());

        // window 30 000 .. 2 000 000: a rage that had ended when the window opened and an idle tree give none
        rage.endTime = 25_000;
        tree.IsIdle = true;
        Assert.Equal([60_000L, 200_000, 1_800_000], C.GetOfflineTimeSlots(2_000_000, 1_970_000).Order());
    }

    [Fact]
    public void FixingOfflineTime_MovesEveryDeadlineEarlier_RageAndStudyIncluded()
    {
        var rage = new FakeRage { endTime = 500_000 };
        var tree = new FakeTree { IsIdle = false, StudyEndTime = 400_000 };
        C.rageProduction = rage;
        C.scienceManager = tree;
        C.AddPropsEffect(1, 2, 600, now: 0);
        C.AddAdvertEffect(now: 0);
        C.AddIndustryChainBuffTime(30, now: 0);
        // The argument is in milliseconds despite the method's name: the props deadline moves from
        // 600 000 to 500 000.
        C.FixOfflineSeconds(100_000);
        Assert.Equal([new TimedEffect(2, 500_000)], C.propsEffects);
        Assert.Equal(1_800_000 - 100_000, C.advertEffect.deadline);
        // The shift is not stopped at 0, so a short buff ends up with a negative deadline of -70
        // 000, which simply lies in the past.
        Assert.Equal(30_000 - 100_000, C.industryChainBuffEndTime);
        Assert.Equal(400_000, rage.endTime);
        Assert.Equal(300_000, tree.StudyEndTime);
    }

    [Fact]
    public void Rage_StartsOnce_ShorteningTheRunningCycles_AndSavesTheCountry()
    {
        Building farm = _world.Place(1, _world.Farm, now: 1000);
        Assert.Equal(BuildingState.Producing, farm.state);
        long end = farm.nextTime;
        // The fake judges whether it is running by its own Now, so this has to match the time
        // passed to TryRageProduce. Starting at 2000 sets its end to 32 000, which is why the
        // second attempt is refused.
        var rage = new FakeRage { Now = 2000, multiplyer = 5f };
        Assert.False(C.TryRageProduce(now: 2000)); // no rage yet
        C.rageProduction = rage;
        // Counted after the refused attempt, so the check below demands exactly one write from the
        // successful start.
        int writes = C.Record!.WriteCount;
        Assert.True(C.TryRageProduce(now: 2000));
        Assert.Equal(writes + 1, C.Record.WriteCount);
        // Only the time still left is divided by the rage factor; an end of 5000, for example,
        // would become 2000 + 3000 / 5 = 2600.
        Assert.Equal(2000 + (end - 2000) / 5, farm.nextTime);
        Assert.False(C.TryRageProduce(now: 2000));
        Assert.True(C.IsInRage(2000));
        Assert.Equal(5f, C.RageMultiplyer);
    }
}
