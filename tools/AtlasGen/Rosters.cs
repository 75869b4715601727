/*
 * Reads the three roster JSON files and turns each character entry into a Record of plain strings
 * and numbers. All is a lazy iterator: a file is read when the caller reaches it, and its
 * JsonDocument is disposed before the next. The records outlive it because they hold no
 * JsonElement.
 */
using System.Text.Json;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>The character records the portraits and special icons are drawn for, read from the generated rosters.</summary>
public static class Rosters
{
    public sealed record Weapon(string Bone, string Path);
    public sealed record Record(string Icon, string Mesh, float ScaleX, float ScaleY, bool PlayerSide, IReadOnlyList<Weapon> Weapons, IReadOnlyList<string> SpecialIcons,
        int Rarity = 0, int Group = 0, int WeaponKind = 0);

    /// <summary>
    /// Order matters: PortraitSprites keeps the first record of an icon, so a player character wins
    /// over a boss that shares it.
    /// </summary>
    static readonly (string File, bool PlayerSide)[] Lists =
    [
        ("Player/_PlayerCharacterDataList.json", true),
        ("Boss/_BossCharacterDataList.json", true),
        ("Enemy/_EnemyCharacterDataList.json", false),
    ];

    /// <summary>
    /// For optional fields: 0 when missing or not a number, whereas the GetProperty calls in All
    /// throw on a missing name.
    /// </summary>
    static int Number(JsonElement c, string name) => c.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;

    /// <summary>Every record of every roster, in roster order.</summary>
    public static IEnumerable<Record> All(string root)
    {
        foreach (var (file, playerSide) in Lists)
        {
            var path = System.IO.Path.Combine(root, "content", "Resources", "Configs", "Characters", file);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var c in doc.RootElement.GetProperty("characterDataList").EnumerateArray())
            {
                var weapons = new List<Weapon>();
                foreach (var key in new[] { "WeaponMain", "WeaponAlt" })
                {
                    var w = c.GetProperty(key);
                    var paths = w.GetProperty("Path");
                    // A weapon without paths is skipped, so Weapons holds 0 to 2 entries and its
                    // first can be WeaponAlt.
                    if (paths.GetArrayLength() > 0) weapons.Add(new(w.GetProperty("Bone").GetString() ?? "", paths[0].GetString() ?? ""));
                }
                // Empty icons are dropped, so an index here need not match the one in Specials.
                var specials = c.GetProperty("Specials").EnumerateArray().Select(s => s.GetProperty("Icon").GetString() ?? "").Where(s => s.Length > 0).ToList();
                var meshes = c.GetProperty("Mesh");
                var scale = c.GetProperty("Scale");
                yield return new(c.GetProperty("Icon").GetString() ?? "", meshes.GetArrayLength() > 0 ? meshes[0].GetString() ?? "" : "",
                    scale.GetProperty("x").GetSingle(), scale.GetProperty("y").GetSingle(), playerSide, weapons, specials,
                    Number(c, "Rarity"), Number(c, "Group"), Number(c, "Weapon"));
            }
        }
    }
}
