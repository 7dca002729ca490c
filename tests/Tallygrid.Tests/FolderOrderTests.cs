using System.Text.RegularExpressions;
using Tallygrid.Tests.EndToEnd;
using Xunit;

namespace Tallygrid.Tests;

/// <summary>The game's folders import one way, bottom to top, and their namespaces follow them.</summary>
public class FolderOrderTests
{
    // Bottom to top: a folder may use the ones before it, never one after it.
    private static readonly (string Folder, string Namespace)[] Order =
    {
        ("data", "Data"), ("services", "Services"), ("progress", "Progress"), ("ui", "UI"),
        ("puzzle", "Puzzle"), ("session", "Session"), ("screens", "Screens"), ("app", "App"),
    };

    private static readonly Regex NamespaceLine = new(@"^namespace ([\w.]+);", RegexOptions.Multiline);

    [Fact]
    public void EveryFolderUsesOnlyTheFoldersBelowIt()
    {
        string game = Path.Combine(RepoPaths.Root, "src", "Tallygrid");
        var faults = new List<string>();
        for (int level = -1; level < Order.Length; level++)
        {
            // Level -1 is the project root's base files, which may use no game folder at all.
            var files = level < 0
                ? Directory.GetFiles(game, "*.cs").Where(f => Path.GetFileName(f) is not ("Program.cs" or "GlobalUsings.cs"))
                : Directory.GetFiles(Path.Combine(game, Order[level].Folder), "*.cs", SearchOption.AllDirectories);
            foreach (string file in files)
            {
                string text = File.ReadAllText(file);
                string name = Path.GetRelativePath(game, file);
                string expected = level < 0 ? "Tallygrid" : "Tallygrid." + Order[level].Namespace;
                string? declared = NamespaceLine.Match(text) is { Success: true } m ? m.Groups[1].Value : null;
                if (declared != expected)
                    faults.Add($"{name}: namespace {declared}, expected {expected}");
                for (int above = level + 1; above < Order.Length; above++)
                {
                    string ns = Order[above].Namespace;
                    if (Regex.IsMatch(text, $@"using Tallygrid\.{ns}[.;]|Tallygrid\.{ns}\.|(?<![\w.]){ns}\.[A-Z]"))
                        faults.Add($"{name} uses Tallygrid.{ns}");
                }
            }
        }
        Assert.Empty(faults);
    }
}
