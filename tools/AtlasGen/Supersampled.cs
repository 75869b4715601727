namespace Qorvanguard.Tools.AtlasGen;

/// <summary>Pictures painted by a colour function of the point: each pixel the mean of SAMPLES×SAMPLES points in it, its colour weighted by their alpha, so edges are smooth.</summary>
public static class Supersampled
{
    public static byte[] Paint(int w, int h, int samples, Func<float, float, (int R, int G, int B, int A)> at)
    {
        var px = new byte[w * h * 4];
        float n = samples * samples;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        var c = at(x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples);
                        float ca = c.A / 255f;
                        r += c.R * ca; g += c.G * ca; b += c.B * ca; a += ca;
                    }
                int o = (y * w + x) * 4;
                px[o] = (byte)(a > 0 ? Math.Clamp(r / a, 0, 255) : 0);
                px[o + 1] = (byte)(a > 0 ? Math.Clamp(g / a, 0, 255) : 0);
                px[o + 2] = (byte)(a > 0 ? Math.Clamp(b / a, 0, 255) : 0);
                px[o + 3] = (byte)Math.Clamp(a / n * 255f, 0, 255);
            }
        return px;
    }
}
