namespace Trivo.Tests.EcoDots;

using Trivo.Game.Live.EcoDots;
using Trivo.Server;
using Xunit;

/// <summary>The game's certificate client against the stand-in partner of the embedded game server: the two speak the same contract.</summary>
public class EmbeddedPartnerTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(14)]
    [InlineData(7)]
    public async Task The_embedded_server_registers_the_choice_and_serves_a_certificate_the_game_can_show(int allocation)
    {
        string dir = Path.Combine(Path.GetTempPath(), "trivo-eco-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            await using var server = await TrivoServerHost.StartAsync(new TrivoServerOptions
            {
                DataDir = dir,
                EcoPartnerStandIn = true,
                EcoPartnerAuthToken = EcoDotsSettings.DefaultAuthToken,
            }, logging: _ => { });
            using var client = new EcoCertificateClient(EcoDotsSettings.For(new Uri($"http://127.0.0.1:{server.Port}")));
            string? url = await client.RegisterAsync(client.Body(allocation, "Tiger#4821"));
            Assert.NotNull(url);
            var picture = await client.DownloadImageAsync(url!);
            Assert.NotNull(picture);
            Assert.True(picture!.Width > 100 && picture.Height > 100);

            // The server was started with the default token. A client with another one gets null
            // from RegisterAsync rather than an exception.
            using var stranger = new EcoCertificateClient(EcoDotsSettings.For(new Uri($"http://127.0.0.1:{server.Port}"), authToken: new string('f', 32)));
            Assert.Null(await stranger.RegisterAsync(stranger.Body(allocation, "Tiger#4821")));
        }
        finally
        {
            // The server is already disposed here, but pooled SQLite connections can still hold
            // the database file open, which blocks deletion on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
