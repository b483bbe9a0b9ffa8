/*
 * Checks the server's HTTP delivery of files under /trivo/dist/ and its update manifest. The
 * end-to-end tests start a server on a test database and send real requests to the port it
 * reports, while the theory calls RemoteFileKinds.Parse directly and needs no server.
 * StartWithFiles writes two small files into a folder inside the database's data directory and
 * hands back the database and server still running. Its callers own both and must dispose of them.
 */
namespace Trivo.Server.Tests.RemoteFiles;

using System.Net;
using System.Text.Json;
using Trivo.Server.RemoteFiles;
using Trivo.Server.Tests.Support;
using Xunit;

public class RemoteFilesTests
{
    private static async Task<(TestDatabase Db, TrivoServerHost Server, string Folder)> StartWithFiles(Action<TrivoServerOptions>? tweak = null)
    {
        // False selects SQLite; SchemaTests passes true here for its PostgreSQL run.
        var db = await TestDatabase.CreateAsync(false);
        string folder = Path.Combine(db.DataDir, "dist");
        Directory.CreateDirectory(Path.Combine(folder, "ads"));
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        await File.WriteAllBytesAsync(Path.Combine(folder, "ads", "interstitial.7.bin"), [1, 2, 3, 4]);
        await File.WriteAllBytesAsync(Path.Combine(folder, "levels", "levels.a.12.android.bin"), [9, 9]);
        // A file beside the served folder that no request may reach.
        await File.WriteAllTextAsync(Path.Combine(db.DataDir, "secret.bin"), "not for players");
        var server = await db.StartAsync(o =>
        {
            // Set before the tweak runs, so a test's own changes are applied last and can override
            // it.
            o.RemoteFilesDir = folder;
            tweak?.Invoke(o);
        });
        return (db, server, folder);
    }

    [Fact]
    public async Task Files_are_served_by_kind_and_id_and_nothing_outside_the_folder()
    {
        var (db, server, _) = await StartWithFiles();
        // The using declarations are disposed of in reverse order, so the server stops before the
        // database it runs on goes away.
        await using var _db = db;
        await using var _server = server;
        using var http = new HttpClient();
        string Url(string path) => $"http://127.0.0.1:{server.Port}/trivo/dist/{path}";

        Assert.Equal([1, 2, 3, 4], await http.GetByteArrayAsync(Url("ads/interstitial.7.bin")));
        Assert.Equal([9, 9], await http.GetByteArrayAsync(Url("levels/levels.a.12.android.bin")));

        // Uri collapses plain ../ segments before sending, so the skill_category path goes out as
        // /trivo/secret.bin. An encoded %2F is not a separator to the client, so those paths reach
        // the server with the escape still in them.
        foreach (var path in new[]
                 {
                     "ads/interstitial.8.bin",            // no such variant
                     "ads/rewarded.7.bin",                // another kind's id
                     "ads/interstitial.07x.bin",          // not a number
                     "ads/interstitial.-7.bin",
                     "ads/interstitial.70000.bin",        // past 16 bits
                     "ads/interstitial.123456.bin",
                     "ads/..%2F..%2Fsecret.bin",          // escaping the folder
                     "ads/%2E%2E%2Fsecret.bin",
                     "..%2Fsecret.bin/x",
                     "skill_category/../../secret.bin",
                     "levels/levels.a.12.android.bin%00",
                     "ads/interstitial.7.bin/extra",
                 })
        {
            var answer = await http.GetAsync(Url(path));
            // Either refusal counts, because a malformed path may be rejected as a request or
            // simply match no file.
            Assert.True(answer.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.BadRequest, $"{path}: {answer.StatusCode}");
            // The status alone would not show a leak in the body of a refusal, so the text of
            // secret.bin is looked for as well.
            Assert.DoesNotContain("not for players", await answer.Content.ReadAsStringAsync());
        }
    }

    /// <summary>
    /// The kind is an index into RemoteFileKinds.All, so reordering that list breaks these rows; -1
    /// means that parsing must give null, and the id is then not looked at. The id limit is tested
    /// from both sides: 65535 parses and 65536 does not. Signs, spaces, an empty number and a
    /// folder in the wrong case are refused too.
    /// </summary>
    [Theory]
    [InlineData("ads", "interstitial.7.bin", 1, 7)]
    [InlineData("ads", "rewarded.0.bin", 2, 0)]
    [InlineData("endless_sale", "endless_sale.65535.bin", 3, 65535)]
    [InlineData("skill_category", "skill_category.3.bin", 4, 3)]
    [InlineData("levels", "levels.a.1.android.bin", 0, 1)]
    [InlineData("ads", "interstitial.65536.bin", -1, 0)]
    [InlineData("ads", "interstitial..bin", -1, 0)]
    [InlineData("ads", "interstitial.+1.bin", -1, 0)]
    [InlineData("ads", "interstitial. 1.bin", -1, 0)]
    [InlineData("Ads", "interstitial.1.bin", -1, 0)]
    [InlineData("levels", "levels.a.1.bin", -1, 0)]
    public void A_request_names_a_kind_and_an_id_or_nothing(string folder, string file, int kind, int id)
    {
        var parsed = RemoteFileKinds.Parse(folder, file);
        if (kind < 0)
        {
            Assert.Null(parsed);
            return;
        }
        Assert.NotNull(parsed);
        Assert.Same(RemoteFileKinds.All[kind], parsed.Value.Kind);
        Assert.Equal(id, parsed.Value.Id);
        // The kind must rebuild the very name that was parsed: interstitial.7.bin gives id 7, and
        // FileName(7) must give interstitial.7.bin again.
        Assert.Equal(file, parsed.Value.Kind.FileName(parsed.Value.Id));
    }

    [Fact]
    public async Task The_manifest_names_the_newest_and_the_oldest_build_and_where_to_get_them()
    {
        var (db, server, _) = await StartWithFiles(o =>
        {
            o.MinimumBuildVersion = "1.2.0";
            o.LatestBuildVersion = "1.4.1";
            o.UpdateUrl = "https://example.test/get";
        });
        await using var _db = db;
        await using var _server = server;
        using var http = new HttpClient();
        // ManifestPath is joined straight onto the port, so it has to begin with a slash.
        var manifest = JsonDocument.Parse(await http.GetStringAsync($"http://127.0.0.1:{server.Port}{RemoteFilesArea.ManifestPath}")).RootElement;
        Assert.Equal("1.4.1", manifest.GetProperty("latest").GetString());
        Assert.Equal("1.2.0", manifest.GetProperty("minimum").GetString());
        Assert.Equal("https://example.test/get", manifest.GetProperty("url").GetString());
    }

    [Fact]
    public async Task Without_a_folder_nothing_is_served()
    {
        // RemoteFilesDir is left unset here, so even a well-formed name has to answer 404.
        await using var db = await TestDatabase.CreateAsync(false);
        await using var server = await db.StartAsync();
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"http://127.0.0.1:{server.Port}/trivo/dist/ads/interstitial.1.bin")).StatusCode);
    }
}
