namespace Veltaro.Notifications;

/// <summary>
/// What the notices read from other features, set where the features are put together: the timed free prize due
/// soonest in any country (none until the prizes say otherwise) and the desktop service (the session bus unless a
/// test gives another).
/// </summary>
public static class NotificationHooks
{
    // one host's hooks: the prizes' answer and the service
    private sealed class State
    {
        public Func<SoonestPrize?>? SoonestPrize;
        public INotificationService? Service;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>The soonest timed free prize of any country, or null when no country has one left.</summary>
    public static Func<SoonestPrize?>? soonestPrize { get => S.SoonestPrize; set => S.SoonestPrize = value; }

    /// <summary>The notification service; the desktop's on the session bus when unset.</summary>
    public static INotificationService? service { get => S.Service; set => S.Service = value; }

    /// <summary>The clock the notices are timed by: the device's UTC clock as the host hands it in.</summary>
    public static DateTime Now => GameContext.Current.DeviceUtc();

    internal static SoonestPrize? SoonestPrize()
    {
        try
        {
            return soonestPrize?.Invoke();
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "The soonest timed prize");
            return null;
        }
    }

    /// <summary>Forgets every hook (tests simulate launches).</summary>
    internal static void Reset()
    {
        State s = S;
        s.SoonestPrize = null;
        (s.Service as IDisposable)?.Dispose();
        s.Service = null;
    }
}
