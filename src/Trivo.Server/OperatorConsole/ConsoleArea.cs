namespace Trivo.Server.OperatorConsole;

using System.Net;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc.ApplicationModels;
using Microsoft.AspNetCore.Mvc.ApplicationParts;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Trivo.Server.Storage;

/// <summary>
/// The operator's console: server-rendered pages under /console for the people who run the server,
/// behind an operator's sign-in. Pages live in <c>OperatorConsole/Pages</c>; a page's file name in
/// PascalCase is its address in lower case with dashes ("SignIn.cshtml" answers at /console/sign-in,
/// "Players/Index.cshtml" at /console/players).
/// </summary>
public static class ConsoleArea
{
    public const string Scheme = "TrivoConsole";
    public const string PathBase = "/console";
    public const string CookieName = "trivo_console";

    /// <summary>The claim that ties a session to the operator record it signed in as.</summary>
    public const string OperatorStampClaim = "trivo:operator-created";

    private const string ListenerItem = "trivo.console-listener";

    /// <summary>The console's tables, operators, audit log, request figures and status rows.</summary>
    public static IServiceCollection AddOperatorConsole(this IServiceCollection services, TrivoServerOptions options)
    {
        services.TryAddSingleton(TimeProvider.System);
        services.AddSchema("console", ConsoleStore.Migrations);
        services.AddSingleton<ConsoleStore>();
        services.AddSingleton<Operators>();
        services.AddSingleton<OperatorAudit>();
        services.AddSingleton<RequestMetrics>();
        services.AddSingleton<ConsoleStatus>();
        services.AddSingleton<ConsoleConfiguration>();
        services.AddSingleton<ConsoleNavigation>();
        if (options.Console.Enabled) services.AddHostedService<InstanceBeat>();
        return services;
    }

    /// <summary>
    /// The console's web side: its listener when it has an address of its own, its pages, the
    /// operator's cookie session and the keys that seal it.
    /// </summary>
    public static WebApplicationBuilder AddOperatorConsoleHosting(this WebApplicationBuilder builder, TrivoServerOptions options)
    {
        var console = options.Console;
        var listener = new ConsoleListener();
        builder.Services.AddSingleton(listener);
        if (!console.Enabled) return builder;
        if (console.OwnEndPoint() is { } own)
        {
            var cert = console.OwnCertificate(options);
            if (!IPAddress.IsLoopback(own.Address) && cert == null)
            {
                // The settings check refuses this before anything starts; kept as the last word.
                throw new InvalidOperationException($"the console's address {own} is on the network and needs a certificate (Console:CertificatePath)");
            }
            builder.WebHost.ConfigureKestrel(k => k.Listen(own, listen =>
            {
                if (cert is { } c) listen.UseHttps(X509CertificateLoader.LoadPkcs12FromFile(c.Path, c.Password));
                listen.Use(next => connection =>
                {
                    connection.Items[ListenerItem] = true;
                    return next(connection);
                });
                listener.Listen = listen;
            }));
        }

        var services = builder.Services;
        services.AddRazorPages(o =>
            {
                o.RootDirectory = "/OperatorConsole/Pages";
                o.Conventions.AddFolderRouteModelConvention("/", UnderConsole);
                o.Conventions.AuthorizeFolder("/");
                o.Conventions.AllowAnonymousToPage("/SignIn");
            })
            // Only this assembly's pages, whichever program hosts the server (the game embeds it).
            .ConfigureApplicationPartManager(m =>
            {
                m.ApplicationParts.Clear();
                foreach (var part in ApplicationPartFactory.GetApplicationPartFactory(typeof(ConsoleArea).Assembly)
                             .GetApplicationParts(typeof(ConsoleArea).Assembly))
                    m.ApplicationParts.Add(part);
            });
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "trivo_console_af";
            o.Cookie.Path = PathBase;
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
        services.AddAuthentication(Scheme).AddCookie(Scheme, o =>
        {
            o.Cookie.Name = CookieName;
            o.Cookie.Path = PathBase;
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.ExpireTimeSpan = TimeSpan.FromHours(console.SessionHours);
            o.SlidingExpiration = true;
            o.LoginPath = PathBase + "/sign-in";
            o.AccessDeniedPath = PathBase + "/sign-in";
            o.Events.OnValidatePrincipal = ValidateOperatorAsync;
        });
        services.AddAuthorization();

        var dp = services.AddDataProtection().SetApplicationName("trivo-console");
        if (WrappingKey(options) is { } key)
        {
            services.AddOptions<KeyManagementOptions>().Configure<ConsoleStore>((o, store) => o.XmlRepository = new ConsoleKeyRing(store, key));
        }
        else
        {
            dp.UseEphemeralDataProtectionProvider();
        }
        // The key ring is sealed by our own repository; the framework's note that it is stored unencrypted does not apply.
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        return builder;
    }

    /// <summary>The console's pages, and on its own listener nothing else.</summary>
    public static WebApplication MapOperatorConsole(this WebApplication app)
    {
        var options = app.Services.GetRequiredService<TrivoServerOptions>();
        if (!options.Console.Enabled) return app;
        bool ownListener = options.Console.OwnEndPoint() != null;
        if (WrappingKey(options) == null)
        {
            app.Logger.LogWarning("Console: no Console:SessionKey on PostgreSQL: an operator's session lasts only as long as the instance that signed them in");
        }
        app.Use(async (ctx, next) =>
        {
            bool onConsoleListener = ctx.Features.Get<IConnectionItemsFeature>()?.Items.ContainsKey(ListenerItem) == true;
            bool consolePath = ctx.Request.Path.StartsWithSegments(PathBase);
            if (ownListener && onConsoleListener && ctx.Request.Path == "/")
            {
                ctx.Response.Redirect(PathBase);
                return;
            }
            if (ownListener && onConsoleListener != consolePath)
            {
                ctx.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            if (consolePath)
            {
                var h = ctx.Response.Headers;
                h.XContentTypeOptions = "nosniff";
                h.XFrameOptions = "DENY";
                // What the anti-forgery tokens ask of every page that carries one, on every page.
                h.CacheControl = "no-cache, no-store";
                h.Pragma = "no-cache";
                h["Referrer-Policy"] = "same-origin";
                h.ContentSecurityPolicy = "default-src 'self'; img-src 'self' data:; style-src 'self'; script-src 'self'; frame-ancestors 'none'; form-action 'self'";
            }
            await next(ctx);
        });
        app.UseWhen(ctx => ctx.Request.Path.StartsWithSegments(PathBase), branch =>
        {
            branch.UseAuthentication();
            branch.UseAuthorization();
        });
        app.MapGet(PathBase + "/console.css", () => Results.Text(Stylesheet.Value, "text/css; charset=utf-8"));
        app.MapGet(PathBase + "/console.js", () => Results.Text(Script.Value, "text/javascript; charset=utf-8"));
        app.MapRazorPages();
        return app;
    }

    /// <summary>Signs the operator in with a session cookie, naming them as the page's user.</summary>
    public static Task SignInOperatorAsync(HttpContext ctx, StoredOperator op)
    {
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, op.Name), new Claim(OperatorStampClaim, op.CreatedAt.ToString(System.Globalization.CultureInfo.InvariantCulture))],
            Scheme);
        return ctx.SignInAsync(Scheme, new ClaimsPrincipal(identity), new AuthenticationProperties { IsPersistent = false });
    }

    // A session ends as soon as its operator is removed (or removed and added again).
    private static async Task ValidateOperatorAsync(CookieValidatePrincipalContext ctx)
    {
        var operators = ctx.HttpContext.RequestServices.GetRequiredService<Operators>();
        string? name = ctx.Principal?.Identity?.Name;
        bool ok = name != null && long.TryParse(ctx.Principal!.FindFirstValue(OperatorStampClaim), out long stamp)
            && await operators.StillValidAsync(name, stamp, ctx.HttpContext.RequestAborted);
        if (ok) return;
        ctx.RejectPrincipal();
        await ctx.HttpContext.SignOutAsync(Scheme);
    }

    /// <summary>The key that seals the session keys in the database, or null when they are kept in memory only.</summary>
    private static byte[]? WrappingKey(TrivoServerOptions options)
    {
        if (options.Console.SessionKeyBytes() is { } set) return set;
        if (!string.IsNullOrWhiteSpace(options.Database)) return null;
        string dir = Database.DataDir(options);
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "console-session.key");
        if (File.Exists(path))
        {
            // A damaged key file is replaced: the sessions it sealed end, nothing else is lost.
            string text = File.ReadAllText(path).Trim();
            var bytes = new byte[text.Length];
            if (Convert.TryFromBase64String(text, bytes, out int length) && length >= 32) return bytes[..32];
        }
        var key = RandomNumberGenerator.GetBytes(32);
        string tmp = path + ".tmp";
        var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(tmp, create))
        {
            f.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(key)));
        }
        File.Move(tmp, path, true);
        return key;
    }

    // "Status" → "console/status", "Players/Index" → "console/players", "{id}" kept as it is.
    private static void UnderConsole(PageRouteModel model)
    {
        foreach (var selector in model.Selectors)
        {
            if (selector.AttributeRouteModel is not { } route || route.Template is not { } template) continue;
            if (template.StartsWith('/')) continue;
            var segments = template.Split('/').Where(s => s.Length > 0).Select(s => s.StartsWith('{') ? s : Kebab(s));
            route.Template = (PathBase.TrimStart('/') + "/" + string.Join('/', segments)).TrimEnd('/');
        }
    }

    private static string Kebab(string segment)
    {
        var sb = new StringBuilder(segment.Length + 4);
        for (int i = 0; i < segment.Length; i++)
        {
            char ch = segment[i];
            if (char.IsUpper(ch) && i > 0 && !char.IsUpper(segment[i - 1])) sb.Append('-');
            sb.Append(char.ToLowerInvariant(ch));
        }
        return sb.ToString();
    }

    private static readonly Lazy<string> Stylesheet = new(() => Resource("console.css"));
    private static readonly Lazy<string> Script = new(() => Resource("console.js"));

    private static string Resource(string name)
    {
        using var s = typeof(ConsoleArea).Assembly.GetManifestResourceStream("Trivo.Server.OperatorConsole." + name)
            ?? throw new InvalidOperationException($"the console's {name} is missing from the server's build");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}

/// <summary>The console's own listener, once bound: where tests and the start-up line find its port.</summary>
public sealed class ConsoleListener
{
    internal ListenOptions? Listen { get; set; }

    /// <summary>The bound port of the console's own address, or null when it shares the server's port.</summary>
    public int? Port => Listen?.IPEndPoint?.Port;
}
