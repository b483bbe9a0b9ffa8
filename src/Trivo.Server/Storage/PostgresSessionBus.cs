/*
 * Carries session notices between server instances through one PostgreSQL channel. StartAsync
 * launches a background loop that holds a listening connection and raises SessionStarted for
 * notices from other instances; PublishAsync sends over a separate pooled command. StartAsync must
 * run before notices can arrive, and DisposeAsync stops the loop before it closes the pool.
 */
namespace Trivo.Server.Storage;

using Microsoft.Extensions.Logging;
using Npgsql;

/// <summary>
/// Session notices over PostgreSQL LISTEN/NOTIFY. The listening connection is reopened after a
/// failure; a notice lost meanwhile only leaves an older connection logged in until it reconnects.
/// </summary>
public sealed class PostgresSessionBus(string connectionString, string instanceId, ILogger logger) : ISessionBus
{
    private const string Channel = "trivo_sessions";

    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);
    private readonly CancellationTokenSource _stop = new();
    private Task? _listen;

    public event Action<string, long>? SessionStarted;

    public async Task StartAsync(CancellationToken ct)
    {
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The loop ends through _stop, not ct; ct limits just the wait for the first LISTEN.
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
                // Attached before LISTEN so that the first notice already has a handler.
                c.Notification += (_, e) => OnNotice(e.Payload);
                await using (var cmd = new NpgsqlCommand("LISTEN " + Channel, c)) await cmd.ExecuteNonQueryAsync(_stop.Token);
                // Does nothing after a reopening, when the result is already set.
                ready.TrySetResult();
                while (!_stop.IsCancellationRequested) await c.WaitAsync(_stop.Token);
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                logger.LogWarning(e, "Session notices: listening connection failed; reopening");
                try { await Task.Delay(1000, _stop.Token); } catch (OperationCanceledException) { break; }
            }
        }
        // Releases StartAsync if the loop ends before it ever listened.
        ready.TrySetResult();
    }

    private void OnNotice(string payload)
    {
        // instance:epoch:user — the user id is last because it is the only part that could hold a colon.
        var parts = payload.Split(':', 3);
        // PostgreSQL also delivers an instance's own notices, which are dropped here. "a1:7:u:9"
        // splits into instance a1, epoch 7 and user "u:9", so an instance id must not contain a
        // colon.
        if (parts.Length != 3 || parts[0] == instanceId || !long.TryParse(parts[1], out long epoch)) return;
        SessionStarted?.Invoke(parts[2], epoch);
    }

    public async Task PublishAsync(string userId, long epoch, CancellationToken ct)
    {
        // The function form takes parameters, which the NOTIFY statement does not.
        await using var cmd = _source.CreateCommand("SELECT pg_notify(@channel, @payload)");
        cmd.Parameters.AddWithValue("channel", Channel);
        cmd.Parameters.AddWithValue("payload", $"{instanceId}:{epoch}:{userId}");
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        // Waiting lets the loop give back its connection and finish with _stop before both are
        // disposed.
        if (_listen != null) await _listen;
        await _source.DisposeAsync();
        _stop.Dispose();
    }
}
