namespace Veltaro;

/// <summary>A timed free prize of a country: the reward it pays and how long the player waits for it.</summary>
public sealed class FreePrize : Sample
{
    /// <summary>The country it belongs to.</summary>
    public int countryId;

    /// <summary>The kind of prize (the timed free prize is kind 0).</summary>
    public int typeId;

    /// <summary>The <see cref="Reward"/> it pays.</summary>
    public int rewardId;

    /// <summary>Seconds the player waits for it.</summary>
    public int seconds;

    public override string IdentifierBasePrefs => "FPZ";
}
