/*
 * Keeps an indicator's drawing values in plain fields and also lets callers reach them by
 * parameter name, matched against the constants. Two static helpers build byte colours from a
 * blend or from float channels.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>The ground indicators' shader parameters as fields: outline width, fill radius, the arc's two angles and the two colours.</summary>
public sealed class IndicatorMaterial
{
    public const string WIDTH_PARAM = "_Width", RADIUS_PARAM = "_Radius", COLOR_LINE_PARAM = "_LineColor", COLOR_FILL_PARAM = "_FillColor";
    public const string MIN_ARC_PARAM = "_MinArc", MAX_ARC_PARAM = "_MaxArc";

    /// <summary>
    /// The default arc spans 8 radians, more than a full turn (about 6.28), so IndicatorRenderer
    /// draws a whole disc until the angles are narrowed.
    /// </summary>
    public float Width = 0.05f, Radius = 0.5f, MinArc = -4f, MaxArc = 4f;
    public Color LineColor = Color.White, FillColor = Color.White;

    public IndicatorMaterial Copy() => (IndicatorMaterial)MemberwiseClone();

    public void SetFloat(string name, float value)
    {
        // An unknown name is ignored here, while GetFloat answers 0 for one, the same as for a
        // stored 0.
        switch (name)
        {
            case WIDTH_PARAM: Width = value; break;
            case RADIUS_PARAM: Radius = value; break;
            case MIN_ARC_PARAM: MinArc = value; break;
            case MAX_ARC_PARAM: MaxArc = value; break;
        }
    }

    public float GetFloat(string name) => name switch
    {
        WIDTH_PARAM => Width,
        RADIUS_PARAM => Radius,
        MIN_ARC_PARAM => MinArc,
        MAX_ARC_PARAM => MaxArc,
        _ => 0f,
    };

    public void SetColor(string name, Color value)
    {
        if (name == COLOR_LINE_PARAM) LineColor = value;
        else if (name == COLOR_FILL_PARAM) FillColor = value;
    }

    /// <summary>Linear blend with k clamped to 0..1.</summary>
    public static Color Blend(Color a, Color b, float k)
    {
        k = MathX.Clamp01(k);
        // Byte differences are computed as int, so falling channels work too; the cast drops the
        // fraction, making halfway from 0 to 255 come out as 127.
        return new Color((byte)(a.R + (b.R - a.R) * k), (byte)(a.G + (b.G - a.G) * k), (byte)(a.B + (b.B - a.B) * k), (byte)(a.A + (b.A - a.A) * k));
    }

    /// <summary>
    /// Expects channels in 0..1; adding 0.5 before the cast rounds to nearest, so 0.5 becomes 128.
    /// </summary>
    public static Color FromFloats(float r, float g, float b, float a) => new((byte)(r * 255f + 0.5f), (byte)(g * 255f + 0.5f), (byte)(b * 255f + 0.5f), (byte)(a * 255f + 0.5f));
}
