using System.Collections;
using System.Globalization;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>The income a country earned while it was not active, as computed when its processor started.</summary>
public sealed record OfflineOffer(int CountryId, BigInteger Rewards, long CountedMilliseconds, long OfflineMilliseconds)
{
    /// <summary>Only a positive reward for more than one minute is offered to the player.</summary>
    public bool WorthOffering => Rewards.Sign > 0 && CountedMilliseconds > 60000;

    public int CountedSeconds => (int)Math.Min(int.MaxValue, CountedMilliseconds / 1000);
}
