namespace Veltaro;

/// <summary>
/// One country currency and its balance. The balance is a counter that never goes below 0, saved under
/// "C.BI.Value"; every real change of it, once the currency is set up, queues a <see cref="MoneyChangedMessage"/>.
/// Add and Remove neither check nor save: callers compare <see cref="Value"/> with the price first (holding the
/// country's economy lock) and call <see cref="UpdatePlayerPrefs"/> afterwards.
/// </summary>
public sealed class Money : Sample, ICounterBigIntegerChangedCallback
{
    /// <summary>The key of the balance under the currency's prefix.</summary>
    public const string ValuePrefsKey = "C.BI.Value";

    /// <summary>Configured start amount (0 when absent).</summary>
    public BigInteger defaultValue = new();

    private BigIntegerCounter _value;

    public Money()
    {
        _value = new BigIntegerCounter("Value", this);
    }

    public override string IdentifierBasePrefs => "M";

    /// <summary>The balance.</summary>
    public BigInteger Value => _value.Amount;

    /// <summary>The icon path of the large form of the currency's icon (the icon name followed by "b").</summary>
    public string BigIconPath => string.IsNullOrEmpty(_icon) ? string.Empty : _icon + "b";

    private Veltaro.Engine.Sprite? _iconSprite;
    private Veltaro.Engine.Sprite? _bigIconSprite;

    /// <summary>The currency's icon.</summary>
    public override Veltaro.Engine.Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon);

    /// <summary>The large form of the currency's icon (the icon name followed by "b").</summary>
    public Veltaro.Engine.Sprite? GetIconBig() => CachedIcon(ref _bigIconSprite, BigIconPath);

    /// <summary>
    /// Reads the balance. With nothing stored the balance starts at <see cref="defaultValue"/> when some
    /// start-unlocked owner pays in this currency, else at 0 (an owner unlocked later is paid the default amount
    /// when it opens).
    /// </summary>
    public override void Init()
    {
        BigInteger start = StartsWithDefault() ? defaultValue : new BigInteger();
        _value = new BigIntegerCounter("Value", this);
        _value.Amount = GetPrefsBigInteger(ValuePrefsKey, start);
    }

    private bool StartsWithDefault()
    {
        SampleFactory? registry = ItemManager;
        if (registry == null)
            return false;
        foreach (IMoneyOwner owner in registry.GetListAll<IMoneyOwner>())
        {
            if (owner.MoneyId == sid && owner.StartUnlocked)
                return true;
        }
        return false;
    }

    /// <summary>Raises the balance; no check, no save.</summary>
    public void Add(BigInteger amount)
    {
        _value.Amount = _value.Amount + amount;
    }

    /// <summary>Lowers the balance, never below 0; no check, no save.</summary>
    public void Remove(BigInteger amount)
    {
        _value.Amount = _value.Amount - amount;
    }

    // the balance as the table keeps it: the automatic sale saves it every step it sells, so its text is made only
    // when the table is written or read
    private readonly BigIntegerRecord _valueRecord = new();

    /// <summary>Writes the balance (memory only; the caller saves the store).</summary>
    public override void UpdatePlayerPrefs() => PreferencesFactory.SetRecord(PrefsKey(ValuePrefsKey), _valueRecord, _value.Amount);

    public void CounterBigIntegerChanged(BigIntegerCounter counter, BigInteger oldAmount)
    {
        // The counter also calls back when a too-low value was raised to the minimum it already held (removing
        // from an empty purse): that is no change of the balance, so it is not announced.
        if (!IsInitialized || oldAmount == counter.Amount)
            return;
        // the automatic sale changes the balance every few steps: the message is one the bus lent out, made only
        // while somebody listens
        if (GameManager.Messenger is { } bus && bus.HasListeners(typeof(MoneyChangedMessage)))
            bus.QueueMessage(bus.Lend<MoneyChangedMessage>().Set(sid, oldAmount, counter.Amount));
    }
}
