namespace Qorvanguard.Game.Rules;

/// <summary>A colour as the balance files write it: four floats {"r", "g", "b", "a"} in 0..1.</summary>
public struct ColorData
{
    public float r;
    public float g;
    public float b;
    public float a;

    public ColorData(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly ColorData Clear = new(0f, 0f, 0f, 0f);
    public static readonly ColorData White = new(1f, 1f, 1f, 1f);

    public readonly ColorData WithAlpha(float alpha) => new(r, g, b, alpha);

    public readonly bool IsClear => r == 0f && g == 0f && b == 0f && a == 0f;
}
