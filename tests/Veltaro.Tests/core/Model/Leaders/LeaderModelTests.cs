/*
 * Covers leaders from creation to removal: drawing skills by weight, deriving effects and grades,
 * the record format, appointing and recalling, and repairing links after a launch. An appointment
 * is stored twice, as deedId on the leader and leaderId on the building, and many tests check both
 * sides. Leaders mostly come from the templates of LeaderWorld through Make. Tests of persistence
 * call Relaunch and then fetch leaders and plots again, because the old objects no longer belong
 * to the current world.
 */
namespace Veltaro.Tests.Model;

public sealed class LeaderModelTests : IDisposable
{
    private readonly LeaderWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// CreateLeader returns null for an unknown template or a full roster, so tests of those cases
    /// call it directly.
    /// </summary>
    private Leader Make(int template, bool force = false) => _w.Leaders.CreateLeader(template, force)!;

    [Fact]
    public void ParseSkillId_DrawsByWeight_AndNeverTheZeroWeight()
    {
        // A fixed seed makes the draws repeatable, so the range check below cannot fail by chance
        // from run to run.
        var rng = new Random(1234);
        LeaderTemplate.Random = () => rng.NextSingle();
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < 4000; i++)
        {
            // The text holds ids, a colon, then one weight for each id. Weights 10, 0 and 30 sum
            // to 40, so id 5 should come up in 10 / 40 of the draws, about 1000 of 4000.
            int id = LeaderTemplate.ParseSkillId("5,6,7:10,0,30", []);
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }
        Assert.False(counts.ContainsKey(6));
        // The sum also shows that no draw returned 0, the result for no skill.
        Assert.Equal(4000, counts[5] + counts[7]);
        Assert.InRange(counts[5], 880, 1120); // a quarter
    }

    /// <summary>
    /// Skipping 5 leaves 6 with weight 0 and 7 with weight 30, so only 7 can be drawn. The weight
    /// of a skipped id must leave the total, or some draws would hit nothing. The 8 is no candidate
    /// and changes nothing.
    /// </summary>
    [Fact]
    public void ParseSkillId_WithTheFirstCandidateSkipped_AlwaysGivesTheWeightedOne()
    {
        var rng = new Random(7);
        LeaderTemplate.Random = () => rng.NextSingle();
        for (int i = 0; i < 500; i++)
            Assert.Equal(7, LeaderTemplate.ParseSkillId("5,6,7:10,0,30", [5, 8]));
    }

    /// <summary>
    /// The rows cover empty text, a word, a second colon, a bad id among good ones, weights that
    /// sum to 0, and a lone id that is skipped. Each gives 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("5,6:1:2")]
    [InlineData("5,x:1,2")]
    [InlineData("5,6:0,0")]
    [InlineData("5")] // skipped
    public void ParseSkillId_BadOrEmptyText_GivesZero(string text) =>
        Assert.Equal(0, LeaderTemplate.ParseSkillId(text, [5]));

    [Fact]
    public void ASlotOfATypeAlreadyDrawn_IsSkipped_AndAnUnknownSkillIsLogged()
    {
        // Skill 8 is drawn first and is of type 1. Skill 5 has the same type and is passed over,
        // and 99 does not exist, so one skill remains.
        Leader l = Make(4);
        Assert.Equal([8], l.skillIds);
        Assert.Contains(_w.Log.Errors, e => e.Contains("Invalid skill id 99", StringComparison.Ordinal));
    }

    [Fact]
    public void Effects_AreTheSkillsPercentages_AndRewardsAddUp()
    {
        Leader cycle = Make(1);
        // Values are percentages: 80 becomes a factor of 0.8 and 120 a factor of 1.2. A factor
        // that no skill touches stays 1.
        Assert.Equal(0.8f, cycle.cycleTimeMultiplyer, 4);
        Assert.Equal(1.2f, cycle.productMultiplyer, 4);
        Assert.Equal(1f, cycle.rawMaterialMultiplyer);
        Leader eff = Make(2);
        // Skill 6 is of type 2 and raises material and product alike, so one value of 150 shows up
        // in both factors.
        Assert.Equal(1.5f, eff.rawMaterialMultiplyer, 4);
        Assert.Equal(1.5f, eff.productMultiplyer, 4);
        Assert.Equal(new BigInteger(7), eff.cycleReward);
        Assert.False(eff.deletable);

        // A leader built by hand has only skill ids until Initialize looks them up. A value of 0
        // leaves the factor at 1, since a factor of 0 would wipe out the material use, and the
        // skill is still listed.
        var zero = new Leader { sid = 50, skillIds = [9] };
        zero.Initialize(_w.Samples);
        Assert.Equal(1f, zero.rawMaterialMultiplyer);
        Assert.Single(zero.Skills);
    }

    [Fact]
    public void GradeKey_PutsOneHigherGradeAboveLowerOnes_AndIsMaxSkillReadsGradeNames()
    {
        Leader low = Make(1); // d and b
        Leader high = Make(4); // s
        // One skill of grade s must outrank the pair of d and b, so the key may not simply add up
        // the number of skills.
        Assert.True(high.maxQuality > low.maxQuality);
        // The roster lists the highest grade first: this leader was made second and still leads.
        Assert.Same(high, _w.Leaders.GetLeaders()[0]);
        // Its best skill is b, so it passes at b and fails at c although it also has a d skill.
        // The highest skill decides.
        Assert.True(low.IsMaxSkill("b"));
        Assert.False(low.IsMaxSkill("c"));
        Assert.False(low.IsMaxSkill("zz")); // counts as d
        Assert.True(new Leader().IsMaxSkill("d"));
    }

    [Fact]
    public void ARandomName_IsOneOfTheConfiguredKeys()
    {
        Leader l = Make(1);
        Assert.StartsWith("leader.name_", l.name, StringComparison.Ordinal);
        // The template holds a placeholder, which must have been replaced by a key with a number
        // from 0 to 29.
        Assert.InRange(int.Parse(l.name["leader.name_".Length..], System.Globalization.CultureInfo.InvariantCulture), 0, 29);
    }

    [Fact]
    public void TheLeaderLimit_HoldsWithoutForce_AndForceMakesThe1001st()
    {
        // the roster is saved by the background writer, as in the game, not rewritten in full on every hire
        new Veltaro.Engine.GameObject("tasks").AddComponent<MultiThreadManager>();
        for (int i = 0; i < 1000; i++)
            Assert.NotNull(_w.Leaders.CreateLeader(1, false));
        // The limit is 1000 leaders, and a refused hire returns null.
        Assert.Null(_w.Leaders.CreateLeader(1, false));
        Leader forced = _w.Leaders.CreateLeader(1, true)!;
        // Sid 1001 follows directly on the last hire, so the refused call used up no id.
        Assert.Equal(1001, forced.sid);
        Assert.Equal(1001, _w.Leaders.GetLeaders().Count);
        // Force lifts the limit only. An unknown template still gives null.
        Assert.Null(_w.Leaders.CreateLeader(77, true));
    }

    /// <summary>
    /// Sid 7 with 4 heads gives 7 mod 4 = 3, written with four digits and followed by the grade
    /// letter. With 0 heads there is nothing to divide by, and the sid itself is used. A leader
    /// with its own icon only gets the letter added.
    /// </summary>
    [Fact]
    public void IconPath_WithoutIcon_IsTheHeadOfTheSidModuloTheHeadCount()
    {
        var l = new Leader { sid = 7 };
        Assert.Equal("Leader/icon_leader_0003c", l.IconPath("c", 4));
        Assert.Equal("Leader/icon_leader_0007a", l.IconPath("a", 0));
        Assert.Equal("Leader/ownb", new Leader { sid = 7, icon = "Leader/own" }.IconPath("b", 4));
    }

    [Fact]
    public void TheRecord_HasTheseBytes()
    {
        Leader l = Make(3);
        // A one-letter name keeps the expected bytes short and independent of the template's name
        // key.
        l.name = "n";
        using BufferWriter w = BufferWriter.CreateMemory();
        Assert.True(_w.Leaders.Write(w));
        // Numbers are written with the high byte first, and texts carry a two-byte length. 60002
        // is 0xEA62 and 40202 is 0x9D0A. A changed order or width makes saved records unreadable,
        // so a new field needs a new leader version.
        byte[] expected =
        [
            0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, // version, last id, count
            0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0, 0, // leader version, sid, plot
            0, 1, (byte)'n', 0, 0, 0, 0, // name "n", empty description and icon
            0, 0, 0, 1, 0, 0, 0, 5, // one skill: 5
            0, 0, 0xEA, 0x62, 0, 0, 0, 0, 0, 0, 0, 0, // country 60002, no type, no factory
            1, // deletable
            0, 0, 0, 1, 0, 0, 0x9D, 0x0A, // factories: 40202
        ];
        Assert.Equal(expected, w.ToArray());
    }

    [Fact]
    public void AVersion1Record_ReadsAsALeaderWithoutFactoryLimit()
    {
        // Version 1 ends after the deletable byte and has no factory list. The reader must stop
        // there, or it would run past the end or into the next leader.
        byte[] v1 =
        [
            0, 0, 0, 1, 0, 0, 0, 9, 0, 0, 0, 1,
            0, 0, 0, 1, 0, 0, 0, 9, 0, 0, 0, 0,
            0, 1, (byte)'x', 0, 0, 0, 0,
            0, 0, 0, 1, 0, 0, 0, 6,
            0, 0, 0xEA, 0x62, 0, 0, 0, 0, 0, 0, 0, 0,
            0,
        ];
        using BufferReader r = BufferReader.CreateMemory(v1);
        _w.Leaders.Read(r);
        Leader l = _w.Leaders.GetLeaderById(9)!;
        Assert.False(l.HasFactoryLimit);
        Assert.True(l.CanBeAppoint(40203));
        // Skill 6 takes effect without a call to Initialize here, so reading the record also looks
        // up the skills.
        Assert.Equal(1.5f, l.productMultiplyer, 4);
        Assert.Equal(9, _w.Leaders.lastLeaderId);
    }

    /// <summary>
    /// The counts claim far more than the payload holds: 0x7FFFFFFF leaders, and a name of 0xFFFF
    /// bytes with 2 bytes left. A count has to be checked against the remaining length before it is
    /// used.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 1, 0, 0, 0, 1, 0x7F, 0xFF, 0xFF, 0xFF })] // two billion leaders
    [InlineData(new byte[] { 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0, 1, 0, 0, 0, 0, 0xFF, 0xFF, 1, 2 })] // a 65535-byte name
    public void ACountPastTheEnd_ThrowsBeforeAllocating(byte[] payload)
    {
        using BufferReader r = BufferReader.CreateMemory(payload);
        Assert.Throws<InvalidDataException>(() => LeaderRecord.Read(r));
    }

    [Fact]
    public void ADamagedRecord_IsReadFromItsCopy_OrKeptAsideWithNothingLost()
    {
        Make(1);
        // Brings the record to disk, so that the bytes read next are complete.
        _w.Relaunch();
        byte[] good = File.ReadAllBytes(LeaderWorld.RecordPath);
        File.WriteAllBytes(LeaderWorld.RecordPath + PrefsData.TempSuffix, good);
        byte[] torn = good.ToArray();
        // The XOR with a nonzero value is certain to change the byte while the length stays the
        // same, so the damage cannot be noticed by size alone.
        torn[20] ^= 0x5A;
        File.WriteAllBytes(LeaderWorld.RecordPath, torn);
        // The main file is damaged and the copy beside it is good, so the leader can only come
        // back from the copy.
        _w.Relaunch();
        Assert.Single(_w.Leaders.GetLeaders());
    }

    [Fact]
    public void Appointing_ChangesBothSides_AndSurvivesARelaunch()
    {
        Building mill = _w.World.Place(2, _w.World.Mill);
        Deed plot = _w.World.Plot(2);
        Leader l = Make(3);
        // One call must set the building's leader and the leader's plot together. If just one side
        // were written, the next launch would find a mismatch.
        LeaderOutcome o = _w.Leaders.Appoint(l, _w.Country, plot);
        Assert.True(o.Done);
        Assert.Equal(LeaderChange.Appointed, o.Change);
        Assert.Equal(l.sid, mill.leaderId);
        Assert.Same(l, mill.leader);

        // A result of 0 means both sides were saved and agree, so nothing had to be mended.
        Assert.Equal(0, _w.Relaunch());
        Assert.Equal(l.sid, _w.World.Plot(2).building.leaderId);
        Assert.Equal(_w.World.Plot(2).sid, _w.Leaders.GetLeaderById(l.sid)!.deedId);
    }

    [Fact]
    public void ALimitedLeader_IsRefusedElsewhere_AndNothingChanges()
    {
        _w.World.Place(1, _w.World.Farm);
        Leader limited = Make(3); // mill only
        // The refusal has to come before any change, which the checks of both sides below confirm.
        Assert.False(_w.Leaders.Appoint(limited, _w.Country, _w.World.Plot(1)).Done);
        Assert.Equal(0, limited.deedId);
        Assert.Equal(0, _w.World.Plot(1).building.leaderId);
        Assert.False(_w.Leaders.IsBindLeaderToDeed(_w.Country, _w.World.Plot(1)));
        Assert.True(_w.Leaders.HasFreeLeaders(_w.Country));
    }

    [Fact]
    public void AReplacement_FreesTheOldLeader_AndARefusedOneKeepsIt()
    {
        _w.World.Place(1, _w.World.Farm);
        Deed plot = _w.World.Plot(1);
        Leader first = Make(1);
        Leader second = Make(4);
        Leader limited = Make(3);
        Assert.True(_w.Leaders.Appoint(first, _w.Country, plot).Done);

        // The check of the new leader must precede the release of the old one. Otherwise a refused
        // replacement would leave the plot empty.
        Assert.False(_w.Leaders.Appoint(limited, _w.Country, plot).Done);
        Assert.Equal(first.sid, plot.building.leaderId);
        Assert.Equal(plot.sid, first.deedId);

        LeaderOutcome o = _w.Leaders.Appoint(second, _w.Country, plot);
        Assert.Equal(LeaderChange.Replaced, o.Change);
        Assert.Same(first, o.Previous);
        Assert.Equal(0, first.deedId);
        Assert.Equal(second.sid, plot.building.leaderId);

        // Appointing the leader already seated on the same plot works as a switch and recalls it,
        // which empties both sides.
        LeaderOutcome again = _w.Leaders.Appoint(second, _w.Country, plot);
        Assert.Equal(LeaderChange.Recalled, again.Change);
        Assert.Equal(0, plot.building.leaderId);
        Assert.Equal(0, second.deedId);
        Assert.False(_w.Leaders.Recall(plot).Done); // a plot without a leader: nothing
    }

    [Fact]
    public void DeleteLeader_RefusesALeaderThatCannotBeDismissed_AndFreesTheSeatOfOneThatCan()
    {
        _w.World.Place(1, _w.World.Farm);
        // Leaders of template 2 are not deletable, so the first deletion is refused and the leader
        // stays.
        Leader fixedOne = Make(2);
        Leader seated = Make(1);
        Assert.True(_w.Leaders.Appoint(seated, _w.Country, _w.World.Plot(1)).Done);
        Assert.False(_w.Leaders.DeleteLeader(fixedOne.sid));
        Assert.NotNull(_w.Leaders.GetLeaderById(fixedOne.sid));
        Assert.True(_w.Leaders.DeleteLeader(seated.sid));
        Assert.Null(_w.Leaders.GetLeaderById(seated.sid));
        // Deleting a seated leader must also clear the building's id, or the plot would name
        // someone who no longer exists.
        Assert.Equal(0, _w.World.Plot(1).building.leaderId);
        Assert.False(_w.Leaders.DeleteLeader(seated.sid));
    }

    [Fact]
    public void Reconcile_FreesALeaderItsPlotDoesNotName_AndClearsADanglingOrForeignId()
    {
        _w.World.Place(1, _w.World.Farm);
        _w.World.Place(2, _w.World.Mill);
        _w.World.Place(3, _w.World.Farm);
        Leader a = Make(1);
        Leader b = Make(4);
        // a says it runs plot 1, which names nobody; plot 2 names a missing leader; plot 3 names b, who says plot 1
        a.deedId = _w.World.Plot(1).sid;
        _w.World.Plot(2).building.leaderId = 444;
        _w.World.Plot(3).building.leaderId = b.sid;
        b.deedId = _w.World.Plot(1).sid;
        // The fields were set directly, past Appoint, so the broken state has to be written out by
        // hand before the relaunch can read it.
        _w.World.Plot(2).UpdatePlayerPrefs();
        _w.World.Plot(3).UpdatePlayerPrefs();
        _w.Leaders.UpdatePlayerPrefs();

        // Four mends: a is freed, plot 2 loses the missing id 444, b is freed from plot 1, which
        // does not name it, and plot 3 loses its id because b does not claim that plot.
        Assert.Equal(4, _w.Relaunch());
        Assert.All(_w.Leaders.GetLeaders(), l => Assert.Equal(0, l.deedId));
        Assert.Equal(0, _w.World.Plot(2).building.leaderId);
        Assert.Equal(0, _w.World.Plot(3).building.leaderId);
        Assert.Equal(0, _w.Relaunch()); // saved: the next launch finds nothing to mend
    }

    [Fact]
    public void ADanglingId_RunsWithoutLeaderEffects_AndIsLoggedOnce()
    {
        Building farm = _w.World.Place(1, _w.World.Farm);
        farm.leaderId = 321;
        Assert.Null(farm.leader);
        // The second and third lookups must find nothing without logging again, since such a
        // lookup may be repeated often.
        Assert.Null(_w.Leaders.GetLeaderOfDeed(_w.World.Plot(1)));
        Assert.Null(_w.Leaders.GetLeaderOfDeed(_w.World.Plot(1)));
        Assert.Single(_w.Log.Errors, e => e.Contains("321", StringComparison.Ordinal));
    }

    [Fact]
    public void RemovingALevel1Star0Factory_RefundsEightTenthsOfItsPrice_FreesTheLeader_AndPaysOnce()
    {
        Building mill = _w.World.Place(2, _w.World.Mill);
        Deed plot = _w.World.Plot(2);
        Leader l = Make(3);
        Assert.True(_w.Leaders.Appoint(l, _w.Country, plot).Done);
        // With an empty purse the balance after the removal equals the refund.
        _w.World.SetMoney(0);
        // The key must exist first, or its absence after the removal would prove nothing.
        Assert.True(PreferencesFactory.HasKey(plot.PrefsKey(Deed.InfoPrefsKey)));

        RemovalOutcome first = mill.Remove();
        Assert.True(first.Done);
        // The mill's price is 1000, so eight tenths give 800. The outcome reports the refund in
        // Cost.
        Assert.Equal(new BigInteger(1000 * 8 / 10), first.Cost);
        Assert.Equal(new BigInteger(800), _w.World.Money.Value);
        Assert.Equal(0, l.deedId);
        Assert.False(plot.IsConstructed);
        // Only the building goes: the plot stays unlocked and can be built on again.
        Assert.True(plot.IsUnlocked);
        Assert.False(PreferencesFactory.HasKey(plot.PrefsKey(Deed.InfoPrefsKey)));

        // The same building object is removed once more. It must refuse, so the balance stays at
        // 800 instead of rising to 1600.
        Assert.False(mill.Remove().Done);
        Assert.Equal(new BigInteger(800), _w.World.Money.Value);
    }
}
