/*
 * Loads the hand-edited CSV, text and JSON inputs into one object that the generators read from.
 * Read does all the loading at once, so a missing file, an unknown enum name or a row short of a
 * column fails there and not halfway through generation. Plain tables go through Lines, while the
 * localisation table has its own CSV parser.
 */
using System.Text.Json;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Tools.ContentGen;

/// <summary>The hand-kept inputs under content/source.</summary>
public sealed class ContentSources
{
    /// <summary>
    /// Read fills this by column position, so the order of the CSV columns must match.
    /// </summary>
    public sealed record CharacterRow(string Id, RarityType Rarity, TierType Tier, WeaponType Weapon, WeaponType Weapon2, GroupType Group, bool Male, string Epithet);
    public sealed record FactionRow(string Name, GroupType Group);
    public sealed record SceneRow(string Scene, string Texture, string English, GroupType Group);

    public required List<CharacterRow> Characters { get; init; }
    public required List<FactionRow> Factions { get; init; }
    public required List<SceneRow> Scenes { get; init; }
    public required JsonElement Archetypes { get; init; }
    public required JsonElement Enemies { get; init; }
    public required JsonElement Phrases { get; init; }
    public required JsonElement Curves { get; init; }
    /// <summary>
    /// Rows with an empty key are dropped, and cells after the key are joined again with commas, so
    /// an unquoted comma in a text survives.
    /// </summary>
    public required List<(string Key, string English)> HandKeptTexts { get; init; }

    public static ContentSources Read(string sourceDir) => new()
    {
        Characters = Rows(Path.Combine(sourceDir, "characters.csv")).Select(c => new CharacterRow(c[0],
            Enum.Parse<RarityType>(c[1]), Enum.Parse<TierType>(c[2]), Enum.Parse<WeaponType>(c[3]), Enum.Parse<WeaponType>(c[4]),
            (GroupType)int.Parse(c[5]), bool.Parse(c[6]), c[7])).ToList(),
        Factions = Lines(Path.Combine(sourceDir, "names", "enemy_factions.txt")).Select(l => l.Split(','))
            .Select(p => new FactionRow(p[0], (GroupType)int.Parse(p[1]))).ToList(),
        Scenes = Rows(Path.Combine(sourceDir, "environments.csv")).Select(c => new SceneRow(c[0], c[1], c[2], (GroupType)int.Parse(c[3]))).ToList(),
        Archetypes = Json(Path.Combine(sourceDir, "archetypes.json")),
        Enemies = Json(Path.Combine(sourceDir, "enemies.json")),
        Phrases = Json(Path.Combine(sourceDir, "phrases.json")),
        Curves = Json(Path.Combine(sourceDir, "curves.json")),
        // Texts may hold commas and quotes, so their cells follow the CSV quoting rules.
        HandKeptTexts = Qorvanguard.Engine.CsvTable.Parse(File.ReadAllText(Path.Combine(sourceDir, "localisation", "en.csv")))
            .Skip(1).Where(c => c.Length >= 2 && c[0].Length > 0).Select(c => (c[0], string.Join(",", c.Skip(1)))).ToList(),
    };

    /// <summary>
    /// Blank lines and # lines go before Rows skips the header, so notes may stand above it.
    /// </summary>
    public static List<string> Lines(string file) =>
        File.ReadAllLines(file).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

    // Simple comma rows after a header line; the inputs hold no quoted cells.
    static IEnumerable<string[]> Rows(string file) => Lines(file).Skip(1).Select(l => l.Split(','));

    static JsonElement Json(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // The clone outlives the document, which is disposed on return; the bare root element
        // would become unusable.
        return doc.RootElement.Clone();
    }
}
