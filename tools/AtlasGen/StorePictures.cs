namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The chests' store pictures, "Materials/Store/" + the store sprite name of a chest type ("chestGold", "chestBW" …),
/// which the daily quests' mega reward card wears: each chest's front in its grade's body and trim, drawn as the
/// scouting map's loot chests are; and the plain store tiles' backgrounds, "Materials/Store/" + a bundle item's
/// picture name + "Bkg" (the platinum one for a product without items). Deterministic.
/// </summary>
public static class StorePictures
{
    /// <summary>Every store sprite name the chest types map to, with the chest's body and trim colours.</summary>
    static readonly (string Name, (int R, int G, int B) Body, (int R, int G, int B) Trim)[] Chests =
    [
        ("chestBronze", (150, 96, 54), (196, 132, 78)),
        ("chestWood", (132, 88, 52), (96, 70, 48)),
        ("chestBW", (120, 112, 104), (176, 168, 160)),
        ("chestSilver", (112, 86, 64), (200, 208, 222)),
        ("chestGold", (120, 80, 44), (240, 196, 64)),
        ("chestPlatinum", (70, 86, 118), (176, 226, 236)),
        ("chestSuper", (132, 40, 52), (240, 196, 64)),
        ("chestConclave", (60, 64, 84), (196, 132, 78)),
        ("chestLegendary", (150, 100, 30), (255, 214, 90)),
        ("chestEpic", (92, 48, 128), (206, 150, 255)),
        ("chestPromo", (150, 44, 40), (250, 220, 120)),
        ("chestEvent", (40, 96, 120), (250, 120, 90)),
        ("chestMilestone", (56, 104, 64), (230, 200, 90)),
        ("chestSpecial1", (96, 60, 110), (240, 196, 64)),
        ("chestSpecial2", (40, 90, 110), (200, 208, 222)),
        ("chestSpecial3", (120, 70, 40), (220, 150, 90)),
        ("chestSpecial5", (30, 80, 70), (120, 230, 190)),
        ("chestSpecial6", (110, 30, 30), (250, 110, 80)),
    ];

    /// <summary>
    /// The tile backgrounds by the picture names the catalogue's gold and gem products give their first item, and the
    /// platinum one of the healing and energy goods (no items), each with its top and bottom colours and the glow
    /// behind the tile's icon.
    /// </summary>
    static readonly (string Name, (int R, int G, int B) Top, (int R, int G, int B) Bottom, (int R, int G, int B) Glow)[] Backgrounds =
    [
        ("Gem", (38, 70, 112), (20, 30, 58), (90, 200, 240)),
        ("Gold", (96, 70, 34), (40, 30, 22), (250, 206, 90)),
        ("chestPlatinum", (58, 68, 104), (28, 30, 56), (176, 226, 236)),
    ];

    /// <summary>
    /// The plain tiles' icon pictures, "Materials/Store/" + a product's icon name, by the reward shape that shows the
    /// same goods in the atlas and that shape's tint.
    /// </summary>
    static readonly (string Icon, string Shape)[] Icons =
    [
        ("gem", "Gem"), ("coin", "Gold"),
        ("healsmall_item", "healsmall_item"), ("healmed_item", "healmed_item"), ("heallarge_item", "heallarge_item"), ("revive_item", "revive_item"),
        ("energysmall_item", "energysmall_item"), ("energymed_item", "energymed_item"), ("energylarge_item", "energylarge_item"),
    ];

    /// <summary>An icon picture's size, the tile's icon's.</summary>
    public const int IconSize = 120;

    /// <summary>A tile background's size, the store tile's own.</summary>
    public const int TileWidth = 280, TileHeight = 400;

    public static void Write(string root)
    {
        var dir = Path.Combine(root, "content", "Resources", "Materials", "Store");
        Directory.CreateDirectory(dir);
        foreach (var (name, body, trim) in Chests)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), PngWriter.Encode(ScoutingPictures.Size, ScoutingPictures.Size, ScoutingPictures.Chest(body, trim)));
        foreach (var (name, top, bottom, glow) in Backgrounds)
            File.WriteAllBytes(Path.Combine(dir, name + "Bkg.png"), PngWriter.Encode(TileWidth, TileHeight, TileBackground(top, bottom, glow)));
        var shapes = RewardSprites.All().ToDictionary(d => d.Name);
        foreach (var (icon, shape) in Icons)
        {
            var drawing = shapes[shape];
            var tint = Qorvanguard.Game.Rewards.Screens.RewardLooks.Tint(shape);
            File.WriteAllBytes(Path.Combine(dir, icon + ".png"), PngWriter.Encode(IconSize, IconSize, Icon(drawing.Shape!, drawing.Width, (tint.R, tint.G, tint.B))));
        }
    }

    /// <summary>A reward shape drawn large in its tint, lit from above (lighter at the top, deeper at the bottom) with a dark rim.</summary>
    public static byte[] Icon(Shape shape, int shapeSize, (int R, int G, int B) tint)
    {
        float scale = shapeSize / (float)IconSize;
        const float Rim = 2.5f;
        return Supersampled.Paint(IconSize, IconSize, 3, (x, y) =>
        {
            var p = new System.Numerics.Vector2(x * scale, y * scale);
            if (!shape.Contains(p)) return (0, 0, 0, 0);
            // A point near the outline: one of its neighbours a rim away lies outside.
            bool rim = !shape.Contains(p + new System.Numerics.Vector2(Rim * scale, 0)) || !shape.Contains(p - new System.Numerics.Vector2(Rim * scale, 0))
                || !shape.Contains(p + new System.Numerics.Vector2(0, Rim * scale)) || !shape.Contains(p - new System.Numerics.Vector2(0, Rim * scale));
            float light = 1.18f - 0.4f * (y / IconSize);
            if (rim) light *= 0.55f;
            return ((int)MathF.Min(255, tint.R * light), (int)MathF.Min(255, tint.G * light), (int)MathF.Min(255, tint.B * light), 255);
        });
    }

    /// <summary>
    /// A rounded panel: a vertical wash from top to bottom, a soft glow where the tile's icon sits, thin diagonal
    /// rays, a darker band under the price and a light rim.
    /// </summary>
    public static byte[] TileBackground((int R, int G, int B) top, (int R, int G, int B) bottom, (int R, int G, int B) glow)
    {
        const float W = TileWidth, H = TileHeight, Radius = 18f, Rim = 3f;
        // The icon's centre in the tile (60 above the middle) and the price band's top.
        const float Gx = W / 2f, Gy = H / 2f - 60f, Band = H - 110f;
        static int Mix(int a, int b, float t) => (int)MathF.Round(a + (b - a) * Math.Clamp(t, 0f, 1f));
        return Supersampled.Paint(TileWidth, TileHeight, 3, (x, y) =>
        {
            // Distance outside the rounded rectangle inset by the radius: above 0 is outside.
            float qx = MathF.Max(MathF.Abs(x - W / 2f) - (W / 2f - Radius), 0f), qy = MathF.Max(MathF.Abs(y - H / 2f) - (H / 2f - Radius), 0f);
            float edge = MathF.Sqrt(qx * qx + qy * qy) - Radius;
            if (edge > 0f) return (0, 0, 0, 0);
            float t = y / H;
            float r = Mix(top.R, bottom.R, t), g = Mix(top.G, bottom.G, t), b = Mix(top.B, bottom.B, t);
            float d = MathF.Sqrt((x - Gx) * (x - Gx) + (y - Gy) * (y - Gy));
            float lit = MathF.Max(0f, 1f - d / 150f);
            lit *= lit * 0.55f;
            // Twelve faint rays from the glow's centre.
            float angle = MathF.Atan2(y - Gy, x - Gx);
            float ray = MathF.Pow(MathF.Max(0f, MathF.Cos(angle * 6f)), 8f) * MathF.Max(0f, 1f - d / 220f) * 0.18f;
            float k = lit + ray;
            r += (glow.R - r) * k; g += (glow.G - g) * k; b += (glow.B - b) * k;
            if (y > Band) { r *= 0.78f; g *= 0.78f; b *= 0.78f; }
            if (edge > -Rim) { r += (glow.R - r) * 0.5f; g += (glow.G - g) * 0.5f; b += (glow.B - b) * 0.5f; }
            return ((int)r, (int)g, (int)b, 255);
        });
    }
}
