using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Veltaro.Engine;

/// <summary>The engine's own key-value store, kept as "engine-prefs.json" in the persistent data folder.</summary>
public static class EnginePrefs
{
    public const string FileName = "engine-prefs.json";

    // one host's store
    private sealed class State
    {
        public KeyValueStore? Store;
    }

    private static ref KeyValueStore? _store => ref EngineContext.Current.Part<State>().Store;

    public static KeyValueStore Store => _store ??= Open(Application.persistentDataPath);

    /// <summary>Opens (or re-opens) the store in a folder; the host does this at start-up.</summary>
    public static KeyValueStore Open(string folder)
    {
        _store = new KeyValueStore(Path.Combine(folder, FileName));
        return _store;
    }

    /// <summary>Longest wait at the end of a game for the store's writer thread to end.</summary>
    private static readonly TimeSpan WriterEndWait = TimeSpan.FromSeconds(5);

    /// <summary>Forgets the open store without writing (tests); its writer thread writes what was asked for and ends.</summary>
    public static void Close()
    {
        _store?.EndWriter(WriterEndWait);
        _store = null;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <inheritdoc cref="KeyValueStore.TryGetDigits"/>
    public static bool TryGetDigits(string key, out long value) => Store.TryGetDigits(key, out value);

    /// <inheritdoc cref="KeyValueStore.SetDigits"/>
    public static void SetDigits(string key, long value) => Store.SetDigits(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();

    /// <summary>A background write without the pause between writes (pause of the game).</summary>
    public static void SaveNow() => Store.SaveNow();

    public static void Flush() => _store?.Flush();

    /// <summary>The last write at quit: the store is written, and its writer thread ends (<see cref="KeyValueStore.EndWriter"/>).</summary>
    public static void FlushAtQuit()
    {
        KeyValueStore? store = _store;
        store?.Flush();
        store?.EndWriter(WriterEndWait);
    }
}
