/*
 * Collects what the server logs while a device is issued a secret, identifies with it and is
 * refused with an altered one, then searches each line for the secret in four text forms. Capture
 * is provider and logger in one, so the lines of all categories end up in the same queue.
 */
namespace Trivo.Server.Tests;

using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Trivo.Protocol;
using Trivo.Server.Tests.Support;

/// <summary>Whatever the server logs about identifications, the device secret is not in it.</summary>
public sealed class SecretLogTests
{
    private sealed class Capture : ILoggerProvider, ILogger
    {
        /// <summary>
        /// Concurrent because server threads may log while the test is running.
        /// </summary>
        public readonly ConcurrentQueue<string> Lines = new();
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Adds the structured values and the exception to the message, so a secret passed as a
            // log argument is found even if the message template does not print it.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}")) : "";
            Lines.Enqueue(formatter(state, exception) + " " + values + " " + exception);
        }

        public void Dispose() { }
    }

    [Fact]
    public async Task Issuing_checking_and_refusing_a_secret_log_nothing_of_it()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        var capture = new Capture();
        await using var server = await TrivoServerHost.StartAsync(db.Options(o => o.LogLevel = "Trace"),
            logging: l => l.AddProvider(capture).SetMinimumLevel(LogLevel.Trace));
        await using var c = await TestClient.ConnectAsync(server.Port);
        await c.JoinAsync();
        // The null AuthData selects the overload that bypasses the keychain, so this new device
        // presents no proof and is issued a secret.
        var (_, issued) = await c.UserGetAsync("device-logged", (byte[]?)null);
        var secret = issued.GetDeviceSecretArray();
        Assert.Equal((byte)ErrorCode.None, (await c.UserGetAsync("device-logged", TestClient.Proof(secret))).Response.ErrorCode);
        // Cloned so that the issued secret stays intact for the search below; the XOR flips each
        // bit of the first byte, so the copy is sure to differ.
        var wrong = (byte[])secret.Clone();
        wrong[0] ^= 0xff;
        Assert.Equal((byte)ErrorCode.AuthPlayerIDInvalid, (await c.UserGetAsync("device-logged", TestClient.Proof(wrong))).Response.ErrorCode);

        // Proves that the capture is working, since the search below would also pass on an empty
        // queue.
        Assert.Contains(capture.Lines, l => l.Contains("refused"));
        string[] forms = [Convert.ToHexString(secret), Convert.ToHexStringLower(secret), Convert.ToBase64String(secret), string.Join(", ", secret)];
        Assert.All(capture.Lines, line => Assert.All(forms, f => Assert.DoesNotContain(f, line)));
    }
}
