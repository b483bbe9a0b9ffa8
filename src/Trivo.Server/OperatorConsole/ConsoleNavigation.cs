namespace Trivo.Server.OperatorConsole;

using System.Globalization;
using Microsoft.AspNetCore.Mvc.Infrastructure;
using Microsoft.AspNetCore.Mvc.RazorPages;

/// <summary>
/// The console's navigation: every section in its order, shown when the server has its page. A
/// section's page is the page name it links to ("/Status", "/Players/Index").
/// </summary>
public sealed class ConsoleNavigation(IActionDescriptorCollectionProvider actions)
{
    public sealed record Section(string Label, string Page);

    public static readonly IReadOnlyList<Section> Sections =
    [
        new("Status", "/Status"),
        new("Players", "/Players/Index"),
        new("Events", "/Events/Index"),
        new("Star Rally", "/Rally/Index"),
        new("Configuration", "/Configuration"),
        new("Audit", "/Audit"),
    ];

    private IReadOnlyList<Section>? _shown;

    public IReadOnlyList<Section> Shown => _shown ??= Sections.Where(s => actions.ActionDescriptors.Items
        .OfType<PageActionDescriptor>().Any(p => p.ViewEnginePath == s.Page)).ToList();

    /// <summary>The section a page belongs to: its first folder, or the page itself.</summary>
    public static bool IsCurrent(Section section, string? page)
    {
        if (page == null) return false;
        string Top(string p) => "/" + p.TrimStart('/').Split('/')[0];
        return string.Equals(Top(section.Page), Top(page), StringComparison.Ordinal);
    }

    public static string Time(long unixMs) => Time(DateTimeOffset.FromUnixTimeMilliseconds(unixMs));

    public static string Time(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    public static string Ago(TimeSpan span) =>
        span < TimeSpan.FromSeconds(1) ? "just now"
        : span < TimeSpan.FromMinutes(1) ? $"{(int)span.TotalSeconds} s ago"
        : span < TimeSpan.FromHours(1) ? $"{(int)span.TotalMinutes} min ago"
        : span < TimeSpan.FromDays(2) ? $"{(int)span.TotalHours} h ago"
        : $"{(int)span.TotalDays} days ago";
}
