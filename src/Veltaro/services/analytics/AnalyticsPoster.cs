using System.Globalization;
using System.Text;

namespace Veltaro.Analytics;

/// <summary>
/// Forwards every analytics event to the analytics endpoint, one HTTPS post at a time in the order the events came,
/// from a background task. Off while its address is empty; after more than 10 failed posts it switches itself off for
/// the run. The queue holds at most <see cref="MaxQueued"/> events (the oldest are dropped beyond that).
/// </summary>
public static class AnalyticsPoster
{
    [ConfigVar(Name = "analytics.url", DefaultValue = "", Description = "the analytics endpoint's HTTPS address; empty keeps the forwarder off")]
    public static ConfigVar? analyticsUrl;

    public const int MaxQueued = 256;
    public const int MaxFailures = 10;

    /// <summary>Most bytes of a reply that are read (the reply is not used).</summary>
    public const int MaxReplyBytes = 64 * 1024;

    public readonly record struct PostData(string eventName, string eventData);

    private static readonly object Locker = new();
    private static readonly Queue<PostData> Datas = new();
    private static volatile bool _initialized;
    private static int _errCount;
    private static int _dropped;
    private static PostTask? _task;

    /// <summary>What carries the posts; the system's (with its certificate checks) unless a test gives another.</summary>
    public static HttpMessageHandler? handler;

    public static bool isInitialized => _initialized;

    public static int errCount => Volatile.Read(ref _errCount);

    public static int Queued
    {
        get
        {
            lock (Locker)
                return Datas.Count;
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
        if (_initialized || Address() is not { } address)
            return;
        lock (Locker)
            Datas.Clear();
        _task = new PostTask(address, handler);
        AnalyticsHelper.OnCustomEvent += OnCustomEvent;
        _initialized = true;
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
        lock (Locker)
        {
            if (Datas.Count >= MaxQueued)
            {
                Datas.Dequeue();
                if (_dropped++ == 0)
                    GameDebug.LogWarning("The analytics queue is full; the oldest events are dropped");
            }
            Datas.Enqueue(data);
        }
    }

    /// <summary>The frame's step: switches off after too many failures, else starts the next post when none runs.</summary>
    public static void Step()
    {
        if (!_initialized || _task == null || !MultiThreadManager.IsActive)
            return;
        if (errCount > MaxFailures)
        {
            GameDebug.LogError("Cancel post Analytics");
            AnalyticsHelper.OnCustomEvent -= OnCustomEvent;
            _initialized = false;
            lock (Locker)
                Datas.Clear();
            return;
        }
        if (_task.isRunning)
            return;
        lock (Locker)
        {
            if (Datas.Count == 0)
                return;
            PostData next = Datas.Dequeue();
            _task.eventName = next.eventName;
            _task.eventData = next.eventData;
        }
        MultiThreadManager.AddAsyncTask(_task);
    }

    internal static void CountFailure() => Interlocked.Increment(ref _errCount);

    /// <summary>The one post task: the event's name in the query with the package and install ids, its fields as the body.</summary>
    public sealed class PostTask : BaseAsyncTask
    {
        private readonly Uri _address;
        private readonly HttpClient _http;
        public readonly string querystr;
        public string eventName = string.Empty;
        public string eventData = string.Empty;

        public PostTask(Uri address, HttpMessageHandler? handler)
        {
            _address = address;
            _http = handler != null ? new HttpClient(handler, disposeHandler: false) : new HttpClient();
            _http.Timeout = TimeSpan.FromSeconds(15);
            querystr = "packageName=" + Uri.EscapeDataString(Binding.AccountServiceClient.PackageName);
        }

        public override void Close() => _http.CancelPendingRequests();

        public override void Run()
        {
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
                    CountFailure();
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
                CountFailure();
            }
        }
    }

    /// <summary>Switches the forwarder off and forgets its state (tests simulate launches).</summary>
    internal static void Reset()
    {
        if (_initialized)
            AnalyticsHelper.OnCustomEvent -= OnCustomEvent;
        _initialized = false;
        lock (Locker)
            Datas.Clear();
        Volatile.Write(ref _errCount, 0);
        _dropped = 0;
        _task = null;
        handler = null;
    }
}
