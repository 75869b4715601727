namespace Qorvanguard.Engine;

/// <summary>
/// A sprite of the atlas in the widget's rectangle: tinted by the widget colour, drawn whole, 9-sliced
/// (the borders keep their atlas size, one atlas pixel to one UI unit) or filled to a fraction, and flipped.
/// Without an atlas picture (or sprite) it draws a flat quad of its colour, so a screen stays readable.
/// A gradient tints it from a top colour to a bottom one over its height, on top of the widget colour.
/// </summary>
public class UISprite : UIWidget
{
    [Template] string spriteName = "";
    [Template] UISpriteType type;
    [Template] float fillAmount = 1f;
    [Template] UIFillDirection fillDirection;
    [Template] bool invert;
    [Template] UIFlip flip;
    [Template] bool applyGradient;
    [Template] Color gradientTop = Color.White, gradientBottom = new(178, 178, 178);

    UIAtlas? atlas;
    public UIAtlas Atlas { get => atlas!; set => Set(ref atlas, value); }
    public string SpriteName { get => spriteName; set => Set(ref spriteName, value ?? ""); }
    public UISpriteType Type { get => type; set => Set(ref type, value); }
    public float FillAmount { get => fillAmount; set => Set(ref fillAmount, Math.Clamp(value, 0f, 1f)); }
    public UIFillDirection FillDirection { get => fillDirection; set => Set(ref fillDirection, value); }
    public bool Invert { get => invert; set => Set(ref invert, value); }
    public UIFlip Flip { get => flip; set => Set(ref flip, value); }
    public bool ApplyGradient { get => applyGradient; set => Set(ref applyGradient, value); }
    public Color GradientTop { get => gradientTop; set => Set(ref gradientTop, value); }
    public Color GradientBottom { get => gradientBottom; set => Set(ref gradientBottom, value); }

    /// <summary>Horizontal bands a gradient is drawn in: each takes the blend at its middle.</summary>
    public const int GradientBands = 8;

    UIAtlas CurrentAtlas => atlas ??= UIAtlas.Default;

    /// <summary>Sets the size to the sprite's size in the atlas.</summary>
    public void MakePixelPerfect()
    {
        if (CurrentAtlas.Get(spriteName) is { } s) { Width = s.width; Height = s.height; }
    }

    protected internal override void Emit(DrawList draw, in WidgetFrame f)
    {
        var color = FinalColor(Color, f.Alpha);
        if (color.A == 0) return;
        var atlas = CurrentAtlas;
        var sprite = atlas.Get(spriteName);
        if (sprite is null || atlas.Texture is null)
        {
            if (string.IsNullOrEmpty(spriteName)) return;
            var quad = Fill(f.Rect, out _, default);
            if (!Banded(f)) { draw.Quad(quad, Tinted(color, f.Rect, quad), f.Path); return; }
            for (int k = 0; k < GradientBands; k++)
            {
                var band = Band(quad, k);
                draw.Quad(band, Tinted(color, f.Rect, band), f.Path);
            }
            return;
        }
        var tex = atlas.Texture;
        if (type is UISpriteType.Sliced or UISpriteType.Advanced && sprite.HasBorder) { Sliced(draw, f, sprite, tex, color); return; }
        var src = sprite.Source;
        var dest = type == UISpriteType.Filled ? Fill(f.Rect, out src, src) : f.Rect;
        if (dest.Width <= 0f || dest.Height <= 0f) return;
        Image(draw, tex, f, dest, src, color, f.Rotation);
    }

    // A turned sprite is tinted whole by its middle colour: its bands would turn apart.
    bool Banded(in WidgetFrame f) => applyGradient && f.Rotation == 0f;

    static Rect Band(Rect r, int k) => new(r.X, r.Y + r.Height * k / GradientBands, r.Width, r.Height / GradientBands);

    /// <summary>The colour times the gradient's blend at the middle of <paramref name="part"/> within the sprite's rectangle.</summary>
    Color Tinted(Color color, Rect whole, Rect part)
    {
        if (!applyGradient) return color;
        float t = whole.Height > 0f ? Math.Clamp((part.Y + part.Height / 2f - whole.Y) / whole.Height, 0f, 1f) : 0.5f;
        static byte Mix(byte c, byte top, byte bottom, float t) => (byte)(c * (top + (bottom - top) * t) / 255f + 0.5f);
        return new Color(Mix(color.R, gradientTop.R, gradientBottom.R, t), Mix(color.G, gradientTop.G, gradientBottom.G, t),
            Mix(color.B, gradientTop.B, gradientBottom.B, t), (byte)(color.A * (gradientTop.A + (gradientBottom.A - gradientTop.A) * t) / 255f + 0.5f));
    }

    /// <summary>One picture of the atlas at dest, in gradient bands when the gradient is on.</summary>
    void Image(DrawList draw, Texture tex, in WidgetFrame f, Rect dest, Rect src, Color color, float rotation, bool flipped = true)
    {
        if (!Banded(f) || dest.Height < GradientBands)
        {
            draw.Image(tex, dest, flipped ? Flipped(src) : src, Tinted(color, f.Rect, dest), rotation, f.Path);
            return;
        }
        bool upsideDown = flipped && (flip is UIFlip.Vertically or UIFlip.Both);
        for (int k = 0; k < GradientBands; k++)
        {
            var band = Band(dest, k);
            // Flipped upside down, the top band on screen shows the bottom band of the picture.
            var part = Band(src, upsideDown ? GradientBands - 1 - k : k);
            draw.Image(tex, band, flipped ? Flipped(part) : part, Tinted(color, f.Rect, band), rotation, f.Path);
        }
    }

    Rect Fill(Rect r, out Rect src, Rect source)
    {
        src = source;
        if (type != UISpriteType.Filled || fillAmount >= 1f) return r;
        float a = fillAmount;
        if (fillDirection == UIFillDirection.Horizontal)
        {
            float w = r.Width * a, sw = source.Width * a;
            src = invert ? source with { X = source.XMax - sw, Width = sw } : source with { Width = sw };
            return invert ? r with { X = r.XMax - w, Width = w } : r with { Width = w };
        }
        float h = r.Height * a, sh = source.Height * a;
        // Bottom to top on screen is the end of the rectangle in pixel rows.
        src = invert ? source with { Height = sh } : source with { Y = source.YMax - sh, Height = sh };
        return invert ? r with { Height = h } : r with { Y = r.YMax - h, Height = h };
    }

    Rect Flipped(Rect src) => flip switch
    {
        UIFlip.Horizontally => src with { Width = -src.Width },
        UIFlip.Vertically => src with { Height = -src.Height },
        UIFlip.Both => src with { Width = -src.Width, Height = -src.Height },
        _ => src,
    };

    void Sliced(DrawList draw, in WidgetFrame f, UISpriteData s, Texture tex, Color color)
    {
        var r = f.Rect;
        // Borders in pixels, never more than half the rectangle.
        float l = MathF.Min(s.borderLeft * f.ScaleX, r.Width / 2f), rt = MathF.Min(s.borderRight * f.ScaleX, r.Width / 2f);
        float t = MathF.Min(s.borderTop * f.ScaleY, r.Height / 2f), b = MathF.Min(s.borderBottom * f.ScaleY, r.Height / 2f);
        Span<float> dx = [r.X, r.X + l, r.XMax - rt, r.XMax];
        Span<float> dy = [r.Y, r.Y + t, r.YMax - b, r.YMax];
        Span<float> sx = [s.x, s.x + s.borderLeft, s.x + s.width - s.borderRight, s.x + s.width];
        Span<float> sy = [s.y, s.y + s.borderTop, s.y + s.height - s.borderBottom, s.y + s.height];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0.01f || h <= 0.01f) continue;
                Image(draw, tex, f, new Rect(dx[i], dy[j], w, h), new Rect(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), color, 0f, flipped: false);
            }
    }

    public override void ReadLayout(LayoutSettings s)
    {
        base.ReadLayout(s);
        if (s.TryString("sprite", out var n)) spriteName = n;
        if (s.TryEnum<UISpriteType>("spriteType", out var t)) type = t;
        if (s.TryFloat("fillAmount", out var a)) FillAmount = a;
        if (s.TryEnum<UIFillDirection>("fillDirection", out var d)) fillDirection = d;
        if (s.TryBool("invert", out var i)) invert = i;
        if (s.TryEnum<UIFlip>("flip", out var fl)) flip = fl;
        if (s.TryBool("gradient", out var g)) applyGradient = g;
        if (s.TryColor("gradientTop", out var gt)) gradientTop = gt;
        if (s.TryColor("gradientBottom", out var gb)) gradientBottom = gb;
        if (s.TryBool("pixelPerfect", out var pp) && pp) MakePixelPerfect();
    }
}
