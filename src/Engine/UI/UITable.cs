using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// Places its active children in columns by their own widget sizes: each row as high as its tallest child,
/// each column as wide as its widest, with padding between; the first child's top left at the table's origin.
/// Repositions when it starts and on the next frame after <see cref="RepositionNow"/> is set.
/// </summary>
public sealed class UITable : UIRepositioner, ILayoutReadable
{
    [Template] int columns = 1;
    [Template] Vector2 padding;
    /// <summary>The point of the laid-out cells that sits on the table's origin: (0, 1), the default, is their top left.</summary>
    [Template] Vector2 pivot = new(0f, 1f);

    readonly List<Transform> scratch = [];
    float[] colWidths = new float[4], rowHeights = new float[16];

    public int Columns { get => columns; set => columns = Math.Max(0, value); }
    public Vector2 Padding { get => padding; set => padding = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public override void Reposition()
    {
        scratch.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.ActiveSelf) scratch.Add(Transform.GetChild(i));
        int cols = columns <= 0 ? Math.Max(1, scratch.Count) : columns;
        int rows = (scratch.Count + cols - 1) / cols;
        if (colWidths.Length < cols) colWidths = new float[cols];
        if (rowHeights.Length < rows) rowHeights = new float[rows];
        Array.Clear(colWidths); Array.Clear(rowHeights);
        for (int i = 0; i < scratch.Count; i++)
        {
            var size = SizeOf(scratch[i]);
            colWidths[i % cols] = MathF.Max(colWidths[i % cols], size.X);
            rowHeights[i / cols] = MathF.Max(rowHeights[i / cols], size.Y);
        }
        float y = 0f;
        for (int r = 0; r < rows; r++)
        {
            float x = 0f;
            for (int c = 0; c < cols && r * cols + c < scratch.Count; c++)
            {
                var t = scratch[r * cols + c];
                var w = t.GameObject.GetComponent<UIWidget>();
                // Put the child's top-left corner at the cell's top left, whatever its pivot.
                var pivot = w?.Pivot ?? new Vector2(0.5f, 0.5f);
                var size = SizeOf(t);
                t.LocalPosition = new Vector3(x + pivot.X * size.X, y - (1f - pivot.Y) * size.Y, t.LocalPosition.Z);
                x += colWidths[c] + padding.X;
            }
            y -= rowHeights[r] + padding.Y;
        }
        if (pivot == new Vector2(0f, 1f) || scratch.Count == 0) return;
        float width = -padding.X, height = -padding.Y;
        for (int c = 0; c < cols; c++) width += colWidths[c] + padding.X;
        for (int r = 0; r < rows; r++) height += rowHeights[r] + padding.Y;
        var shift = new Vector3(-pivot.X * width, (1f - pivot.Y) * height, 0f);
        foreach (var t in scratch) t.LocalPosition += shift;
    }

    /// <summary>
    /// The room a widget takes once it has sized itself (a label that fits its text measures the text it now holds),
    /// at its own scale: an icon drawn at half its size takes half the room.
    /// </summary>
    static Vector2 SizeOf(Transform t)
    {
        if (t.GameObject.GetComponent<UIWidget>() is not { } w) return Vector2.Zero;
        w.BeforePlace();
        var scale = t.LocalScale;
        return new Vector2(w.Size.X * MathF.Abs(scale.X), w.Size.Y * MathF.Abs(scale.Y));
    }

    public void ReadLayout(LayoutSettings s)
    {
        if (s.TryInt("columns", out var c)) Columns = c;
        if (s.TryVector("padding", out var p)) padding = p;
        if (s.TryVector("pivot", out var v)) pivot = v;
    }
}
