/*
 * Walks the text once, building up a cell, then a row, then the records that Localization reads as
 * its table. Rows keep their own lengths, so a caller must check a cell's index. Blank lines give
 * no record.
 */
using System.Text;

namespace Qorvanguard.Engine;

/// <summary>RFC 4180 text: records of comma-separated cells; a quoted cell may hold commas, line breaks and doubled quotes.</summary>
public static class CsvTable
{
    /// <summary>Every record of the text; line ends may be CRLF or LF. Throws on a quote left open, naming its line.</summary>
    public static List<string[]> Parse(string text)
    {
        var records = new List<string[]>();
        var row = new List<string>();
        var cell = new StringBuilder();
        int i = 0, line = 1, quoteLine = 0;
        bool quoted = false, atCellStart = true, any = false;
        // Left in, a byte order mark would join the first cell and make a quote after it literal.
        if (text.Length > 0 && text[0] == '\uFEFF') i = 1;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    // Two quotes give one and both are consumed: "a""b" reads as a"b.
                    if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                    else quoted = false;
                }
                else
                {
                    if (c == '\n') line++;
                    cell.Append(c);
                }
                continue;
            }
            switch (c)
            {
                // Past a cell's start a quote is plain text: a"b keeps it.
                case '"' when atCellStart:
                    quoted = true; quoteLine = line; atCellStart = false; any = true;
                    break;
                case ',':
                    row.Add(cell.ToString()); cell.Clear(); atCellStart = true; any = true;
                    break;
                // The \n that follows ends the row and counts the line.
                case '\r' when i + 1 < text.Length && text[i + 1] == '\n':
                    break;
                case '\n' or '\r':
                    line++;
                    // A lone comma sets any and gives two empty cells; a blank line leaves it
                    // false.
                    if (any || cell.Length > 0) { row.Add(cell.ToString()); records.Add(row.ToArray()); }
                    row.Clear(); cell.Clear(); atCellStart = true; any = false;
                    break;
                default:
                    cell.Append(c); atCellStart = false; any = true;
                    break;
            }
        }
        if (quoted) throw new FormatException("a quoted cell opened on line " + quoteLine + " is never closed");
        // The last row may lack a line end.
        if (any || cell.Length > 0) { row.Add(cell.ToString()); records.Add(row.ToArray()); }
        return records;
    }
}
