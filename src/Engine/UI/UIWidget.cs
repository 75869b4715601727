using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// A rectangle of the UI tree in UI units: size, pivot (0..1 inside the rectangle), an anchor on the parent's
/// rectangle (-0.5..0.5 from its centre) to which the transform's local position is added, a depth that orders
/// siblings, a colour and an alpha that children inherit multiplied. The plain widget draws nothing and serves
/// as a container. The UI root places the widgets and keeps their draw list until something in its tree changes:
/// every setter that can change what a widget draws says so (<see cref="Component.UiChanged"/>).
/// </summary>
public class UIWidget : GameBehaviour, ITweenable, ILayoutReadable
{
    [Template] float width = 100f, height = 100f;
    [Template] float alpha = 1f;
    [Template] Color color = Color.White;
    [Template] Vector2 pivot = new(0.5f, 0.5f);
    [Template] Vector2 anchor;
    [Template] int depth;
    [Template] bool stretch;

    internal Rect screenRect;
    internal int placedFrame = -1;
    /// <summary>A multiplier on the colour that the widget's button sets for its state; not part of <see cref="Color"/>.</summary>
    internal Color stateTint = Color.White;
    public Color StateTint => stateTint;

    internal void SetStateTint(Color tint)
    {
        if (stateTint == tint) return;
        stateTint = tint;
        UiChanged();
    }

    public virtual float Width { get => width; set => Set(ref width, MathF.Max(0f, value)); }
    public virtual float Height { get => height; set => Set(ref height, MathF.Max(0f, value)); }
    public float Alpha { get => alpha; set => Set(ref alpha, Math.Clamp(value, 0f, 1f)); }
    public Color Color { get => color; set => Set(ref color, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 Anchor { get => anchor; set => Set(ref anchor, value); }
    public int Depth
    {
        get => depth;
        set
        {
            if (depth == value) return;
            depth = value;
            UiShapeChanged();
        }
    }
    /// <summary>Takes the parent rectangle's size each frame (for full-screen panels and backgrounds).</summary>
    public bool Stretch { get => stretch; set => Set(ref stretch, value); }

    /// <summary>Sets a field that changes what the widget draws; the root hears of it only when the value is new.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UiChanged();
    }
    public Vector2 Size { get => new(Width, Height); set { Width = value.X; Height = value.Y; } }

    /// <summary>The pixel rectangle of the last frame this widget was placed in, and whether it was placed then.</summary>
    public Rect ScreenRect => screenRect;
    public bool WasPlaced => placedFrame >= 0 && placedFrame >= Time.FrameCount - 1;

    /// <summary>Sorting among siblings after depth; panels move to the front of their depth when shown.</summary>
    internal virtual long Order => 0;

    /// <summary>Draws the widget; the frame carries its pixel rectangle, inherited alpha and path.</summary>
    protected internal virtual void Emit(DrawList draw, in WidgetFrame frame) { }

    /// <summary>Called by the root before the widget is placed, so content-sized widgets can size themselves.</summary>
    protected internal virtual void BeforePlace() { }

    /// <summary>The colour to draw with: colour × state tint, alpha multiplied by the inherited alpha.</summary>
    protected Color FinalColor(Color c, float inheritedAlpha)
    {
        var t = stateTint;
        return new Color((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255),
            (byte)Math.Clamp((int)(c.A * t.A / 255 * inheritedAlpha + 0.5f), 0, 255));
    }

    public virtual void ReadLayout(LayoutSettings s)
    {
        if (s.TryVector("size", out var size)) Size = size;
        if (s.TryFloat("width", out var w)) Width = w;
        if (s.TryFloat("height", out var h)) Height = h;
        if (s.TryVector("pivot", out var p)) pivot = p;
        if (s.TryVector("anchor", out var a)) anchor = a;
        if (s.TryInt("depth", out var d)) depth = d;
        if (s.TryFloat("alpha", out var al)) Alpha = al;
        if (s.TryColor("color", out var c)) color = c;
        if (s.TryBool("stretch", out var st)) stretch = st;
        UiShapeChanged();
    }
}
