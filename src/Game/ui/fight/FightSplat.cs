using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The fight HUD's splatter picture, made once in code like the hurt edge: a white blot with a ragged rim and
/// droplets around it, tinted where it is drawn (the blood red behind the fighter's bar, black without blood, dark
/// under a score pop-up, red behind the boss's name).
/// </summary>
public static class FightSplat
{
    public const int WIDTH = 256, HEIGHT = 128;

    static Texture? texture;

    public static Texture Texture => texture ??= Build();

    // Fixed droplets: centre (share of width, share of height) and radius (share of height).
    static readonly (float X, float Y, float R)[] Drops =
    [
        (0.07f, 0.30f, 0.07f), (0.12f, 0.78f, 0.05f), (0.93f, 0.25f, 0.06f), (0.90f, 0.80f, 0.08f),
        (0.22f, 0.10f, 0.04f), (0.76f, 0.08f, 0.05f), (0.30f, 0.92f, 0.04f), (0.66f, 0.93f, 0.05f), (0.97f, 0.55f, 0.03f),
    ];

    static Texture Build()
    {
        var px = new byte[WIDTH * HEIGHT * 4];
        for (int y = 0; y < HEIGHT; y++)
            for (int x = 0; x < WIDTH; x++)
            {
                float a = Coverage(x + 0.5f, y + 0.5f);
                int i = (y * WIDTH + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(255f * a);
            }
        return new Texture(WIDTH, HEIGHT, px, "FightSplat");
    }

    /// <summary>How much of the blot covers a texel: 1 inside, easing to 0 over a texel and a half at its rim.</summary>
    static float Coverage(float x, float y)
    {
        // The blot: an ellipse whose rim wobbles with a few fixed waves, so it reads as splashed rather than drawn.
        float cx = WIDTH * 0.5f, cy = HEIGHT * 0.5f, dx = (x - cx) / (WIDTH * 0.40f), dy = (y - cy) / (HEIGHT * 0.36f);
        float angle = MathF.Atan2(dy, dx), d = MathF.Sqrt(dx * dx + dy * dy);
        float rim = 1f + 0.10f * MathF.Sin(5f * angle + 0.7f) + 0.07f * MathF.Sin(9f * angle + 2.1f) + 0.05f * MathF.Sin(14f * angle + 4.4f);
        float best = (rim - d) * WIDTH * 0.2f;
        foreach (var (ox, oy, r) in Drops)
        {
            float ddx = x - ox * WIDTH, ddy = y - oy * HEIGHT;
            best = MathF.Max(best, r * HEIGHT - MathF.Sqrt(ddx * ddx + ddy * ddy));
        }
        return Math.Clamp(best / 1.5f + 0.5f, 0f, 1f);
    }
}
