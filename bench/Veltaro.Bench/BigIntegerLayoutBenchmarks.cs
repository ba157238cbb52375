/*
 * Compares four big-number implementations on the same amounts and prices. BenchmarkDotNet runs
 * Setup for each Digits value; it builds one pair of arrays per implementation from shared texts
 * and stops the run if a candidate's sum, product or ordering differs from System.Numerics. The
 * benchmarks then only read those arrays, and each category has one method per implementation with
 * the System.Numerics one as baseline. A new candidate needs its own arrays, its checks in Setup
 * and a method in every category.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using SN = System.Numerics.BigInteger;

namespace Veltaro.Bench;

/// <summary>
/// The layouts the game's number was chosen from: 256 amounts of a given size (digits) added, multiplied by a
/// price, compared, parsed from and printed to their decimal text. System.Numerics.BigInteger is the
/// baseline; the game's type, a fixed 70-word layout and a range-checked wrapper over System.Numerics
/// are measured against it. The game's own figures against their targets are in BigIntegerBenchmarks.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 10, launchCount: 1)]
[IterationTime(120)]
public class BigIntegerLayoutBenchmarks
{
    /// <summary>
    /// Operations per benchmark call; reported times and allocations are for the whole batch.
    /// </summary>
    private const int N = 256;

    /// <summary>Decimal digits of the amounts: early game, mid game (beyond 64 bits), late game.</summary>
    [Params(9, 24, 60)]
    public int Digits;

    /// <summary>
    /// All arrays run parallel: index i is the same amount, or the same price, in every
    /// representation.
    /// </summary>
    private string[] _text = null!;
    private SN[] _sn = null!, _snPrice = null!;
    private BigInteger[] _v = null!, _vPrice = null!;
    private Fixed70[] _f = null!, _fPrice = null!;
    private NumericsWrapper[] _w = null!, _wPrice = null!;

    [GlobalSetup]
    public void Setup()
    {
        // With the same seed and order of draws as BigIntegerBenchmarks.Setup, equal Digits values
        // give the same amounts and prices there and here, so keep the two loops in step.
        var rnd = new Random(42);
        _text = new string[N];
        string[] price = new string[N];
        for (int i = 0; i < N; i++)
        {
            // Sizes vary by up to two digits: 60 gives amounts of 58 to 60 digits.
            _text[i] = BigIntegerBenchmarks.RandomDigits(rnd, Digits - rnd.Next(0, 3));
            price[i] = BigIntegerBenchmarks.RandomDigits(rnd, 1 + rnd.Next(0, 6)); // a unit price of up to six digits
        }
        _sn = _text.Select(s => SN.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        _snPrice = price.Select(s => SN.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        _v = _text.Select(s => new BigInteger(s, 10)).ToArray();
        _vPrice = price.Select(s => new BigInteger(s, 10)).ToArray();
        // Fixed70 needs one word for a 9-digit amount, three for 24 digits and seven for 60, but
        // each object still holds an array of 70.
        _f = _text.Select(Fixed70.Parse).ToArray();
        _fPrice = price.Select(Fixed70.Parse).ToArray();
        _w = _text.Select(NumericsWrapper.Parse).ToArray();
        _wPrice = price.Select(NumericsWrapper.Parse).ToArray();

        // Every candidate must compute the same numbers, or its timing means nothing.
        for (int i = 0; i < N; i++)
        {
            int j = (i + 1) % N;
            // The expected text comes from System.Numerics and is compared with each candidate's
            // own output, so parsing and printing are checked along with the arithmetic.
            string sum = (_sn[i] + _sn[j]).ToString(CultureInfo.InvariantCulture);
            string product = (_sn[i] * _snPrice[i]).ToString(CultureInfo.InvariantCulture);
            Check(sum, (_v[i] + _v[j]).ToString(), (_f[i] + _f[j]).ToString(), (_w[i] + _w[j]).ToString());
            Check(product, (_v[i] * _vPrice[i]).ToString(), (_f[i] * _fPrice[i]).ToString(), (_w[i] * _wPrice[i]).ToString());
            // The baseline's answer is the reference for the three candidates, compared on
            // neighbouring amounts.
            bool less = _sn[i] < _sn[j];
            if ((_v[i] < _v[j]) != less || (_f[i] < _f[j]) != less || (_w[i] < _w[j]) != less)
                throw new InvalidOperationException("comparison differs at " + i);
        }
    }

    /// <summary>
    /// Takes any number of candidates and throws at the first mismatch; the message shows the value
    /// but not which candidate printed it.
    /// </summary>
    private static void Check(string expected, params string[] actual)
    {
        foreach (string a in actual)
        {
            if (a != expected)
                throw new InvalidOperationException($"candidate printed {a}, expected {expected}");
        }
    }

    // ---- add

    [Benchmark(Baseline = true), BenchmarkCategory("Add")]
    public SN Add_Numerics()
    {
        // Overwritten in the first pass; it is set only so that the compiler accepts the return.
        SN s = 0;
        for (int i = 0; i < N; i++)
            s = _sn[i] + _sn[(i + 1) % N];
        // The returned result keeps the JIT from removing the loop.
        return s;
    }

    [Benchmark, BenchmarkCategory("Add")]
    public BigInteger Add_Game()
    {
        BigInteger s = 0;
        for (int i = 0; i < N; i++)
            s = _v[i] + _v[(i + 1) % N];
        return s;
    }

    [Benchmark, BenchmarkCategory("Add")]
    public Fixed70 Add_Fixed70()
    {
        // Allocates one extra object and its 70-word array per call, small beside the 256 results
        // of the loop.
        Fixed70 s = new();
        for (int i = 0; i < N; i++)
            s = _f[i] + _f[(i + 1) % N];
        return s;
    }

    [Benchmark, BenchmarkCategory("Add")]
    public NumericsWrapper Add_Wrapper()
    {
        // The wrapper has no parameterless constructor, so an existing element serves as the
        // starting value and is replaced at once.
        NumericsWrapper s = _w[0];
        for (int i = 0; i < N; i++)
            s = _w[i] + _w[(i + 1) % N];
        return s;
    }

    // ---- multiply (amount x unit price)

    [Benchmark(Baseline = true), BenchmarkCategory("Multiply")]
    public SN Mul_Numerics()
    {
        // All four methods of this category use the amount and price at the same index, the
        // products Setup compared.
        SN s = 0;
        for (int i = 0; i < N; i++)
            s = _sn[i] * _snPrice[i];
        return s;
    }

    [Benchmark, BenchmarkCategory("Multiply")]
    public BigInteger Mul_Game()
    {
        BigInteger s = 0;
        for (int i = 0; i < N; i++)
            s = _v[i] * _vPrice[i];
        return s;
    }

    [Benchmark, BenchmarkCategory("Multiply")]
    public Fixed70 Mul_Fixed70()
    {
        Fixed70 s = new();
        for (int i = 0; i < N; i++)
            s = _f[i] * _fPrice[i];
        return s;
    }

    [Benchmark, BenchmarkCategory("Multiply")]
    public NumericsWrapper Mul_Wrapper()
    {
        NumericsWrapper s = _w[0];
        for (int i = 0; i < N; i++)
            s = _w[i] * _wPrice[i];
        return s;
    }

    // ---- compare

    [Benchmark(Baseline = true), BenchmarkCategory("Compare")]
    public int Cmp_Numerics()
    {
        // Counting the true results keeps each comparison in use; all four methods pair an amount
        // with the one seven places on.
        int c = 0;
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

    [Benchmark, BenchmarkCategory("Compare")]
    public int Cmp_Fixed70()
    {
        // Comparing starts at the longer operand's top used word and allocates nothing, so the
        // unused words cost no steps.
        int c = 0;
        for (int i = 0; i < N; i++)
            c += _f[i] < _f[(i + 7) % N] ? 1 : 0;
        return c;
    }

    [Benchmark, BenchmarkCategory("Compare")]
    public int Cmp_Wrapper()
    {
        // Only forwards to System.Numerics; no object is made and no range is checked.
        int c = 0;
        for (int i = 0; i < N; i++)
            c += _w[i] < _w[(i + 7) % N] ? 1 : 0;
        return c;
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
        BigInteger s = 0;
        for (int i = 0; i < N; i++)
            s = new BigInteger(_text[i], 10);
        return s;
    }

    [Benchmark, BenchmarkCategory("Parse")]
    public Fixed70 Parse_Fixed70()
    {
        // Parsing takes nine digits at a time, so a 60-digit amount needs seven groups.
        Fixed70 s = new();
        for (int i = 0; i < N; i++)
            s = Fixed70.Parse(_text[i]);
        return s;
    }

    [Benchmark, BenchmarkCategory("Parse")]
    public NumericsWrapper Parse_Wrapper()
    {
        // Measures SN.Parse plus the wrapper object and its range check.
        NumericsWrapper s = _w[0];
        for (int i = 0; i < N; i++)
            s = NumericsWrapper.Parse(_text[i]);
        return s;
    }

    // ---- print

    [Benchmark(Baseline = true), BenchmarkCategory("Print")]
    public int Print_Numerics()
    {
        // The summed lengths make every printed string count towards the result.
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

    [Benchmark, BenchmarkCategory("Print")]
    public int Print_Fixed70()
    {
        // Each call copies all 70 words before dividing, so even a 9-digit amount pays for the
        // full width.
        int n = 0;
        for (int i = 0; i < N; i++)
            n += _f[i].ToString().Length;
        return n;
    }

    [Benchmark, BenchmarkCategory("Print")]
    public int Print_Wrapper()
    {
        // Forwards to the same System.Numerics call as the baseline, so any gap between the two is
        // the cost of the extra layer.
        int n = 0;
        for (int i = 0; i < N; i++)
            n += _w[i].ToString().Length;
        return n;
    }
}
