namespace Veltaro;

/// <summary>
/// A configuration sample: one object of the game's balance and content data, created from a "sample" element of
/// the sample documents (every attribute sets the field of the same name, letter case ignored). It is also the
/// keeper of the player's saved state for its id, under preference keys made of its type's prefix and its sid.
/// </summary>
public abstract class Sample : GameIdentifier
{
    /// <summary>The sample id, unique over all sample documents.</summary>
    public int sid;

    /// <summary>The configured name text; after set-up the localisation key found in it, or empty.</summary>
    public string _name;

    /// <summary>The configured description text; after set-up its localisation key, or empty.</summary>
    public string _info;

    /// <summary>Icon path of the form kind/name.</summary>
    public string _icon;

    // one host's sample registry and the resource manager it was taken from
    private sealed class Registry
    {
        public SampleFactory? Factory;
        public BundledResourceManager? Source;
    }

    private static Registry R => GameContext.Current.Part<Registry>();

    protected Sample()
    {
        _name = string.Empty;
        _info = string.Empty;
        _icon = string.Empty;
    }

    /// <summary>The one-time set-up has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// The sample registry: the <see cref="SampleFactory"/> of <see cref="Game.res"/>, looked up on first use and
    /// kept until the game opens another resource manager. Setting it (tests, tools) pins the given registry
    /// until then.
    /// </summary>
    public static SampleFactory? ItemManager
    {
        get
        {
            Registry r = R;
            BundledResourceManager? res = Game.res;
            if (res != null && !ReferenceEquals(res, r.Source))
            {
                r.Factory = res.GetAssetRegistry<SampleFactory>();
                r.Source = res;
            }
            return r.Factory;
        }
        set
        {
            Registry r = R;
            r.Factory = value;
            r.Source = Game.res;
        }
    }

    /// <summary>The table key of one of this sample's values: prefix + sid + "." + key (for example DD1001.Info).</summary>
    public override string PrefsKey(string key)
    {
        // the production step saves the touched products and plots every step: their keys are made once per sample
        // (a sample's keys are a handful of constants; the cache is swapped whole, so any thread may read it)
        KeyEntry[] keys = _keys;
        for (int i = 0; i < keys.Length; i++)
        {
            KeyEntry k = keys[i];
            if (ReferenceEquals(k.Key, key) && k.Sid == sid)
                return k.Full;
        }
        string full = IdentifierBasePrefs + sid.ToString(CultureInfo.InvariantCulture) + "." + key;
        if (keys.Length < MaxCachedKeys && string.IsInterned(key) != null)
        {
            var more = new KeyEntry[keys.Length + 1];
            keys.CopyTo(more, 0);
            more[^1] = new KeyEntry(key, sid, full);
            _keys = more;
        }
        return full;
    }

    private const int MaxCachedKeys = 12;

    private sealed record KeyEntry(string Key, int Sid, string Full);

    private volatile KeyEntry[] _keys = [];

    /// <summary>The key prefix of the sample's type.</summary>
    public abstract string IdentifierBasePrefs { get; }

    /// <summary>The name in the current language; the key itself when it has no text.</summary>
    public virtual string Name => GlobalLocalisation.GetText(_name, null, true) ?? _name;

    /// <summary>The description in the current language; empty without one, the key itself when it has no text.</summary>
    public virtual string Description =>
        string.IsNullOrEmpty(_info) ? string.Empty : GlobalLocalisation.GetText(_info, null, true) ?? _info;

    /// <summary>The sample's icon; the base has none (the icon of an empty path). Types with an icon override it.</summary>
    public virtual Veltaro.Engine.Sprite? GetIcon() => ResManager.GetIcon<Sample>(string.Empty);

    /// <summary>
    /// The icon of the configured path, kept once found (a lookup before the sprites are available is not kept).
    /// </summary>
    protected Veltaro.Engine.Sprite? CachedIcon(ref Veltaro.Engine.Sprite? cache, string path) =>
        cache ??= ResManager.GetIcon<Sample>(path);

    /// <summary>Called once every sample of every document is loaded, before any set-up.</summary>
    public virtual void OnLoad() { }

    /// <summary>Reads the sample's saved state (during the one-time set-up).</summary>
    public virtual void Init() { }

    /// <summary>Writes the sample's state to the preferences, in memory only; the caller saves.</summary>
    public virtual void UpdatePlayerPrefs() { }

    /// <summary>A shallow member-wise copy.</summary>
    public T Clone<T>() where T : Sample => (T)MemberwiseClone();

    /// <summary>
    /// The one-time set-up: the name and description texts are reduced to their localisation keys and
    /// <see cref="Init"/> runs. A second call only warns.
    /// </summary>
    internal void SetUp()
    {
        if (IsInitialized)
        {
            GameDebug.LogWarningFormat("GameItem {0} already initialzed.", GetType().Name);
            return;
        }
        _name = SampleFactory.ParseLocalisableText(_name);
        _info = SampleFactory.ParseLocalisableText(_info);
        Init();
        IsInitialized = true;
    }

    public override string ToString() => GetType().Name + " " + sid.ToString(CultureInfo.InvariantCulture);
}
