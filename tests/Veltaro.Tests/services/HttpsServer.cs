using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Veltaro.Tests.services;

/// <summary>One request as the server saw it.</summary>
public sealed record SeenRequest(string Method, string Path, string Query, string? ContentType, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// An HTTPS server in the test process (Kestrel on 127.0.0.1, a free port) with a certificate made for the test;
/// clients trust it only through <see cref="TrustingHandler"/>, so the system's certificate checks stay as shipped.
/// It records every request and answers as <see cref="Respond"/> says (a JSON success by default). A test class
/// shares one server (a class fixture) and <see cref="Reset"/>s it before each test.
/// </summary>
public sealed class HttpsServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly List<SeenRequest> _seen = new();
    private int _inFlight;
    private int _mostInFlight;

    public X509Certificate2 Certificate { get; }

    public Uri BaseAddress { get; }

    /// <summary>The answer to each request; the request is recorded first.</summary>
    public Func<HttpContext, System.Threading.Tasks.Task> Respond { get; set; } = Success;

    private static System.Threading.Tasks.Task Success(HttpContext ctx) => ctx.Response.WriteAsync("{\"code\":0,\"msg\":\"ok\"}");

    /// <summary>Forgets the requests seen and answers with a success again, for the next test.</summary>
    public void Reset()
    {
        lock (_seen)
            _seen.Clear();
        Respond = Success;
        Volatile.Write(ref _mostInFlight, 0);
    }

    public HttpsServer()
    {
        Certificate = SharedCertificate.Value;
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(Certificate)));
        builder.Logging.ClearProviders();
        _app = builder.Build();
        _app.Run(async ctx =>
        {
            int now = Interlocked.Increment(ref _inFlight);
            InterlockedMax(ref _mostInFlight, now);
            try
            {
                using var reader = new StreamReader(ctx.Request.Body);
                string body = await reader.ReadToEndAsync();
                var headers = ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
                lock (_seen)
                    _seen.Add(new SeenRequest(ctx.Request.Method, ctx.Request.Path.Value ?? string.Empty, ctx.Request.QueryString.Value ?? string.Empty,
                        ctx.Request.ContentType, headers, body));
                await Respond(ctx);
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        });
        _app.StartAsync().GetAwaiter().GetResult();
        string address = _app.Services.GetService(typeof(Microsoft.AspNetCore.Hosting.Server.IServer)) is Microsoft.AspNetCore.Hosting.Server.IServer server
            ? server.Features.Get<IServerAddressesFeature>()!.Addresses.First()
            : throw new InvalidOperationException("no server");
        BaseAddress = new Uri(address);
    }

    public IReadOnlyList<SeenRequest> Seen
    {
        get
        {
            lock (_seen)
                return _seen.ToArray();
        }
    }

    /// <summary>The most requests the server was handling at one time.</summary>
    public int MostAtOnce => Volatile.Read(ref _mostInFlight);

    /// <summary>A handler that accepts this server's certificate and no other (the system's checks are not loosened).</summary>
    public HttpMessageHandler TrustingHandler()
    {
        string expected = Certificate.GetCertHashString();
        return new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, cert, _, _) => cert != null && cert.GetCertHashString() == expected,
            },
        };
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }

    // one certificate for every server of the run: making the key is most of a server's start
    private static readonly Lazy<X509Certificate2> SharedCertificate = new(MakeCertificate);

    private static X509Certificate2 MakeCertificate()
    {
        using RSA key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(2));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)_app).Dispose();
    }
}
