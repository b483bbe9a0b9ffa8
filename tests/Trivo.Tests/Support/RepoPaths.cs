namespace Trivo.Tests.Support;
public static class RepoPaths
{
    /// <summary>The checkout's root: the folder above the test binaries that holds Trivo.slnx.</summary>
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Trivo.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("Trivo.slnx not found above " + AppContext.BaseDirectory);
        }
    }

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    /// <summary>The built program of the same configuration as the tests.</summary>
    public static string ProgramDll => Path.Combine(Root, "src", "Trivo", "bin", Configuration, "net10.0", "Trivo.dll");
}
