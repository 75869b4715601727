using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The textures of the grading pass: lookup strips of 32 slices (x = red within slice blue, y = green), gradient
/// maps from colour stops, and the blend of one texture towards another into a kept one, without allocating.
/// </summary>
public static class LookTextures
{
    const int N = PostProcessManager.LUTSize, W = PostProcessManager.LUTWidth, H = PostProcessManager.LUTHeight;

    static Texture? white;

    public static Texture White => white ??= new Texture(4, 4, Enumerable.Repeat((byte)255, 64).ToArray(), "White");

    /// <summary>A lookup strip of a colour look: saturation, contrast, brightness and a tint multiplied in.</summary>
    public static Texture Lut(float saturation = 1f, float contrast = 1f, float brightness = 1f, Engine.Color? tint = null, string name = "LUT")
    {
        var px = new byte[W * H * 4];
        var t = tint ?? Engine.Color.White;
        var tv = new Vector3(t.R, t.G, t.B) / 255f;
        for (int g = 0; g < N; g++)
        for (int b = 0; b < N; b++)
        for (int r = 0; r < N; r++)
        {
            var c = new Vector3(r, g, b) / (N - 1);
            float luma = Vector3.Dot(c, new Vector3(0.299f, 0.587f, 0.114f));
            c = Vector3.Lerp(new Vector3(luma), c, saturation);
            c = (c - new Vector3(0.5f)) * contrast + new Vector3(0.5f);
            c *= brightness * tv;
            int i = (g * W + b * N + r) * 4;
            px[i] = ToByte(c.X); px[i + 1] = ToByte(c.Y); px[i + 2] = ToByte(c.Z); px[i + 3] = 255;
        }
        return new Texture(W, H, px, name);
    }

    /// <summary>A horizontal gradient through evenly spaced colour stops (dark to light is read by luminance).</summary>
    public static Texture Gradient(IReadOnlyList<Engine.Color> stops, string name = "Gradient", int width = 256)
    {
        if (stops.Count == 0) throw new ArgumentException("a gradient needs a colour");
        const int rows = 2;
        var px = new byte[width * rows * 4];
        for (int x = 0; x < width; x++)
        {
            float f = stops.Count == 1 ? 0f : x / (float)(width - 1) * (stops.Count - 1);
            int a = Math.Min((int)f, stops.Count - 1), b = Math.Min(a + 1, stops.Count - 1);
            float t = f - a;
            for (int y = 0; y < rows; y++)
            {
                int i = (y * width + x) * 4;
                px[i] = Mix(stops[a].R, stops[b].R, t); px[i + 1] = Mix(stops[a].G, stops[b].G, t);
                px[i + 2] = Mix(stops[a].B, stops[b].B, t); px[i + 3] = 255;
            }
        }
        return new Texture(width, rows, px, name);
    }

    /// <summary>Writes <paramref name="from"/> blended towards <paramref name="to"/> by t into the kept texture; no target is the source itself.</summary>
    public static void Blend(Texture from, Texture? to, float t, Texture into)
    {
        var a = from.Pixels;
        var o = into.Pixels;
        if (a.Length != o.Length) return;
        var b = to is not null && to.Pixels.Length == a.Length ? to.Pixels : a;
        t = MathX.Clamp01(t);
        int k = (int)(t * 256f + 0.5f);
        for (int i = 0; i < o.Length; i++) o[i] = (byte)(a[i] + (((b[i] - a[i]) * k) >> 8));
        into.MarkChanged();
    }

    /// <summary>The colour a strip maps a colour to (the nearest slice), for checks of the looks.</summary>
    public static Engine.Color Sample(Texture lut, Engine.Color c)
    {
        int r = (c.R * (N - 1) + 127) / 255, g = (c.G * (N - 1) + 127) / 255, b = (c.B * (N - 1) + 127) / 255;
        int i = (g * W + b * N + r) * 4;
        return new Engine.Color(lut.Pixels[i], lut.Pixels[i + 1], lut.Pixels[i + 2], lut.Pixels[i + 3]);
    }

    static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp((int)MathF.Round(a + (b - a) * t), 0, 255);
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
