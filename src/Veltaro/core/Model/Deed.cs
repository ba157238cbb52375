using Vector2 = System.Numerics.Vector2;

namespace Veltaro;

/// <summary>
/// A building plot of an area: its unlock price, its place on the map, an optional preset factory, an optional
/// effect on the output or the cycle of listed factories, and the <see cref="Building"/> standing on it. The
/// building is saved as JSON under the plot's key "Info" (DD + sid + ".Info") while a factory stands there.
/// </summary>
/// <remarks>
/// Two more keys belong to the plot: "BuildPaid" (the building's build price was paid, so its removal refunds it)
/// and "PresetBuilt" (the preset factory has been built once; it is never built for free again).
/// Operations that change the plot take the country's economy lock; <see cref="UpdatePlayerPrefs"/> expects the
/// caller to hold it (it reads the building).
/// </remarks>
public sealed class Deed : SampleUnlockable
{
    public const string InfoPrefsKey = "Info";
    public const string DamagedInfoPrefsKey = "InfoDamaged";
    public const string BuildPaidPrefsKey = "BuildPaid";

    /// <summary>The plot key of what the player paid for the standing building (an advert may have covered part).</summary>
    public const string BuildPaidValuePrefsKey = "BuildPaidValue";
    public const string PresetBuiltPrefsKey = "PresetBuilt";

    /// <summary>Seconds after a construction until its first recipe is announced.</summary>
    public const float NotificationDelaySeconds = 3f;

    public enum EffectType
    {
        Normal = 0,
        ProductOutput = 1,
        ProductCycle = 2,
    }

    /// <summary>Configured: the price of the plot.</summary>
    public MoneyValue unlockValue = new();

    /// <summary>Configured: the place on the country map.</summary>
    public Vector2 position;

    /// <summary>Configured: a factory built on the plot once it is unlocked (0 = none).</summary>
    public int factoryId;

    /// <summary>Configured: the kind of effect.</summary>
    public EffectType effectType;

    /// <summary>Configured: the factories the effect applies to; empty = every factory.</summary>
    public int[] affectedFactoryIds = [];

    /// <summary>Configured: the effect in percent (positive raises, negative lowers).</summary>
    public int effectValue;

    /// <summary>The building on the plot (an empty one when none stands there). Replaced whole, never reused.</summary>
    public Building building = new();

    // the services one host wired in to announce first recipes
    private sealed class Announcers
    {
        public IDeedNotifications? Notifications;
    }

    /// <summary>The services that announce a new building's first recipe; null when there are none.</summary>
    public static IDeedNotifications? Notifications
    {
        get => GameContext.Current.Part<Announcers>().Notifications;
        set => GameContext.Current.Part<Announcers>().Notifications = value;
    }

    private bool _buildPaid;
    // what the player paid for the standing building; null for a record from before it was kept
    private BigInteger? _paidValue;
    private bool _presetBuilt;
    private string? _factoriesDescription;
    private Veltaro.Engine.Sprite? _iconSprite;

    public override string IdentifierBasePrefs => "DD";

    /// <summary>Unlocked from the start: so configured, or its price is given and 0.</summary>
    public override bool StartUnlocked
    {
        get => _startUnlocked || (unlockValue.moneyId > 0 && unlockValue.value.IsZero);
        set => _startUnlocked = value;
    }

    /// <summary>Not yet unlocked, and the price's currency holds the price.</summary>
    public bool IsCanUnlock => !IsUnlocked && unlockValue.Money is { } m && m.Value >= unlockValue.value;

    /// <summary>The plot is unlocked and a factory stands on it.</summary>
    public bool IsConstructed => IsUnlocked && building.factoryId > 0;

    /// <summary>The standing building's build price was paid (a preset or advert build was free).</summary>
    public bool BuildPricePaid => _buildPaid;

    /// <summary>What the player paid for the standing building when it was paid for; null when the record does not say (the full price then).</summary>
    public BigInteger? BuildPaidValue => _buildPaid ? _paidValue : new BigInteger();

    /// <summary>The preset factory has been built on this plot once.</summary>
    public bool PresetBuilt => _presetBuilt;

    /// <summary>The game clock.</summary>
    public long CurrentTimeMillis => Game.GetTimeMillis();

    // ---- saving ----

    /// <summary>
    /// Reads the unlock flag and the building. A record that cannot be read is logged, kept under
    /// "InfoDamaged" and replaced by an empty plot; a building whose factory or recipe no longer exists is
    /// reported (it falls back to the first recipe, or is cleared at its next production step).
    /// </summary>
    public override void Init()
    {
        base.Init();
        var b = new Building();
        string text = GetPrefsString(InfoPrefsKey, string.Empty);
        if (text.Length > 0 && !BuildingRecord.TryRead(text, b, out string? error))
        {
            GameDebug.LogError(this + ": the building record cannot be read (" + error + "); the plot starts empty and the record is kept as " + PrefsKey(DamagedInfoPrefsKey));
            SetPrefsString(DamagedInfoPrefsKey, text);
            b = new Building();
        }
        if (b.factoryId > 0 && b.deedId != sid)
        {
            GameDebug.LogWarning(this + ": the building record names plot " + b.deedId + "; corrected");
            b.deedId = sid;
        }
        b.Attach(this, null);
        building = b;
        _presetBuilt = GetPrefsBool(PresetBuiltPrefsKey, false);
        // a record from before the flag was kept: only the preset factory was built for free
        _buildPaid = GetPrefsBool(BuildPaidPrefsKey, !(factoryId > 0 && b.factoryId == factoryId));
        _paidValue = BigInteger.TryParse(GetPrefsString(BuildPaidValuePrefsKey, string.Empty), out BigInteger paid) ? paid : null;
        CheckBuildingSamples(b);
        b.Publish();
    }

    private void CheckBuildingSamples(Building b)
    {
        if (b.factoryId <= 0)
            return;
        Factory? f = b.factory;
        if (f == null)
        {
            GameDebug.LogError(this + ": the factory " + b.factoryId + " of its building no longer exists; the building will be cleared");
            return;
        }
        if (b.recipe != null)
            return;
        Recipe? first = f.GetFirstRecipe();
        if (first == null)
        {
            GameDebug.LogError(this + ": recipe " + b.recipeId + " and the first recipe of " + f + " do not exist; the building will be cleared");
            return;
        }
        GameDebug.LogError(this + ": recipe " + b.recipeId + " no longer exists; the building runs the first recipe " + first.sid + " of " + f);
        b.recipeId = first.sid;
    }

    /// <summary>
    /// Writes the building under "Info" (and whether its price was paid) while a factory stands on the plot;
    /// deletes both otherwise. Memory only; the caller holds the country's economy lock and saves the store.
    /// </summary>
    public override void UpdatePlayerPrefs()
    {
        Building b = building;
        // the production step saves a plot for every cycle that ends: its keys are made once
        string infoKey = _infoKey ??= PrefsKey(InfoPrefsKey);
        string paidKey = _paidKey ??= PrefsKey(BuildPaidPrefsKey);
        string paidValueKey = _paidValueKey ??= PrefsKey(BuildPaidValuePrefsKey);
        if (b.factoryId > 0)
        {
            using PersistentPrefs.Group table = PreferencesFactory.BeginGroup();
            table.SetRecord(ref _infoSlot, infoKey, _infoRecord, b);
            table.SetBool(ref _paidSlot, paidKey, _buildPaid);
            if (_paidValue is { } paid)
                table.SetString(ref _paidValueSlot, paidValueKey, _paidValueText ??= paid.ToString());
        }
        else
        {
            PreferencesFactory.DeleteKey(infoKey);
            PreferencesFactory.DeleteKey(paidKey);
            PreferencesFactory.DeleteKey(paidValueKey);
        }
        if (_presetBuilt)
            PreferencesFactory.SetBool(_presetKey ??= PrefsKey(PresetBuiltPrefsKey), true);
    }

    private string? _infoKey;
    // the plot's "Info" value: the building's fields, made into text only when the table is written or read
    private readonly BuildingRecord.Saved _infoRecord = new();
    private string? _paidKey, _paidValueKey, _paidValueText;
    // the entries the keys were last set through (used under the table's lock only)
    private PersistentPrefs.Slot? _infoSlot, _paidSlot, _paidValueSlot;
    private string? _presetKey;

    // ---- unlocking ----

    /// <summary>
    /// Unlocks the plot (after a coin payment or an advert, or from <see cref="UnlockWithMoney"/>): the flag is
    /// saved and <see cref="DeedUnlockMessage"/> queued. False when it was already unlocked.
    /// </summary>
    public bool Unlock(Area? area)
    {
        if (IsUnlocked)
            return false;
        IsUnlocked = true;
        UpdatePlayerPrefs();
        PreferencesFactory.Save();
        GameManager.SafeQueueMessage(new DeedUnlockMessage(area?.sid ?? 0, sid));
        return true;
    }

    /// <summary>
    /// Pays the plot's price from its currency and unlocks it; nothing is paid when it is already unlocked or the
    /// money does not cover the price. Takes the country's economy lock.
    /// </summary>
    public UnlockOutcome UnlockWithMoney(ICountryEconomy country, Area? area) => UnlockPrice.Buy(this, country, unlockValue, () => Unlock(area));

    // ---- building ----

    /// <summary>
    /// Builds the factory on the plot without payment (the preset factory, a build paid by an advert): refused
    /// when there is no factory, the plot is locked, a factory stands there already or the factory has no first
    /// recipe. The building starts at level 1, star 0 with the factory's first recipe and its first cycle when the
    /// stock allows; the plot is saved and the first recipe announced a few seconds later. Takes the country's
    /// economy lock.
    /// </summary>
    public bool Construct(ICountryEconomy country, Factory? factory) => Construct(country, factory, Game.GetTimeMillis(), paid: new BigInteger());

    /// <summary>Builds the factory as <see cref="Construct(ICountryEconomy, Factory, long, BigInteger)"/>, paid in full or free.</summary>
    internal bool Construct(ICountryEconomy country, Factory? factory, long now, bool pricePaid) =>
        Construct(country, factory, now, paid: pricePaid && factory != null ? factory.unlockValue.value : new BigInteger());

    /// <param name="paid">What the player paid for it (0 for a free build; the part an advert left for an advert build).</param>
    internal bool Construct(ICountryEconomy country, Factory? factory, long now, BigInteger paid)
    {
        ArgumentNullException.ThrowIfNull(country);
        if (factory == null)
            return false;
        lock (country.EconomyLock)
        {
            if (!IsUnlocked || building.factoryId > 0)
                return false;
            Recipe? first = factory.GetFirstRecipe();
            if (first == null)
            {
                GameDebug.LogError(this + ": " + factory + " has no first recipe; not built");
                return false;
            }
            var b = new Building
            {
                countryId = country.CountryId,
                deedId = sid,
                factoryId = factory.sid,
                recipeId = first.sid,
                level = 1,
                star = 0,
                // the game clock reads 0 at the very first launch, and a start time of 0 means "never produces"
                lastTime = Math.Max(now, 1),
                state = BuildingState.Waiting,
                leaderId = 0,
            };
            b.Attach(this, country);
            building = b;
            _buildPaid = paid.Sign > 0;
            _paidValue = paid;
            _paidValueText = null;
            UpdatePlayerPrefs();
            b.TryProduce(b.lastTime);
            b.Publish();
            UpdatePlayerPrefs();
        }
        Game.Delay(NotificationDelaySeconds, CheckNotification);
        return true;
    }

    /// <summary>
    /// Builds a factory of the country on the plot: paid from the country's money unless an advert paid for it.
    /// Everything is checked before paying (plot unlocked and empty, factory open with a first recipe, money).
    /// Afterwards the next factory of the country opens and the store is saved. Takes the country's economy lock.
    /// </summary>
    public BuildOutcome Build(ICountryEconomy country, Factory factory, bool advertBuild) =>
        Build(country, factory, advertBuild, Game.GetTimeMillis());

    internal BuildOutcome Build(ICountryEconomy country, Factory factory, bool advertBuild, long now)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(factory);
        lock (country.EconomyLock)
        {
            BuildOutcome quote = DecideBuild(country, factory, advertBuild);
            if (!quote.Done)
            {
                if (factory.GetFirstRecipe() == null)
                    GameDebug.LogError(this + ": " + factory + " has no first recipe; not built");
                return quote;
            }
            if (quote.Cost.Sign > 0)
            {
                Money money = country.Money!;
                money.Remove(quote.Cost);
                money.UpdatePlayerPrefs();
            }
            if (!Construct(country, factory, now, paid: quote.Cost))
                return new BuildOutcome(ActionRefusal.NotPossible, factory, null, advertBuild); // not reached: checked above
            country.UnlockNextToFactroy(factory.sid);
            PreferencesFactory.Save();
            return quote;
        }
    }

    /// <summary>What <see cref="Build(ICountryEconomy, Factory, bool)"/> would answer now, without paying or building (read without the lock).</summary>
    public BuildOutcome QuoteBuild(ICountryEconomy country, Factory factory, bool advertBuild)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(factory);
        return DecideBuild(country, factory, advertBuild);
    }

    private BuildOutcome DecideBuild(ICountryEconomy country, Factory factory, bool advertBuild)
    {
        if (!IsUnlocked || building.factoryId > 0 || !factory.IsUnlocked || factory.GetFirstRecipe() == null)
            return new BuildOutcome(ActionRefusal.NotPossible, factory, null, advertBuild);
        Money? money = country.Money;
        BigInteger price = factory.unlockValue.value;
        if (advertBuild)
        {
            // the advert covers its share; the player pays the rest, if any
            BigInteger part = AdvertCover.PlayerPart(price);
            if (part.Sign <= 0)
                return new BuildOutcome(ActionRefusal.None, factory, null, advertBuild);
            if (money == null || money.Value < part)
                return new BuildOutcome(ActionRefusal.NotEnoughMoney, factory, part, advertBuild);
            return new BuildOutcome(ActionRefusal.None, factory, part, advertBuild);
        }
        if (money == null || money.Value < price)
            return new BuildOutcome(ActionRefusal.NotEnoughMoney, factory, price, advertBuild);
        return new BuildOutcome(ActionRefusal.None, factory, price, advertBuild);
    }

    /// <summary>
    /// Builds the plot's preset factory for free, once per plot: the factory and the one after it open, and the
    /// store is saved. Removing that building and coming back never builds it again. False when there is no preset
    /// factory, it was built before, or the plot is locked or built. Takes the country's economy lock.
    /// </summary>
    public bool BuildPresetFactory(ICountryEconomy country) => BuildPresetFactory(country, Game.GetTimeMillis());

    internal bool BuildPresetFactory(ICountryEconomy country, long now)
    {
        ArgumentNullException.ThrowIfNull(country);
        if (factoryId <= 0)
            return false;
        lock (country.EconomyLock)
        {
            if (_presetBuilt)
                return false;
            if (IsConstructed)
            {
                // built before the flag was kept
                _presetBuilt = true;
                UpdatePlayerPrefs();
                return false;
            }
            if (ItemManager?.Get(factoryId) is not Factory preset)
            {
                GameDebug.LogError(this + ": preset factory " + factoryId + " not found");
                return false;
            }
            if (!Construct(country, preset, now, paid: new BigInteger()))
                return false;
            _presetBuilt = true;
            UpdatePlayerPrefs();
            preset.UnlockAndFirstRecipe();
            country.UnlockNextToFactroy(factoryId);
            PreferencesFactory.Save();
            return true;
        }
    }

    /// <summary>
    /// Announces the new building's first recipe: the recipe interstitial when the recipe asks for one that has
    /// not been shown (its completion marks it shown), else the new-recipe panel, only for a recipe new to the
    /// country (the announcement is remembered and saved, so every later building of the factory stays quiet).
    /// </summary>
    public void CheckNotification()
    {
        Recipe? first = building.factory?.GetFirstRecipe();
        if (first == null)
            return;
        IDeedNotifications? services = Notifications;
        if (first.shouldShowAds && !first.isAdvertShown)
        {
            services?.ShowRecipeInterstitial(first, () =>
            {
                first.isAdvertShown = true;
                first.UpdatePlayerPrefs();
                PreferencesFactory.Save();
            });
            return;
        }
        if (first.isAnnounced || services == null)
            return;
        first.isAnnounced = true;
        first.UpdatePlayerPrefs();
        PreferencesFactory.Save();
        services.ShowNewRecipe(this, first);
    }

    /// <summary>
    /// Takes the building down: a last production step up to now, then the plot holds a fresh empty building
    /// (the pending cycle is dropped). False when no factory stands there. The caller saves the plot (which
    /// deletes "Info"); <see cref="Building.Remove()"/> is the whole removal with the refund.
    /// </summary>
    public bool Deconstruct() => Deconstruct(Game.GetTimeMillis());

    internal bool Deconstruct(long now)
    {
        Building old = building;
        if (old.factoryId <= 0)
            return false;
        ICountryEconomy? country = old.country;
        lock (country?.EconomyLock ?? this)
        {
            if (!ReferenceEquals(old, building) || old.factoryId <= 0)
                return false;
            // the last step settles a due cycle but starts none: a fresh cycle's inputs would be dropped with it
            old.TryProduce(now, startNext: false);
            var fresh = new Building();
            fresh.Attach(this, null);
            fresh.Publish();
            building = fresh;
            _buildPaid = false;
            _paidValue = null;
            _paidValueText = null;
            old.Detach();
            return true;
        }
    }

    // ---- effects ----

    /// <summary>The effect applies to the factory (every factory when none is listed).</summary>
    private bool Affects(int id)
    {
        int[]? ids = affectedFactoryIds;
        if (ids == null || ids.Length == 0)
            return true;
        foreach (int i in ids)
        {
            if (i == id)
                return true;
        }
        return false;
    }

    /// <summary>The output factor on a factory: 1 + effect ÷ 100 for an output effect that applies, else 1.</summary>
    public float GetProduceMultiplyer(int id) =>
        effectType == EffectType.ProductOutput && Affects(id) ? 1f + effectValue / 100f : 1f;

    /// <summary>The cycle factor on a factory: 1 + effect ÷ 100 for a cycle effect that applies, else 1.</summary>
    public float GetCycleMultiplyer(int id) =>
        effectType == EffectType.ProductCycle && Affects(id) ? 1f + effectValue / 100f : 1f;

    /// <summary>The plot has an effect.</summary>
    public bool HasEffect => effectType != EffectType.Normal;

    /// <summary>The plot has an effect on the factory.</summary>
    public bool HasFactoryEffect(int id) => HasEffect && Affects(id);

    /// <summary>The factories the effect applies to: none for a plain plot, the country's factories when none is listed.</summary>
    public List<Factory> GetAffectedFactories(ICountryEconomy country)
    {
        var list = new List<Factory>();
        if (!HasEffect)
            return list;
        if (affectedFactoryIds == null || affectedFactoryIds.Length == 0)
        {
            list.AddRange(country?.Factories ?? []);
            return list;
        }
        foreach (int id in affectedFactoryIds)
        {
            if (ItemManager?.Get(id) is Factory f)
                list.Add(f);
        }
        return list;
    }

    /// <summary>
    /// The localisation key of the effect text: "deed." + "increase" or "decrease" + ".ProductOutput" or
    /// ".ProductCycle"; empty for a plain plot.
    /// </summary>
    public string EffectDescriptionKey => effectType switch
    {
        EffectType.Normal => string.Empty,
        _ => "deed." + (effectValue > 0 ? "increase" : "decrease") + (effectType == EffectType.ProductOutput ? ".ProductOutput" : ".ProductCycle"),
    };

    /// <summary>
    /// The effect helps production: more output, or a shorter production time. A negative output or a longer time
    /// holds it back, and is drawn in the refusal colour with its own picture.
    /// </summary>
    public bool IsEffectFavourable => effectType switch
    {
        EffectType.ProductOutput => effectValue > 0,
        EffectType.ProductCycle => effectValue < 0,
        _ => true,
    };

    /// <summary>The effect text with the size of the effect in percent (empty for a plain plot).</summary>
    public string effectDescription
    {
        get
        {
            string key = EffectDescriptionKey;
            if (key.Length == 0)
                return string.Empty;
            long size = Math.Abs((long)effectValue);
            return GlobalLocalisation.FormatText(key, size) ?? key;
        }
    }

    /// <summary>The names of the affected factories joined by the separator; made on the first call and kept.</summary>
    public string GetFactoriesDescription(ICountryEconomy country, string separator) =>
        _factoriesDescription ??= string.Join(separator, GetAffectedFactories(country).Select(f => f.Name));

    /// <summary>The plot's picture.</summary>
    public override Veltaro.Engine.Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon);

    public override string ToString() => "Deed " + sid.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Pays an unlock price from its own currency after checking it.</summary>
internal static class UnlockPrice
{
    /// <summary>
    /// Under the country's economy lock: refuses a sample already unlocked or a price the money does not cover,
    /// else pays the price and runs <paramref name="unlock"/>.
    /// </summary>
    public static UnlockOutcome Buy(SampleUnlockable owner, ICountryEconomy country, MoneyValue price, Action unlock)
    {
        ArgumentNullException.ThrowIfNull(country);
        lock (country.EconomyLock)
        {
            if (owner.IsUnlocked)
                return new UnlockOutcome(ActionRefusal.AlreadyDone, price);
            if (!TryPay(owner, price))
                return new UnlockOutcome(ActionRefusal.NotEnoughMoney, price);
            unlock();
            return new UnlockOutcome(ActionRefusal.None, price);
        }
    }

    /// <summary>Pays the price when its currency covers it (the caller holds the economy lock).</summary>
    public static bool TryPay(Sample owner, MoneyValue price)
    {
        Money? money = price.Money;
        if (money == null)
        {
            GameDebug.LogError(owner + ": its price " + price + " names no currency; it cannot be unlocked with money");
            return false;
        }
        if (money.Value < price.value)
            return false;
        money.Remove(price.value);
        money.UpdatePlayerPrefs();
        return true;
    }
}
