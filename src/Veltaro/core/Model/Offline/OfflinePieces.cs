namespace Veltaro;

/// <summary>
/// The offline window cut at the country's effect ends, paid piece by piece (each at most
/// <see cref="CountryProduction.MaxOfflinePiece"/>), at the rates and prices of each piece's end.
/// </summary>
public sealed class OfflinePieces
{
    private readonly Country _c;
    private readonly List<Product> _products;
    private readonly List<long> _slots;
    private readonly long _ms;
    private int _i;
    private long _last;
    private BigInteger _rewards = new();
    private BigInteger _online = new();
    private long _counted;

    public OfflinePieces(Country c, List<Product> products, long now, long ms)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(products);
        _c = c;
        _products = products;
        _ms = ms < 0 ? 0 : ms;
        _slots = _ms > 0 ? c.GetOfflineTimeSlots(now, _ms) : new List<long>();
        _slots.Add(now);
        _slots.Sort();
        _last = now - _ms;
    }

    /// <summary>Pays the next piece; false when none is left.</summary>
    public bool Next()
    {
        while (_i < _slots.Count)
        {
            long s = _slots[_i++];
            if (s <= _last)
                continue;
            long piece = Math.Min(s - _last, CountryProduction.MaxOfflinePiece);
            _last = s;
            // The rates and the money they give are taken under one hold of the lock, so a production step
            // cannot recompute the rates in between.
            lock (_c.EconomyLock)
            {
                _c.CalculateInputOutputPerMinute(s, _products);
                BigInteger perMinute = CountryProduction.CalculateMontyPerMinute(_c, _products, s - 1, SellingPriceType.OfflineReward);
                _rewards += perMinute * piece / 60000;
                // the same piece at the prices of play, for the share the offer pays
                _online += CountryProduction.CalculateMontyPerMinute(_c, _products, s - 1, SellingPriceType.OnlineSale) * piece / 60000;
            }
            _counted += piece;
            return true;
        }
        return false;
    }

    public OfflineOffer Result => new(_c.sid, _rewards, _counted, _ms) { OnlineEquivalent = _online };
}
