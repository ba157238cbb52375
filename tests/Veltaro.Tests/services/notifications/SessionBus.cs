using System.Diagnostics;
using Tmds.DBus.Protocol;
using Veltaro.Notifications;

namespace Veltaro.Tests.services.notifications;

/// <summary>A test that needs a private session bus; skipped, saying why, where dbus-daemon is not installed.</summary>
public sealed class SessionBusFactAttribute : FactAttribute
{
    public SessionBusFactAttribute()
    {
        if (SessionBus.DaemonPath == null)
            Skip = "dbus-daemon is not installed (Debian package dbus-daemon), so there is no session bus to test on";
    }
}

/// <summary>One notice or closing as the recording server heard it.</summary>
public sealed record HeardCall(string Member, string AppName, uint ReplacesId, string Title, string Body, byte? Urgency, uint Id);

/// <summary>
/// A private dbus-daemon on a socket in a temporary folder, with a recording notification server that owns
/// org.freedesktop.Notifications on it: it answers Notify with a fresh id (or the replaced one) and records every call.
/// </summary>
public sealed class SessionBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _folder;
    private readonly DBusConnection _server;
    private readonly Recorder _recorder = new();

    public static string? DaemonPath { get; } = Find();

    private static string? Find()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':').Append("/usr/bin"))
        {
            string path = Path.Combine(dir, "dbus-daemon");
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    public string Address { get; }

    public SessionBus()
    {
        _folder = Path.Combine(Path.GetTempPath(), "veltaro-bus-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        string config = Path.Combine(_folder, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={_folder}/bus</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        _daemon = Process.Start(new ProcessStartInfo(DaemonPath!, ["--config-file=" + config, "--nofork", "--print-address=1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // The address is read on a thread of its own: an asynchronous read waits for a pool thread, which a busy
        // parallel run may not have free within the wait. A daemon that printed nothing is stopped before its error
        // output is read, or that read would wait for it forever.
        string? address = null;
        var reader = new Thread(() => address = _daemon.StandardOutput.ReadLine()) { IsBackground = true };
        reader.Start();
        if (!reader.Join(TimeSpan.FromSeconds(30)) || string.IsNullOrEmpty(address))
        {
            try
            {
                _daemon.Kill();
                _daemon.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
            throw new InvalidOperationException("dbus-daemon printed no address: " + _daemon.StandardError.ReadToEnd());
        }
        Address = address.Trim();
        _server = new DBusConnection(Address);
        // The connection's steps finish on pool threads, which a busy parallel run hands out slowly: the waits are
        // long, and one that runs out says so instead of leaving a half-made bus to fail later.
        if (!_server.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(60)))
            throw new TimeoutException("the test bus did not connect within 60 s");
        _server.AddMethodHandler(_recorder);
        if (!_server.RequestNameAsync(DesktopNotificationService.ServiceName).Wait(TimeSpan.FromSeconds(60)))
            throw new TimeoutException("the test bus did not take the notification service's name within 60 s");
    }

    public IReadOnlyList<HeardCall> Heard
    {
        get
        {
            lock (_recorder.Calls)
                return _recorder.Calls.ToArray();
        }
    }

    public IEnumerable<HeardCall> Notices => Heard.Where(c => c.Member == "Notify");

    public IEnumerable<uint> Closed => Heard.Where(c => c.Member == "CloseNotification").Select(c => c.Id);

    /// <summary>Waits until the condition on what was heard holds (a bounded wait: the calls cross the bus).</summary>
    public bool WaitFor(Func<SessionBus, bool> condition, int ms = 20_000) => SpinWait.SpinUntil(() => condition(this), ms);

    public void Dispose()
    {
        _server.Dispose();
        try
        {
            _daemon.Kill();
            _daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _daemon.Dispose();
        Veltaro.Tests.framework.TestFolders.Remove(_folder);
    }

    private sealed class Recorder : IPathMethodHandler
    {
        public readonly List<HeardCall> Calls = new();
        private uint _next;

        public string Path => DesktopNotificationService.ObjectPath;

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            Message request = context.Request;
            if (request.InterfaceAsString != DesktopNotificationService.ServiceName)
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    Reader r = request.GetBodyReader();
                    string app = r.ReadString();
                    uint replaces = r.ReadUInt32();
                    r.ReadString();
                    string title = r.ReadString();
                    string body = r.ReadString();
                    r.ReadArrayOfString();
                    Dictionary<string, VariantValue> hints = r.ReadDictionaryOfStringToVariantValue();
                    r.ReadInt32();
                    uint id;
                    lock (Calls)
                    {
                        id = replaces != 0 ? replaces : ++_next;
                        byte? urgency = hints.TryGetValue("urgency", out VariantValue u) ? u.GetByte() : null;
                        Calls.Add(new HeardCall("Notify", app, replaces, title, body, urgency, id));
                    }
                    using MessageWriter writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    uint id = request.GetBodyReader().ReadUInt32();
                    lock (Calls)
                        Calls.Add(new HeardCall("CloseNotification", string.Empty, 0, string.Empty, string.Empty, null, id));
                    using MessageWriter writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return default;
        }
    }
}
