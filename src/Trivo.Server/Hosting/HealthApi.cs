/*
 * Answers health probes by pinging the database on each request and reporting the result as JSON
 * with status 200 or 503.
 */
namespace Trivo.Server.Hosting;

using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Trivo.Server.Router;
using Trivo.Server.Storage;

public static class HealthApi
{
    /// <summary>GET /health: whether the database answers, which instance this is and how many are connected.</summary>
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        // Taken once from the application's provider at mapping time, so all three services must
        // be registered before this runs.
        var db = app.ServiceProvider.GetRequiredService<Database>();
        var registry = app.ServiceProvider.GetRequiredService<ConnectionRegistry>();
        var instance = app.ServiceProvider.GetRequiredService<ServerInstance>();
        app.MapGet("/health", async (HttpContext ctx) =>
        {
            bool ok = await db.PingAsync(ctx.RequestAborted);
            // A failed ping changes only the code and the status text; the instance, database kind
            // and connection count are still sent.
            ctx.Response.StatusCode = ok ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync(JsonSerializer.Serialize(new
            {
                status = ok ? "ok" : "database unavailable",
                instance = instance.Id,
                database = db.Kind,
                connections = registry.Count,
            }));
        });
        return app;
    }
}
