namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The chests' store pictures, "Materials/Store/" + the store sprite name of a chest type ("chestGold", "chestBW" …),
/// which the daily quests' mega reward card wears: each chest's front in its grade's body and trim, drawn as the
/// scouting map's loot chests are. Deterministic.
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

    public static void Write(string root)
    {
        var dir = Path.Combine(root, "content", "Resources", "Materials", "Store");
        Directory.CreateDirectory(dir);
        foreach (var (name, body, trim) in Chests)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), PngWriter.Encode(ScoutingPictures.Size, ScoutingPictures.Size, ScoutingPictures.Chest(body, trim)));
    }
}
