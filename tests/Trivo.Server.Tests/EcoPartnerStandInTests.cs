/*
 * Drives the partner endpoint over HTTP against a server the test starts on a fresh database. One
 * test turns the feature on through the start options, posts a valid impact, follows the picture
 * address in the JSON answer, and then sends four requests that must be refused. The other starts
 * the server with default options and checks that the same path does not answer 200.
 */
namespace Trivo.Server.Tests;

using System.Net;
using System.Text;
using System.Text.Json;
using Trivo.Server.Partners;
using Trivo.Server.Tests.Support;
using Xunit;

public class EcoPartnerStandInTests
{
    private const string Token = "0123456789abcdef0123456789abcdef";

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    [Fact]
    public async Task A_registered_impact_answers_a_certificate_picture_and_everything_else_is_refused()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        await using var server = await db.StartAsync(o => { o.EcoPartnerStandIn = true; o.EcoPartnerAuthToken = Token; });
        using var http = new HttpClient();
        string url = $"http://127.0.0.1:{server.Port}{EcoPartnerStandIn.AddPath}";
        const string body = """{"AppToken":"123-89abcdef","ImpactQty":1,"AllocationId":14,"RemoteUserId":"Tiger#1234"}""";

        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = Json(body) };
        request.Headers.Add("auth-token", Token);
        var answer = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        string image = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("CertificateImageUrl").GetString()!;
        // The address must be absolute and carry this server's port, because the next step fetches
        // it unchanged.
        Assert.StartsWith($"http://127.0.0.1:{server.Port}/", image);
        byte[] png = await http.GetByteArrayAsync(image);
        // A PNG file starts with 0x89 and the letters "PNG", so four bytes are enough to tell a
        // picture from an error page.
        Assert.Equal([0x89, 0x50, 0x4E, 0x47], png[..4]);

        // The first two rows keep the accepted body and change the token, so a 401 can come from
        // nothing else; the last two keep the accepted token, so a 400 comes from the body.
        foreach (var (token, sent, expected) in new[]
                 {
                     ("", body, HttpStatusCode.Unauthorized),
                     ("ffffffffffffffffffffffffffffffff", body, HttpStatusCode.Unauthorized),
                     (Token, "not json", HttpStatusCode.BadRequest),
                     (Token, """{"AppToken":"123-89abcdef","ImpactQty":1,"AllocationId":0,"RemoteUserId":"x"}""", HttpStatusCode.BadRequest),
                 })
        {
            var bad = new HttpRequestMessage(HttpMethod.Post, url) { Content = Json(sent) };
            // An empty token means that the header is left out, not sent empty.
            if (token.Length > 0) bad.Headers.Add("auth-token", token);
            Assert.Equal(expected, (await http.SendAsync(bad)).StatusCode);
        }
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"http://127.0.0.1:{server.Port}/api/v1/certificate/image/nothing.png")).StatusCode);
    }

    [Fact]
    public async Task The_stand_in_is_off_unless_turned_on()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        await using var server = await db.StartAsync();
        using var http = new HttpClient();
        var answer = await http.PostAsync($"http://127.0.0.1:{server.Port}{EcoPartnerStandIn.AddPath}", Json("{}"));
        Assert.NotEqual(HttpStatusCode.OK, answer.StatusCode);
    }
}
