namespace Veltaro.Notifications;

/// <summary>
/// The desktop's notification service as the game uses it: show a notice (replacing an earlier one by the id the
/// service gave it) and close one. It cannot schedule; <see cref="GameNotification"/> keeps the times.
/// </summary>
public interface INotificationService
{
    /// <summary>Shows a notice; answers the service's id for it (0 when nothing was shown).</summary>
    Task<uint> NotifyAsync(uint replacesId, string title, string body);

    /// <summary>Closes a notice shown earlier (this run or a past one); an unknown id is ignored.</summary>
    System.Threading.Tasks.Task CloseAsync(uint id);
}
