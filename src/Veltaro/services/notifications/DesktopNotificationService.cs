using Tmds.DBus.Protocol;

namespace Veltaro.Notifications;

/// <summary>
/// Notices through org.freedesktop.Notifications on the session bus. The bus is reached the first time a notice
/// is sent or closed; with no bus or no notification service the notice is written to the log instead, with one
/// warning for the run. Calls never block the caller: each is a task on the connection's own threads.
/// </summary>
public sealed class DesktopNotificationService : INotificationService, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Veltaro";

    /// <summary>The "urgency" hint: 1 is normal.</summary>
    public const byte NormalUrgency = 1;

    private readonly string? _address;
    private readonly object _gate = new();
    private Task<DBusConnection?>? _connecting;
    private int _warned;

    /// <summary>A service on that bus address; null takes the session bus of the environment.</summary>
    public DesktopNotificationService(string? address = null) => _address = address ?? DBusAddress.Session;

    /// <summary>Warnings given so far (at most one a run).</summary>
    public int Warnings => Volatile.Read(ref _warned);

    public async Task<uint> NotifyAsync(uint replacesId, string title, string body)
    {
        DBusConnection? connection = await Connection().ConfigureAwait(false);
        if (connection != null)
        {
            try
            {
                return await connection.CallMethodAsync(NotifyMessage(connection, replacesId, title, body),
                    static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Warn("the notification service did not take the notice (" + e.Message + ")");
            }
        }
        GameDebug.Log("Notice: " + title + " | " + body);
        return 0;
    }

    public async System.Threading.Tasks.Task CloseAsync(uint id)
    {
        if (id == 0)
            return;
        DBusConnection? connection = await Connection().ConfigureAwait(false);
        if (connection == null)
            return;
        try
        {
            await connection.CallMethodAsync(CloseMessage(connection, id)).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException)
        {
            // the notice is gone already (closed by the player, or by a restarted service)
        }
        catch (Exception e)
        {
            Warn("the notification service did not close notice " + id + " (" + e.Message + ")");
        }
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, uint replacesId, string title, string body)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(replacesId);
        writer.WriteString(string.Empty); // no icon of our own: the desktop's look
        writer.WriteString(title);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        ArrayStart hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(NormalUrgency);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1); // the service's own display time
        return writer.CreateMessage();
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "CloseNotification", "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    private Task<DBusConnection?> Connection()
    {
        lock (_gate)
            return _connecting ??= Connect();
    }

    private async Task<DBusConnection?> Connect()
    {
        if (string.IsNullOrEmpty(_address))
        {
            Warn("there is no session bus; notices are written to the log");
            return null;
        }
        var connection = new DBusConnection(_address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return connection;
        }
        catch (Exception e)
        {
            connection.Dispose();
            Warn("the session bus could not be reached (" + e.Message + "); notices are written to the log");
            return null;
        }
    }

    private void Warn(string text)
    {
        if (Interlocked.Exchange(ref _warned, 1) == 0)
            GameDebug.LogWarning("Desktop notifications: " + text);
    }

    public void Dispose()
    {
        Task<DBusConnection?>? connecting;
        lock (_gate)
        {
            connecting = _connecting;
            _connecting = null;
        }
        if (connecting is { IsCompletedSuccessfully: true, Result: { } c })
            c.Dispose();
    }
}
