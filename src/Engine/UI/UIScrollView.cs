using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// Scrolls the content of a clipping panel on the same object: a drag (on the view's collider, or on a row with
/// a drag-scroll component) moves the panel and shifts its clip offset back, so the window stays in place while
/// the rows move under it. The content is kept inside the window: it cannot be dragged past its first or last row.
/// </summary>
public sealed class UIScrollView : GameBehaviour, ILayoutReadable
{
    [Template] UIScrollMovement movement;
    [Template] float wheelStep = 60f;
    [Template] bool restrict = true;

    UIPanel? panel;
    Vector3 startPosition;
    Vector2 startClip;
    bool hasStart;
    readonly List<UIWidget> contentScratch = [];

    public UIScrollMovement Movement { get => movement; set => movement = value; }
    /// <summary>UI units moved per wheel notch.</summary>
    public float WheelStep { get => wheelStep; set => wheelStep = value; }
    public bool IsPressed { get; private set; }
    public UIPanel? Panel => panel ??= GetComponent<UIPanel>();

    protected internal override void Awake() => Remember();

    void Remember()
    {
        if (!hasStart) TakeStart();
    }

    /// <summary>Takes the content's and the window's present places as the start, for a screen that lays its window out after loading.</summary>
    public void TakeStart()
    {
        hasStart = true;
        startPosition = Transform.LocalPosition;
        startClip = Panel?.ClipOffset ?? Vector2.Zero;
    }

    /// <summary>Back to where the content started.</summary>
    public void ResetPosition()
    {
        Remember();
        Transform.LocalPosition = startPosition;
        if (Panel is { } p) p.ClipOffset = startClip;
    }

    /// <summary>How far the content has moved from its start, in its parent's units.</summary>
    public Vector2 Moved
    {
        get
        {
            Remember();
            var d = Transform.LocalPosition - startPosition;
            return new Vector2(d.X, d.Y);
        }
    }

    /// <summary>Puts the content that far from its start with the window kept in place, for a screen that keeps its content inside the window itself.</summary>
    public void MoveTo(Vector2 moved)
    {
        Remember();
        Transform.LocalPosition = startPosition + new Vector3(moved, 0f);
        if (Panel is { } p) p.ClipOffset = startClip - moved;
    }

    public void Press(bool pressed) => IsPressed = pressed;

    /// <summary>A drag delta in window pixels.</summary>
    public void Drag(Vector2 pixels)
    {
        float s = UIRoot.PixelsPerUnit;
        Scroll(new Vector2(pixels.X / s, -pixels.Y / s));
    }

    /// <summary>Moves the content by a delta in UI units along the allowed axes, kept inside the window.</summary>
    public void Scroll(Vector2 units)
    {
        if (movement == UIScrollMovement.Vertical) units.X = 0f;
        if (movement == UIScrollMovement.Horizontal) units.Y = 0f;
        if (restrict) units = Restrict(units);
        if (units == Vector2.Zero) return;
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector2(units.X / parentScale.X, units.Y / parentScale.Y);
        Transform.LocalPosition += new Vector3(local, 0f);
        if (Panel is { } p) p.ClipOffset -= local;
    }

    // Switched off, the view ignores touches and the wheel; code may still move it (to show a row).
    void OnPress(bool pressed) { if (Enabled) Press(pressed); }
    void OnDrag(Vector2 delta) { if (Enabled) Drag(delta); }
    void OnScroll(float notches) { if (Enabled) Scroll(movement == UIScrollMovement.Horizontal ? new Vector2(notches * wheelStep, 0f) : new Vector2(0f, -notches * wheelStep)); }

    /// <summary>The content's rectangle in pixels from the last frame drawn, or null when nothing was placed.</summary>
    public Rect? ContentBounds()
    {
        contentScratch.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) CollectPlaced(Transform.GetChild(i));
        if (contentScratch.Count == 0) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in contentScratch)
        {
            var r = w.ScreenRect;
            x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y); x1 = MathF.Max(x1, r.XMax); y1 = MathF.Max(y1, r.YMax);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    void CollectPlaced(Transform t)
    {
        if (!t.GameObject.activeInHierarchy) return;
        if (t.GameObject.GetComponent<UIWidget>() is { WasPlaced: true } w) contentScratch.Add(w);
        for (int i = 0; i < t.ChildCount; i++) CollectPlaced(t.GetChild(i));
    }

    /// <summary>
    /// Where the content stands along the movement axis (the vertical one for both): 0 at its start, 1 at its
    /// end, from the last frame drawn; 0 while it fits the window. Setting it scrolls there.
    /// </summary>
    public float ScrollValue
    {
        get => Span(out float range, out float moved) && range > 0.5f ? Math.Clamp(moved / range, 0f, 1f) : 0f;
        set
        {
            if (!Span(out float range, out float moved)) return;
            float d = (Math.Clamp(value, 0f, 1f) * range - moved) / UIRoot.PixelsPerUnit;
            Scroll(movement == UIScrollMovement.Horizontal ? new Vector2(-d, 0f) : new Vector2(0f, d));
        }
    }

    /// <summary>The share of the content the window shows along the movement axis, 1 when it all fits.</summary>
    public float ViewFraction
    {
        get
        {
            if (Panel is not { WasPlaced: true } p || ContentBounds() is not { } content) return 1f;
            bool h = movement == UIScrollMovement.Horizontal;
            float c = h ? content.Width : content.Height, v = h ? p.ScreenRect.Width : p.ScreenRect.Height;
            return c <= v || c <= 0f ? 1f : v / c;
        }
    }

    /// <summary>How far the content can move past the window (pixels) and how far it has moved from its start.</summary>
    bool Span(out float range, out float moved)
    {
        range = moved = 0f;
        if (Panel is not { WasPlaced: true } p || ContentBounds() is not { } content) return false;
        float s = UIRoot.PixelsPerUnit;
        var off = p.ClipOffset;
        var view = new Rect(p.ScreenRect.X + off.X * s, p.ScreenRect.Y - off.Y * s, p.ScreenRect.Width, p.ScreenRect.Height);
        if (movement == UIScrollMovement.Horizontal)
        {
            range = MathF.Max(0f, content.Width - view.Width);
            moved = view.X - content.X;
        }
        else
        {
            range = MathF.Max(0f, content.Height - view.Height);
            moved = view.Y - content.Y;
        }
        return true;
    }

    Vector2 Restrict(Vector2 units)
    {
        if (Panel is not { WasPlaced: true } p || ContentBounds() is not { } content) return units;
        float s = UIRoot.PixelsPerUnit;
        var view = p.ScreenRect;
        var off = p.ClipOffset;
        // The clip window on screen is the panel rectangle moved by the clip offset.
        view = new Rect(view.X + off.X * s, view.Y - off.Y * s, view.Width, view.Height);
        float dx = units.X * s, dy = -units.Y * s;
        dx = movement == UIScrollMovement.Vertical ? 0f : Clamp(dx, content.X, content.XMax, view.X, view.XMax);
        dy = movement == UIScrollMovement.Horizontal ? 0f : Clamp(dy, content.Y, content.YMax, view.Y, view.YMax);
        return new Vector2(dx / s, -dy / s);
    }

    /// <summary>A move of the content [c0, c1] inside the window [v0, v1]: content shorter than the window sticks to its start.</summary>
    static float Clamp(float d, float c0, float c1, float v0, float v1)
    {
        if (c1 - c0 <= v1 - v0 + 0.01f) return v0 - c0;
        return Math.Clamp(d, v1 - c1, v0 - c0);
    }

    public void ReadLayout(LayoutSettings s)
    {
        if (s.TryEnum<UIScrollMovement>("movement", out var m)) movement = m;
        if (s.TryFloat("wheelStep", out var w)) wheelStep = w;
        if (s.TryBool("restrict", out var r)) restrict = r;
    }
}
