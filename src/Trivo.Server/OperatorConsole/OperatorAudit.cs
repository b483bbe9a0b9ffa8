namespace Trivo.Server.OperatorConsole;

using Microsoft.Extensions.Logging;

/// <summary>
/// The console's audit log: who did what to what, when, and the value before and after. Every
/// sign-in, sign-out and change an operator makes is written here before the page answers.
/// </summary>
public sealed class OperatorAudit(ConsoleStore store, TimeProvider clock, ILogger<OperatorAudit> log)
{
    /// <summary>The longest text kept of a before or after value.</summary>
    public const int MaxValueLength = 2000;

    public async Task RecordAsync(string operatorName, string action, string subject, string before, string after)
    {
        await store.AddAuditAsync(clock.GetUtcNow().ToUnixTimeMilliseconds(), Cut(operatorName), Cut(action), Cut(subject),
            Cut(before), Cut(after), CancellationToken.None);
        log.LogInformation("Console: {Operator} {Action} {Subject}", operatorName, action, subject);
    }

    /// <summary>A page of the log, newest first; <c>Older</c> is the id to ask the next page with, null on the last.</summary>
    public async Task<(IReadOnlyList<AuditEntry> Entries, long? Older)> PageAsync(long? beforeId, int count, CancellationToken ct)
    {
        var list = await store.AuditAsync(beforeId, count, ct);
        return list.Count > count ? (list.Take(count).ToList(), list[count - 1].Id) : (list, null);
    }

    private static string Cut(string text) => text.Length <= MaxValueLength ? text : text[..MaxValueLength] + "…";
}
