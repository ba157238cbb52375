namespace Veltaro;

/// <summary>Helpers for applying float multipliers to big amounts.</summary>
public static class EconomyMath
{
    /// <summary>
    /// The multiplier in hundredths, rounded half away from zero (1.5 gives 150, -0.5 gives -50, 1.005 gives 100
    /// because the float is just below 1.005). Exact for every float: a float times 100 is exact in a double. A
    /// value that is not a finite number gives 100 (no change) with a logged error; one beyond the int64 range
    /// saturates.
    /// </summary>
    public static long FloatValue100(float v)
    {
        if (!float.IsFinite(v))
        {
            GameDebug.LogError("Multiplier " + v + " is not a number; 1 used");
            return 100;
        }
        double hundredths = Math.Round((double)v * 100.0, MidpointRounding.AwayFromZero);
        if (hundredths >= long.MaxValue)
            return long.MaxValue;
        if (hundredths <= long.MinValue)
            return long.MinValue;
        return (long)hundredths;
    }

    /// <summary>
    /// The multiplier in thousandths, cut toward zero after multiplying in single precision, as the income sums
    /// use it: 1.15 gives 1150 (the float just below 1.15 times 1000 rounds to 1150 in single precision, where a
    /// double product would cut it to 1149). Not a finite number gives 1000 (no change) with a logged error;
    /// beyond the int64 range saturates.
    /// </summary>
    public static long Thousandths(float v)
    {
        if (!float.IsFinite(v))
        {
            GameDebug.LogError("Multiplier " + v + " is not a number; 1 used");
            return 1000;
        }
        float product = (float)(v * 1000f);
        if (product >= 9.2233715E18f)
            return long.MaxValue;
        if (product <= -9.2233715E18f)
            return long.MinValue;
        return (long)product;
    }

    /// <summary>A float cut toward zero to an int32 (a science's seconds, a boost factor): saturating, 0 for not a number.</summary>
    public static int TruncateToInt(float v)
    {
        if (float.IsNaN(v))
            return 0;
        if (v >= int.MaxValue)
            return int.MaxValue;
        if (v <= int.MinValue)
            return int.MinValue;
        return (int)v;
    }
}
