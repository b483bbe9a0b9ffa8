namespace Trivo.Game.Live.EcoDots;

using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Trivo.Engine.Rendering;
using Trivo.Game.App;

/// <summary>
/// Registers an impact with the partner's certificate service and fetches the certificate's image.
/// Every failure (no host set, refused, time-out, a body that is not the answer, an image that is not
/// a picture) gives null; nothing here throws to the caller.
/// </summary>
public sealed class EcoCertificateClient : IDisposable
{
    public const string CertificatePath = "/api/v1/certificate/add";
    public const int MaxImageBytes = 8 * 1024 * 1024;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(20);

    private readonly EcoDotsSettings _settings;
    private readonly HttpClient _http;

    public EcoCertificateClient(EcoDotsSettings settings)
    {
        _settings = settings;
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = RequestTimeout };
    }

    public EcoDotsSettings Settings => _settings;

    /// <summary>The request body, members in the partner's order.</summary>
    public static string SerializeBody(EcoSendData body) => JsonSerializer.Serialize(body);

    public EcoSendData Body(int allocation, string gamerTag) => new(_settings.AppToken, 1, allocation, gamerTag);

    /// <summary>POSTs the body; the certificate image's address on success, else null.</summary>
    public async Task<string?> RegisterAsync(EcoSendData body, CancellationToken cancel = default)
    {
        if (_settings.CertificateHost is not { } host) return null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(host, CertificatePath))
            {
                Content = new StringContent(SerializeBody(body), Encoding.UTF8, "application/json"),
            };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.TryAddWithoutValidation("auth-token", _settings.AuthToken);
            using var response = await _http.SendAsync(request, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            var bytes = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            var answer = JsonSerializer.Deserialize<EcoResponse>(bytes);
            string? url = answer?.CertificateImageUrl;
            return url != null && EcoDotsSettings.IsAllowedHost(url, out _) ? url : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            TrivoLogger.LogEcoDots("Certificate request failed: {0}", e.GetType().Name);
            return null;
        }
    }

    /// <summary>The certificate image as a texture, or null.</summary>
    public async Task<TextureData?> DownloadImageAsync(string url, CancellationToken cancel = default)
    {
        if (!EcoDotsSettings.IsAllowedHost(url, out var uri)) return null;
        try
        {
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > MaxImageBytes) return null;
            var bytes = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            return bytes.Length > MaxImageBytes ? null : PngDecoder.Decode(bytes, "certificate");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            TrivoLogger.LogEcoDots("Certificate image failed: {0}", e.GetType().Name);
            return null;
        }
    }

    public void Dispose() => _http.Dispose();
}
