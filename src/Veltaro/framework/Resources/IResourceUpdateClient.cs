using System.Net.Http.Json;
using System.Text.Json.Serialization;

namespace Veltaro;

/// <summary>How the resource updater talks to its service; tests give it a fake.</summary>
public interface IResourceUpdateClient
{
    Task<CheckResponse?> CheckAsync(Uri address, IReadOnlyDictionary<string, string> form, CancellationToken cancel);

    /// <summary>The bytes at the address, refusing more than <paramref name="maxBytes"/>.</summary>
    Task<byte[]> DownloadAsync(Uri address, long maxBytes, CancellationToken cancel);
}
