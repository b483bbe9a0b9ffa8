/*
 * Finds the repository root, then either compares the built files with assets/ or writes them, and
 * tells the caller the outcome through the exit code. 0 means success, 1 means the check found
 * stale files, and 2 means a build or a file operation failed.
 */
using Trivo.ContentBuilder;

// Builds every data file of assets/ from content/:
//   dotnet run --project tools/Trivo.ContentBuilder            write assets/
//   dotnet run --project tools/Trivo.ContentBuilder -- --check fail when assets/ differ from the sources
bool check = args.Contains("--check");
string root = FindRoot();
string content = Path.Combine(root, "content");
string assets = Path.Combine(root, "assets");
try
{
    if (check)
    {
        var stale = ContentBuild.FindStale(content, assets);
        if (stale.Count == 0)
        {
            Console.WriteLine($"content: {ContentBuild.Builders.Count} data files are up to date");
            return 0;
        }
        Console.Error.WriteLine("content: stale in assets/ (run the content builder and commit): " + string.Join(", ", stale));
        return 1;
    }
    // WriteAll builds the full set before its first write, so a content error leaves assets/
    // untouched.
    ContentBuild.WriteAll(content, assets);
    Console.WriteLine($"content: wrote {string.Join(", ", ContentBuild.Builders.Select(b => b.OutputFile))}");
    return 0;
}
catch (Exception e) when (e is ContentException or IOException or System.Text.Json.JsonException or InvalidOperationException or FormatException)
{
    // JSON accessors throw InvalidOperationException or FormatException on values of the wrong
    // kind, so those types are handled as content faults too.
    Console.Error.WriteLine("content: " + e.Message);
    return 2;
}

static string FindRoot()
{
    // Walks up from the working folder first, then from the program's own folder, which covers a
    // start from outside the repository.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Trivo.slnx"))) return d.FullName;
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Trivo.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("Trivo.slnx not found above the working folder");
}
