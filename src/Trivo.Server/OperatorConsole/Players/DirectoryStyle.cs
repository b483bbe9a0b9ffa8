/*
 * Answers GET requests for one stylesheet from a constant string, with no file on disk. As a
 * startup filter it wraps the building of the request pipeline: Configure adds its middleware
 * first and then lets next add the rest. A request for the sheet therefore ends here, and others
 * pass through.
 */
namespace Trivo.Server.OperatorConsole.Players;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

/// <summary>
/// The few looks the players, events and rally pages add to the console's sheet, served as a
/// stylesheet of their own (the console's pages allow no inline styles).
/// </summary>
public sealed class DirectoryStyle : IStartupFilter
{
    public const string Path = "/console/directory.css";

    /// <summary>
    /// The colours --soft, --good and --bad are not defined here, so a page needs the console's own
    /// sheet as well. The chart key has eight colours, k0 to k7; a ninth series would need a new
    /// rule.
    /// </summary>
    public const string Css = """
  .search { display: flex; gap: 10px; align-items: flex-end; flex-wrap: wrap; }
  .search label { margin: 0; flex: 1 1 220px; }
  .search label.kind { flex: 0 0 180px; }
  .facts { display: grid; grid-template-columns: repeat(auto-fit, minmax(150px, 1fr)); gap: 10px 18px; margin: 0; }
  .facts div { display: flex; flex-direction: column; }
  .facts dt { color: var(--soft); font-size: 12px; text-transform: uppercase; letter-spacing: .03em; }
  .facts dd { margin: 0; font-size: 18px; font-weight: 600; }
  .tag { display: inline-block; font-size: 11px; padding: 1px 6px; border-radius: 8px; background: #eef1f7; color: var(--soft); margin-left: 6px; vertical-align: 1px; }
  .tag.rival { background: #fdf0dc; color: #9a5a00; }
  .tag.live { background: #e3f5ea; color: var(--good); }
  .tag.warn { background: #fcefed; color: var(--bad); }
  tr.own td { background: #f2f5ff; }
  td form { display: inline; margin: 0 6px 0 0; }
  td form button { padding: 4px 10px; font-size: 13px; }
  .row3 { display: grid; grid-template-columns: repeat(auto-fit, minmax(110px, 1fr)); gap: 10px; }
  .done { color: var(--good); background: #e9f7ef; border: 1px solid #bfe5cd; border-radius: 6px; padding: 8px 10px; margin: 0 0 18px; }
  .confirm { border-color: #f2c9c4; background: #fffafa; }
  .chart-key { display: flex; flex-wrap: wrap; gap: 4px 14px; color: var(--soft); font-size: 13px; margin: 0 0 8px; }
  .chart-key i { display: inline-block; width: 10px; height: 10px; border-radius: 2px; margin-right: 5px; }
  .chart-key .k0 { background: #3355cc; } .chart-key .k1 { background: #e8912d; } .chart-key .k2 { background: #1f8a4c; } .chart-key .k3 { background: #c0392b; }
  .chart-key .k4 { background: #8e44ad; } .chart-key .k5 { background: #16a3b8; } .chart-key .k6 { background: #b8860b; } .chart-key .k7 { background: #7f8c8d; }
  nav.spans { margin: -4px 0 12px; }
  .problem.below { margin-top: 12px; }
""";

    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use(async (ctx, rest) =>
        {
            // PathString compares without regard to case, so /Console/Directory.css matches too.
            // Other methods, HEAD included, go on to the rest of the pipeline.
            if (HttpMethods.IsGet(ctx.Request.Method) && ctx.Request.Path == Path)
            {
                ctx.Response.ContentType = "text/css; charset=utf-8";
                // With nosniff a browser refuses a stylesheet whose type is not text/css, so the
                // content type above must stay as it is.
                ctx.Response.Headers.XContentTypeOptions = "nosniff";
                await ctx.Response.WriteAsync(Css, ctx.RequestAborted);
                return;
            }
            await rest(ctx);
        });
        // Must be called, or the rest of the application's pipeline is never built. Calling it
        // before app.Use would put this middleware last, where a request that is answered earlier
        // never arrives.
        next(app);
    };
}
