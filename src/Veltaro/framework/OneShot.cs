namespace Veltaro;

/// <summary>
/// Runs a callback kept for one answer: it is taken out of its field first, so a callback that asks again may
/// leave a new one there, and one that throws is logged instead of breaking the caller's frame.
/// </summary>
public static class OneShot
{
    /// <summary>Clears <paramref name="callback"/> and runs what it held (nothing when empty); <paramref name="owner"/> names it in the log.</summary>
    public static void Run(ref Action? callback, string owner)
    {
        Action? cb = callback;
        callback = null;
        if (cb == null)
            return;
        try
        {
            cb();
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, owner + " callback");
        }
    }

    /// <summary>Clears <paramref name="callback"/> and runs what it held with <paramref name="arg"/>; <paramref name="owner"/> names it in the log.</summary>
    public static void Run<T>(ref Action<T>? callback, T arg, string owner)
    {
        Action<T>? cb = callback;
        callback = null;
        if (cb == null)
            return;
        try
        {
            cb(arg);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, owner + " callback");
        }
    }
}
