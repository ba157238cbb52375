namespace Veltaro;

/// <summary>
/// The steady flows of a country's goods, for the income line: every running building at the pace of the
/// production step (a cycle ends at the first step after it is due), each held to the share of its inputs the
/// country makes (the consumers of a good made short share it by what they ask), so a good's surplus is what it
/// gains a minute once the stocks have settled. Kept by its country and worked out on the production step's thread
/// under the economy lock; a steady step makes no objects.
/// </summary>
internal sealed class SteadyFlows
{
    /// <summary>Passes that hold the buildings to their inputs' shares; one more link of a chain settles each pass.</summary>
    public const int Passes = 8;

    private readonly Dictionary<int, int> _index = new();
    private readonly List<Building.RateTerm[]> _terms = new();
    private readonly List<double> _perMinute = new();
    private double[] _share = [];
    private double[] _supply = [], _demand = [], _asked = [];

    /// <summary>Works the flows out for the country's running buildings.</summary>
    public void Compute(Country country)
    {
        _terms.Clear();
        _perMinute.Clear();
        IReadOnlyList<Area> areas = country.Areas;
        for (int i = 0; i < areas.Count; i++)
        {
            if (!areas[i].IsUnlocked)
                continue;
            IReadOnlyList<Deed> deeds = areas[i].Deeds;
            for (int j = 0; j < deeds.Count; j++)
            {
                Deed d = deeds[j];
                if (!d.IsConstructed || !d.building.TryGetSteadyCycle(out Building.RateTerm[] terms, out long paced))
                    continue;
                _terms.Add(terms);
                // cycles a minute
                _perMinute.Add(60_000.0 / paced);
                foreach (Building.RateTerm t in terms)
                    _index.TryAdd(t.ProductId, _index.Count);
            }
        }
        int goods = _index.Count, buildings = _terms.Count;
        if (_supply.Length < goods)
        {
            _supply = new double[goods];
            _demand = new double[goods];
            _asked = new double[goods];
        }
        if (_share.Length < buildings)
            _share = new double[buildings];
        Array.Clear(_asked, 0, goods);
        for (int b = 0; b < buildings; b++)
        {
            _share[b] = 1;
            foreach (Building.RateTerm t in _terms[b])
            {
                if (t.Consumed)
                    _asked[_index[t.ProductId]] += t.PerCycleValue * _perMinute[b];
            }
        }
        for (int pass = 0; pass < Passes; pass++)
        {
            Sum(goods, buildings);
            bool changed = false;
            for (int b = 0; b < buildings; b++)
            {
                double share = 1;
                foreach (Building.RateTerm t in _terms[b])
                {
                    if (!t.Consumed)
                        continue;
                    int g = _index[t.ProductId];
                    if (_asked[g] > 0 && _supply[g] < _asked[g] * share)
                        share = _supply[g] / _asked[g];
                }
                if (share != _share[b])
                {
                    _share[b] = share;
                    changed = true;
                }
            }
            if (!changed)
                break;
        }
        Sum(goods, buildings);
    }

    private void Sum(int goods, int buildings)
    {
        Array.Clear(_supply, 0, goods);
        Array.Clear(_demand, 0, goods);
        for (int b = 0; b < buildings; b++)
        {
            double pace = _perMinute[b] * _share[b];
            foreach (Building.RateTerm t in _terms[b])
            {
                int g = _index[t.ProductId];
                if (t.Consumed)
                    _demand[g] += t.PerCycleValue * pace;
                else
                    _supply[g] += t.PerCycleValue * pace;
            }
        }
    }

    /// <summary>What the good gains a minute in the steady state (0 when it is all used or not made).</summary>
    public double Surplus(int productId) =>
        _index.TryGetValue(productId, out int g) && g < _supply.Length ? Math.Max(0, _supply[g] - _demand[g]) : 0;
}
