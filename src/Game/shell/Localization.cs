using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The game's text table: comma-separated values (a "Key" column, then one column per language, quoted fields
/// may hold commas, quotes and line breaks), merged per import, and the current language. Lookups go through
/// <see cref="LocalizedText"/>; a key with no text stands for itself.
/// </summary>
public static class Localization
{
    public const string DeliveredFile = "LocalizationData/LocalizationCSV.csv";
    public const string BuiltInAsset = "LocalizationData/LocalizationCSV";
    public const string Fallback = "English";

    static readonly Dictionary<string, Dictionary<string, string>> byLanguage = new(StringComparer.Ordinal);

    public static string CurrentLanguage { get; private set; } = Fallback;

    public static IReadOnlyCollection<string> Languages => byLanguage.Keys;

    /// <summary>Merges a table; false (and nothing merged) when it has no key column.</summary>
    public static bool Import(string csv)
    {
        var rows = Parse(csv);
        if (rows.Count == 0 || rows[0].Count < 2 || rows[0][0] != "Key") return false;
        var header = rows[0];
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Count == 0 || row[0].Length == 0) continue;
            for (int c = 1; c < header.Count && c < row.Count; c++)
            {
                if (!byLanguage.TryGetValue(header[c], out var table)) byLanguage[header[c]] = table = new(StringComparer.Ordinal);
                table[row[0]] = row[c];
            }
        }
        LocalizedText.Lookup = Get;
        return true;
    }

    public static string Get(string key) =>
        (byLanguage.TryGetValue(CurrentLanguage, out var t) && t.TryGetValue(key, out var s) && s.Length > 0) ||
        (byLanguage.TryGetValue(Fallback, out t) && t.TryGetValue(key, out s) && s.Length > 0) ? s! : key;

    public static bool HasLanguage(string name) => byLanguage.ContainsKey(name) || byLanguage.ContainsKey(name.Split(' ')[0]);

    /// <summary>The delivered table, else the built-in one, with Windows line ends made plain.</summary>
    public static void Refresh()
    {
        var text = PluginsManager.GetFileData(DeliveredFile);
        if (string.IsNullOrEmpty(text)) text = Resources.Load<TextAsset>(BuiltInAsset)?.Text ?? "";
        if (!Import(text.Replace("\r\n", "\n", StringComparison.Ordinal))) EngineLog.Warning("Localisation: the text table did not import");
    }

    /// <summary>Chinese names become "Chinese (Simplified)", Portuguese "Portuguese (Brazil)"; an absent language is English.</summary>
    public static void SetLanguage(string systemLanguage)
    {
        var name = systemLanguage switch
        {
            "Chinese" or "ChineseSimplified" or "ChineseTraditional" => "Chinese (Simplified)",
            "Portuguese" => "Portuguese (Brazil)",
            _ => systemLanguage,
        };
        CurrentLanguage = HasLanguage(name) ? name : Fallback;
    }

    static List<List<string>> Parse(string csv)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < csv.Length; i++)
        {
            char ch = csv[i];
            if (quoted)
            {
                if (ch != '"') field.Append(ch);
                else if (i + 1 < csv.Length && csv[i + 1] == '"') { field.Append('"'); i++; }
                else quoted = false;
                continue;
            }
            switch (ch)
            {
                case '"': quoted = true; break;
                case ',': row.Add(field.ToString()); field.Clear(); break;
                case '\n':
                    row.Add(field.ToString()); field.Clear();
                    rows.Add(row); row = [];
                    break;
                case '\r': break;
                default: field.Append(ch); break;
            }
        }
        if (field.Length > 0 || row.Count > 0) { row.Add(field.ToString()); rows.Add(row); }
        return rows;
    }

    internal static void ResetForTests()
    {
        byLanguage.Clear();
        CurrentLanguage = Fallback;
    }
}
