using System.Globalization;
using Qorvanguard.Game.Config.Tables;

namespace Qorvanguard.Game.Rules.PlayConfig;

/// <summary>
/// A list of inclusive ranges read from a table container: the columns "min" and "max", and where the table has
/// them "Name", "Enabled" and "Factor".
/// </summary>
public class IntRangeCollection : List<IntRange>
{
    /// <summary>The table at the path; an empty list when it is missing or not a table of ranges.</summary>
    public static IntRangeCollection FromResource(string path) => FromTable(ModelContainer.FromResource(path));

    public static IntRangeCollection FromTable(ModelContainer? table)
    {
        var result = new IntRangeCollection();
        if (table is null) return result;
        int Col(string title) => table.columns.FindIndex(c => string.Equals(c.title, title, StringComparison.OrdinalIgnoreCase));
        int min = Col("min"), max = Col("max"), name = Col("Name"), enabled = Col("Enabled"), factor = Col("Factor");
        if (min < 0 || max < 0) return result;
        var inv = CultureInfo.InvariantCulture;
        foreach (var row in table.rows)
        {
            if (row?.cells is not { } cells || cells.Count <= Math.Max(min, max)) continue;
            if (!int.TryParse(cells[min], NumberStyles.Integer, inv, out var lo) || !int.TryParse(cells[max], NumberStyles.Integer, inv, out var hi)) continue;
            var range = new IntRange(lo, hi);
            if (name >= 0 && name < cells.Count) range.Name = cells[name] ?? "";
            // A table without the switch column keeps every row.
            range.Enabled = enabled < 0 || enabled >= cells.Count || string.Equals(cells[enabled]?.Trim(), "true", StringComparison.OrdinalIgnoreCase);
            if (factor >= 0 && factor < cells.Count && double.TryParse(cells[factor], NumberStyles.Float, inv, out var f)) range.Factor = f;
            result.Add(range);
        }
        return result;
    }
}
