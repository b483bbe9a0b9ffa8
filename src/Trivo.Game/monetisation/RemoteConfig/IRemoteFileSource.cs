namespace Trivo.Game.Monetisation.RemoteConfig;

/// <summary>Where the configuration files are downloaded from.</summary>
public interface IRemoteFileSource
{
    /// <summary>
    /// The whole body of the file at <paramref name="remotePath"/> (below the base path), or null when
    /// the request failed, was refused, broke off or would be longer than <paramref name="maxBytes"/>.
    /// Never throws.
    /// </summary>
    Task<byte[]?> FetchAsync(string remotePath, int maxBytes, CancellationToken cancel);
}
