namespace Trivo.Tests.Support;

using System.Diagnostics;

/// <summary>The crash tests' steps: a stress program beside the tests, run and killed at a chosen moment.</summary>
public static class StressProcess
{
    /// <summary>The stress program <paramref name="project"/> under tests/ (the solution build makes it); built here when missing.</summary>
    public static string Program(string project)
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        string folder = Path.Combine(RepoPaths.Root, "tests", project);
        string dll = Path.Combine(folder, "bin", configuration, "net10.0", project + ".dll");
        if (File.Exists(dll)) return dll;
        var build = Process.Start(new ProcessStartInfo("dotnet", $"build \"{folder}\" -c {configuration} -nologo -v q") { UseShellExecute = false })!;
        build.WaitForExit();
        Assert.True(File.Exists(dll), "could not build " + dll);
        return dll;
    }

    /// <summary>
    /// Starts <paramref name="dll"/>, waits for its first line, lets it run <paramref name="killAfterMs"/>
    /// more milliseconds and kills it with SIGKILL, so it has no chance to finish a write. Returns
    /// every line it wrote, the first included; the last may be cut by the kill.
    /// </summary>
    public static List<string> RunAndKill(string dll, int killAfterMs, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var lines = new List<string>();
        string? first = process.StandardOutput.ReadLine();
        Assert.NotNull(first);
        lines.Add(first!);
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null) lock (lines) lines.Add(line);
        });
        Thread.Sleep(killAfterMs);
        process.Kill();
        process.WaitForExit();
        reader.Wait();
        return lines;
    }
}
