/*
 * Each GET loads one page of audit entries: Before from the query goes to the audit as the cursor,
 * and the cursor that comes back is kept in Older.
 */
namespace Trivo.Server.OperatorConsole.Pages;

using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

/// <summary>The audit log, a page at a time.</summary>
public sealed class AuditModel(OperatorAudit audit) : PageModel
{
    public const int PageSize = 50;

    [BindProperty(SupportsGet = true)] public long? Before { get; set; }

    public IReadOnlyList<AuditEntry> Entries { get; private set; } = [];

    public long? Older { get; private set; }

    public async Task OnGetAsync() => (Entries, Older) = await audit.PageAsync(Before, PageSize, HttpContext.RequestAborted);
}
