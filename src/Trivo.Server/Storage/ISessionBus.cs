namespace Trivo.Server.Storage;

/// <summary>
/// Tells the other server instances on the same database that a user started a session, so an
/// older connection of that user elsewhere is logged out.
/// </summary>
public interface ISessionBus : IAsyncDisposable
{
    /// <summary>Raised for sessions started on other instances: user id and session number.</summary>
    event Action<string, long>? SessionStarted;

    Task StartAsync(CancellationToken ct);

    /// <summary>Tells the others; it may return before they were told (a lost notice is tolerated, see above).</summary>
    Task PublishAsync(string userId, long epoch, CancellationToken ct);
}

/// <summary>One instance alone (SQLite): there is nobody else to tell.</summary>
public sealed class LocalSessionBus : ISessionBus
{
    public event Action<string, long>? SessionStarted { add { } remove { } }

    public Task StartAsync(CancellationToken ct) => Task.CompletedTask;

    public Task PublishAsync(string userId, long epoch, CancellationToken ct) => Task.CompletedTask;

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
