namespace Trivo.Game.Monetisation.RemoteConfig;

using System.Net.Http.Headers;
using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// Downloads configuration files from the remote file host over HTTP(S) into memory. A body that
/// says it is longer than allowed is not read; one that turns out longer is cut off and refused;
/// one that ends before its announced length is refused.
/// </summary>
public sealed class HttpRemoteFileSource : IRemoteFileSource, IDisposable
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    private readonly HttpClient _http;

    /// <param name="host">The file host's address ("https://cdn.example/"); the base path is added here.</param>
    public HttpRemoteFileSource(Uri host)
    {
        BaseAddress = new Uri(host.AbsoluteUri.EndsWith('/') ? host : new Uri(host.AbsoluteUri + "/"), RemoteConfigFiles.BasePath);
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = RequestTimeout };
    }

    /// <summary>The host's address with "trivo/dist/" after it.</summary>
    public Uri BaseAddress { get; }

    public async Task<byte[]?> FetchAsync(string remotePath, int maxBytes, CancellationToken cancel)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(BaseAddress, remotePath));
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            long? announced = response.Content.Headers.ContentLength;
            if (announced > maxBytes) return null;
            await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes) return null;
                buffer.Write(chunk, 0, read);
            }
            if (announced is { } length && buffer.Length != length) return null;
            return buffer.ToArray();
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            TrivoLogger.LogWarning(LogTags.Network, "Download of {0} failed: {1}", remotePath, e.GetType().Name);
            return null;
        }
    }

    public void Dispose() => _http.Dispose();
}
