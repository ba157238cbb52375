/*
 * Stateless helpers that look up per-level curve values, log bad points and parse cycle-length
 * factors.
 */
namespace Veltaro;

internal static class CurveMath
{
    /// <summary>
    /// Levels count from 1 and are clamped: with three points, level 0 gives points[0] and level 9
    /// gives points[2].
    /// </summary>
    public static BigInteger ByLevel(BigInteger[] points, int level) =>
        points.Length == 0 ? new BigInteger(1) : points[Math.Clamp(level - 1, 0, points.Length - 1)];

    /// <summary>
    /// Only logs; the points stay unchanged and nothing is thrown.
    /// </summary>
    public static void CheckPoints(Sample curve, BigInteger[] points)
    {
        if (points.Length == 0)
            GameDebug.LogError(curve + " has no points");
        for (int i = 0; i < points.Length; i++)
        {
            if (points[i].IsNegative)
                GameDebug.LogError(curve + ": point " + i + " is negative");
        }
    }

    /// <summary>A cycle-length factor: a positive int32.</summary>
    public static bool TryReadFactor(string text, out int factor) => AmountText.TryReadId(text, out factor);
}
