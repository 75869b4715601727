/*
 * Holds a table of text cells and turns them into typed values, records or stored data.
 * FromResource and Load bring rows in: both level each row's parallel lists before loading the
 * objects behind its paths, and Load then refines the column types from title markers. Readers go
 * through the indexer, which finds a column by title and, on a shared table, maps the row through
 * sharedRows into the source table. Records, GetCollection and ToList work on the table's own rows
 * instead. Save wraps the same lists in a ModelWrapper and hands them to the protocol.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Config.Protocols;

namespace Qorvanguard.Game.Config.Tables;

/// <summary>
/// A row table: titled, typed columns and rows of cell texts. Each row becomes a record of the registered type
/// named by <see cref="className"/>, its members named by the column titles. A shared table is a view on the rows
/// <see cref="sharedRows"/> of <see cref="sharedContainer"/>. Built-in tables are JSON resources of this shape.
/// </summary>
[Serializable]
public class ModelContainer : Container
{
    public ModelContainer? sharedContainer;
    public List<Column> columns = [];
    public List<Row> rows = [];
    public List<int> sharedRows = [];
    public SyncProtocol syncProtocol = new();
    public string className = "";
    public string path = "";
    public bool renderCommon;
    public eMCTab tab;

    /// <summary>A built-in table with its object cells loaded; null when there is none.</summary>
    public static ModelContainer? FromResource(string path)
    {
        var table = Resources.Load<ModelContainer>(path);
        if (table is null) return null;
        foreach (var r in table.rows) { r.LevelCells(); r.LoadObjects(); }
        return table;
    }

    /// <summary>The built-in resource for an object cell: a table when the text is one, else the asset itself.</summary>
    internal static object? LoadAsset(string path)
    {
        var asset = Resources.Load(path, typeof(object));
        // Row.LoadObjects calls this for each path, so a cell that names another table loads that
        // table too, with its own object cells. Only text that opens with a brace and mentions
        // "columns" is taken for one.
        if (asset is TextAsset text && text.Text.TrimStart().StartsWith('{') && text.Text.Contains("\"columns\"", StringComparison.Ordinal))
            return FromResource(path);
        return asset;
    }

    public bool isShared => sharedContainer is not null;

    List<int> EffectiveRows => sharedRows;
    List<Column> EffectiveColumns => isShared ? sharedContainer!.columns : columns;

    public override int Count => isShared ? sharedRows.Count : rows.Count;

    public override bool Any => (isShared ? EffectiveRows.Count : rows.Count) > 0 && EffectiveColumns.Count > 0;

    public List<string> columnsName => EffectiveColumns.Select(c => c.title).ToList();

    /// <summary>
    /// On a shared table these are the source's rows, unfiltered: position 0 here is row 0 of the
    /// source, not sharedRows[0].
    /// </summary>
    public List<Row> fRows => isShared ? sharedContainer!.rows : rows;

    /// <summary>
    /// Fresh lists are assigned rather than cleared, so a wrapper holding the old ones keeps its
    /// rows. sharedContainer stays, leaving a shared table as an empty view.
    /// </summary>
    public void Init()
    {
        columns = [];
        rows = [];
        sharedRows = [];
    }

    /// <summary>
    /// Gives -1 for an unknown title; case is ignored and the first of two equal titles wins.
    /// </summary>
    static int FindColumn(List<Column> list, string columnName) =>
        list.FindIndex(c => string.Equals(c.title, columnName, StringComparison.OrdinalIgnoreCase));

    public override object? this[int row, string columnName]
    {
        get
        {
            int c = FindColumn(EffectiveColumns, columnName);
            if (c < 0) return null;
            // With sharedRows = [4, 7], row 1 reads row 7 of the source. GetObject there reads the
            // source's own rows, so views resolve one level deep.
            return isShared ? sharedContainer!.GetObject(sharedRows[row], c) : GetObject(row, c);
        }
        set
        {
            int c = FindColumn(columns, columnName);
            // Writes through a shared table or to an unknown column are dropped silently.
            if (c >= 0 && !isShared) SetObject(value, row, c);
        }
    }

    public int GetReferenceIndex(int row, string columnName)
    {
        int c = FindColumn(EffectiveColumns, columnName);
        if (c < 0) return 0;
        var source = rows;
        if (isShared)
        {
            row = sharedRows[row];
            source = sharedContainer!.rows;
        }
        if (row < 0 || row >= source.Count) return 0;
        var refs = source[row].referenceIndex;
        return c < refs.Count ? refs[c] : 0;
    }

    public override object? GetObject(int row, int column)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(row);
        ArgumentOutOfRangeException.ThrowIfNegative(column);
        if (column >= columns.Count || row >= rows.Count) return null;
        var r = rows[row];
        var typeString = columns[column].typeString;
        if (typeString == ObjectExtension.EngineObjectType) return column < r.objectCells.Count ? r.objectCells[column] : null;
        return column < r.cells.Count ? ObjectExtension.ToValue(r.cells[column], typeString) : null;
    }

    public override void SetObject(object? value, int row, int column)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(row);
        ArgumentOutOfRangeException.ThrowIfNegative(column);
        if (column >= columns.Count || row >= rows.Count) return;
        var r = rows[row];
        var typeString = columns[column].typeString;
        if (typeString == ObjectExtension.EngineObjectType)
        {
            if (column < r.objectCells.Count) r.objectCells[column] = value;
            return;
        }
        // Checked only now, as an object cell may be null while a text cell needs a value to
        // format.
        ArgumentNullException.ThrowIfNull(value);
        if (column < r.cells.Count) r.cells[column] = ObjectExtension.ToString(value, typeString);
    }

    /// <summary>One record per own row, made lazily; an unregistered class name gives no records and one warning.</summary>
    public IEnumerator<object> GetEnumerator() => Records().GetEnumerator();

    public IEnumerable<object> Records()
    {
        var type = className.ToType();
        if (type is null)
        {
            if (className.isNotEmpty()) EngineLog.Warning("ModelContainer: class '" + className + "' is not registered");
            yield break;
        }
        foreach (var row in rows)
        {
            var record = type.GetNewInstance();
            // The raw text is passed, not GetObject's value, and each row needs a cell for every
            // column or the index throws.
            for (int i = 0; i < columns.Count; i++)
                record.SetFieldValue(columns[i].title, row.cells[i]);
            yield return record;
        }
    }

    public List<T> GetCollection<T>() => Records().Select(r => (T)r).ToList();

    public TC GetCollection<TC, T>() where TC : ICollection<T>, new()
    {
        var collection = new TC();
        foreach (var r in Records()) collection.Add((T)r);
        return collection;
    }

    public List<T> ToList<T>() where T : new()
    {
        var list = new List<T>();
        foreach (var row in rows)
        {
            // Boxed once, so that with a struct T the fields are set on the same copy that is
            // unboxed into the list.
            object item = new T();
            for (int i = 0; i < columns.Count; i++) item.SetFieldValue(columns[i].title, row.cells[i]);
            list.Add((T)item);
        }
        return list;
    }

    /// <summary>Replaces the rows and columns with the ones its protocol reads at <see cref="path"/>; nothing when there are none.</summary>
    public void Load()
    {
        if (path.isNullOrEmpty()) return;
        if (syncProtocol.instance.GetObject(path, typeof(ModelWrapper)) is not ModelWrapper wrapper) return;
        wrapper.LevelCells();
        wrapper.LoadObjects();
        rows = wrapper.rows;
        columns = wrapper.columns;
        // Must follow the assignments above, since it rewrites the titles, types and enum cells of
        // this container's current lists.
        ModelWrapper.RefineColumnsType(this);
        className = wrapper.className;
    }

    public void Save()
    {
        if (path.isNullOrEmpty()) return;
        var wrapper = new ModelWrapper(columns, rows) { className = className, path = path };
        // The wrapper shares this table's rows, so the trimming acts on them as well as on what is
        // stored.
        wrapper.TrimContent();
        syncProtocol.instance.SetObject(wrapper, path, typeof(ModelWrapper));
    }

    public void AddColumn(Column column)
    {
        columns.Add(column);
        foreach (var r in rows)
        {
            r.cells.Add("0");
            r.objectCells.Add(null);
            r.referenceIndex.Add(0);
        }
    }

    public int AddRow(IEnumerable<string>? cells)
    {
        // Null gives one "0" per column; given cells are taken as they are, without matching their
        // number to the columns.
        rows.Add(cells is null ? new Row(columns.Count) : new Row(cells));
        return rows.Count - 1;
    }

    public void OnAfterDeserialize() => EngineLog.Info("OnAfterDeserialize");
    public void OnBeforeSerialize() => EngineLog.Info("OnBeforeSerialize");
}
