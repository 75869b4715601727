namespace Qorvanguard.Engine;

/// <summary>
/// The text table: "LocalizationData/LocalizationCSV" (RFC 4180; a "Key" column, then one column per language),
/// a current language and lookup by key. A key without a text gives the key itself and is logged once. Labels
/// with a key show its text and change with the language.
/// </summary>
public static class Localization
{
    public const string TablePath = "LocalizationData/LocalizationCSV";
    public const string DefaultLanguage = "English";

    static Dictionary<string, string[]>? table;
    static string[] languages = [];
    static int column;
    static string language = DefaultLanguage;
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    static readonly List<UILabel> keyedLabels = [];

    /// <summary>Raised after the language changed (the keyed labels have already taken their new texts).</summary>
    public static event Action? LanguageChanged;

    public static IReadOnlyList<string> Languages { get { EnsureLoaded(); return languages; } }

    public static string Language
    {
        get => language;
        set
        {
            EnsureLoaded();
            int c = Array.IndexOf(languages, value);
            if (c < 0) { EngineLog.Warning("Localization: no language " + value + "; staying with " + language); return; }
            if (value == language) return;
            language = value;
            column = c;
            for (int i = 0; i < keyedLabels.Count; i++) keyedLabels[i].Relocalize();
            LanguageChanged?.Invoke();
        }
    }

    public static bool Exists(string key)
    {
        EnsureLoaded();
        return table!.ContainsKey(key);
    }

    /// <summary>The text of a key in the current language; falls back to the first language, then to the key.</summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        EnsureLoaded();
        if (table!.TryGetValue(key, out var texts))
        {
            if (column < texts.Length && texts[column].Length > 0) return texts[column];
            if (texts.Length > 0 && texts[0].Length > 0) return texts[0];
        }
        // Templates built on a worker read texts too: the once-only report is the one thing a lookup changes.
        bool first;
        lock (reported) first = reported.Add(key);
        if (first) EngineLog.Warning("Localization: no text for " + key);
        return key;
    }

    /// <summary>Replaces the table with this text (tests and tools); a later lookup does not reload the file.</summary>
    public static void LoadTable(string csv)
    {
        var records = CsvTable.Parse(csv);
        var t = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var header = records.Count > 0 ? records[0] : ["Key", DefaultLanguage];
        languages = header.Skip(1).ToArray();
        for (int r = 1; r < records.Count; r++)
        {
            var rec = records[r];
            if (rec.Length == 0 || rec[0].Length == 0) continue;
            var texts = new string[languages.Length];
            for (int c = 0; c < texts.Length; c++) texts[c] = c + 1 < rec.Length ? rec[c + 1] : "";
            if (!t.TryAdd(rec[0], texts)) EngineLog.Warning("Localization: " + rec[0] + " appears twice; the first text stays");
        }
        table = t;
        column = Math.Max(0, Array.IndexOf(languages, language));
        if (languages.Length > 0 && Array.IndexOf(languages, language) < 0) language = languages[0];
        for (int i = 0; i < keyedLabels.Count; i++) keyedLabels[i].Relocalize();
    }

    /// <summary>
    /// Merges a table into the one held: a text it gives replaces that key's text in its language, its new keys and
    /// languages are added, and every key and text it does not give stays. The labels with a key take their texts again.
    /// </summary>
    public static void MergeTable(string csv)
    {
        EnsureLoaded();
        var records = CsvTable.Parse(csv);
        if (records.Count == 0) return;
        var merged = new List<string>(languages);
        foreach (var name in records[0].Skip(1))
            if (!merged.Contains(name)) merged.Add(name);
        var columns = records[0].Skip(1).Select(name => merged.IndexOf(name)).ToArray();
        // A new table swapped in whole: lookups made meanwhile on a worker see the old one or the new one.
        var t = new Dictionary<string, string[]>(table!.Count + records.Count, StringComparer.Ordinal);
        foreach (var (key, texts) in table)
        {
            var widened = new string[merged.Count];
            for (int c = 0; c < widened.Length; c++) widened[c] = c < texts.Length ? texts[c] : "";
            t[key] = widened;
        }
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int r = 1; r < records.Count; r++)
        {
            var rec = records[r];
            if (rec.Length == 0 || rec[0].Length == 0) continue;
            if (!given.Add(rec[0])) { EngineLog.Warning("Localization: " + rec[0] + " appears twice; the first text stays"); continue; }
            if (!t.TryGetValue(rec[0], out var texts)) t[rec[0]] = texts = Enumerable.Repeat("", merged.Count).ToArray();
            for (int c = 0; c < columns.Length; c++)
                if (c + 1 < rec.Length && rec[c + 1].Length > 0) texts[columns[c]] = rec[c + 1];
        }
        languages = [.. merged];
        table = t;
        column = Math.Max(0, Array.IndexOf(languages, language));
        for (int i = 0; i < keyedLabels.Count; i++) keyedLabels[i].Relocalize();
    }

    static void EnsureLoaded()
    {
        if (table is not null) return;
        var asset = Resources.Load<TextAsset>(TablePath);
        if (asset is null)
        {
            EngineLog.Warning("Localization: no table at " + TablePath);
            table = new Dictionary<string, string[]>();
            languages = [DefaultLanguage];
            return;
        }
        try { LoadTable(asset.Text); }
        catch (FormatException e)
        {
            EngineLog.Error("Localization: " + TablePath + ": " + e.Message);
            table = new Dictionary<string, string[]>();
            languages = [DefaultLanguage];
        }
    }

    internal static void Track(UILabel label) { if (!keyedLabels.Contains(label)) keyedLabels.Add(label); }
    internal static void Untrack(UILabel label) => keyedLabels.Remove(label);

    internal static void Reset()
    {
        table = null;
        languages = [];
        column = 0;
        language = DefaultLanguage;
        reported.Clear();
        keyedLabels.Clear();
        LanguageChanged = null;
    }
}
