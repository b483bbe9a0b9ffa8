/*
 * Listens to the session bus while the host runs and, when the registry names a local connection
 * with an older session, has UserService send it the logout.
 */
namespace Trivo.Server.Users;

using Microsoft.Extensions.Hosting;
using Trivo.Server.Router;
using Trivo.Server.Storage;

/// <summary>Logs out the local connection of a user whose newer session began on another instance.</summary>
public sealed class SessionNotices(ISessionBus bus, ConnectionRegistry registry, UserService users) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        // Subscribed before the bus starts, so a notice arriving during the start is handled.
        bus.SessionStarted += OnSessionStarted;
        await bus.StartAsync(cancellationToken);
    }

    private void OnSessionStarted(string userId, long epoch)
    {
        if (registry.SessionStartedElsewhere(userId, epoch) is { } older) _ = users.LogOutAsync(older, userId);
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        bus.SessionStarted -= OnSessionStarted;
        return Task.CompletedTask;
    }
}
