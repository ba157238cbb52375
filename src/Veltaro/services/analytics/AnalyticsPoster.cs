using System.Text;

[assembly: Veltaro.DeclaresConfigVars(typeof(Veltaro.Analytics.AnalyticsPoster))]

namespace Veltaro.Analytics;

/// <summary>
/// Forwards every analytics event to the analytics endpoint, one HTTPS post at a time in the order the events came,
/// from a background task. Off while its address is empty; after more than 10 failed posts it switches itself off for
/// the run. The queue holds at most <see cref="MaxQueued"/> events (the oldest are dropped beyond that).
/// </summary>
public static class AnalyticsPoster
{
    // one host's forwarder: its address, queue, counters, post task and the test's handler
    private sealed class State
    {
        public ConfigVar? AnalyticsUrl;
        public readonly object Locker = new();
        public readonly Queue<PostData> Datas = new();
        public bool Initialized;
        public int ErrCount;
        public int Dropped;
        public PostTask? Task;
        public HttpMessageHandler? Handler;
    }

    private static State S => GameContext.Current.Part<State>();

    [ConfigVar(Name = "analytics.url", DefaultValue = "", Description = "the analytics endpoint's HTTPS address; empty keeps the forwarder off")]
    public static ConfigVar? analyticsUrl { get => S.AnalyticsUrl; set => S.AnalyticsUrl = value; }

    public const int MaxQueued = 256;
    public const int MaxFailures = 10;

    /// <summary>Most bytes of a reply that are read (the reply is not used).</summary>
    public const int MaxReplyBytes = 64 * 1024;

    public readonly record struct PostData(string eventName, string eventData);

    /// <summary>What carries the posts; the system's (with its certificate checks) unless a test gives another.</summary>
    public static HttpMessageHandler? handler { get => S.Handler; set => S.Handler = value; }

    public static bool isInitialized => Volatile.Read(ref S.Initialized);

    public static int errCount => Volatile.Read(ref S.ErrCount);

    public static int Queued
    {
        get
        {
            State s = S;
            lock (s.Locker)
                return s.Datas.Count;
        }
    }

    /// <summary>The endpoint when it is an absolute HTTPS address; empty, or anything else, keeps the forwarder off.</summary>
    internal static Uri? Address()
    {
        string text = analyticsUrl?.Value ?? string.Empty;
        if (text.Length == 0)
            return null;
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeHttps && string.IsNullOrEmpty(uri.Query))
            return uri;
        GameDebug.LogWarning("analytics.url is not an https address without a query; the analytics forwarder stays off");
        return null;
    }

    /// <summary>Starts the forwarder once, when an address is configured.</summary>
    public static void Init()
    {
        State s = S;
        if (Volatile.Read(ref s.Initialized) || Address() is not { } address)
            return;
        lock (s.Locker)
            s.Datas.Clear();
        s.Task = new PostTask(address, s.Handler);
        AnalyticsHelper.OnCustomEvent += OnCustomEvent;
        Volatile.Write(ref s.Initialized, true);
    }

    /// <summary>An event's fields as form text, in the dictionary's order, each value URL-encoded.</summary>
    public static string FormText(IReadOnlyDictionary<string, object> fields)
    {
        var sb = new StringBuilder();
        foreach ((string key, object value) in fields)
        {
            if (sb.Length > 0)
                sb.Append('&');
            sb.Append(Uri.EscapeDataString(key)).Append('=')
              .Append(Uri.EscapeDataString(Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty));
        }
        return sb.ToString();
    }

    private static void OnCustomEvent(string eventName, IReadOnlyDictionary<string, object> eventData)
    {
        var data = new PostData(eventName, FormText(eventData));
        State s = S;
        lock (s.Locker)
        {
            if (s.Datas.Count >= MaxQueued)
            {
                s.Datas.Dequeue();
                if (s.Dropped++ == 0)
                    GameDebug.LogWarning("The analytics queue is full; the oldest events are dropped");
            }
            s.Datas.Enqueue(data);
        }
    }

    /// <summary>The frame's step: switches off after too many failures, else starts the next post when none runs.</summary>
    public static void Step()
    {
        State s = S;
        if (!Volatile.Read(ref s.Initialized) || s.Task is not { } task || !MultiThreadManager.IsActive)
            return;
        if (Volatile.Read(ref s.ErrCount) > MaxFailures)
        {
            GameDebug.LogError("Cancel post Analytics");
            AnalyticsHelper.OnCustomEvent -= OnCustomEvent;
            Volatile.Write(ref s.Initialized, false);
            lock (s.Locker)
                s.Datas.Clear();
            return;
        }
        if (task.isRunning)
            return;
        lock (s.Locker)
        {
            if (s.Datas.Count == 0)
                return;
            PostData next = s.Datas.Dequeue();
            task.eventName = next.eventName;
            task.eventData = next.eventData;
        }
        MultiThreadManager.AddAsyncTask(task);
    }

    /// <summary>
    /// The one post task: the event's name in the query with the package and install ids, its fields as the body.
    /// It runs on a pool thread that knows no host, so it keeps the host that made it: the install id is read from
    /// that host's store and a failure is counted on that host's forwarder.
    /// </summary>
    public sealed class PostTask : BaseAsyncTask
    {
        private readonly Uri _address;
        private readonly HttpClient _http;
        private readonly EngineContext _host;
        private readonly State _owner;
        public readonly string querystr;
        public string eventName = string.Empty;
        public string eventData = string.Empty;

        public PostTask(Uri address, HttpMessageHandler? handler)
        {
            _host = EngineContext.Current;
            _owner = S;
            _address = address;
            _http = handler != null ? new HttpClient(handler, disposeHandler: false) : new HttpClient();
            _http.Timeout = TimeSpan.FromSeconds(15);
            querystr = "packageName=" + Uri.EscapeDataString(Binding.AccountServiceClient.PackageName);
        }

        public override void Close() => _http.CancelPendingRequests();

        public override void Run()
        {
            using EngineContext.Scope host = EngineContext.Enter(_host);
            try
            {
                var url = new Uri(_address + "?" + querystr + "&eventName=" + Uri.EscapeDataString(eventName));
                // the install id travels in the body, not in the address
                string body = "deviceId=" + Uri.EscapeDataString(BundledResourceUpdater.InstallId()) + (eventData.Length > 0 ? "&" + eventData : string.Empty);
                using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
                content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
                using HttpResponseMessage reply = _http.Send(new HttpRequestMessage(HttpMethod.Post, url) { Content = content }, HttpCompletionOption.ResponseHeadersRead);
                if (!reply.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref _owner.ErrCount);
                    return;
                }
                using Stream s = reply.Content.ReadAsStream();
                var buffer = new byte[8192];
                long total = 0;
                int n;
                while ((n = s.Read(buffer, 0, buffer.Length)) > 0 && (total += n) <= MaxReplyBytes)
                {
                }
            }
            catch (Exception)
            {
                Interlocked.Increment(ref _owner.ErrCount);
            }
        }
    }

    /// <summary>Switches the forwarder off and forgets its state (tests simulate launches).</summary>
    internal static void Reset()
    {
        State s = S;
        if (Volatile.Read(ref s.Initialized))
            AnalyticsHelper.OnCustomEvent -= OnCustomEvent;
        Volatile.Write(ref s.Initialized, false);
        lock (s.Locker)
            s.Datas.Clear();
        Volatile.Write(ref s.ErrCount, 0);
        s.Dropped = 0;
        s.Task = null;
        s.Handler = null;
    }
}
