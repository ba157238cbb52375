namespace Veltaro;

/// <summary>A prize of a country's sequence offered by a timed button: the country and the reward it pays.</summary>
public interface ICountryPrize
{
    int sid { get; }
    int countryId { get; }
    int rewardId { get; }
    Reward? Reward { get; }
}
