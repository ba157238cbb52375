namespace Veltaro;

/// <summary>The answer of buying a country with coins: the coin price asked (paid when done).</summary>
public sealed class CountryUnlockOutcome : ActionOutcome
{
    public CountryUnlockOutcome(ActionRefusal refusal, int coins, Country? country)
        : base(refusal, refusal is ActionRefusal.None or ActionRefusal.NotEnoughMoney ? new BigInteger(coins) : null)
    {
        Coins = refusal is ActionRefusal.None or ActionRefusal.NotEnoughMoney ? coins : 0;
        Country = country;
    }

    /// <summary>The coin price paid (done) or asked (short of coins); 0 otherwise.</summary>
    public int Coins { get; }

    public Country? Country { get; }
}
