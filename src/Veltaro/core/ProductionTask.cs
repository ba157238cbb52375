namespace Veltaro;

/// <summary>One production step of a country (<see cref="CountryProduction.Step"/>), run on a background thread.</summary>
public sealed class ProductionTask : BaseAsyncTask
{
    private readonly Country _country;
    private readonly CountryProduction _production;
    private readonly Func<long> _clock;
    private volatile bool _closed;

    /// <summary>Replaces the step's work (tests); it runs under the country's economy lock like the real step.</summary>
    internal Action<Country, long>? StepOverride;

    public ProductionTask(Country country, List<Product> products, Func<long>? clock = null)
    {
        _country = country ?? throw new ArgumentNullException(nameof(country));
        _production = new CountryProduction(_country, products ?? throw new ArgumentNullException(nameof(products)));
        _clock = clock ?? Game.GetTimeMillis;
    }

    public Country Country => _country;

    /// <summary>Steps that ran to their end.</summary>
    public int CompletedSteps => Volatile.Read(ref _completed);

    private int _completed;
    private BigInteger _autoSaleIncome = new();

    /// <summary>Everything the automatic sale of this task's steps has earned, all currencies together (read under the economy lock).</summary>
    public BigInteger AutoSaleIncome => _autoSaleIncome;

    public override void Close() => _closed = true;

    /// <summary>Twice a second while the country is shown: on the task manager's own thread.</summary>
    protected internal override bool RunsOften => true;

    public override void Run()
    {
        if (_closed)
            return;
        // The lock statement releases the lock in every case, so a failing step never leaves the country locked.
        lock (_country.EconomyLock)
        {
            long t = _clock();
            if (StepOverride != null)
            {
                StepOverride(_country, t);
            }
            else
            {
                _autoSaleIncome += _production.Step(t);
            }
        }
        Interlocked.Increment(ref _completed);
    }

    public override string ToString() => "ProductionTask " + _country.sid.ToString(CultureInfo.InvariantCulture);
}
