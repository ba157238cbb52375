/*
 * Gives a derived object typed access to the shared preference table without letting it touch raw
 * keys. A caller passes a short key, the derived class turns it into the full one through
 * PrefsKey, and PreferencesFactory does the reading, writing or deleting. Nothing is cached here,
 * so the table holds the sole copy of a value. PrefsKey has to give the same result for the same
 * key over time, or values stored earlier are no longer found, and distinct owners need distinct
 * results or they overwrite each other.
 */
namespace Veltaro;

/// <summary>
/// Base of every game object that keeps values in the preference table under keys of its own
/// (<see cref="PrefsKey"/>). None of the setters saves; the owner calls <see cref="PreferencesFactory.Save"/>.
/// </summary>
public abstract class GameIdentifier
{
    /// <summary>The full table key of one of the owner's values.</summary>
    public abstract string PrefsKey(string key);

    /// <summary>
    /// The default is handed on to the table lookup and is not written here. Read a key with the
    /// same type it was set with, since the type picks the PreferencesFactory method.
    /// </summary>
    public int GetPrefsInt(string key, int defaultValue = 0) => PreferencesFactory.GetInt(PrefsKey(key), defaultValue);

    public void SetPrefsInt(string key, int value) => PreferencesFactory.SetInt(PrefsKey(key), value);

    public float GetPrefsFloat(string key, float defaultValue = 0f) => PreferencesFactory.GetFloat(PrefsKey(key), defaultValue);

    public void SetPrefsFloat(string key, float value) => PreferencesFactory.SetFloat(PrefsKey(key), value);

    public bool GetPrefsBool(string key, bool defaultValue = false) => PreferencesFactory.GetBool(PrefsKey(key), defaultValue);

    public void SetPrefsBool(string key, bool value) => PreferencesFactory.SetBool(PrefsKey(key), value);

    public string GetPrefsString(string key, string defaultValue = "") => PreferencesFactory.GetString(PrefsKey(key), defaultValue);

    public void SetPrefsString(string key, string value) => PreferencesFactory.SetString(PrefsKey(key), value);

    /// <summary>
    /// Unlike the other getters, this one has no optional default, so the caller must state the
    /// fallback.
    /// </summary>
    public BigInteger GetPrefsBigInteger(string key, BigInteger defaultValue) => PreferencesFactory.GetBigInteger(PrefsKey(key), defaultValue);

    public void SetPrefsBigInteger(string key, BigInteger value) => PreferencesFactory.SetBigInteger(PrefsKey(key), value);

    public Vector2 GetPrefsVector2(string key, Vector2 defaultValue = default) => PreferencesFactory.GetVector2(PrefsKey(key), defaultValue);

    public void SetPrefsVector2(string key, Vector2 value) => PreferencesFactory.SetVector2(PrefsKey(key), value);

    public Vector3 GetPrefsVector3(string key, Vector3 defaultValue = default) => PreferencesFactory.GetVector3(PrefsKey(key), defaultValue);

    public void SetPrefsVector3(string key, Vector3 value) => PreferencesFactory.SetVector3(PrefsKey(key), value);

    /// <summary>
    /// Left out, the default is default(Color), the struct with its fields zeroed; pass a colour
    /// where that would not do.
    /// </summary>
    public Color GetPrefsColor(string key, Color defaultValue = default) => PreferencesFactory.GetColor(PrefsKey(key), defaultValue);

    public void SetPrefsColor(string key, Color value) => PreferencesFactory.SetColor(PrefsKey(key), value);

    /// <summary>
    /// Takes the short key, as the getters do; passing an already full key would run it through
    /// PrefsKey twice and miss the entry.
    /// </summary>
    public void DeletePrefsKey(string key) => PreferencesFactory.DeleteKey(PrefsKey(key));
}
