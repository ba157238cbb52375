using System.Globalization;

namespace Veltaro.Status.Components;

/// <summary>How the boost widgets print their numbers: at most two decimals, invariant ("2X", "2.5X", "-50%").</summary>
public static class BoostText
{
    /// <summary>The number with at most two decimals, trailing zeros dropped.</summary>
    public static string Number(float v) => float.IsFinite(v) ? v.ToString("0.##", CultureInfo.InvariantCulture) : "0";

    /// <summary>A factor: "2X".</summary>
    public static string Factor(float v) => Number(v) + "X";

    /// <summary>A share: "30%".</summary>
    public static string Percent(float v) => Number(v) + "%";

    /// <summary>The bonus of the industry-chain offer in whole percent, rounded: 1 product at 0.29 gives 29.</summary>
    public static int ChainPercent(int producing, float factor) =>
        float.IsFinite(factor) ? (int)Math.Clamp(Math.Round(producing * 100.0 * factor, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue) : 0;

    /// <summary>A clock text "hh:mm:ss" of whole seconds ("00:00:00" at or below 0).</summary>
    public static string Clock(long seconds) => TimeHelper.ConvertToTimeString(seconds, true);
}
