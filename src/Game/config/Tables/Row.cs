using System.Text.Json.Serialization;
using System.Xml.Serialization;

namespace Qorvanguard.Game.Config.Tables;

/// <summary>One row: cell texts with, in parallel, engine-object cells, their resource paths and references into other tables.</summary>
[Serializable]
[JsonConverter(typeof(RowJsonConverter))]
public class Row : ICloneable
{
    public List<string> cells = [];
    [JsonIgnore, XmlIgnore] public List<object?> objectCells = [];
    public List<string> objectPathCells = [];
    public List<int> referenceIndex = [];

    public Row() { }

    public Row(IEnumerable<string> cells)
    {
        this.cells = [.. cells];
        foreach (var _ in this.cells) { objectCells.Add(null); referenceIndex.Add(0); }
    }

    public Row(int n) : this(Enumerable.Repeat("0", n)) { }

    /// <summary>Fills the parallel lists up to the number of cells.</summary>
    public void LevelCells()
    {
        while (objectCells.Count < cells.Count) objectCells.Add(null);
        while (objectPathCells.Count < cells.Count) objectPathCells.Add("");
        while (referenceIndex.Count < cells.Count) referenceIndex.Add(0);
    }

    /// <summary>Fills the object cells from their resource paths; a cell that fails to load is skipped.</summary>
    public void LoadObjects()
    {
        for (int i = 0; i < objectPathCells.Count; i++)
        {
            while (objectCells.Count <= i) objectCells.Add(null);
            var path = objectPathCells[i];
            if (string.IsNullOrEmpty(path)) continue;
            try { objectCells[i] = ModelContainer.LoadAsset(path); }
            catch (Exception) { /* one broken cell must not stop the others */ }
        }
    }

    /// <summary>A member-wise copy: the lists are shared with this row.</summary>
    public object Clone() => MemberwiseClone();
}
