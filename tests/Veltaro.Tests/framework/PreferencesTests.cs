/*
 * Checks how typed preferences are held in memory, laid out in the prefs file and read back,
 * including files with damaged or repeated entries. Tests set values through the static
 * PreferencesFactory; Restart then saves, flushes and unloads, so the next read has to come from
 * disk. Tests that need a file the game would not write build its bytes with Table and put them in
 * place before their first read, because the table is loaded on first use. The context is static,
 * so it is reset before and after each test.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

public sealed class PreferencesTests : IDisposable
{
    private readonly TestHost _host = new();

    public PreferencesTests() => GameContext.Reset();

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    private static string PrefsFile => Path.Combine(Application.persistentDataPath, "datprefs", "prefs.datps");

    /// <summary>Saves, writes everything pending, and starts again from the file as a new run would.</summary>
    private static void Restart()
    {
        // The order matters: Unload drops the table held in memory, so the values have to be in
        // the file by then for the next read to find them.
        PreferencesFactory.Save();
        PrefsData.FlushAll();
        PreferencesFactory.Unload();
    }

    private sealed class Owner(string prefix) : GameIdentifier
    {
        /// <summary>
        /// The prefix goes straight before the key with nothing between, so "PL." and "level" give
        /// "PL.level", the name under which the factory finds the same entry.
        /// </summary>
        public override string PrefsKey(string key) => prefix + key;
    }

    [Fact]
    public void Typed_values_survive_a_restart()
    {
        PreferencesFactory.SetInt("coins", 42);
        PreferencesFactory.SetFloat("volume", 0.75f);
        PreferencesFactory.SetString("Language", "Deutsch – ä");
        PreferencesFactory.SetBool("music", true);
        PreferencesFactory.SetBigInteger("money", new BigInteger("98765432109876543210987654321", 10));
        var player = new Owner("PL.");
        player.SetPrefsInt("level", 7);
        player.SetPrefsVector2("pos", new System.Numerics.Vector2(1.5f, -2f));
        Restart();

        Assert.Equal(42, PreferencesFactory.GetInt("coins", 0));
        Assert.Equal(0.75f, PreferencesFactory.GetFloat("volume", 0));
        Assert.Equal("Deutsch – ä", PreferencesFactory.GetString("Language", ""));
        Assert.True(PreferencesFactory.GetBool("music", false));
        Assert.Equal("98765432109876543210987654321", PreferencesFactory.GetBigInteger("money", 0).ToString());
        Assert.Equal(7, player.GetPrefsInt("level"));
        Assert.Equal(7, PreferencesFactory.GetInt("PL.level"));
        Assert.Equal(new System.Numerics.Vector2(1.5f, -2f), player.GetPrefsVector2("pos"));
        Assert.Equal(-1, PreferencesFactory.GetInt("missing", -1));
        Assert.False(PreferencesFactory.HasKey("missing"));
    }

    [Fact]
    public void Payload_layout_of_the_prefs_record()
    {
        PreferencesFactory.SetInt("a", 5);
        PreferencesFactory.SetString("b", "hi");
        PreferencesFactory.SetFloat("c", 1f);
        Restart();
        // Numbers are big-endian: version 0, then a count of three. An entry is a two-byte key
        // length, the key, a type byte and the value, so "a" = 5 is 0001 61, 04, 00000005. Type 1
        // is a string with its own two-byte length, type 2 a float (1.0 is 3F800000).
        string payload = "00000000" + "00000003"
            + "000161" + "04" + "00000005"
            + "000162" + "01" + "00026869"
            + "000163" + "02" + "3F800000";
        uint crc = System.IO.Hashing.Crc32.HashToUInt32(Convert.FromHexString(payload));
        // the payload as laid out, then the checksum trailer
        Assert.Equal(
            "564C545245433032" + payload + "434B534D" + crc.ToString("X8", System.Globalization.CultureInfo.InvariantCulture),
            Convert.ToHexString(File.ReadAllBytes(PrefsFile)));
    }

    [Fact]
    public void Bools_are_the_int_one()
    {
        PreferencesFactory.SetBool("flag", true);
        Assert.Equal(1, PreferencesFactory.GetInt("flag", 0));
        PreferencesFactory.SetInt("two", 2);
        // A stored 2 reads as false even though the default is true: the default is for absent
        // keys, and this key exists.
        Assert.False(PreferencesFactory.GetBool("two", true));
        Assert.True(PreferencesFactory.GetBool("absent", true));
    }

    [Fact]
    public void Big_integers_are_base64_of_their_byte_form()
    {
        PreferencesFactory.SetBigInteger("zero", new BigInteger());
        Assert.Equal("", PreferencesFactory.GetString("zero", "x"));
        PreferencesFactory.SetBigInteger("minus", new BigInteger(-1));
        // Minus one is 280 bytes with all bits set, as in two's complement, so the sign is in the
        // bytes themselves.
        Assert.Equal(Convert.ToBase64String(Enumerable.Repeat((byte)0xFF, 280).ToArray()), PreferencesFactory.GetString("minus", ""));
        PreferencesFactory.SetString("junk", "%%not base64%%");
        Restart();

        var fallback = new BigInteger(500);
        Assert.Equal("0", PreferencesFactory.GetBigInteger("zero", fallback).ToString());
        Assert.Equal("-1", PreferencesFactory.GetBigInteger("minus", fallback).ToString());
        BigInteger missing = PreferencesFactory.GetBigInteger("missing", fallback);
        Assert.Equal(fallback, missing);
        // Changing the returned number must not reach the caller's fallback, which would happen if
        // both were one shared mutable object.
        missing--;
        Assert.Equal("500", fallback.ToString());
        Assert.Equal("500", PreferencesFactory.GetBigInteger("junk", fallback).ToString());
    }

    [Fact]
    public void A_deleted_key_leaves_the_file_and_an_entry_keeps_its_first_type()
    {
        PreferencesFactory.SetInt("gone", 1);
        PreferencesFactory.SetString("mixed", "text");
        using var log = new LogCapture();
        PreferencesFactory.SetInt("mixed", 9);
        Assert.Equal(9, PreferencesFactory.GetInt("mixed", 0)); // in memory the int slot holds it
        Assert.Contains(log.Warnings, w => w.Contains("mixed"));
        Restart();
        // Shows that the key had reached the file, so its absence after the second restart is the
        // work of DeleteKey.
        Assert.True(PreferencesFactory.HasKey("gone"));
        PreferencesFactory.DeleteKey("gone");
        Restart();

        Assert.False(PreferencesFactory.HasKey("gone"));
        Assert.Equal("text", PreferencesFactory.GetString("mixed", ""));
        // The entry was written with its first type, string, so the int 9 is lost. The result is 0
        // and not the default -1 because the key itself still exists.
        Assert.Equal(0, PreferencesFactory.GetInt("mixed", -1));
    }

    /// <summary>A preference file written before the format mark (no trailer): the header, version 0, the entries.</summary>
    private static byte[] Table(byte[] tail, params (string Key, byte Type, int Value)[] entries)
    {
        using BufferWriter w = BufferWriter.CreateMemory();
        w.Write(PrefsData.Header);
        w.Write(0);
        w.Write(entries.Length);
        foreach ((string key, byte type, int value) in entries)
        {
            w.Write(key);
            w.Write(type);
            // Type 0 gets no value bytes; any other type, known or not, is followed by a four-byte
            // integer.
            if (type != 0)
                w.Write(value);
        }
        w.Write(tail, tail.Length);
        return w.ToArray();
    }

    [Fact]
    public void A_key_read_twice_from_the_file_keeps_its_first_entry()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        // The entry after the repeated key shows that the second "k" is read past and does not end
        // the reading.
        File.WriteAllBytes(PrefsFile, Table([], ("k", 4, 1), ("k", 4, 2), ("other", 4, 3)));
        Assert.Equal(1, PreferencesFactory.GetInt("k", 0));
        Assert.Equal(3, PreferencesFactory.GetInt("other", 0));
    }

    /// <summary>
    /// Each row holds a label, the bytes after the last entry, the entries and a part of the
    /// expected error. Entry numbers in the message count from zero, so the second of two entries
    /// is "Entry 1 of 2".
    /// </summary>
    public static TheoryData<string, byte[], (string, byte, int)[], string> DamagedTables => new()
    {
        // the table writes only the types 1, 2 and 4, a key of at least one character, nothing after the last entry
        { "an unknown type", [], [("k", 4, 1), ("bad", 3, 0)], "Unknown value type 3" },
        { "an entry without a type", [], [("k", 4, 1), ("none", 0, 0)], "Unknown value type 0" },
        { "an empty key", [], [("k", 4, 1), ("", 4, 0)], "Entry 1 of 2 has an empty key" },
        { "zeros after the last entry", new byte[16], [("k", 4, 1)], "16 bytes after the end of the prefs record" },
    };

    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void A_table_with_an_entry_it_never_writes_is_damaged_and_recovers_from_the_copy(string damage, byte[] tail, (string, byte, int)[] entries, string error)
    {
        _ = damage;
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        File.WriteAllBytes(PrefsFile, Table(tail, entries));
        File.WriteAllBytes(PrefsFile + "~", Table([], ("k", 4, 77)));
        using var log = new LogCapture();
        Assert.Equal(77, PreferencesFactory.GetInt("k", 0));
        // The copy's single key shows that nothing read from the damaged table before its error
        // stays behind.
        Assert.Equal(["k"], PreferencesFactory.Table.Keys());
        Assert.Contains(log.Errors, e => e.StartsWith("Error on read file prefs :", StringComparison.Ordinal) && e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void Background_saves_from_many_threads_while_the_table_changes()
    {
        new GameObject("MultiThreadManager").AddComponent<MultiThreadManager>();
        Parallel.For(0, 6, t =>
        {
            for (int i = 0; i < 200; i++)
            {
                PreferencesFactory.SetInt($"t{t}.{i}", i);
                PreferencesFactory.Save();
            }
        });
        // Quitting writes what is still pending, and the unload makes the count come from the
        // file: 6 loops of 200 distinct keys are 1200 entries.
        _host.Quit();
        PreferencesFactory.Unload();
        Assert.Equal(1200, PreferencesFactory.Table.Count);
        Assert.Equal(199, PreferencesFactory.GetInt("t5.199", 0));
    }
}
