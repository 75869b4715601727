using Qorvanguard.Game.Config.Extensions;

namespace Qorvanguard.Game.Config.Tables;

/// <summary>The transfer form of a row table; its lists are shared with the table it was made from.</summary>
[Serializable]
public class ModelWrapper
{
    public List<Column> columns = [];
    public List<Row> rows = [];
    public string className = "";
    public string path = "";

    public ModelWrapper() { }

    public ModelWrapper(List<Column> columns, List<Row> rows)
    {
        this.columns = columns;
        this.rows = rows;
    }

    public void LevelCells() { foreach (var r in rows) r.LevelCells(); }

    public void LoadObjects() { foreach (var r in rows) r.LoadObjects(); }

    public void InitPaths() { }

    public void TrimContent()
    {
        int n = columns.Count;
        foreach (var r in rows)
        {
            r.cells.Trim(n);
            r.objectCells.Trim(n);
            r.referenceIndex.Trim(n);
        }
    }

    public void ExtendEngineObjectReference()
    {
        foreach (var r in rows)
        {
            r.objectCells = [.. r.cells.Select(_ => (object?)null)];
            r.referenceIndex = [.. r.cells.Select(_ => 0)];
        }
    }

    public static List<string> GetListColumns(ModelContainer container) =>
        container.columns.Where(c => c.title.Contains(':')).Select(c => c.title).ToList();

    /// <summary>
    /// Turns title markers into column types: 'kind:Enum.eStatus' becomes 'kind' of "Enum:eStatus" with member names
    /// replaced by their positions; any other marker ('icon:Ref') makes an engine-object column.
    /// </summary>
    public static void RefineColumnsType(ModelContainer container)
    {
        for (int p = 0; p < container.columns.Count; p++)
        {
            var column = container.columns[p];
            var parts = column.title.Split(':');
            if (parts.Length < 2) continue;
            column.title = parts[0];
            if (!parts[1].StartsWith("Enum", StringComparison.Ordinal))
            {
                column.typeString = ObjectExtension.EngineObjectType;
                continue;
            }
            var pieces = parts[1].Split('.');
            if (pieces.Length < 2) throw new ArgumentOutOfRangeException(nameof(container), "enum marker without a name: " + parts[1]);
            column.typeString = "Enum:" + pieces[1];
            var names = EnumNames(pieces[1]);
            foreach (var row in container.rows)
                if (p < row.cells.Count) row.cells[p] = Array.IndexOf(names, row.cells[p]).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The member names in the order of their values taken as unsigned numbers, as the runtime lists them.</summary>
    internal static string[] EnumNames(string enumName) =>
        Enum.GetNames(TypeRegistry.FindEnum(enumName) ?? throw new ArgumentException("no registered enumeration named '" + enumName + "'"));

    /// <summary>The reverse of the enum marker: titles get ':Enum.Name' and positions become member names.</summary>
    public void ReplaceWithEnumNames()
    {
        for (int p = 0; p < columns.Count; p++)
        {
            var column = columns[p];
            if (!column.typeString.StartsWith("Enum", StringComparison.Ordinal)) continue;
            var enumName = column.typeString[(column.typeString.IndexOf(':') + 1)..];
            var enumType = TypeRegistry.FindEnum(enumName);
            if (enumType is null) continue;
            column.title += ":Enum." + enumType.Name;
            foreach (var row in rows)
                if (p < row.cells.Count) row.cells[p] = Enum.GetName(enumType, Enum.ToObject(enumType, row.cells[p].ToInt())) ?? "";
        }
    }
}
