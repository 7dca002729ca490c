namespace Tallygrid.Tests.EndToEnd;

/// <summary>Where the repository, its content and the built game are, seen from the test assembly.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    /// <summary>Screenshots and scripts of the window tests; kept out of git.</summary>
    public static string Artifacts
    {
        get
        {
            string dir = Path.Combine(Root, "artifacts", "e2e");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>The game's entry assembly built in the same configuration as the tests.</summary>
    public static string GameDll
    {
        get
        {
            string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
            string dll = Path.Combine(Root, "src", "Tallygrid", "bin", config, "net10.0", "Tallygrid.dll");
            if (!File.Exists(dll))
                throw new FileNotFoundException("The game is not built: " + dll);
            return dll;
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tallygrid.sln")))
                return dir.FullName;
        throw new InvalidOperationException("Tallygrid.sln not found above " + AppContext.BaseDirectory);
    }
}
