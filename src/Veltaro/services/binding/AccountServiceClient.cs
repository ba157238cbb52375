using System.Text;
using System.Text.Json;

[assembly: Veltaro.DeclaresConfigVars(typeof(Veltaro.Binding.AccountServiceClient))]

namespace Veltaro.Binding;

/// <summary>
/// The account service's two mobile-number calls: ask for a verification code, then confirm the number with it.
/// Each is an HTTPS form post to the configured address (none is shipped, and without one binding stays off) with a
/// time-out; the certificate is checked as usual, a reply larger than 64 KiB or not 2xx fails, and neither the
/// number, the code nor the access token is ever written to the log. The calls return tasks and never block a frame.
/// </summary>
public static class AccountServiceClient
{
    // one host's service settings, sign-in answers, test seams and the client that carries its requests
    private sealed class State
    {
        public ConfigVar? ServiceUrl;
        public ConfigVar? GameId;
        public ConfigVar? ProjectField;
        public ConfigVar? TimeoutSeconds;
        public AppConfig AppCfg = new();
        public bool IsPlayerMobileBound;
        public string XToken = string.Empty;
        public HttpMessageHandler? Handler;
        public readonly object Gate = new();
        public HttpClient? Http;
        public bool BadAddressLogged;
    }

    private static State S => GameContext.Current.Part<State>();

    [ConfigVar(Name = "account.url", DefaultValue = "", Description = "the account service's HTTPS address; empty keeps mobile binding off")]
    public static ConfigVar? serviceUrl { get => S.ServiceUrl; set => S.ServiceUrl = value; }

    [ConfigVar(Name = "account.game", DefaultValue = "", Description = "the game's identifier at the account service")]
    public static ConfigVar? gameId { get => S.GameId; set => S.GameId = value; }

    [ConfigVar(Name = "account.projectfield", DefaultValue = "", Description = "the form field that carries the project id (left out when empty)")]
    public static ConfigVar? projectField { get => S.ProjectField; set => S.ProjectField = value; }

    [ConfigVar(Name = "account.timeout", DefaultValue = "10", Description = "seconds an account-service request may take")]
    public static ConfigVar? timeoutSeconds { get => S.TimeoutSeconds; set => S.TimeoutSeconds = value; }

    public const string ApplyPath = "/game/v2/sdk/bind-mobile/apply";
    public const string LoginPath = "/game/v2/sdk/bind-mobile/login";
    public const string ApplyAction = "game-sdk-bind-mobile-apply";
    public const string LoginAction = "game-sdk-bind-mobile-login";
    public const string TokenHeader = "U-AUTH-TOKEN";
    public const string PackageName = "veltaro";
    public const string ProjectId = "veltaro";
    public const string PlatformId = "100";

    /// <summary>Most bytes of a reply that are read; a longer one fails.</summary>
    public const int MaxReplyBytes = 64 * 1024;

    /// <summary>The app configuration the sign-in gives: whether the service offers binding.</summary>
    public sealed class AppConfig
    {
        public bool bindMobile = true;
    }

    public static AppConfig appCfg { get => S.AppCfg; set => S.AppCfg = value; }

    /// <summary>The player's number is bound (set by a successful confirmation and by the sign-in).</summary>
    public static bool isPlayerMobileBound
    {
        get => Volatile.Read(ref S.IsPlayerMobileBound);
        set => Volatile.Write(ref S.IsPlayerMobileBound, value);
    }

    /// <summary>The access token of the account sign-in; empty when there is none.</summary>
    public static string xToken { get => S.XToken; set => S.XToken = value; }

    /// <summary>What carries the requests; the system's (with its certificate checks) unless a test gives another.</summary>
    public static HttpMessageHandler? handler { get => S.Handler; set => S.Handler = value; }

    /// <summary>The clock of the "localDateTime" field: the device's UTC clock as the host hands it in.</summary>
    public static DateTime utcNow => GameContext.Current.DeviceUtc();

    /// <summary>An address is configured, so the service can be asked.</summary>
    public static bool IsConfigured => BaseAddress() != null;

    /// <summary>The configured address when it is an absolute HTTPS address; anything else is logged once and ignored.</summary>
    internal static Uri? BaseAddress()
    {
        State s = S;
        string text = s.ServiceUrl?.Value ?? string.Empty;
        if (text.Length == 0)
            return null;
        if (Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeHttps)
            return uri;
        if (!s.BadAddressLogged)
        {
            s.BadAddressLogged = true;
            GameDebug.LogWarning("account.url is not an https address; mobile binding stays off");
        }
        return null;
    }

    private static TimeSpan Timeout
    {
        get
        {
            float s = timeoutSeconds?.FloatValue ?? 10;
            return TimeSpan.FromSeconds(s > 0 && s <= 120 ? s : 10);
        }
    }

    private static HttpClient Http
    {
        get
        {
            State s = S;
            lock (s.Gate)
            {
                if (s.Http == null)
                {
                    s.Http = s.Handler != null ? new HttpClient(s.Handler, disposeHandler: false) : new HttpClient();
                    s.Http.Timeout = Timeout;
                }
                return s.Http;
            }
        }
    }

    /// <summary>Asks the service to text a verification code to the number.</summary>
    public static Task<bool> MobileApply(string mobile) => Call(ApplyPath, ApplyAction, mobile, null);

    /// <summary>Confirms the number with the code; on success the number counts as bound.</summary>
    public static async Task<bool> MobileLogin(string mobile, string verifyCode)
    {
        State s = S;
        bool ok = await Call(LoginPath, LoginAction, mobile, verifyCode).ConfigureAwait(false);
        if (ok)
            Volatile.Write(ref s.IsPlayerMobileBound, true);
        return ok;
    }

    /// <summary>The form of a call, fields in the service's order.</summary>
    internal static List<KeyValuePair<string, string>> Form(string action, string mobile, string? verifyCode)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("packageName", PackageName),
            new("deviceId", BundledResourceUpdater.InstallId()),
        };
        string field = projectField?.Value ?? string.Empty;
        if (field.Length > 0)
            form.Add(new(field, ProjectId));
        form.Add(new("appVersion", typeof(AccountServiceClient).Assembly.GetName().Version?.ToString() ?? "0"));
        form.Add(new("platformId", PlatformId));
        form.Add(new("localDateTime", utcNow.ToUniversalTime().ToString("r", CultureInfo.InvariantCulture)));
        form.Add(new("action", action));
        form.Add(new("mobile", mobile));
        if (verifyCode != null)
            form.Add(new("verifyCode", verifyCode));
        return form;
    }

    private static async Task<bool> Call(string path, string action, string mobile, string? verifyCode)
    {
        Uri? address = BaseAddress();
        if (address == null)
        {
            GameDebug.LogWarning("The account service has no address; " + action + " is not sent");
            return false;
        }
        try
        {
            var target = new Uri(address, path + "?game=" + Uri.EscapeDataString(gameId?.Value ?? string.Empty));
            using var request = new HttpRequestMessage(HttpMethod.Post, target);
            request.Content = new FormUrlEncodedContent(Form(action, mobile, verifyCode));
            string token = xToken;
            if (!string.IsNullOrEmpty(token))
                request.Headers.TryAddWithoutValidation(TokenHeader, token);
            using HttpResponseMessage reply = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
            {
                GameDebug.LogWarning(">> " + action + ": HTTP " + ((int)reply.StatusCode).ToString(CultureInfo.InvariantCulture));
                return false;
            }
            string? text = await ReadCapped(reply.Content).ConfigureAwait(false);
            if (text == null)
            {
                GameDebug.LogWarning(">> " + action + ": the reply is larger than " + MaxReplyBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
                return false;
            }
            int code = ReadCode(text);
            // the reply's code only: its message may repeat what the player typed
            GameDebug.Log(">> " + action + ": code " + code.ToString(CultureInfo.InvariantCulture));
            return code == 0;
        }
        catch (TaskCanceledException)
        {
            GameDebug.LogWarning(">> " + action + ": no answer within " + Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            return false;
        }
        catch (Exception e)
        {
            // the exception's type and message only, never the request
            GameDebug.LogWarning(">> " + action + ": " + e.GetType().Name + " " + e.Message);
            return false;
        }
    }

    private static async Task<string?> ReadCapped(HttpContent content)
    {
        if (content.Headers.ContentLength > MaxReplyBytes)
            return null;
        await using Stream body = await content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new byte[MaxReplyBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = await body.ReadAsync(buffer.AsMemory(total)).ConfigureAwait(false)) > 0)
            total += n;
        return total > MaxReplyBytes ? null : Encoding.UTF8.GetString(buffer, 0, total);
    }

    /// <summary>The reply's "code" (0 is success); -1 when the reply cannot be read or has no whole-number code.</summary>
    public static int ReadCode(string text)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("code", out JsonElement code)
                && code.ValueKind == JsonValueKind.Number && code.TryGetInt32(out int value))
                return value;
        }
        catch (JsonException)
        {
        }
        GameDebug.LogWarning(">> the account service's reply could not be read");
        return -1;
    }

    /// <summary>Forgets the state, the client and the test's handler (tests simulate launches).</summary>
    internal static void Reset()
    {
        State s = S;
        lock (s.Gate)
        {
            s.Http?.Dispose();
            s.Http = null;
        }
        s.Handler = null;
        s.AppCfg = new AppConfig();
        isPlayerMobileBound = false;
        s.XToken = string.Empty;
        s.BadAddressLogged = false;
    }
}
