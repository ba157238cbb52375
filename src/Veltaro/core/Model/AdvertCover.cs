namespace Veltaro;

/// <summary>
/// How much of a build or unlock price a watched advert covers: the configured share (advertCoverShare) of it, the
/// player paying the rest from the money held. A share of 1 makes the advert pay it all; below 1 the advert is a
/// shortcut for a player already close to the price, so each price stays a goal.
/// </summary>
public static class AdvertCover
{
    private static GameConfiguration Cfg => Game.cfg ?? new GameConfiguration();

    /// <summary>What the player still pays of <paramref name="price"/> with an advert, by the configured share.</summary>
    public static BigInteger PlayerPart(BigInteger price) => PlayerPart(price, Cfg.advertCoverShare);

    /// <summary>What the player still pays of <paramref name="price"/> when an advert covers <paramref name="share"/> of it (held between 0 and 1).</summary>
    public static BigInteger PlayerPart(BigInteger price, float share)
    {
        if (price.Sign <= 0)
            return new BigInteger();
        float s = float.IsNaN(share) ? 1f : Math.Clamp(share, 0f, 1f);
        int covered = (int)MathF.Round(s * 1000f);
        return price - price * covered / 1000;
    }

    /// <summary>Whether <paramref name="held"/> money is enough for the player's part of <paramref name="price"/>.</summary>
    public static bool Reaches(BigInteger held, BigInteger price) => held >= PlayerPart(price);
}
