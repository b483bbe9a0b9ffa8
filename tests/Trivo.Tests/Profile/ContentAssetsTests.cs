/*
 * Checks that the data files under assets match what the content builder makes from the content
 * folder, and that the builder refuses a catalogue whose ids do not follow their positions.
 */
namespace Trivo.Tests.Profile;

using Trivo.ContentBuilder;
using Trivo.Tests.Support;

public class ContentAssetsTests
{
    [Fact]
    public void Committed_data_files_are_what_the_content_builder_makes()
    {
        string root = RepoPaths.Root;
        var stale = ContentBuild.FindStale(Path.Combine(root, "content"), Path.Combine(root, "assets"));
        Assert.True(stale.Count == 0, "stale data files (run dotnet run --project tools/Trivo.ContentBuilder): " + string.Join(", ", stale));
    }

    [Fact]
    public void A_catalogue_out_of_id_order_is_refused()
    {
        // A fresh GUID keeps runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "trivo-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "items"));
        try
        {
            File.WriteAllText(Path.Combine(dir, ItemsDbBuilder.Source),
                """{ "items": [ { "id": 1, "name": "Coins" }, { "id": 3, "name": "HourGlass" } ] }""");
            var e = Assert.Throws<ContentException>(() => new ItemsDbBuilder().Build(dir));
            // The second entry must have id 2, so id 3 is refused, and the message names both the
            // position and the id.
            Assert.Contains("entry 2 has id 3", e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
