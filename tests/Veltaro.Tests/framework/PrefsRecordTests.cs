/*
 * Checks how a preference table keeps a value as a record object, measured against the same value
 * stored as plain text. Each test fills keys in the shared PreferencesFactory.Table and then
 * compares the text read back, the bytes written and ContentVersion, which must move only when the
 * stored value does. Dispose unloads the table, because it is static and would otherwise stay in
 * memory after the test.
 */
using Veltaro.Engine;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.framework;

/// <summary>A text value kept as its owner's record: the text of the state at the save, made only when needed.</summary>
public sealed class PrefsRecordTests : IDisposable
{
    private const string Key = "DD20201.Info";
    private readonly TestHost _host = new();

    public PrefsRecordTests()
    {
        GameContext.Reset(new GameContext { Clock = new ManualClock() });
    }

    public void Dispose()
    {
        _host.Dispose();
        PreferencesFactory.Unload();
    }

    private static Building Built() => new()
    {
        countryId = 60002,
        deedId = 20201,
        factoryId = 40202,
        recipeId = 80203,
        level = 7,
        lastTime = 5_000_000_000,
        state = BuildingState.Producing,
        nextMaterials = [new BigProductAmount(30201, 18)],
        nextProducts = [new BigProductAmount(30202, 42)],
        nextTime = 5_000_008_000,
        lastCycle = 8000,
    };

    /// <summary>
    /// Asserts that the write succeeded before returning the bytes, so two failed writes cannot
    /// pass as equal payloads.
    /// </summary>
    private static byte[] Payload(PersistentPrefs table)
    {
        using BufferWriter w = BufferWriter.CreateMemory();
        Assert.True(table.Write(w));
        return w.ToArray();
    }

    [Fact]
    public void TheTable_HoldsTheStateOfTheSave_AndWritesTheSameBytesAsItsText()
    {
        PersistentPrefs table = PreferencesFactory.Table;
        var record = new BuildingRecord.Saved();
        Building b = Built();
        string atSave = BuildingRecord.Write(b);
        table.SetRecord(Key, record, b);
        // The text in atSave was made at level 7. If the table read the live building at this
        // point, the text would show level 8 and the comparison below would fail.
        b.level = 8;
        b.nextProducts = null; // changed after the save: not in the table until the next one

        Assert.Equal(atSave, table.GetString(Key, ""));
        byte[] asRecord = Payload(table);
        // Taken after the table has already been read and written once, so the check below covers
        // the plain SetString alone.
        long? version = table.ContentVersion;
        table.SetString(Key, atSave); // the same text set plainly: no change, and the very same file
        Assert.Equal(version, table.ContentVersion);
        Assert.Equal(asRecord, Payload(table));
    }

    /// <summary>
    /// The first value picks a case in the test's switch. "nothing" matches no case, so the
    /// building is saved twice untouched.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "level", true },
        { "nextTime", true },
        { "new list of the same amounts", true },
        { "state", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void SavingAgain_IsAChangeOnlyWhenAFieldMoved(string change, bool changes)
    {
        PersistentPrefs table = PreferencesFactory.Table;
        var record = new BuildingRecord.Saved();
        Building b = Built();
        table.SetRecord(Key, record, b);
        long? before = table.ContentVersion;
        switch (change)
        {
            case "level": b.level++; break;
            case "nextTime": b.nextTime += 500; break;
            // The list is a different object with the same 30202 and 42 in it, so the record has
            // to compare the amounts and not the references.
            case "new list of the same amounts": b.nextProducts = [new BigProductAmount(30202, 42)]; break;
            case "state": b.state = BuildingState.Waiting; break;
        }
        table.SetRecord(Key, record, b);
        Assert.Equal(changes, table.ContentVersion != before);
        // Holds in both outcomes: a save that counts as no change must still leave text equal to
        // the building's current state.
        Assert.Equal(BuildingRecord.Write(b), table.GetString(Key, ""));
    }

    [Fact]
    public void ARecordOverTheSameTextReadFromTheFile_IsNoChange_AndAPlainTextReplacesTheRecord()
    {
        PersistentPrefs table = PreferencesFactory.Table;
        Building b = Built();
        // The key holds plain text before the record is first used. The new record has no earlier
        // save to compare with, so "no change" has to come from matching the stored text.
        table.SetString(Key, BuildingRecord.Write(b));
        long? before = table.ContentVersion;
        var record = new BuildingRecord.Saved();
        table.SetRecord(Key, record, b);
        Assert.Equal(before, table.ContentVersion);

        // Plain text takes the key away from the record. Raising the level to 30 afterwards must
        // not show through, and the read still gives "{}".
        table.SetString(Key, "{}");
        b.level = 30;
        Assert.Equal("{}", table.GetString(Key, ""));
        table.SetRecord(Key, record, b); // taken back: a change, and the text of the new state
        Assert.NotEqual(before, table.ContentVersion);
        Assert.Equal(BuildingRecord.Write(b), table.GetString(Key, ""));
    }

    [Fact]
    public void ARecordSaved_ReadsBackFromTheFileAsItsText()
    {
        var record = new BuildingRecord.Saved();
        Building b = Built();
        string text = BuildingRecord.Write(b);
        PreferencesFactory.SetRecord(Key, record, b);
        PreferencesFactory.Save();
        // Save and Flush come before Unload, so that the read below has to bring the text back
        // from the file and not from the table in memory.
        PreferencesFactory.Table.prefs.Flush();
        PreferencesFactory.Unload();

        Assert.Equal(text, PreferencesFactory.GetString(Key));
        var read = new Building();
        Assert.True(BuildingRecord.TryRead(PreferencesFactory.GetString(Key), read, out _));
        // Writing the building that was read must give the first text again, which covers each
        // field the text holds without listing them.
        Assert.Equal(text, BuildingRecord.Write(read));
    }

    /// <summary>
    /// The cases are zero, a small positive number, a negative one and a number of 30 digits, far
    /// beyond the range of a long.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("42")]
    [InlineData("-7")]
    [InlineData("123456789012345678901234567890")]
    public void ANumberKeptAsARecord_IsStoredAsItsBase64Text_AndAnEqualNumberIsNoChange(string text)
    {
        PersistentPrefs table = PreferencesFactory.Table;
        BigInteger value = BigInteger.Parse(text);
        PreferencesFactory.SetBigInteger("plain", value);
        var record = new BigIntegerRecord();
        table.SetRecord("kept", record, value);
        // Both reads fall back to "?", so two missing keys would also match. The next assertion
        // rules that out, as its default of 99 is none of the tested numbers.
        Assert.Equal(table.GetString("plain", "?"), table.GetString("kept", "?"));
        Assert.Equal(value, PreferencesFactory.GetBigInteger("kept", new BigInteger(99)));

        long? version = table.ContentVersion;
        table.SetRecord("kept", record, BigInteger.Parse(text)); // another object, the same number
        Assert.Equal(version, table.ContentVersion);
        // One more than the kept number, such as 43 after 42, must move the version and be the
        // value read back.
        table.SetRecord("kept", record, value + 1);
        Assert.NotEqual(version, table.ContentVersion);
        Assert.Equal(value + 1, PreferencesFactory.GetBigInteger("kept", new BigInteger(99)));
    }
}
