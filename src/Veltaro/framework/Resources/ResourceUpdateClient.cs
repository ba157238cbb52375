using System.Net.Http.Json;
using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>The update service's reply to a resource check.</summary>
public sealed class CheckResponse
{
    [JsonPropertyName("version")] public int version { get; set; }
    [JsonPropertyName("items")] public List<CheckItem> items { get; set; } = new();
    [JsonPropertyName("baseUrl")] public string baseUrl { get; set; } = string.Empty;
    [JsonPropertyName("size")] public long size { get; set; }
}

/// <summary>One packed item to fetch: its file name, its size and the SHA-256 of its bytes (hex).</summary>
public sealed class CheckItem
{
    [JsonPropertyName("name")] public string name { get; set; } = string.Empty;
    [JsonPropertyName("size")] public long size { get; set; }
    [JsonPropertyName("sha256")] public string sha256 { get; set; } = string.Empty;
}

/// <summary>How the resource updater talks to its service; tests give it a fake.</summary>
public interface IResourceUpdateClient
{
    Task<CheckResponse?> CheckAsync(Uri address, IReadOnlyDictionary<string, string> form, CancellationToken cancel);

    /// <summary>The bytes at the address, refusing more than <paramref name="maxBytes"/>.</summary>
    Task<byte[]> DownloadAsync(Uri address, long maxBytes, CancellationToken cancel);
}

/// <summary>The update service over HTTPS with a time-out.</summary>
public sealed class HttpResourceUpdateClient : IResourceUpdateClient, IDisposable
{
    private readonly HttpClient _http;

    public HttpResourceUpdateClient(TimeSpan? timeout = null) =>
        _http = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(15) };

    public async Task<CheckResponse?> CheckAsync(Uri address, IReadOnlyDictionary<string, string> form, CancellationToken cancel)
    {
        using var content = new FormUrlEncodedContent(form);
        using HttpResponseMessage reply = await _http.PostAsync(address, content, cancel).ConfigureAwait(false);
        reply.EnsureSuccessStatusCode();
        return await reply.Content.ReadFromJsonAsync<CheckResponse>(cancel).ConfigureAwait(false);
    }

    public async Task<byte[]> DownloadAsync(Uri address, long maxBytes, CancellationToken cancel)
    {
        using HttpResponseMessage reply = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        reply.EnsureSuccessStatusCode();
        if (reply.Content.Headers.ContentLength > maxBytes)
            throw new InvalidDataException("The item is larger than announced");
        await using Stream body = await reply.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes)
                throw new InvalidDataException("The item is larger than announced");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public void Dispose() => _http.Dispose();
}
