namespace Trivo.Tests.Engine.Storage;

using Trivo.Engine.Storage;

public class AtomicFileTests
{
    /// <summary>A write that fails at the rename (a folder in the file's place) leaves no temporary file behind to fill the disk.</summary>
    [Fact]
    public void A_failed_write_leaves_no_temporary_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "profile.bin");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "x");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, new byte[4096]));
        Assert.Equal(["profile.bin"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }
}
