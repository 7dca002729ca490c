using Tallygrid.App;
using Tallygrid.UI;

namespace Tallygrid.Benchmarks;

/// <summary>The game's content for the benchmarks: beside the build when it was copied there, else the repository's.</summary>
internal static class Content
{
    public static AppConfig Config()
    {
        // BenchmarkDotNet runs each case from a build of its own under this project's output: look upwards.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "Data", "ModeData.json")))
                return BenchCases.Config(content);
        }
        throw new DirectoryNotFoundException("The game's content folder was not found above " + AppContext.BaseDirectory);
    }
}
