using System.Globalization;
using System.Numerics;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>One typed value of the preference table. Only the slot of the entry's own type is saved.</summary>
public sealed class KeyData
{
    public enum DataType : byte
    {
        None = 0,
        String = 1,
        Float = 2,
        Int = 4,
    }

    public DataType dataType;
    public string? stringValue;
    public float floatValue;
    public int intValue;

    public KeyData(DataType dataType) => this.dataType = dataType;

    public override string ToString() => dataType switch
    {
        DataType.String => "String:" + stringValue,
        DataType.Float => "Float:" + floatValue.ToString("R", CultureInfo.InvariantCulture),
        DataType.Int => "Int:" + intValue.ToString(CultureInfo.InvariantCulture),
        _ => "None",
    };
}

/// <summary>
/// The preference table: typed key/value pairs held in memory and kept in the record file "prefs".
/// Every access to the dictionary, and the whole of <see cref="Write"/>, is made under one lock, so the
/// background writer never sees a half-made change.
/// </summary>
/// <remarks>
/// Payload (after the record header, big-endian): int32 version 0, int32 count, then per entry the key
/// (string), the type byte (1 String, 2 Float, 4 Int, 0 None) and the value of that type.
/// </remarks>
public sealed class PersistentPrefs : IPrefsDataCallback
{
    public const int DATA_VER = 0;
    public const string Identifier = "prefs";

    private readonly object _lock = new();
    private readonly Dictionary<string, KeyData> data = new(StringComparer.Ordinal);
    private readonly HashSet<string> _typeWarned = new(StringComparer.Ordinal);

    /// <summary>Creates the table and reads its record file from the current persistent data folder.</summary>
    public PersistentPrefs()
    {
        DataFolder = Application.persistentDataPath;
        prefs = new PrefsData(Identifier, 0, this, true);
    }

    /// <summary>The record file "prefs".</summary>
    public PrefsData prefs { get; }

    /// <summary>The persistent data folder the table was read from.</summary>
    public string DataFolder { get; }

    public int Count
    {
        get
        {
            lock (_lock)
                return data.Count;
        }
    }

    public bool HasKey(string key)
    {
        lock (_lock)
            return data.ContainsKey(key);
    }

    /// <summary>The entry's slot of a type, or the default when the key is missing.</summary>
    public int GetInt(string key, int defaultValue)
    {
        lock (_lock)
            return data.TryGetValue(key, out KeyData? d) ? d.intValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        lock (_lock)
            return data.TryGetValue(key, out KeyData? d) ? d.floatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        lock (_lock)
            return data.TryGetValue(key, out KeyData? d) ? d.stringValue ?? string.Empty : defaultValue;
    }

    /// <summary>Entry type of the key (None when missing).</summary>
    public KeyData.DataType TypeOf(string key)
    {
        lock (_lock)
            return data.TryGetValue(key, out KeyData? d) ? d.dataType : KeyData.DataType.None;
    }

    public void SetInt(string key, int value)
    {
        lock (_lock)
            Entry(key, KeyData.DataType.Int).intValue = value;
    }

    public void SetFloat(string key, float value)
    {
        lock (_lock)
            Entry(key, KeyData.DataType.Float).floatValue = value;
    }

    public void SetString(string key, string? value)
    {
        lock (_lock)
            Entry(key, KeyData.DataType.String).stringValue = value ?? string.Empty;
    }

    /// <summary>
    /// The entry of a key, created with the given type when missing. An entry keeps the type it was made
    /// with, so a value of another type only changes that slot in memory and is not saved; that is warned
    /// about once per key.
    /// </summary>
    private KeyData Entry(string key, KeyData.DataType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!data.TryGetValue(key, out KeyData? d))
        {
            d = new KeyData(type);
            data.Add(key, d);
        }
        else if (d.dataType != type && _typeWarned.Add(key))
        {
            GameDebug.LogWarning("Preference " + key + " holds a " + d.dataType + " value; the " + type + " value set on it is not saved");
        }
        return d;
    }

    public bool DeleteKey(string key)
    {
        lock (_lock)
            return data.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_lock)
            data.Clear();
    }

    /// <summary>Every key in table order (a copy).</summary>
    public string[] Keys()
    {
        lock (_lock)
            return data.Keys.ToArray();
    }

    public void Save() => prefs.Save();

    /// <summary>Writes version, count and every entry, holding the table lock throughout.</summary>
    public bool Write(IBufferWriter w)
    {
        lock (_lock)
        {
            w.Write(DATA_VER);
            w.Write(data.Count);
            foreach ((string key, KeyData d) in data)
            {
                w.Write(key);
                w.Write((byte)d.dataType);
                switch (d.dataType)
                {
                    case KeyData.DataType.String:
                        w.Write(d.stringValue ?? string.Empty);
                        break;
                    case KeyData.DataType.Float:
                        w.Write(d.floatValue);
                        break;
                    case KeyData.DataType.Int:
                        w.Write(d.intValue);
                        break;
                }
            }
        }
        return true;
    }

    /// <summary>Reads the whole table first and applies it only when complete; a key read twice keeps its first entry.</summary>
    public void Read(IBufferReader r)
    {
        _ = r.ReadInt32(); // version
        int count = r.ReadInt32();
        if (count < 0)
            throw new InvalidDataException("Negative entry count " + count);
        var read = new List<(string Key, KeyData Data)>(Math.Min(count, 4096));
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadString();
            var type = (KeyData.DataType)r.ReadByte();
            var d = new KeyData(type);
            switch (type)
            {
                case KeyData.DataType.None:
                    break;
                case KeyData.DataType.String:
                    d.stringValue = r.ReadString();
                    break;
                case KeyData.DataType.Float:
                    d.floatValue = r.ReadSingle();
                    break;
                case KeyData.DataType.Int:
                    d.intValue = r.ReadInt32();
                    break;
                default:
                    throw new InvalidDataException("Unknown value type " + (byte)type + " for key " + key);
            }
            read.Add((key, d));
        }
        lock (_lock)
        {
            foreach ((string key, KeyData d) in read)
                data.TryAdd(key, d);
        }
    }
}

/// <summary>
/// The game's preference store: typed get and set, has-key, delete and save over the preference table.
/// Gets and sets work in memory; <see cref="Save"/> asks for a background rewrite of the record file.
/// Safe from any thread.
/// </summary>
public static class PreferencesFactory
{
    private static readonly object s_gate = new();
    private static PersistentPrefs? s_table;
    private static bool s_secureWarned;

    /// <summary>Scramble keys and values with the pass phrase. Not available: the game keeps it off.</summary>
    public static bool UseSecurePrefs { get; set; }

    /// <summary>Convert plain entries when secure mode is on. Not available: the game keeps it off.</summary>
    public static bool AutoConvertUnsecurePrefs { get; set; }

    /// <summary>The configured pass phrase of secure mode (10 characters).</summary>
    public static string PassPhrase { get; set; } = string.Empty;

    public static bool IsPassPhraseSet => !string.IsNullOrEmpty(PassPhrase);

    /// <summary>
    /// The table, created and read on first use. A change of the persistent data folder (a new game host)
    /// binds a fresh table to the new folder.
    /// </summary>
    public static PersistentPrefs Table
    {
        get
        {
            PersistentPrefs? t = Volatile.Read(ref s_table);
            if (t != null && ReferenceEquals(t.DataFolder, Application.persistentDataPath))
                return t;
            lock (s_gate)
            {
                t = s_table;
                if (t == null || t.DataFolder != Application.persistentDataPath)
                {
                    t = new PersistentPrefs();
                    Volatile.Write(ref s_table, t);
                }
                return t;
            }
        }
    }

    /// <summary>Forgets the table without writing it; the next use reads the file again (a restart, in tests).</summary>
    internal static void Unload()
    {
        lock (s_gate)
            s_table = null;
    }

    private static void CheckSecure(bool? secure)
    {
        if ((secure ?? UseSecurePrefs) && !s_secureWarned)
        {
            s_secureWarned = true;
            GameDebug.LogWarning("Secure preferences are not available; values are kept as plain text");
        }
    }

    public static int GetInt(string key, int defaultValue = 0, bool? useSecurePrefs = null)
    {
        CheckSecure(useSecurePrefs);
        return Table.GetInt(key, defaultValue);
    }

    public static float GetFloat(string key, float defaultValue = 0f, bool? useSecurePrefs = null)
    {
        CheckSecure(useSecurePrefs);
        return Table.GetFloat(key, defaultValue);
    }

    public static string GetString(string key, string defaultValue = "", bool? useSecurePrefs = null)
    {
        CheckSecure(useSecurePrefs);
        return Table.GetString(key, defaultValue);
    }

    public static void SetInt(string key, int value, bool? useSecurePrefs = null)
    {
        CheckSecure(useSecurePrefs);
        Table.SetInt(key, value);
    }

    public static void SetFloat(string key, float value, bool? useSecurePrefs = null)
    {
        CheckSecure(useSecurePrefs);
        Table.SetFloat(key, value);
    }

    public static void SetString(string key, string value, bool? useSecurePrefs = null)
    {
        CheckSecure(useSecurePrefs);
        Table.SetString(key, value);
    }

    /// <summary>True only when the key holds exactly the int 1.</summary>
    public static bool GetBool(string key, bool defaultValue = false, bool? useSecurePrefs = null) =>
        GetInt(key, defaultValue ? 1 : 0, useSecurePrefs) == 1;

    public static void SetBool(string key, bool value, bool? useSecurePrefs = null) => SetInt(key, value ? 1 : 0, useSecurePrefs);

    /// <summary>
    /// A missing key gives a copy of the default; the empty text gives zero; otherwise the number decoded
    /// from the Base64 text of its byte form (text that does not decode gives a copy of the default).
    /// </summary>
    public static BigInteger GetBigInteger(string key, BigInteger defaultValue, bool? useSecurePrefs = null)
    {
        CheckSecure(useSecurePrefs);
        PersistentPrefs table = Table;
        if (!table.HasKey(key))
            return Copy(defaultValue);
        string text = table.GetString(key, string.Empty);
        if (text.Length == 0)
            return new BigInteger();
        try
        {
            return new BigInteger(Convert.FromBase64String(text));
        }
        catch (Exception e) when (e is FormatException or ArithmeticException)
        {
            GameDebug.LogWarning("GetBigInteger(" + key + ") cannot decode the stored value: " + e.Message);
            return Copy(defaultValue);
        }
    }

    private static BigInteger Copy(BigInteger? value) => value is null ? new BigInteger() : new BigInteger(value);

    /// <summary>Stores the Base64 text of the number's byte form (zero is the empty text).</summary>
    public static void SetBigInteger(string key, BigInteger value, bool? useSecurePrefs = null)
    {
        try
        {
            SetString(key, Convert.ToBase64String(value.getBytes()), useSecurePrefs);
        }
        catch (Exception)
        {
            GameDebug.LogWarningFormat("SetBigInteger({0}) failed.", key);
        }
    }

    public static Vector2 GetVector2(string key, Vector2 defaultValue) =>
        ParseFloats(GetString(key, string.Empty), 2) is { } f ? new Vector2(f[0], f[1]) : defaultValue;

    public static void SetVector2(string key, Vector2 value) => SetString(key, FormatFloats(value.X, value.Y));

    public static Vector3 GetVector3(string key, Vector3 defaultValue) =>
        ParseFloats(GetString(key, string.Empty), 3) is { } f ? new Vector3(f[0], f[1], f[2]) : defaultValue;

    public static void SetVector3(string key, Vector3 value) => SetString(key, FormatFloats(value.X, value.Y, value.Z));

    public static Color GetColor(string key, Color defaultValue) =>
        ParseFloats(GetString(key, string.Empty), 4) is { } f ? Color.FromFloats(f[0], f[1], f[2], f[3]) : defaultValue;

    public static void SetColor(string key, Color value) => SetString(key, FormatFloats(value.R / 255f, value.G / 255f, value.B / 255f, value.A / 255f));

    private static string FormatFloats(params float[] values) =>
        string.Join(",", values.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));

    private static float[]? ParseFloats(string text, int count)
    {
        string[] parts = text.Split(',');
        if (parts.Length != count)
            return null;
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]))
                return null;
        }
        return result;
    }

    public static bool HasKey(string key, bool? useSecurePrefs = null)
    {
        CheckSecure(useSecurePrefs);
        return Table.HasKey(key);
    }

    /// <summary>Removes the key from memory; the next save drops it from the file.</summary>
    public static void DeleteKey(string key, bool? useSecurePrefs = null)
    {
        CheckSecure(useSecurePrefs);
        Table.DeleteKey(key);
    }

    public static void DeleteAll() => Table.DeleteAll();

    /// <summary>Asks for a background rewrite of the record file "prefs"; cheap, call it after changes.</summary>
    public static void Save() => Table.Save();

    public static string KeyFlag(string key) => "flag." + key;

    public static void SetFlag(string key) => SetInt(KeyFlag(key), 1);

    public static void ClearFlag(string key) => SetInt(KeyFlag(key), 0);

    public static bool IsFlagSet(string key) => GetInt(KeyFlag(key), 0) != 0;
}

/// <summary>
/// Base of every game object that keeps values in the preference table under keys of its own
/// (<see cref="PrefsKey"/>). None of the setters saves; the owner calls <see cref="PreferencesFactory.Save"/>.
/// </summary>
public abstract class GameIdentifier
{
    /// <summary>The full table key of one of the owner's values.</summary>
    public abstract string PrefsKey(string key);

    public int GetPrefsInt(string key, int defaultValue = 0) => PreferencesFactory.GetInt(PrefsKey(key), defaultValue);

    public void SetPrefsInt(string key, int value) => PreferencesFactory.SetInt(PrefsKey(key), value);

    public float GetPrefsFloat(string key, float defaultValue = 0f) => PreferencesFactory.GetFloat(PrefsKey(key), defaultValue);

    public void SetPrefsFloat(string key, float value) => PreferencesFactory.SetFloat(PrefsKey(key), value);

    public bool GetPrefsBool(string key, bool defaultValue = false) => PreferencesFactory.GetBool(PrefsKey(key), defaultValue);

    public void SetPrefsBool(string key, bool value) => PreferencesFactory.SetBool(PrefsKey(key), value);

    public string GetPrefsString(string key, string defaultValue = "") => PreferencesFactory.GetString(PrefsKey(key), defaultValue);

    public void SetPrefsString(string key, string value) => PreferencesFactory.SetString(PrefsKey(key), value);

    public BigInteger GetPrefsBigInteger(string key, BigInteger defaultValue) => PreferencesFactory.GetBigInteger(PrefsKey(key), defaultValue);

    public void SetPrefsBigInteger(string key, BigInteger value) => PreferencesFactory.SetBigInteger(PrefsKey(key), value);

    public Vector2 GetPrefsVector2(string key, Vector2 defaultValue = default) => PreferencesFactory.GetVector2(PrefsKey(key), defaultValue);

    public void SetPrefsVector2(string key, Vector2 value) => PreferencesFactory.SetVector2(PrefsKey(key), value);

    public Vector3 GetPrefsVector3(string key, Vector3 defaultValue = default) => PreferencesFactory.GetVector3(PrefsKey(key), defaultValue);

    public void SetPrefsVector3(string key, Vector3 value) => PreferencesFactory.SetVector3(PrefsKey(key), value);

    public Color GetPrefsColor(string key, Color defaultValue = default) => PreferencesFactory.GetColor(PrefsKey(key), defaultValue);

    public void SetPrefsColor(string key, Color value) => PreferencesFactory.SetColor(PrefsKey(key), value);

    public void DeletePrefsKey(string key) => PreferencesFactory.DeleteKey(PrefsKey(key));
}
