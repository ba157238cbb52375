using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;

namespace Veltaro.Bench;

/// <summary>
/// The production step of <see cref="ProductionStepBench"/>'s country with a leader on every one of its 200
/// buildings (cycles x0.9, outputs x1.1), looked up by id each step as the building does; compare the mean per
/// building with the unled step: <see cref="LedStep"/> does more work (shorter cycles, larger outputs), while
/// <see cref="NeutralLedStep"/>'s leaders change nothing, so it differs from the unled step by the lookups alone. Also the leader record of 1,000 leaders written into memory, as the background
/// writer does.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 15, launchCount: 1)]
public class LeaderBench
{
    private BenchCountry _country = null!;
    private readonly Dictionary<int, SrcInputOutputs> _rates = new();
    private static readonly BigInteger Zero = new();
    private LeaderManager _record = null!;
    private LeaderManager _effective = null!;
    private LeaderManager _neutral = null!;
    private long _time;

    [GlobalSetup]
    public void Setup()
    {
        _country = new BenchCountry();
        _effective = LeaderManager.CreateDetached();
        _neutral = LeaderManager.CreateDetached();
        foreach (Deed d in _country.Deeds)
        {
            var l = new Leader { skillIds = [99901, 99902], countryId = 69901, deedId = d.sid, deletable = true };
            _effective.AddMade(l, _country.Samples);
            _neutral.AddMade(new Leader { sid = l.sid, skillIds = [99903], countryId = 69901, deedId = d.sid }, _country.Samples);
            d.building.leaderId = l.sid;
        }
        _country.Economy.Leaders = _effective;
        _record = LeaderManager.CreateDetached();
        for (int i = 0; i < 1000; i++)
            _record.AddMade(new Leader { name = "leader.name_" + (i % 30), skillIds = [99901, 99902], countryId = 69901, factoryIds = [49901, 49902], deletable = true }, _country.Samples);
        _time = 1;
        for (int i = 0; i < 600; i++)
            LedStep();
        int led = _country.Deeds.Count(d => d.building.leader != null);
        Console.WriteLine($"// {_country.Deeds.Count} buildings, {led} led");
    }

    [GlobalCleanup]
    public void Cleanup() => _country.Dispose();

    [Benchmark(Baseline = true)]
    public int LedStep()
    {
        _country.Economy.Leaders = _effective;
        return Step();
    }

    /// <summary>Every building led by a leader whose only skill is x1: the step's own work, plus the lookups.</summary>
    [Benchmark]
    public int NeutralLedStep()
    {
        _country.Economy.Leaders = _neutral;
        return Step();
    }

    private int Step()
    {
        _time += 500;
        lock (_country.Economy.EconomyLock)
        {
            foreach (SrcInputOutputs e in _rates.Values)
            {
                e.consume = Zero;
                e.product = Zero;
                e.rC = Zero;
                e.rP = Zero;
            }
            List<Deed> deeds = _country.Deeds;
            for (int i = 0; i < deeds.Count; i++)
                deeds[i].building.CalculateInputOutputPerMinute(_time, _rates);
            foreach (Product p in _country.Products)
            {
                if (_rates.TryGetValue(p.sid, out SrcInputOutputs? e))
                    p.SetRates(e.consume, e.product, e.rC, e.rP);
            }
            int saved = 0;
            for (int i = 0; i < deeds.Count; i++)
            {
                if (deeds[i].building.TryProduce(_time))
                {
                    deeds[i].UpdatePlayerPrefs();
                    saved++;
                }
            }
            return saved;
        }
    }

    /// <summary>200 lookups of a leader by id: the part of the step the leaders add.</summary>
    [Benchmark]
    public float Lookups()
    {
        float sum = 0;
        List<Deed> deeds = _country.Deeds;
        for (int i = 0; i < deeds.Count; i++)
            sum += _country.Economy.Leaders!.GetLeaderById(deeds[i].building.leaderId)!.cycleTimeMultiplyer;
        return sum;
    }

    /// <summary>The record of 1,000 leaders written into memory.</summary>
    [Benchmark]
    public long Write1000()
    {
        using BufferWriter w = BufferWriter.CreateMemory();
        _record.Write(w);
        return w.Position();
    }
}
