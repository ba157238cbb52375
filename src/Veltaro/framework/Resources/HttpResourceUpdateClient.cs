/*
 * Posts the check form and reads the JSON reply, then fetches item bytes into memory under a size
 * cap, both through one HttpClient. Failures surface as exceptions in the returned task, which the
 * updater's coroutine inspects once it completes.
 */
using System.Net.Http.Json;
using System.Text.Json.Serialization;

namespace Veltaro;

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
        // ContentLength is null when the server sends no length, and null > maxBytes is false, so
        // the loop below has to count as well.
        if (reply.Content.Headers.ContentLength > maxBytes)
            throw new InvalidDataException("The item is larger than announced");
        await using Stream body = await reply.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            // Tested before the write, so the buffer stays within the cap: with maxBytes 100000,
            // 81920 held and 20000 more read make 101920, which throws.
            if (buffer.Length + n > maxBytes)
                throw new InvalidDataException("The item is larger than announced");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public void Dispose() => _http.Dispose();
}
