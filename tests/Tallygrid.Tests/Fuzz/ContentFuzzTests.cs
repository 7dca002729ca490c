/*
 * Loads the real content with one file mutated and checks both outcomes of DataMan.Init. A refusal
 * must name the mutated file and leave the mode data untouched; an accepted ModeData file must
 * also be able to generate boards. The manager statics are captured before the first run and
 * restored in the end, because each run begins an application of its own.
 */
using CsCheck;
using Tallygrid.Data;
using Tallygrid.Puzzle;
using Tallygrid.Tests.Data;
using Xunit;

namespace Tallygrid.Tests.Fuzz;

/// <summary>Content files mutated in their structure and their bytes: each loads whole or is refused in one line.</summary>
[Collection("Statics")]
public sealed class ContentFuzzTests
{
    [Fact]
    public void Ten_thousand_mutated_content_files_load_or_are_refused_in_one_line_naming_the_file()
    {
        var statics = ManagerStatics.Capture();
        try
        {
            var texts = ContentFixture.RealTexts();
            var paths = ContentFixture.Paths;
            // A plain counter is enough because the sampling runs on one thread.
            int refused = 0;
            Gen.Select(Gen.Int[0, paths.Length - 1], JsonMutation.Edits).Sample((file, edits) =>
            {
                string path = paths[file];
                string mutated = JsonMutation.ApplyText(texts[path], edits);
                // Only the chosen path gets the mutated text, so a refusal has one file to name.
                var dm = new DataMan(p => p == path ? mutated : texts[p]);
                // Held before Init so that the reference comparison after a refusal can show that
                // the list was not replaced.
                var empty = dm.modeDataList;
                ManagerRegistry.BeginApplication();
                try
                {
                    dm.Init();
                }
                catch (ContentLoadException ex)
                {
                    refused++;
                    Assert.DoesNotContain('\n', ex.Message);
                    Assert.Contains("\"" + path + ".json\"", ex.Message);
                    // Nothing of a refused load is kept.
                    Assert.Same(empty, dm.modeDataList);
                    return;
                }
                // What was accepted must play: every size a math type offers, and its largest endless board, generate.
                if (path == "Data/ModeData")
                {
                    // Edits holds at least one edit, so the first one's value can pick the math
                    // type. The remainder keeps it below MATH_COUNT.
                    var math = dm.modeDataList.mathList![edits[0].Value % GameTypes.MATH_COUNT];
                    var sheet = new PuzzleSheet();
                    var sizes = math.sizes!.Select(s => (s.size![0], s.size[1])).Append((math.endlessSize![2], math.endlessSize[3]));
                    for (int pool = 0; pool < math.numberPools!.Length; pool++)
                        foreach (var (cols, rows) in sizes)
                            PuzzleGenerator.Draw(sheet, math.id, cols, rows, math.numberPools[pool].numbers!, math.id == GameTypes.MATH_BINARY && pool != 0 ? 2 : 1, new Rng(1));
                }
            }, iter: FuzzRuns.Iterations, threads: 1, print: t => paths[t.Item1] + " " + JsonMutation.Describe(texts[paths[t.Item1]], t.Item2));
            // With 10,000 runs, 1,000 to 9,500 must be refused. The upper bound guarantees at
            // least 500 accepted files, so neither branch goes untested.
            Assert.InRange(refused, FuzzRuns.Iterations / 10, FuzzRuns.Iterations - FuzzRuns.Iterations / 20);
        }
        finally
        {
            statics.Restore();
        }
    }
}
