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

    /// <summary>
    /// Warns when a prize of the same country and kind earlier in the sample list has a sid not below this one: the
    /// prizes are offered in list order and skipped below the sid claimed last, so such a prize would never come.
    /// </summary>
    public override void OnLoad()
    {
        int before = int.MinValue;
        foreach (FreePrize p in ItemManager?.GetListAll<FreePrize>() ?? [])
        {
            if (ReferenceEquals(p, this))
                break;
            if (p.countryId == countryId && p.typeId == typeId)
                before = p.sid;
        }
        if (before >= sid)
            GameDebug.LogWarning("FreePrize " + sid + " of country " + countryId + " comes after " + before + " in the list: sids must ascend, or it is never offered");
        if (rewardId <= 0)
            GameDebug.LogWarning("FreePrize " + sid + " of country " + countryId + " names no reward; it cannot be opened");
    }
}
