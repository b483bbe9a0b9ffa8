namespace Trivo.Server.Storage;

using Microsoft.Extensions.Logging;
using System.Threading.Channels;
using Npgsql;

/// <summary>
/// Session notices over PostgreSQL LISTEN/NOTIFY. The listening connection is reopened after a
/// failure; a notice lost meanwhile only leaves an older connection logged in until it reconnects.
/// PostgreSQL commits notifying transactions one at a time, so the notices of sessions begun
/// together (a connect storm) are sent together, by one statement.
/// </summary>
public sealed class PostgresSessionBus : ISessionBus
{
    private const string Channel = "trivo_sessions";
    private const int MaxNotices = 512;

    private readonly string _instanceId;
    private readonly ILogger _logger;
    private readonly NpgsqlDataSource _source;
    private readonly CancellationTokenSource _stop = new();
    private readonly Channel<string> _outbox = System.Threading.Channels.Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _send;
    private Task? _listen;

    public PostgresSessionBus(string connectionString, string instanceId, ILogger logger)
    {
        _instanceId = instanceId;
        _logger = logger;
        _source = NpgsqlDataSource.Create(connectionString);
        _send = Task.Run(SendLoopAsync);
    }

    public event Action<string, long>? SessionStarted;

    public async Task StartAsync(CancellationToken ct)
    {
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _listen = Task.Run(() => ListenAsync(ready), CancellationToken.None);
        await ready.Task.WaitAsync(ct);
    }

    private async Task ListenAsync(TaskCompletionSource ready)
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await using var c = await _source.OpenConnectionAsync(_stop.Token);
                c.Notification += (_, e) => OnNotice(e.Payload);
                await using (var cmd = new NpgsqlCommand("LISTEN " + Channel, c)) await cmd.ExecuteNonQueryAsync(_stop.Token);
                ready.TrySetResult();
                while (!_stop.IsCancellationRequested) await c.WaitAsync(_stop.Token);
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                _logger.LogWarning(e, "Session notices: listening connection failed; reopening");
                try { await Task.Delay(1000, _stop.Token); } catch (OperationCanceledException) { break; }
            }
        }
        ready.TrySetResult();
    }

    private void OnNotice(string payload)
    {
        // instance:epoch:user — the user id is last because it is the only part that could hold a colon.
        var parts = payload.Split(':', 3);
        if (parts.Length != 3 || parts[0] == _instanceId || !long.TryParse(parts[1], out long epoch)) return;
        SessionStarted?.Invoke(parts[2], epoch);
    }

    /// <summary>
    /// Queues the notice: it goes out with the next statement, beside the others waiting, so an
    /// identification is not answered later for it.
    /// </summary>
    public Task PublishAsync(string userId, long epoch, CancellationToken ct)
    {
        if (!_outbox.Writer.TryWrite($"{_instanceId}:{epoch}:{userId}")) throw new ObjectDisposedException(nameof(PostgresSessionBus));
        return Task.CompletedTask;
    }

    private async Task SendLoopAsync()
    {
        var batch = new List<string>(MaxNotices);
        while (await _outbox.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxNotices && _outbox.Reader.TryRead(out var n)) batch.Add(n);
            try
            {
                await using var cmd = _source.CreateCommand("SELECT pg_notify(@channel, p) FROM unnest(@payloads) AS p");
                cmd.Parameters.AddWithValue("channel", Channel);
                cmd.Parameters.AddWithValue("payloads", batch.ToArray());
                await cmd.ExecuteNonQueryAsync(_stop.Token);
            }
            catch (Exception e) when (!_stop.IsCancellationRequested)
            {
                // As with a notice missed while listening: the older connections stay until they reconnect.
                _logger.LogWarning(e, "Session notices: {Count} could not be sent", batch.Count);
            }
            catch (Exception)
            {
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _outbox.Writer.TryComplete();
        // Notices already asked for still go out, unless the database does not answer.
        await Task.WhenAny(_send, Task.Delay(TimeSpan.FromSeconds(5)));
        await _stop.CancelAsync();
        await _send;
        if (_listen != null) await _listen;
        await _source.DisposeAsync();
        _stop.Dispose();
    }
}
