namespace Trivo.Server.OperatorConsole.Pages;

using Microsoft.AspNetCore.Mvc.RazorPages;
using Trivo.Server.Hosting;

/// <summary>Whether the server keeps up: connections, requests per minute and their times, the database, the instances.</summary>
public sealed class StatusModel(ConsoleStatus status, ServerInstance instance) : PageModel
{
    public StatusSnapshot Snapshot { get; private set; } = null!;

    public string InstanceId => instance.Id;

    public async Task OnGetAsync() => Snapshot = await status.ReadAsync(HttpContext.RequestAborted);
}
