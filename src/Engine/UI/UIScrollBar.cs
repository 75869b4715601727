namespace Qorvanguard.Engine;

/// <summary>
/// A scroll view's bar: a back over the widget's rectangle and a thumb along its long side whose length is the
/// share of the content in view and whose place is the view's scroll value. Setting the value scrolls the view.
/// Without a view it keeps the value it was given.
/// </summary>
public sealed class UIScrollBar : UIWidget
{
    [Template] float value;
    [Template] float thumbWidth;
    [Template] string backSprite = "RoundedRect", thumbSprite = "RoundedRect";
    [Template] Color backColor = new(30, 36, 56), thumbColor = new(150, 160, 190);

    /// <summary>The view it shows and moves (bound on the template or set by the screen).</summary>
    public UIScrollView? scrollView;

    readonly UISprite back = new(), thumb = new();

    public float Value
    {
        get => scrollView is { IsDestroyed: false } v ? v.ScrollValue : value;
        set
        {
            Set(ref this.value, Math.Clamp(value, 0f, 1f));
            if (scrollView is { IsDestroyed: false } v) v.ScrollValue = this.value;
        }
    }

    /// <summary>The thumb's thickness across the bar; 0 takes the bar's own.</summary>
    public float ThumbWidth { get => thumbWidth; set => Set(ref thumbWidth, MathF.Max(0f, value)); }

    public bool Vertical => Height > Width;

    /// <summary>The thumb's rectangle inside a bar drawn at rect.</summary>
    public Rect ThumbRect(Rect rect, float scaleX, float scaleY)
    {
        float share = scrollView is { IsDestroyed: false } v ? Math.Clamp(v.ViewFraction, 0.1f, 1f) : 1f;
        float at = Value;
        if (Vertical)
        {
            float w = thumbWidth > 0f ? MathF.Min(thumbWidth * scaleX, rect.Width) : rect.Width;
            float len = rect.Height * share;
            return new Rect(rect.Center.X - w / 2f, rect.Y + (rect.Height - len) * at, w, len);
        }
        float h = thumbWidth > 0f ? MathF.Min(thumbWidth * scaleY, rect.Height) : rect.Height;
        float l = rect.Width * share;
        return new Rect(rect.X + (rect.Width - l) * at, rect.Center.Y - h / 2f, l, h);
    }

    internal IEnumerable<string> SpriteNames() => new[] { backSprite, thumbSprite }.Where(n => n.Length > 0);

    float drawnValue = -1f, drawnShare = -1f;

    // The thumb follows the view's placement of the frame before: once the view has moved (or been placed for the
    // first time) the bar's look has changed although none of its own settings did.
    protected internal override void Update()
    {
        float share = scrollView is { IsDestroyed: false } v ? Math.Clamp(v.ViewFraction, 0.1f, 1f) : 1f;
        if (share != drawnShare || Value != drawnValue) UiChanged();
    }

    protected internal override void Emit(DrawList draw, in WidgetFrame f)
    {
        drawnShare = scrollView is { IsDestroyed: false } v ? Math.Clamp(v.ViewFraction, 0.1f, 1f) : 1f;
        drawnValue = Value;
        Part(back, backSprite, backColor, draw, f);
        var r = ThumbRect(f.Rect, f.ScaleX, f.ScaleY);
        Part(thumb, thumbSprite, thumbColor, draw, new WidgetFrame(r, f.Rotation, f.ScaleX, f.ScaleY, f.Alpha, f.Path));
    }

    void Part(UISprite s, string sprite, Color c, DrawList draw, in WidgetFrame f)
    {
        s.SpriteName = sprite;
        s.Color = c;
        s.Type = UISpriteType.Sliced;
        s.stateTint = stateTint;
        s.Emit(draw, f);
    }

    public override void ReadLayout(LayoutSettings s)
    {
        base.ReadLayout(s);
        if (s.TryFloat("value", out var v)) value = Math.Clamp(v, 0f, 1f);
        if (s.TryFloat("thumbWidth", out var t)) ThumbWidth = t;
        if (s.TryString("backSprite", out var b)) backSprite = b;
        if (s.TryString("thumbSprite", out var th)) thumbSprite = th;
        if (s.TryColor("backColor", out var bc)) backColor = bc;
        if (s.TryColor("thumbColor", out var tc)) thumbColor = tc;
    }
}
