/*
 * Gathers English texts by key and renders them as CSV in ordinal key order, so the order of Add
 * calls never shows in the output.
 */
using System.Text;

namespace Qorvanguard.Tools.ContentGen;

/// <summary>The English table: hand-kept rows plus the texts of generated keys, written sorted as RFC 4180 CSV.</summary>
public sealed class LocalisationTable
{
    readonly SortedDictionary<string, string> rows = new(StringComparer.Ordinal);

    public void Add(string key, string english)
    {
        // Repeating a key with the same text passes, which lets several enemies share one name
        // key.
        if (rows.TryGetValue(key, out var existing) && existing != english)
            throw new InvalidOperationException("two texts for " + key);
        rows[key] = english;
    }

    public string ToCsv()
    {
        var sb = new StringBuilder("Key,English\n");
        foreach (var (key, text) in rows) sb.Append(Cell(key)).Append(',').Append(Cell(text)).Append('\n');
        return sb.ToString();
    }

    static string Cell(string s) =>
        s.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + s.Replace("\"", "\"\"") + "\"" : s;
}
