using System.Buffers;
using System.Buffers.Text;

namespace Veltaro;

/// <summary>
/// The game's preference store: typed get and set, has-key, delete and save over the preference table.
/// Gets and sets work in memory; <see cref="Save"/> asks for a background rewrite of the record file.
/// Safe from any thread.
/// </summary>
public static class PreferencesFactory
{
    // one host's preference table and settings
    private sealed class State
    {
        public readonly object Gate = new();
        public PersistentPrefs? Table;
        public bool SecureWarned;
        public bool UseSecurePrefs;
        public bool AutoConvertUnsecurePrefs;
        public string PassPhrase = string.Empty;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Scramble keys and values with the pass phrase. Not available: the game keeps it off.</summary>
    public static bool UseSecurePrefs { get => S.UseSecurePrefs; set => S.UseSecurePrefs = value; }

    /// <summary>Convert plain entries when secure mode is on. Not available: the game keeps it off.</summary>
    public static bool AutoConvertUnsecurePrefs { get => S.AutoConvertUnsecurePrefs; set => S.AutoConvertUnsecurePrefs = value; }

    /// <summary>The configured pass phrase of secure mode (10 characters).</summary>
    public static string PassPhrase { get => S.PassPhrase; set => S.PassPhrase = value; }

    public static bool IsPassPhraseSet => !string.IsNullOrEmpty(PassPhrase);

    /// <summary>
    /// The table, created and read on first use. A change of the persistent data folder (a new game host)
    /// binds a fresh table to the new folder.
    /// </summary>
    public static PersistentPrefs Table => TableOf(S);

    private static PersistentPrefs TableOf(State s)
    {
        PersistentPrefs? t = Volatile.Read(ref s.Table);
        if (t != null && ReferenceEquals(t.DataFolder, Application.persistentDataPath))
            return t;
        lock (s.Gate)
        {
            t = s.Table;
            if (t == null || t.DataFolder != Application.persistentDataPath)
            {
                t = new PersistentPrefs();
                Volatile.Write(ref s.Table, t);
            }
            return t;
        }
    }

    /// <summary>Forgets the table without writing it; the next use reads the file again (a restart, in tests).</summary>
    internal static void Unload()
    {
        State s = S;
        lock (s.Gate)
            s.Table = null;
    }

    private static void CheckSecure(bool? secure) => CheckSecure(S, secure);

    private static void CheckSecure(State s, bool? secure)
    {
        if ((secure ?? s.UseSecurePrefs) && !s.SecureWarned)
        {
            s.SecureWarned = true;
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

    /// <summary>
    /// Several sets under one hold of the table's lock (<see cref="PersistentPrefs.BeginGroup"/>), each as the single
    /// set of this class makes it: what an owner that saves several keys at once uses (a product, a plot).
    /// </summary>
    public static PersistentPrefs.Group BeginGroup()
    {
        State s = S;
        CheckSecure(s, null);
        return TableOf(s).BeginGroup();
    }

    /// <summary>Sets a text value kept as the owner's record, made into text only when written or read (<see cref="PersistentPrefs.SetRecord"/>).</summary>
    public static void SetRecord<TSource>(string key, PrefsRecord<TSource> record, TSource source) => Table.SetRecord(key, record, source);

    /// <summary>True only when the key holds exactly the int 1.</summary>
    public static bool GetBool(string key, bool defaultValue = false, bool? useSecurePrefs = null) =>
        GetInt(key, defaultValue ? 1 : 0, useSecurePrefs) == 1;

    public static void SetBool(string key, bool value, bool? useSecurePrefs = null) => SetInt(key, value ? 1 : 0, useSecurePrefs);

    /// <summary>
    /// A missing key gives the default; the empty text gives zero; otherwise the number decoded
    /// from the Base64 text of its byte form (text that does not decode gives the default).
    /// </summary>
    public static BigInteger GetBigInteger(string key, BigInteger defaultValue, bool? useSecurePrefs = null)
    {
        CheckSecure(useSecurePrefs);
        PersistentPrefs table = Table;
        if (!table.HasKey(key))
            return defaultValue;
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
            return defaultValue;
        }
    }

    /// <summary>The stored text of a number: the Base64 text of its byte form, the empty text for zero.</summary>
    internal static string BigIntegerText(BigInteger value)
    {
        // the byte form on the stack: only the text is allocated
        Span<byte> bytes = stackalloc byte[BigInteger.maxLength * 4];
        int n = value.WriteBytes(bytes);
        return n == 0 ? string.Empty : Convert.ToBase64String(bytes[..n]);
    }

    /// <summary>The text of <see cref="BigIntegerText"/> as UTF-8, appended to <paramref name="into"/> without making it.</summary>
    internal static void WriteBigIntegerText(BigInteger value, IBufferWriter<byte> into)
    {
        Span<byte> bytes = stackalloc byte[BigInteger.maxLength * 4];
        int n = value.WriteBytes(bytes);
        if (n == 0)
            return;
        Span<byte> text = into.GetSpan(Base64.GetMaxEncodedToUtf8Length(n));
        Base64.EncodeToUtf8(bytes[..n], text, out _, out int written);
        into.Advance(written);
    }

    /// <summary>Stores the Base64 text of the number's byte form (zero is the empty text).</summary>
    public static void SetBigInteger(string key, BigInteger value, bool? useSecurePrefs = null)
    {
        try
        {
            SetString(key, BigIntegerText(value), useSecurePrefs);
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

    /// <summary>
    /// Asks for the rewrite of the record file "prefs" at once, in order with the other record files asked for: the
    /// call every player operation makes after its changes. Cheap; nothing is written when nothing changed.
    /// </summary>
    public static void Save() => Table.Save();

    /// <summary>
    /// Asks for a rewrite that may wait: the file is written at most once per <see cref="PrefsData.CoalesceMs"/>.
    /// Only the periodic stamps and a dragged slider use it; an operation calls <see cref="Save"/>.
    /// </summary>
    public static void SaveCoalesced() => Table.SaveCoalesced();

    /// <summary>
    /// Notes what production alone changed (the production step, the per-frame calls): no write of its own, it lands
    /// with the next one (an operation's, the periodic stamps', the quit's).
    /// </summary>
    public static void SaveDeferred() => Table.SaveDeferred();

    public static string KeyFlag(string key) => "flag." + key;

    public static void SetFlag(string key) => SetInt(KeyFlag(key), 1);

    public static void ClearFlag(string key) => SetInt(KeyFlag(key), 0);

    public static bool IsFlagSet(string key) => GetInt(KeyFlag(key), 0) != 0;
}
