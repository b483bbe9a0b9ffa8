namespace Trivo.Server.Hosting;

using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

/// <summary>Where and how the server listens, and how it logs.</summary>
public static class HostingExtensions
{
    /// <summary>Kestrel on the configured address; wss when a certificate is given.</summary>
    public static WebApplicationBuilder AddListener(this WebApplicationBuilder builder, TrivoServerOptions options)
    {
        var address = ListenAddress(options);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 1024;
            k.Listen(address, options.Port, listen =>
            {
                if (!string.IsNullOrEmpty(options.CertificatePath))
                {
                    listen.UseHttps(X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword));
                }
            });
        });
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(5));
        builder.Services.AddRoutingCore();
        return builder;
    }

    private static IPAddress ListenAddress(TrivoServerOptions options)
    {
        var address = options.Bind is "localhost" or "" ? IPAddress.Loopback : IPAddress.Parse(options.Bind);
        if (!IPAddress.IsLoopback(address) && string.IsNullOrEmpty(options.CertificatePath) && !options.AllowPlainTextOnNetwork)
        {
            throw new InvalidOperationException(
                $"listening on {address} needs a certificate (CertificatePath) for wss, or AllowPlainTextOnNetwork behind a TLS proxy");
        }
        return address;
    }

    /// <summary>
    /// Structured JSON lines on the console at the configured level, unless the embedding program
    /// passes its own logging.
    /// </summary>
    public static WebApplicationBuilder AddLogs(this WebApplicationBuilder builder, TrivoServerOptions options, Action<ILoggingBuilder>? logging)
    {
        builder.Logging.ClearProviders();
        if (logging != null)
        {
            logging(builder.Logging);
            return builder;
        }
        builder.Logging.AddJsonConsole(j =>
        {
            j.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            j.UseUtcTimestamp = true;
        }).SetMinimumLevel(Enum.TryParse<LogLevel>(options.LogLevel, true, out var level) ? level : LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        return builder;
    }

    public static WebApplication UseTrivoWebSockets(this WebApplication app)
    {
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.UseRouting();
        return app;
    }

    /// <summary>The port Kestrel bound (the chosen one when the options asked for 0).</summary>
    public static int BoundPort(this WebApplication app) =>
        new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;

    /// <summary>Writes the bound port where scripts and supervisors look for it, whole or not at all.</summary>
    public static async Task WritePortFileAsync(this WebApplication app, string path, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(path)) return;
        string tmp = path + ".tmp";
        await File.WriteAllTextAsync(tmp, app.BoundPort().ToString(), ct);
        File.Move(tmp, path, true);
    }
}
