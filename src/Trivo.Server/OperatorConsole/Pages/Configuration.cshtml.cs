/*
 * Each GET asks for a configuration snapshot; Snapshot is null until OnGetAsync has finished, so
 * nothing may read it earlier.
 */
namespace Trivo.Server.OperatorConsole.Pages;

using Microsoft.AspNetCore.Mvc.RazorPages;

/// <summary>Cohorts and the files served, read-only.</summary>
public sealed class ConfigurationModel(ConsoleConfiguration configuration) : PageModel
{
    public ConfigurationSnapshot Snapshot { get; private set; } = null!;

    public async Task OnGetAsync() => Snapshot = await configuration.ReadAsync(HttpContext.RequestAborted);
}
