namespace Trivo.Game.Live.EcoDots;

using Trivo.Engine.Rendering;
using Trivo.Game.Profile;

/// <summary>
/// Registering the chosen impact and fetching its certificate. The choice is stored before the
/// request goes out and the certificate's address as soon as the partner answers, so a failure or a
/// time-out keeps the choice for a later try, and a later try after a registration only fetches the
/// image instead of registering a second time. The network work runs off the main thread;
/// <see cref="Poll"/> applies its outcome on the main thread.
/// </summary>
public sealed class EcoCertificateFlow
{
    public enum Outcome
    {
        Running = 0,
        Shown = 1,
        Failed = 2,
    }

    private readonly EcoDotsData _data;
    private readonly EcoCertificateClient _client;
    private Task<(string? Url, TextureData? Image)>? _work;

    public EcoCertificateFlow(EcoDotsData data, EcoCertificateClient client)
    {
        _data = data;
        _client = client;
    }

    public bool Busy => _work != null;
    public TextureData? Certificate { get; private set; }

    /// <summary>Sends the choice (or, once registered, only fetches the certificate); ignored while a try runs.</summary>
    public void Start(int allocation, string gamerTag)
    {
        if (_work != null) return;
        string registered = _data.CertificateImageUrl;
        if (registered.Length == 0 && _data.PendingAllocation != allocation) _data.SetPendingAllocation(allocation);
        var body = _client.Body(allocation, gamerTag);
        _work = Task.Run(async () =>
        {
            string? url = registered.Length > 0 ? registered : await _client.RegisterAsync(body).ConfigureAwait(false);
            if (url == null) return ((string?)null, (TextureData?)null);
            return (url, await _client.DownloadImageAsync(url).ConfigureAwait(false));
        });
    }

    /// <summary>On the main thread: the outcome of the running try, taken once it has finished.</summary>
    public Outcome Poll()
    {
        if (_work == null) return Outcome.Failed;
        if (!_work.IsCompleted) return Outcome.Running;
        var (url, image) = _work.IsCompletedSuccessfully ? _work.Result : (null, null);
        _work = null;
        if (url != null && _data.CertificateImageUrl != url) _data.SetRegistered(url);
        if (image == null) return Outcome.Failed;
        Certificate = image;
        return Outcome.Shown;
    }

    /// <summary>Waits for the running try (tests and shut-down); true when it finished in time.</summary>
    public bool Wait(TimeSpan timeout) => _work == null || ((IAsyncResult)_work).AsyncWaitHandle.WaitOne(timeout);
}
