namespace LastLine.Desktop.Tests.Support;

/// <summary>Where the repository, its assets, the artifacts folder and the built executable are.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Assets => Path.Combine(Root, "assets");

    public static string Artifacts
    {
        get
        {
            var dir = Path.Combine(Root, "artifacts");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>
    /// The executable's assembly as the build made it: the project's own output in the configuration these
    /// tests were built in, else the copy the build put beside the tests.
    /// </summary>
    public static string ExecutableDll
    {
        get
        {
            const string name = "LastLine.Desktop.dll";
            var testDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
            var framework = Path.GetFileName(testDir);
            var configuration = Path.GetFileName(Path.GetDirectoryName(testDir)!);
            var own = Path.Combine(Root, "src", "LastLine.Desktop", "bin", configuration, framework, name);
            if (File.Exists(own)) return own;
            var beside = Path.Combine(AppContext.BaseDirectory, name);
            if (File.Exists(beside)) return beside;
            throw new FileNotFoundException($"The built executable was not found (looked for {own} and {beside}); build the solution first.");
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LastLine.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (with LastLine.slnx) is not above the test output.");
    }
}
