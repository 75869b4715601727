using Qorvanguard.Game.Combat;

namespace Qorvanguard.Tools.GroundGen;

/// <summary>
/// The picture of an arena that a story scenario tile shows ("Textures/Levels/" + the environment's texture name):
/// its territory's sky, the silhouette of its backdrop on the horizon and its ground seen in perspective, lit in
/// its light's colour. Deterministic: the look and the painted ground give the same bytes.
/// </summary>
public static class LevelPicture
{
    public const int W = 200, H = 256;
    const int Horizon = 104;

    public static byte[] Paint(ArenaLook look, byte[] ground, int groundSize, int variant)
    {
        var px = new byte[W * H * 4];
        var sky = Rgb(look.Sky);
        var back = Rgb(look.BackdropColour);
        var light = Rgb(look.LightColour);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                (float R, float G, float B) c;
                float ridge = Ridge(look.Backdrop, x, variant);
                if (y < Horizon - ridge)
                {
                    // The sky lightens toward the horizon, where the light glows.
                    float v = y / (float)Horizon;
                    c = Mix(Scale(sky, 0.8f), Mix(sky, light, 0.25f), v * v);
                }
                else if (y < Horizon)
                {
                    float v = (y - (Horizon - ridge)) / MathF.Max(1f, ridge);
                    c = Scale(back, 0.85f + 0.25f * v);
                }
                else
                {
                    // Ground rows: the nearer the row, the larger the ground's pattern (a plane seen from above the horizon).
                    float depth = (y - Horizon + 1f) / (H - Horizon);
                    float scale = 0.25f + 1.75f * depth;
                    int gx = Wrap((int)((x - W / 2f) / scale + groundSize / 2f), groundSize);
                    int gy = Wrap((int)(groundSize * 0.5f / (depth + 0.05f)), groundSize);
                    int o = (gy * groundSize + gx) * 4;
                    var g = (R: (float)ground[o], G: (float)ground[o + 1], B: (float)ground[o + 2]);
                    // Far ground fades into the backdrop's haze; near ground takes the light.
                    c = Mix(Mix(g, light, 0.12f), back, MathF.Max(0f, 0.6f - depth));
                }
                int p = (y * W + x) * 4;
                px[p] = Byte(c.R);
                px[p + 1] = Byte(c.G);
                px[p + 2] = Byte(c.B);
                px[p + 3] = 255;
            }
        return px;
    }

    /// <summary>How far the backdrop rises above the horizon at column x, by its kind.</summary>
    static float Ridge(string backdrop, int x, int variant)
    {
        float t = x / (float)W * MathF.PI * 2f + variant * 1.7f;
        return backdrop switch
        {
            "Hills" => 14f + 8f * MathF.Sin(t * 1.5f) + 4f * MathF.Sin(t * 4.1f),
            "Trees" => 16f + 10f * MathF.Abs(MathF.Sin(t * 9f)) + 3f * MathF.Sin(t * 2f),
            "Spires" => 10f + (MathF.Sin(t * 5f) > 0.82f ? 30f : 0f) + 4f * MathF.Sin(t * 3f),
            "Cliffs" => 26f + 10f * MathF.Sin(t * 1.1f) + (MathF.Sin(t * 7f) > 0.5f ? 5f : 0f),
            _ => 10f + ((x / 22 + variant) % 3 == 0 ? 18f : 6f),
        };
    }

    static (float R, float G, float B) Rgb(int[] c) => c is { Length: >= 3 } ? (c[0], c[1], c[2]) : (128, 128, 128);
    static (float R, float G, float B) Scale((float R, float G, float B) c, float k) => (c.R * k, c.G * k, c.B * k);
    static (float R, float G, float B) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    static int Wrap(int v, int n) => ((v % n) + n) % n;
    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
