/*
 * Times a big-number type against System.Numerics.BigInteger on equal inputs. In both benchmark
 * classes BenchmarkDotNet runs Setup for a Digits value before timing; Setup fills the private
 * arrays and throws if the two types disagree on a checked result. The benchmark methods then only
 * read those arrays, so their order does not matter. The first class pairs a baseline with a game
 * method in each category, while the second has a single pair for short labels. The extra result
 * column only prints a target as text; it does not compare the measured ratio with it.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using SN = System.Numerics.BigInteger;

namespace Veltaro.Bench;

/// <summary>
/// Money arithmetic of the production step, the game's number beside System.Numerics.BigInteger (the baseline
/// of each category): 256 amounts of a given size (digits) added, subtracted, compared, multiplied and divided
/// by a one-word unit price, parsed from and printed to their decimal text. The Target column gives the
/// ratio to System.Numerics that the game's figure should stay within.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[Config(typeof(TargetConfig))]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 10, launchCount: 1)]
[IterationTime(120)]
public class BigIntegerBenchmarks
{
    /// <summary>
    /// One benchmark call does this many operations, so a reported time or allocation covers all
    /// 256 of them.
    /// </summary>
    private const int N = 256;

    /// <summary>Decimal digits of the amounts: early game, mid game (beyond 64 bits), late game, end game.</summary>
    [Params(9, 24, 60, 300)]
    public int Digits;

    /// <summary>
    /// Index i holds the same amount in _text, _sn and _v, and the same price in _snPrice and
    /// _vPrice; the paired benchmarks rely on this.
    /// </summary>
    private string[] _text = null!;
    private SN[] _sn = null!, _snPrice = null!;
    private BigInteger[] _v = null!, _vPrice = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same amounts on each run, so results can be compared between
        // runs.
        var rnd = new Random(42);
        _text = new string[N];
        string[] price = new string[N];
        for (int i = 0; i < N; i++)
        {
            // Takes off zero to two digits, so 24 gives amounts of 22 to 24 digits and neighbours
            // often differ in length.
            _text[i] = RandomDigits(rnd, Digits - rnd.Next(0, 3));
            price[i] = RandomDigits(rnd, 1 + rnd.Next(0, 6)); // a unit price of up to six digits
        }
        _sn = _text.Select(s => SN.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        // A price never starts with 0, so it is at least 1 and the divisions cannot meet a zero
        // divisor.
        _snPrice = price.Select(s => SN.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        _v = _text.Select(s => new BigInteger(s, 10)).ToArray();
        _vPrice = price.Select(s => new BigInteger(s, 10)).ToArray();

        // Both must compute the same numbers, or the timing means nothing.
        for (int i = 0; i < N; i++)
        {
            // The next amount, wrapping from 255 to 0, which is the same pairing the add and
            // subtract benchmarks use.
            int j = (i + 1) % N;
            Check(_sn[i] + _sn[j], _v[i] + _v[j]);
            Check(_sn[i] - _sn[j], _v[i] - _v[j]);
            Check(_sn[i] * _snPrice[i], _v[i] * _vPrice[i]);
            Check(_sn[i] / _snPrice[i], _v[i] / _vPrice[i]);
            // Uses the neighbour seven places on, as the compare benchmarks do, so exactly the
            // timed pairs are checked.
            if ((_v[i] < _v[(i + 7) % N]) != (_sn[i] < _sn[(i + 7) % N]))
                throw new InvalidOperationException("comparison differs at " + i);
            // This can demand identical text only because RandomDigits writes no leading zero,
            // which printing would drop.
            if (new BigInteger(_text[i], 10).ToString() != _text[i])
                throw new InvalidOperationException("text does not round-trip at " + i);
        }
    }

    /// <summary>
    /// Compares decimal text, as the operands are of two different types; a mismatch can therefore
    /// come from the arithmetic, the parsing or the printing.
    /// </summary>
    private static void Check(SN expected, BigInteger actual)
    {
        string e = expected.ToString(CultureInfo.InvariantCulture);
        if (actual.ToString() != e)
            throw new InvalidOperationException($"the game computed {actual}, expected {e}");
    }

    /// <summary>A random number of <paramref name="n"/> digits without a leading zero.</summary>
    internal static string RandomDigits(Random rnd, int n)
    {
        // Guards c[0] against an empty array. The sizes used here are already 1 or more, so it
        // matters only if a much smaller size is added.
        n = Math.Max(1, n);
        char[] c = new char[n];
        // Next(9) yields 0 to 8, so the first digit is 1 to 9; the later ones may be 0.
        c[0] = (char)('1' + rnd.Next(9));
        for (int i = 1; i < n; i++)
            c[i] = (char)('0' + rnd.Next(10));
        return new string(c);
    }

    // ---- add

    [Benchmark(Baseline = true), BenchmarkCategory("Add")]
    public SN Add_Numerics()
    {
        // The starting value is only there because the compiler cannot know that the loop runs;
        // the first pass overwrites it.
        SN s = 0;
        for (int i = 0; i < N; i++)
            s = _sn[i] + _sn[(i + 1) % N];
        // Returning the last result hands it to BenchmarkDotNet, so the JIT cannot drop the work
        // as unused.
        return s;
    }

    [Benchmark, BenchmarkCategory("Add")]
    public BigInteger Add_Game()
    {
        // Same loop, pairing and return as the baseline, so that the ratio reflects the number
        // type alone; change both together.
        BigInteger s = 0;
        for (int i = 0; i < N; i++)
            s = _v[i] + _v[(i + 1) % N];
        return s;
    }

    // ---- subtract (half the differences change sign)

    [Benchmark(Baseline = true), BenchmarkCategory("Subtract")]
    public SN Sub_Numerics()
    {
        SN s = 0;
        for (int i = 0; i < N; i++)
            s = _sn[i] - _sn[(i + 1) % N];
        return s;
    }

    [Benchmark, BenchmarkCategory("Subtract")]
    public BigInteger Sub_Game()
    {
        // The amounts are positive, so a difference is negative whenever the next amount is the
        // larger one.
        BigInteger s = 0;
        for (int i = 0; i < N; i++)
            s = _v[i] - _v[(i + 1) % N];
        return s;
    }

    // ---- compare

    [Benchmark(Baseline = true), BenchmarkCategory("Compare")]
    public int Cmp_Numerics()
    {
        int c = 0;
        // Counting the true results makes every comparison contribute to the returned value.
        for (int i = 0; i < N; i++)
            c += _sn[i] < _sn[(i + 7) % N] ? 1 : 0;
        return c;
    }

    [Benchmark, BenchmarkCategory("Compare")]
    public int Cmp_Game()
    {
        int c = 0;
        for (int i = 0; i < N; i++)
            c += _v[i] < _v[(i + 7) % N] ? 1 : 0;
        return c;
    }

    // ---- multiply (amount x unit price)

    [Benchmark(Baseline = true), BenchmarkCategory("MultiplyByWord")]
    public SN Mul_Numerics()
    {
        SN s = 0;
        for (int i = 0; i < N; i++)
            s = _sn[i] * _snPrice[i];
        return s;
    }

    [Benchmark, BenchmarkCategory("MultiplyByWord")]
    public BigInteger Mul_Game()
    {
        // Each amount meets the price at its own index, the pairs whose products Setup has
        // checked.
        BigInteger s = 0;
        for (int i = 0; i < N; i++)
            s = _v[i] * _vPrice[i];
        return s;
    }

    // ---- divide (amount / unit price)

    [Benchmark(Baseline = true), BenchmarkCategory("DivideByWord")]
    public SN Div_Numerics()
    {
        SN s = 0;
        for (int i = 0; i < N; i++)
            s = _sn[i] / _snPrice[i];
        return s;
    }

    [Benchmark, BenchmarkCategory("DivideByWord")]
    public BigInteger Div_Game()
    {
        // Integer division: the remainder is dropped, as in the baseline that Setup compared it
        // with.
        BigInteger s = 0;
        for (int i = 0; i < N; i++)
            s = _v[i] / _vPrice[i];
        return s;
    }

    // ---- parse

    [Benchmark(Baseline = true), BenchmarkCategory("Parse")]
    public SN Parse_Numerics()
    {
        SN s = 0;
        for (int i = 0; i < N; i++)
            s = SN.Parse(_text[i], CultureInfo.InvariantCulture);
        return s;
    }

    [Benchmark, BenchmarkCategory("Parse")]
    public BigInteger Parse_Game()
    {
        // Parses the same strings as the baseline, so both read equal digit counts.
        BigInteger s = 0;
        for (int i = 0; i < N; i++)
            s = new BigInteger(_text[i], 10);
        return s;
    }

    // ---- print

    [Benchmark(Baseline = true), BenchmarkCategory("Print")]
    public int Print_Numerics()
    {
        // Summing the lengths uses every string without keeping any of them alive.
        int n = 0;
        for (int i = 0; i < N; i++)
            n += _sn[i].ToString(CultureInfo.InvariantCulture).Length;
        return n;
    }

    [Benchmark, BenchmarkCategory("Print")]
    public int Print_Game()
    {
        int n = 0;
        for (int i = 0; i < N; i++)
            n += _v[i].ToString().Length;
        return n;
    }

    /// <summary>Adds the Target column: the ratio to the baseline that each category should stay within.</summary>
    private sealed class TargetConfig : ManualConfig
    {
        /// <summary>
        /// Adds the column only; the job, the memory diagnoser and the grouping come from the
        /// attributes on the benchmark class.
        /// </summary>
        public TargetConfig() => AddColumn(new TargetColumn());
    }

    private sealed class TargetColumn : IColumn
    {
        public string Id => nameof(TargetColumn);

        public string ColumnName => "Target";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        /// <summary>
        /// The cells hold text such as "&lt;= 1.20", not plain numbers.
        /// </summary>
        public bool IsNumeric => false;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Ratio to System.Numerics that the game's figure should stay within; results that fit 64 bits allocate nothing";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        /// <summary>
        /// Picks the target from the benchmark's category and, for parsing and printing, from its
        /// size; the style is not used, as no number is formatted.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // The baseline is what the ratio is measured against, so it has no target of its own.
            if (benchmarkCase.Descriptor.Baseline)
                return "-";
            string category = benchmarkCase.Descriptor.Categories.FirstOrDefault() ?? "";
            // A missing or non-integer parameter counts as 0 digits, which leaves Parse and Print
            // without a target.
            int digits = benchmarkCase.Parameters["Digits"] is int d ? d : 0;
            // The strings must match the BenchmarkCategory names above; an unknown one shows "-".
            // Parse at 60 digits shows "-", at 300 digits "<= 1.00".
            return category switch
            {
                "Add" or "Subtract" or "Compare" => "<= 1.20",
                "MultiplyByWord" or "DivideByWord" => "<= 1.00",
                "Parse" or "Print" => digits >= 300 ? "<= 1.00" : "-",
                _ => "-",
            };
        }

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}

/// <summary>
/// The short label of an amount (1.23aa): System.Numerics prints every digit and the shortener cuts them, the
/// game's <c>Symbolize</c> works out only the leading digits and the digit count. Up to the widest amounts.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 10, launchCount: 1)]
[IterationTime(120)]
public class BigIntegerSymbolizeBenchmarks
{
    private const int N = 64;

    [Params(9, 24, 60, 300, 670)]
    public int Digits;

    private BigInteger[] _v = null!;
    private SN[] _sn = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Fixed seed, so each size gets the same amounts on every run.
        var rnd = new Random(7);
        _v = new BigInteger[N];
        _sn = new SN[N];
        for (int i = 0; i < N; i++)
        {
            // For 670 this gives 668 to 670 digits, so the digit count varies among the amounts.
            int n = Math.Max(1, Digits - rnd.Next(0, 3));
            char[] c = new char[n];
            c[0] = (char)('1' + rnd.Next(9));
            for (int k = 1; k < n; k++)
                c[k] = (char)('0' + rnd.Next(10));
            _v[i] = new BigInteger(new string(c), 10);
            _sn[i] = SN.Parse(new string(c), CultureInfo.InvariantCulture);
            // Both routes must give the same label for each amount before either is timed.
            if (_v[i].Symbolize(2) != StringHelper.NumberSymbolize(_sn[i].ToString(CultureInfo.InvariantCulture), 2, false))
                throw new InvalidOperationException("the short labels differ at " + i);
        }
    }

    [Benchmark(Baseline = true)]
    public int PrintAllDigits_Numerics()
    {
        // The baseline's time includes printing the whole number, so it grows with Digits even
        // though the label stays short.
        int n = 0;
        for (int i = 0; i < N; i++)
            n += StringHelper.NumberSymbolize(_sn[i].ToString(CultureInfo.InvariantCulture), 2, false).Length;
        return n;
    }

    [Benchmark]
    public int Symbolize_Game()
    {
        int n = 0;
        for (int i = 0; i < N; i++)
            n += _v[i].Symbolize(2).Length;
        return n;
    }
}
