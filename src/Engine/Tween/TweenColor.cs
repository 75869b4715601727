/*
 * Blends a widget's colour by eased progress; with no widget on the object, reads give white and
 * writes are dropped.
 */
namespace Qorvanguard.Engine;

/// <summary>Blends the widget's colour (alpha included) between two colours.</summary>
public sealed class TweenColor : WidgetTweener
{
    public Color From = Color.White, To = Color.White;

    public Color Value
    {
        get => Target?.Color ?? Color.White;
        set { if (Target is { } w) w.Color = value; }
    }

    protected override void Apply(float eased) => Value = Blend(From, To, eased);

    /// <summary>Channel by channel, held inside 0..255 when the curve overshoots.</summary>
    public static Color Blend(Color a, Color b, float t) =>
        new(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));

    /// <summary>
    /// Clamped before the cast because a byte would wrap: 205 to 255 at eased 1.1 gives 260, held
    /// at 255 instead of becoming 4.
    /// </summary>
    static byte Channel(byte a, byte b, float t) => (byte)Math.Clamp((int)MathF.Round(a + (b - a) * t), 0, 255);

    public static TweenColor Begin(GameObject go, float duration, Color to)
    {
        var t = Begin<TweenColor>(go, duration);
        t.From = t.Value;
        t.To = to;
        return t;
    }
}
