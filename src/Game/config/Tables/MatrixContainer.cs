using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Config.Tables;

/// <summary>A matrix of cell texts with titled rows and columns and one cell type. The first row and column are never deleted.</summary>
[Serializable]
public class MatrixContainer : Container
{
    public string type = "System.String";
    public string title = "";
    public List<string> columns = [];
    public List<string> rows = [];
    public List<Row> cells = [];

    public override int Count => columns.Count * rows.Count;
    public override bool Any => cells.Count > 0;

    /// <summary>By titles, compared exactly; an absent title is an out-of-range error.</summary>
    public object? this[string rowName, string columnName]
    {
        get => GetObject(rows.IndexOf(rowName), columns.IndexOf(columnName));
        set => SetObject(value, rows.IndexOf(rowName), columns.IndexOf(columnName));
    }

    public override object? this[int row, string columnName]
    {
        get => throw new NotImplementedException("a matrix is read by row and column titles");
        set => throw new NotImplementedException("a matrix is written by row and column titles");
    }

    public override object? GetObject(int row, int column)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(row);
        ArgumentOutOfRangeException.ThrowIfNegative(column);
        if (column >= columns.Count || row >= rows.Count || row >= cells.Count) return null;
        var r = cells[row];
        if (type == ObjectExtension.EngineObjectType) return column < r.objectCells.Count ? r.objectCells[column] : null;
        if (column >= r.cells.Count) return null;
        return type is "Engine.Color" or "Engine.Vector3" or "System.Boolean" ? ObjectExtension.ToValue(r.cells[column], type) : r.cells[column];
    }

    public override void SetObject(object? value, int row, int column)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(row);
        ArgumentOutOfRangeException.ThrowIfNegative(column);
        if (column >= columns.Count || row >= rows.Count || row >= cells.Count) return;
        var r = cells[row];
        if (type == ObjectExtension.EngineObjectType)
        {
            if (column < r.objectCells.Count) r.objectCells[column] = value;
        }
        else if (column < r.cells.Count) r.cells[column] = value?.ToString() ?? "";
    }

    public void AddRow(string rowTitle, MatrixContainer source)
    {
        int sourceRow = source.rows.IndexOf(rowTitle);
        if (sourceRow < 0) return;
        var row = new Row(columns.Count);
        for (int c = 0; c < columns.Count; c++)
        {
            int sc = source.columns.IndexOf(columns[c]);
            if (sc >= 0 && sourceRow < source.cells.Count && sc < source.cells[sourceRow].cells.Count)
                row.cells[c] = source.cells[sourceRow].cells[sc];
        }
        rows.Add(rowTitle);
        cells.Add(row);
    }

    public void AddRows(MatrixContainer source, Func<string, bool>? predicate = null)
    {
        foreach (var t in source.rows.ToList()) if (predicate is null || predicate(t)) AddRow(t, source);
    }

    public void AddRow(string rowTitle, IReadOnlyList<string> values)
    {
        var row = new Row(columns.Count);
        for (int c = 0; c < Math.Min(values.Count, row.cells.Count); c++) row.cells[c] = values[c];
        rows.Add(rowTitle);
        cells.Add(row);
    }

    public string[] GetRow(string rowTitle)
    {
        int r = rows.IndexOf(rowTitle);
        return r < 0 || r >= cells.Count ? [] : [.. cells[r].cells];
    }

    public void DeleteRow(string rowTitle)
    {
        int r = rows.IndexOf(rowTitle);
        if (r < 1) return;
        rows.RemoveAt(r);
        if (r < cells.Count) cells.RemoveAt(r);
    }

    public void AddColumn(string columnTitle, MatrixContainer source)
    {
        int sc = source.columns.IndexOf(columnTitle);
        if (sc < 0) return;
        for (int r = 0; r < cells.Count; r++)
        {
            int sr = r < rows.Count ? source.rows.IndexOf(rows[r]) : -1;
            var text = sr >= 0 && sr < source.cells.Count && sc < source.cells[sr].cells.Count ? source.cells[sr].cells[sc] : "0";
            AppendCell(cells[r], text);
        }
        columns.Add(columnTitle);
    }

    public void AddColumns(MatrixContainer source, Func<string, bool>? predicate = null)
    {
        foreach (var t in source.columns.ToList()) if (predicate is null || predicate(t)) AddColumn(t, source);
    }

    public void AddColumn(string columnTitle, IReadOnlyList<string> values)
    {
        for (int r = 0; r < Math.Min(values.Count, cells.Count); r++) AppendCell(cells[r], values[r]);
        columns.Add(columnTitle);
    }

    static void AppendCell(Row row, string text)
    {
        row.cells.Add(text);
        row.objectCells.Add(null);
        row.referenceIndex.Add(0);
    }

    public string[] GetColumn(string columnTitle)
    {
        int c = columns.IndexOf(columnTitle);
        return c < 0 ? [] : cells.Select(r => c < r.cells.Count ? r.cells[c] : "").ToArray();
    }

    public void DeleteColumn(string columnTitle)
    {
        int c = columns.IndexOf(columnTitle);
        if (c < 1) return;
        foreach (var r in cells)
        {
            if (c < r.cells.Count) r.cells.RemoveAt(c);
            if (c < r.objectCells.Count) r.objectCells.RemoveAt(c);
            if (c < r.referenceIndex.Count) r.referenceIndex.RemoveAt(c);
        }
        columns.RemoveAt(c);
    }

    public void Clear()
    {
        rows.Clear();
        columns.Clear();
        cells.Clear();
    }

    public void ExtendEngineObjectReference()
    {
        foreach (var r in cells) while (r.objectCells.Count < r.cells.Count) r.objectCells.Add(null);
    }
}
