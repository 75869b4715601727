using System.Numerics;
using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The help pages' and the skip-tutorial slides' pictures, loaded as textures from "Textures/Tutorial/" by the names
/// the game variables give ("SkipFtue_01" to "_03"): a tap on a foe and a swipe aside, the combo meter and a special's
/// button, a fighter whose weapon beats the foe's (a hammer over a polearm, as the weapon ring and the loading tip both have it). Flat layers on a dark arena, no text (the caption below says it).
/// Deterministic.
/// </summary>
public static class TutorialPictures
{
    const int W = 512, H = 250, Samples = 3;

    static readonly (byte R, byte G, byte B) Floor = (74, 86, 112), Blue = (86, 128, 232), Skin = (236, 204, 172), Red = (198, 58, 52),
        Gold = (226, 178, 74), White = (244, 240, 230), Green = (72, 190, 96), Dark = (32, 38, 58), Orange = (240, 138, 48);

    public static void Write(string root)
    {
        var dir = Path.Combine(root, "content", "Resources", "Textures", "Tutorial");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "SkipFtue_01.png"), PngWriter.Encode(W, H, Paint(TapAndSwipe())));
        File.WriteAllBytes(Path.Combine(dir, "SkipFtue_02.png"), PngWriter.Encode(W, H, Paint(ComboAndSpecial())));
        File.WriteAllBytes(Path.Combine(dir, "SkipFtue_03.png"), PngWriter.Encode(W, H, Paint(WeaponBeatsWeapon())));
    }

    /// <summary>A fighter figure standing on (x, y): body, head, and a sword held up on its right.</summary>
    static IEnumerable<PaintLayer> Figure(float x, float y, (byte R, byte G, byte B) body, bool sword)
    {
        yield return L(Ellipse(x, y, 32, 9), Dark);
        yield return L(RoundedRect(x - 22, y - 78, 44, 70, 18), body);
        yield return L(Circle(x, y - 96, 20), Skin);
        if (sword) yield return L(Line(x + 26, y - 40, x + 44, y - 100, 6), White);
    }

    static IEnumerable<PaintLayer> Arena()
    {
        yield return L(Ellipse(256, 196, 236, 54), Floor);
    }

    static List<PaintLayer> TapAndSwipe()
    {
        var layers = new List<PaintLayer>(Arena());
        layers.AddRange(Figure(150, 200, Blue, true));
        layers.AddRange(Figure(352, 196, Red, true));
        // The tap: a ring round the foe's chest and the finger's dot in it.
        layers.Add(L(Ring(352, 150, 40, 6), White));
        layers.Add(L(Circle(352, 150, 11), White));
        // The swipe aside: an arrow curving under the fighter.
        layers.Add(L(Arc(150, 170, 70, 0.35f, 2.6f, 8), Gold));
        layers.Add(L(Polygon(70, 186, 96, 176, 86, 206), Gold));
        return layers;
    }

    static List<PaintLayer> ComboAndSpecial()
    {
        var layers = new List<PaintLayer>(Arena());
        // The combo meter, three quarters full.
        layers.Add(L(RoundedRect(86, 28, 340, 30, 10), Floor));
        layers.Add(L(RoundedRect(92, 34, 246, 18, 7), Orange));
        // The special's button, ready: a gold-ringed square with a burst on it.
        layers.Add(L(RoundedRect(196, 86, 120, 120, 18), Dark));
        layers.Add(L(RoundedRect(196, 86, 120, 120, 18).Minus(RoundedRect(204, 94, 104, 104, 14)), Gold));
        layers.Add(L(Star(256, 146, 44, 18, 8), Gold));
        layers.Add(L(Circle(256, 146, 12), White));
        // Sparks round the button.
        layers.Add(L(Star(160, 110, 14, 5, 4).Or(Star(356, 120, 12, 4, 4)).Or(Star(340, 200, 10, 4, 4)), White));
        return layers;
    }

    static List<PaintLayer> WeaponBeatsWeapon()
    {
        var layers = new List<PaintLayer>(Arena());
        // The player's card with a hammer, the foe's with a polearm: the hammer beats it, so the arrow between is green.
        layers.Add(L(RoundedRect(70, 40, 130, 170, 18), Blue));
        layers.Add(L(RoundedRect(312, 40, 130, 170, 18), Red));
        var hammer = CardSprites.Weapons().First(w => w.Name == "WeaponHammer").Shape;
        var polearm = CardSprites.Weapons().First(w => w.Name == "WeaponPolearm").Shape;
        layers.Add(L(hammer.Moved(1.6f, 84f, 74f), White));
        layers.Add(L(polearm.Moved(1.6f, 326f, 74f), White));
        layers.Add(L(Line(220, 125, 272, 125, 14).Or(Polygon(268, 103, 298, 125, 268, 147)), Green));
        // The advantage mark on the player's card.
        layers.Add(L(Polygon(118, 36, 135, 14, 152, 36), Green));
        return layers;
    }

    static Shape Ellipse(float cx, float cy, float rx, float ry) => new(p => (p.X - cx) * (p.X - cx) / (rx * rx) + (p.Y - cy) * (p.Y - cy) / (ry * ry) <= 1f);

    /// <summary>A thick arc of the circle round (cx, cy) from angle a0 to a1 (radians, y down).</summary>
    static Shape Arc(float cx, float cy, float r, float a0, float a1, float width) => new(p =>
    {
        var d = p - new Vector2(cx, cy);
        float a = MathF.Atan2(d.Y, d.X);
        return a >= a0 && a <= a1 && MathF.Abs(d.Length() - r) <= width / 2f;
    });

    static PaintLayer L(Shape s, (byte R, byte G, byte B) c) => new(s, c.R, c.G, c.B);

    /// <summary>The layers over a dark wash; each pixel the mean of its samples' topmost colours.</summary>
    static byte[] Paint(List<PaintLayer> layers)
    {
        var px = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float v = y / (H - 1f);
                int br = (int)(30 + 14 * v), bg = (int)(36 + 16 * v), bb = (int)(54 + 22 * v);
                int r = 0, g = 0, b = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                        int cr = br, cg = bg, cb = bb;
                        for (int l = layers.Count - 1; l >= 0; l--)
                        {
                            if (!layers[l].Shape.Contains(p)) continue;
                            (cr, cg, cb) = (layers[l].R, layers[l].G, layers[l].B);
                            break;
                        }
                        r += cr; g += cg; b += cb;
                    }
                const int n = Samples * Samples;
                int o = (y * W + x) * 4;
                px[o] = (byte)((r + n / 2) / n);
                px[o + 1] = (byte)((g + n / 2) / n);
                px[o + 2] = (byte)((b + n / 2) / n);
                px[o + 3] = 255;
            }
        return px;
    }
}
