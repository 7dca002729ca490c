/*
 * Builds the campaign JSON by hand to control its line layout. Campaign walks the levels, Rows
 * lays out each grid with one line per row, and Ints formats a row of numbers. Line ends are
 * written as plain \n, so the text does not vary with the platform.
 */
using System.Globalization;
using System.Text;
using Tallygrid.Data;

namespace Tallygrid.LevelGen;

/// <summary>The campaign file in the content's own style: one level a block, one grid row a line.</summary>
internal static class Writer
{
    public static string Campaign(List<ModeData> levels)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"campaigns\": [\n");
        for (int i = 0; i < levels.Count; i++)
        {
            var md = levels[i];
            // The id is the level's position in the list, counted from 0, so inserting a level
            // renumbers those after it.
            sb.Append("    {\n      \"id\": ").Append(i).Append(",\n      \"modeData\": {\n");
            sb.Append("        \"mathType\": ").Append(md.mathType).Append(",\n");
            sb.Append("        \"modeType\": ").Append(md.modeType);
            // Introductions have no nodes and end after modeType. A level with nodes must also
            // have boxes and answers. Each optional field writes its own leading comma, so leaving
            // one out keeps the JSON valid.
            if (md.nodes != null)
            {
                sb.Append(",\n        \"nodes\": ");
                Rows(sb, md.nodes.Select(r => Ints(r.ints!)));
                sb.Append(",\n        \"boxes\": ");
                Rows(sb, md.boxes!.Select(r => Ints(r.ints!)));
                if (md.symbols != null)
                {
                    sb.Append(",\n        \"symbols\": ");
                    Rows(sb, md.symbols.Select(r => Ints(r.ints!)));
                }
                sb.Append(",\n        \"answers\": ");
                // JSON needs lower-case literals, while bool.ToString would give "True" and
                // "False".
                Rows(sb, md.answers!.Select(r => "{ \"bools\": [" + string.Join(", ", r.bools!.Select(b => b ? "true" : "false")) + "] }"));
            }
            sb.Append("\n      }\n    }").Append(i < levels.Count - 1 ? "," : "").Append('\n');
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static string Ints(int[] a) => "{ \"ints\": [" + string.Join(", ", a.Select(x => x.ToString(CultureInfo.InvariantCulture))) + "] }";

    private static void Rows(StringBuilder sb, IEnumerable<string> rows)
    {
        sb.Append("[\n");
        var list = rows.ToList();
        // JSON allows no comma after the last entry, so the rows are put in a list first to know
        // which one is last.
        for (int i = 0; i < list.Count; i++)
            sb.Append("          ").Append(list[i]).Append(i < list.Count - 1 ? "," : "").Append('\n');
        sb.Append("        ]");
    }
}
