using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// Places its active children in cells of a fixed size, from its origin rightwards and downwards, wrapping
/// after a number of cells per line (0: one line). Repositions when it starts and on the next frame after
/// <see cref="RepositionNow"/> is set; <see cref="Reposition"/> does it at once.
/// </summary>
public sealed class UIGrid : UIRepositioner, ILayoutReadable
{
    [Template] UIGridArrangement arrangement;
    [Template] float cellWidth = 200f, cellHeight = 200f;
    [Template] int maxPerLine;
    [Template] bool hideInactive = true;
    [Template] bool sorted;

    readonly List<Transform> scratch = [];

    public UIGridArrangement Arrangement { get => arrangement; set => arrangement = value; }
    public float CellWidth { get => cellWidth; set => cellWidth = value; }
    public float CellHeight { get => cellHeight; set => cellHeight = value; }
    public int MaxPerLine { get => maxPerLine; set => maxPerLine = Math.Max(0, value); }
    /// <summary>Inactive children keep no cell.</summary>
    public bool HideInactive { get => hideInactive; set => hideInactive = value; }
    /// <summary>Orders the children by name before placing them.</summary>
    public bool Sorted { get => sorted; set => sorted = value; }
    public override void Reposition()
    {
        scratch.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (!hideInactive || c.GameObject.ActiveSelf) scratch.Add(c);
        }
        if (sorted) scratch.Sort(static (a, b) => string.CompareOrdinal(a.GameObject.Name, b.GameObject.Name));
        for (int i = 0; i < scratch.Count; i++)
        {
            int line = maxPerLine > 0 ? i / maxPerLine : 0, cell = maxPerLine > 0 ? i % maxPerLine : i;
            var p = arrangement == UIGridArrangement.Horizontal
                ? new Vector2(cell * cellWidth, -line * cellHeight)
                : new Vector2(line * cellWidth, -cell * cellHeight);
            var t = scratch[i];
            t.LocalPosition = new Vector3(p, t.LocalPosition.Z);
        }
    }

    public void ReadLayout(LayoutSettings s)
    {
        if (s.TryEnum<UIGridArrangement>("arrangement", out var a)) arrangement = a;
        if (s.TryFloat("cellWidth", out var w)) cellWidth = w;
        if (s.TryFloat("cellHeight", out var h)) cellHeight = h;
        if (s.TryInt("maxPerLine", out var m)) MaxPerLine = m;
        if (s.TryBool("hideInactive", out var hi)) hideInactive = hi;
        if (s.TryBool("sorted", out var so)) sorted = so;
    }
}
