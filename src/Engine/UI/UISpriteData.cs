namespace Qorvanguard.Engine;

/// <summary>One sprite of an atlas: its rectangle in atlas pixels and, for 9-slicing, its border widths.</summary>
public sealed class UISpriteData
{
    public string name = "";
    public int x, y, width, height;
    public int borderLeft, borderTop, borderRight, borderBottom;

    public Rect Source => new(x, y, width, height);
    public bool HasBorder => borderLeft + borderTop + borderRight + borderBottom > 0;
}
