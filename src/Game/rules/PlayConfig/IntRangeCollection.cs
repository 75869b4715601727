using System.Globalization;
using Qorvanguard.Game.Config.Tables;

namespace Qorvanguard.Game.Rules.PlayConfig;

/// <summary>A list of inclusive ranges read from a table container with the columns "min" and "max".</summary>
public class IntRangeCollection
{
    public List<IntRange> ranges = [];

    /// <summary>The table at the path; an empty list when it is missing or not a table of ranges.</summary>
    public static IntRangeCollection FromResource(string path)
    {
        var result = new IntRangeCollection();
        var table = ModelContainer.FromResource(path);
        if (table is null) return result;
        int min = table.columns.FindIndex(c => string.Equals(c.title, "min", StringComparison.OrdinalIgnoreCase));
        int max = table.columns.FindIndex(c => string.Equals(c.title, "max", StringComparison.OrdinalIgnoreCase));
        if (min < 0 || max < 0) return result;
        foreach (var row in table.rows)
        {
            if (row?.cells is not { } cells || cells.Count <= Math.Max(min, max)) continue;
            if (int.TryParse(cells[min], NumberStyles.Integer, CultureInfo.InvariantCulture, out var lo)
                && int.TryParse(cells[max], NumberStyles.Integer, CultureInfo.InvariantCulture, out var hi))
                result.ranges.Add(new IntRange(lo, hi));
        }
        return result;
    }
}
