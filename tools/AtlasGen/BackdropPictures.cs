using System.Numerics;
using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The menu backdrop's pictures, one per group of screens, into content/Resources/Textures/Backdrop: the war camp
/// (tents round a fire), the campaign's chart (a frame round the 3D map, clear in the middle), the alliance (banners round a shield),
/// versus (crossed blades over two sides), settings (gears) and the store (a stall with coins and a chest).
/// Half the UI's reference size (1920 × 1080), which the toolkit stretches twice over; kept dark and low in contrast
/// (silhouettes a little lighter than the navy wash, the edges darker), as the screens' text and tiles lie over them.
/// Deterministic.
/// </summary>
public static class BackdropPictures
{
    public const int W = 960, H = 540;
    const int Samples = 2;

    public static readonly string[] Names = ["Default", "Story", "Alliance", "Versus", "Settings", "Store"];

    public static void Write(string root)
    {
        var dir = Path.Combine(root, "content", "Resources", "Textures", "Backdrop");
        Directory.CreateDirectory(dir);
        foreach (var name in Names)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), PngWriter.Encode(W, H, Paint(Wash(name), Layers(name), Opacity(name))));
    }

    /// <summary>A layer: its shape, its colour, how much of it covers what lies under.</summary>
    readonly record struct Layer(Shape Shape, Vector3 Colour, float Alpha);

    static Layer L(Shape s, int r, int g, int b, float alpha = 1f) => new(s, new Vector3(r, g, b), alpha);

    /// <summary>The wash behind each picture: a top and a bottom colour, both near the menu's navy.</summary>
    static (Vector3 Top, Vector3 Bottom) Wash(string name) => name switch
    {
        "Default" => (new(20, 22, 38), new(40, 28, 30)),
        "Story" => (new(22, 24, 34), new(34, 30, 28)),
        "Alliance" => (new(16, 26, 32), new(20, 36, 34)),
        "Versus" => (new(30, 18, 24), new(18, 22, 40)),
        "Settings" => (new(18, 20, 28), new(24, 26, 36)),
        _ => (new(26, 20, 40), new(36, 28, 34)),
    };

    static List<Layer> Layers(string name) => name switch
    {
        "Default" => Camp(),
        "Story" => Chart(),
        "Alliance" => Banners(),
        "Versus" => Blades(),
        "Settings" => Gears(),
        _ => Stall(),
    };

    // The war camp: a fire's glow low in the middle, tents either side, a palisade behind and a watchtower.
    static List<Layer> Camp()
    {
        var l = new List<Layer>
        {
            L(Circle(480, 560, 300), 90, 52, 30, 0.22f),
            L(Circle(480, 540, 170), 120, 68, 34, 0.25f),
        };
        var stakes = new Shape(_ => false);
        for (int i = 0; i < 40; i++)
        {
            float x = i * 25f - 10f, top = 300f + (i * 37 % 11) * 3f;
            stakes = stakes.Or(Polygon(x, 430, x, top + 14, x + 10, top, x + 20, top + 14, x + 20, 430));
        }
        l.Add(L(stakes, 30, 30, 44));
        l.Add(L(Rect(760, 170, 70, 260).Or(Polygon(740, 175, 795, 120, 850, 175)), 34, 32, 48));
        l.Add(L(Rect(0, 420, W, 120), 26, 24, 32));
        foreach (var (x, s) in new[] { (140f, 1.2f), (330f, 0.8f), (640f, 0.85f), (830f, 1.15f) })
            l.Add(L(Polygon(x - 120 * s, 470, x, 470 - 150 * s, x + 120 * s, 470), 44, 38, 46));
        foreach (var (x, s) in new[] { (140f, 1.2f), (330f, 0.8f), (640f, 0.85f), (830f, 1.15f) })
            l.Add(L(Polygon(x - 22 * s, 470, x, 470 - 60 * s, x + 22 * s, 470), 70, 44, 34));
        l.Add(L(Polygon(440, 480, 480, 390, 520, 480), 150, 80, 36, 0.7f));
        l.Add(L(Polygon(460, 480, 484, 420, 504, 480), 190, 120, 50, 0.6f));
        return l;
    }

    // The campaign's chart, as a frame round the 3D map that the story screen stands over: a faint grid, the
    // chart's edge, peaks in the corners and a compass rose; its middle is left clear (see Opacity).
    static List<Layer> Chart()
    {
        var l = new List<Layer>();
        var grid = new Shape(_ => false);
        for (int x = 60; x < W; x += 120) grid = grid.Or(Line(x, 0, x, H, 2));
        for (int y = 30; y < H; y += 120) grid = grid.Or(Line(0, y, W, y, 2));
        l.Add(L(grid, 44, 42, 46, 0.6f));
        l.Add(L(RoundedRect(30, 24, 900, 492, 30).Minus(RoundedRect(40, 34, 880, 472, 24)), 70, 60, 50, 0.8f));
        foreach (var (x, y, s) in new[] { (90f, 90f, 0.8f), (150f, 110f, 0.6f), (90f, 470f, 0.9f), (170f, 480f, 0.6f), (880f, 470f, 0.9f), (800f, 485f, 0.6f) })
            l.Add(L(Polygon(x - 60 * s, y + 40 * s, x, y - 50 * s, x + 60 * s, y + 40 * s), 58, 50, 44));
        l.Add(L(Ring(870, 90, 46, 4).Or(Polygon(870, 38, 880, 90, 870, 142, 860, 90)).Or(Polygon(818, 90, 870, 80, 922, 90, 870, 100)), 70, 62, 56));
        return l;
    }

    // The alliance: three hanging banners, the middle one tallest, a shield with a chevron on it.
    static List<Layer> Banners()
    {
        var l = new List<Layer> { L(Rect(0, 58, W, 12), 40, 52, 54) };
        foreach (var (x, w, h) in new[] { (180f, 150f, 300f), (480f, 190f, 380f), (780f, 150f, 300f) })
        {
            l.Add(L(Polygon(x - w / 2, 64, x + w / 2, 64, x + w / 2, 64 + h, x, 64 + h - 50, x - w / 2, 64 + h), 26, 52, 48));
            l.Add(L(Rect(x - w / 2 + 10, 74, w - 20, 10), 60, 80, 62));
        }
        var shield = Polygon(420, 150, 540, 150, 540, 250, 480, 320, 420, 250);
        l.Add(L(shield, 48, 78, 66));
        l.Add(L(Polygon(440, 230, 480, 190, 520, 230, 520, 254, 480, 214, 440, 254), 80, 104, 78));
        l.Add(L(Rect(0, 470, W, 70), 18, 28, 30));
        return l;
    }

    // Versus: the left half warmer, the right cooler, two blades crossed in the middle and a spark where they meet.
    static List<Layer> Blades()
    {
        var l = new List<Layer>
        {
            L(Polygon(0, 0, 560, 0, 400, H, 0, H), 50, 22, 26, 0.5f),
            L(Polygon(560, 0, W, 0, W, H, 400, H), 20, 28, 58, 0.5f),
        };
        l.Add(L(Line(300, 90, 660, 450, 22), 70, 72, 84));
        l.Add(L(Line(660, 90, 300, 450, 22), 70, 72, 84));
        l.Add(L(Line(300, 90, 400, 190, 6), 100, 102, 112));
        l.Add(L(Line(660, 90, 560, 190, 6), 100, 102, 112));
        l.Add(L(Line(585, 435, 645, 375, 12).Or(Line(315, 375, 375, 435, 12)), 80, 60, 40));
        l.Add(L(Circle(660, 450, 16).Or(Circle(300, 450, 16)), 80, 60, 40));
        l.Add(L(Star(480, 270, 60, 18, 8), 130, 96, 54, 0.55f));
        return l;
    }

    // Settings: two large gears and a small one, cut through their middles.
    static List<Layer> Gears()
    {
        var l = new List<Layer>();
        foreach (var (x, y, r, teeth) in new[] { (300f, 300f, 170f, 12), (640f, 230f, 120f, 9), (760f, 430f, 80f, 7) })
        {
            var body = Circle(x, y, r * 0.82f).Or(Teeth(x, y, r, teeth));
            l.Add(L(body.Minus(Circle(x, y, r * 0.3f)), 38, 42, 56));
            l.Add(L(Ring(x, y, r * 0.6f, 8), 50, 54, 70));
        }
        return l;
    }

    static Shape Teeth(float cx, float cy, float r, int n) => new(p =>
    {
        var d = p - new Vector2(cx, cy);
        float len = d.Length();
        if (len > r || len < r * 0.7f) return false;
        float a = MathF.Atan2(d.Y, d.X) / (2f * MathF.PI) * n;
        return a - MathF.Floor(a) < 0.45f;
    });

    // The store: a stall's striped awning, its counter, a chest and stacks of coins on it.
    static List<Layer> Stall()
    {
        var l = new List<Layer>();
        for (int i = 0; i < 8; i++)
            l.Add(L(Polygon(160 + i * 80, 90, 240 + i * 80, 90, 240 + i * 80, 190, 200 + i * 80, 210, 160 + i * 80, 190), i % 2 == 0 ? 62 : 40, i % 2 == 0 ? 36 : 30, i % 2 == 0 ? 60 : 52));
        l.Add(L(Rect(170, 200, 16, 240).Or(Rect(774, 200, 16, 240)), 40, 34, 44));
        l.Add(L(Rect(130, 380, 700, 60), 46, 36, 44));
        l.Add(L(RoundedRect(400, 280, 160, 100, 10), 64, 46, 40));
        l.Add(L(RoundedRect(396, 262, 168, 40, 14), 74, 54, 44));
        l.Add(L(Rect(468, 300, 24, 28), 110, 90, 50));
        foreach (var (x, n) in new[] { (260f, 4), (310f, 6), (650f, 5), (700f, 3) })
            for (int k = 0; k < n; k++)
                l.Add(L(RoundedRect(x - 26, 366 - k * 14, 52, 12, 6), 96, 80, 42));
        l.Add(L(Rect(0, 440, W, 100), 22, 18, 30));
        return l;
    }

    /// <summary>
    /// How much of what lies under the picture it covers at a point. The story screen's picture is a frame: clear
    /// over the middle, where the screen's mission nodes stand on the 3D map's, opaque from the edges inwards, so
    /// its side panels keep a dark ground. The others cover everything.
    /// </summary>
    static Func<Vector2, float> Opacity(string name) => name switch
    {
        "Story" => p =>
        {
            float dx = (p.X - W / 2f) / (W / 2f), dy = (p.Y - H / 2f) / (H / 2f);
            float t = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - ClearTo) / (OpaqueFrom - ClearTo), 0f, 1f);
            return t * t * (3f - 2f * t);
        },
        _ => _ => 1f,
    };

    /// <summary>The story frame's clear middle and where it turns opaque, as distances from the middle (1 is an edge's middle).</summary>
    public const float ClearTo = 0.62f, OpaqueFrom = 1.05f;

    /// <summary>
    /// Each sample: the wash, then every layer containing it blended over in order; the picture's edges darken
    /// towards a third, so the screens' frame stays the darkest part. Each pixel the mean of its samples.
    /// </summary>
    static byte[] Paint((Vector3 Top, Vector3 Bottom) wash, List<Layer> layers, Func<Vector2, float> opacity)
    {
        var px = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var sum = Vector3.Zero;
                float cover = 0f;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                        var c = Vector3.Lerp(wash.Top, wash.Bottom, p.Y / H);
                        foreach (var layer in layers)
                            if (layer.Shape.Contains(p)) c = Vector3.Lerp(c, layer.Colour, layer.Alpha);
                        float dx = (p.X - W / 2f) / (W / 2f), dy = (p.Y - H / 2f) / (H / 2f);
                        float edge = Math.Clamp((dx * dx + dy * dy - 0.35f) / 1.65f, 0f, 1f);
                        sum += c * (1f - edge / 3f);
                        cover += opacity(p);
                    }
                sum /= Samples * Samples;
                cover /= Samples * Samples;
                int o = (y * W + x) * 4;
                px[o] = (byte)Math.Clamp(MathF.Round(sum.X), 0, 255);
                px[o + 1] = (byte)Math.Clamp(MathF.Round(sum.Y), 0, 255);
                px[o + 2] = (byte)Math.Clamp(MathF.Round(sum.Z), 0, 255);
                px[o + 3] = (byte)Math.Clamp(MathF.Round(cover * 255f), 0, 255);
            }
        return px;
    }
}
