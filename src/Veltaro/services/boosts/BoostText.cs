namespace Veltaro.Status.Components;

/// <summary>
/// How the boost widgets print their numbers: at most two decimals with the language's decimal separator, and a
/// multiplier always as "x2" ("x2.5", "x2,5" in German), as the texts write it ("Prices x2").
/// </summary>
public static class BoostText
{
    /// <summary>The number with at most two decimals, trailing zeros dropped.</summary>
    public static string Number(float v) => float.IsFinite(v) ? v.ToString("0.##", GlobalLocalisation.NumberFormat) : "0";

    /// <summary>A factor: "x2".</summary>
    public static string Factor(float v) => "x" + Number(v);

    /// <summary>A whole factor: "x3".</summary>
    public static string Factor(int v) => "x" + v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A share: "30%".</summary>
    public static string Percent(float v) => Number(v) + "%";

    /// <summary>The bonus of the industry-chain offer in whole percent, rounded: 1 product at 0.29 gives 29.</summary>
    public static int ChainPercent(int producing, float factor) =>
        float.IsFinite(factor) ? (int)Math.Clamp(Math.Round(producing * 100.0 * factor, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue) : 0;

    /// <summary>A clock text "hh:mm:ss" of whole seconds ("00:00:00" at or below 0).</summary>
    public static string Clock(long seconds) => TimeHelper.ConvertToTimeString(seconds, true);
}
