namespace Qorvanguard.Engine;

/// <summary>
/// A bar of three sprites in the widget's rectangle: the back, a ghost that shows the previous value and follows
/// a drop after a short delay (on unscaled time, so it moves while the fight is paused), and the fill. A rise
/// moves the ghost up at once.
/// </summary>
public sealed class UIProgressBar : UIWidget
{
    [Template] float value = 1f;
    [Template] string backSprite = "BarBack", fillSprite = "BarFill", ghostSprite = "BarFill";
    [Template] Color backColor = new(40, 44, 56), fillColor = new(96, 200, 120), ghostColor = new(230, 210, 120);
    [Template] float ghostDelay = 0.4f, ghostSpeed = 0.8f;

    float ghost = 1f, ghostWait;
    readonly UISprite back = new(), fill = new(), ghostBar = new();

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == this.value) return;
            if (v >= ghost) ghost = v;
            else if (v < this.value) ghostWait = ghostDelay;
            this.value = v;
            UiChanged();
        }
    }

    /// <summary>Where the lagging bar is now, 0..1.</summary>
    public float GhostValue => ghost;
    /// <summary>Ghost fraction per second once it moves, and its wait after a drop, in seconds.</summary>
    public float GhostSpeed { get => ghostSpeed; set => ghostSpeed = MathF.Max(0f, value); }
    public float GhostDelay { get => ghostDelay; set => ghostDelay = MathF.Max(0f, value); }
    public Color FillColor { get => fillColor; set => Set(ref fillColor, value); }

    internal IEnumerable<string> SpriteNames() => new[] { backSprite, fillSprite, ghostSprite }.Where(n => n.Length > 0);

    /// <summary>Sets the value with the ghost already there (no lag), as when a screen opens.</summary>
    public void SetInstant(float v)
    {
        value = ghost = Math.Clamp(v, 0f, 1f);
        ghostWait = 0f;
        UiChanged();
    }

    protected internal override void Awake() => ghost = value;

    protected internal override void Update()
    {
        if (ghost <= value) { ghost = value; return; }
        float dt = Time.UnscaledDeltaTime;
        if (ghostWait > 0f) { ghostWait -= dt; return; }
        ghost = MathF.Max(value, ghost - ghostSpeed * dt);
        UiChanged();
    }

    protected internal override void Emit(DrawList draw, in WidgetFrame f)
    {
        Part(back, backSprite, backColor, -1f, draw, f);
        if (ghost > value) Part(ghostBar, ghostSprite, ghostColor, ghost, draw, f);
        if (value > 0f) Part(fill, fillSprite, fillColor, value, draw, f);
    }

    void Part(UISprite s, string sprite, Color c, float amount, DrawList draw, in WidgetFrame f)
    {
        s.SpriteName = sprite;
        s.Color = c;
        // The back is sliced, so its rounded ends keep their shape; the bars are filled to their fraction.
        s.Type = amount < 0f ? UISpriteType.Sliced : UISpriteType.Filled;
        s.FillAmount = MathF.Max(0f, amount);
        s.stateTint = stateTint;
        s.Emit(draw, f);
    }

    public override void ReadLayout(LayoutSettings s)
    {
        base.ReadLayout(s);
        if (s.TryFloat("value", out var v)) { value = ghost = Math.Clamp(v, 0f, 1f); }
        if (s.TryString("backSprite", out var b)) backSprite = b;
        if (s.TryString("fillSprite", out var fi)) fillSprite = fi;
        if (s.TryString("ghostSprite", out var g)) ghostSprite = g;
        if (s.TryColor("backColor", out var bc)) backColor = bc;
        if (s.TryColor("fillColor", out var fc)) fillColor = fc;
        if (s.TryColor("ghostColor", out var gc)) ghostColor = gc;
        if (s.TryFloat("ghostDelay", out var gd)) GhostDelay = gd;
        if (s.TryFloat("ghostSpeed", out var gs)) GhostSpeed = gs;
    }
}
