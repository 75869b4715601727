using System.Numerics;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>
/// The card portraits (the atlas's icons, painted from the fight figures) tell the fighters apart, and the foes'
/// factions: two fighters of one weapon whose pictures differ only by a shade and a trim read as one fighter on a
/// reward card.
/// </summary>
public sealed class FighterPortraitTests
{
    static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    // Share of the two figures' joint outline that must differ, in outline or plainly in colour.
    const float Distinct = 0.4f;
    // Colour difference (CIELAB, lightness at half weight: a lighter shade of one colour still reads as that colour).
    const float PlainColour = 15f;
    const int Block = 2;

    sealed record Fighter(string Icon, string Mesh, int Weapon);

    static List<Fighter> Fighters(string roster = "Player/_PlayerCharacterDataList.json")
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentDir, "Configs", "Characters", roster)));
        return [.. doc.RootElement.GetProperty("characterDataList").EnumerateArray().Select(c =>
            new Fighter(c.GetProperty("Icon").GetString() ?? "", c.GetProperty("Mesh")[0].GetString() ?? "", c.GetProperty("Weapon").GetInt32()))];
    }

    [Fact]
    public void No_two_fighters_of_one_weapon_have_portraits_that_read_as_the_same_fighter() =>
        // A fighter's higher grade ("Zarrek the Undying" of "Zarrek") is meant to look like him, crowned.
        NoneAlike(Fighters(), (a, b) => a.Weapon == b.Weapon && !Grade(a.Mesh, b.Mesh) && !Grade(b.Mesh, a.Mesh));

    [Fact]
    public void No_two_foe_factions_have_portraits_that_read_as_one() =>
        // A faction's portrait is drawn from its first record.
        NoneAlike([.. Fighters("Enemy/_EnemyCharacterDataList.json").DistinctBy(f => f.Icon)], (_, _) => true);

    static void NoneAlike(List<Fighter> fighters, Func<Fighter, Fighter, bool> compared)
    {
        var (atlas, rects) = Atlas();
        var pictures = new Dictionary<string, Cell[]>();
        foreach (var f in fighters)
        {
            Assert.True(rects.TryGetValue(f.Icon, out var r), f.Icon + " is not in the atlas");
            pictures[f.Icon] = Cells(atlas, r.X, r.Y, r.W, r.H);
        }
        var alike = new List<string>();
        for (int i = 0; i < fighters.Count; i++)
            for (int j = i + 1; j < fighters.Count; j++)
            {
                var (a, b) = (fighters[i], fighters[j]);
                if (!compared(a, b)) continue;
                float share = Differing(pictures[a.Icon], pictures[b.Icon]);
                if (share < Distinct) alike.Add($"{a.Icon} and {b.Icon} ({share:0.00})");
            }
        Assert.True(alike.Count == 0, "portraits that read as one (share of the figure that differs, " + Distinct + " needed):\n" + string.Join("\n", alike));
    }

    [Fact]
    public void Every_fighters_small_portrait_is_his_own_picture_and_sits_inside_the_results_character_box()
    {
        var (atlas, rects) = Atlas();
        var (boxW, boxH) = ResultsCharacterBox();
        var icons = Fighters().Select(f => f.Icon).Distinct().ToList();
        var full = icons.ToDictionary(i => i, i => { var r = rects[i]; return Cells(atlas, r.X, r.Y, r.W, r.H, r.W / Side); });
        var wrong = new List<string>();
        foreach (var icon in icons)
        {
            if (!rects.TryGetValue(icon + "_sml", out var r)) { wrong.Add(icon + " has no small portrait"); continue; }
            // Inside the box with its backing showing round it, yet filling most of it.
            if (r.W >= boxW || r.H >= boxH || r.W < boxW * 3 / 4 || r.H < boxH * 3 / 4)
                wrong.Add($"{icon}_sml is {r.W}x{r.H} for a box of {boxW}x{boxH}");
            var small = Cells(atlas, r.X, r.Y, r.W, r.H, r.W / Side);
            var nearest = icons.MinBy(other => Differing(small, full[other]))!;
            if (nearest != icon) wrong.Add($"{icon}_sml reads as {nearest}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    // Cells a side when a portrait is compared at any size.
    const int Side = 32;

    static (Texture Atlas, Dictionary<string, (int X, int Y, int W, int H)> Rects) Atlas()
    {
        var atlas = Texture.FromFile(Path.Combine(ContentDir, "UI", "Atlas.png"));
        Assert.NotNull(atlas);
        using var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentDir, "UI", "Atlas.json")));
        return (atlas!, index.RootElement.GetProperty("sprites").EnumerateArray().ToDictionary(s => s.GetProperty("name").GetString()!,
            s => (X: s.GetProperty("x").GetInt32(), Y: s.GetProperty("y").GetInt32(), W: s.GetProperty("width").GetInt32(), H: s.GetProperty("height").GetInt32())));
    }

    /// <summary>The size of the backing of the results screen's milestone character box.</summary>
    static (int W, int H) ResultsCharacterBox()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentDir, "Prefabs", "UI", "Game", "PanelGameResults.json")));
        var node = doc.RootElement;
        foreach (var name in new[] { "Event", "Char", "Back" })
            node = node.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == name);
        var size = node.GetProperty("components")[0].GetProperty("size");
        return (size[0].GetInt32(), size[1].GetInt32());
    }

    [Fact]
    public void Every_fighter_has_a_look_of_its_own_and_the_looks_name_only_fighters_of_the_roster()
    {
        var table = FigureStyle.Parse(File.ReadAllText(Path.Combine(ContentDir, FigureStyle.PathName + ".json")));
        var meshes = Fighters().Select(f => f.Mesh).ToHashSet();
        var plain = meshes.Where(m => !table.Fighters.ContainsKey(m)).ToList();
        var strangers = table.Fighters.Keys.Where(k => !meshes.Contains(k)).ToList();
        Assert.True(plain.Count == 0, "fighters without a look of their own: " + string.Join(", ", plain));
        Assert.True(strangers.Count == 0, "looks of no roster fighter: " + string.Join(", ", strangers));
    }

    [Fact]
    public void A_look_that_wears_an_unknown_helm_is_refused_naming_whose()
    {
        var e = Assert.Throws<InvalidDataException>(() => FigureStyle.Parse("""{"Fighters": {"Char_Zarrek": {"Helm": "Plumed"}}}"""));
        Assert.Contains("Char_Zarrek wears an unknown helm \"Plumed\"", e.Message);
    }

    static bool Grade(string mesh, string of) => mesh.StartsWith(of + "_", StringComparison.Ordinal);

    /// <summary>A block of the picture: the share of it the figure covers and the figure's colour there.</summary>
    readonly record struct Cell(bool Covered, Vector3 Lab);

    static Cell[] Cells(Texture atlas, int x0, int y0, int w, int h, int block = Block)
    {
        int cw = w / block, ch = h / block;
        var cells = new Cell[cw * ch];
        for (int cy = 0; cy < ch; cy++)
            for (int cx = 0; cx < cw; cx++)
            {
                var sum = Vector3.Zero;
                float cover = 0f;
                for (int dy = 0; dy < block; dy++)
                    for (int dx = 0; dx < block; dx++)
                    {
                        int o = ((y0 + cy * block + dy) * atlas.Width + x0 + cx * block + dx) * 4;
                        float a = atlas.Pixels[o + 3] / 255f;
                        sum += new Vector3(atlas.Pixels[o], atlas.Pixels[o + 1], atlas.Pixels[o + 2]) * a;
                        cover += a;
                    }
                cells[cy * cw + cx] = new Cell(cover >= block * block * 0.5f, cover > 0f ? Lab(sum / cover) : Vector3.Zero);
            }
        return cells;
    }

    // Of what either figure covers: the share covered by one only, or by both in plainly different colours.
    static float Differing(Cell[] a, Cell[] b)
    {
        int union = 0, differing = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (!a[i].Covered && !b[i].Covered) continue;
            union++;
            var d = a[i].Lab - b[i].Lab;
            d.X *= 0.5f;
            if (a[i].Covered != b[i].Covered || d.Length() > PlainColour) differing++;
        }
        return union == 0 ? 0f : differing / (float)union;
    }

    // sRGB (0..255) to CIELAB (D65).
    static Vector3 Lab(Vector3 rgb)
    {
        static float Linear(float v) { v /= 255f; return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f); }
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float r = Linear(rgb.X), g = Linear(rgb.Y), b = Linear(rgb.Z);
        float x = F((0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f), y = F(0.2126f * r + 0.7152f * g + 0.0722f * b),
              z = F((0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f);
        return new Vector3(116f * y - 16f, 500f * (x - y), 200f * (y - z));
    }
}
