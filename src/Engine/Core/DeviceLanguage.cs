namespace Qorvanguard.Engine;

/// <summary>
/// The device's own language under the engine's names ("English", "German", "ChineseSimplified", …), read from the
/// desktop's locale. The runtime is built without culture data, so the POSIX locale variables are read as text.
/// </summary>
public static class DeviceLanguage
{
    /// <summary>What the engine reports when the desktop names no language (the "C" or "POSIX" locale, or none).</summary>
    public const string Default = "English";
    public const string Unknown = "Unknown";

    /// <summary>The locale variables in the order the C library gives them precedence for messages.</summary>
    static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    static readonly Dictionary<string, string> Names = new(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic",
        ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean",
        ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian", ["bs"] = "SerboCroatian", ["sk"] = "Slovak", ["sl"] = "Slovenian",
        ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese", ["hi"] = "Hindi",
    };

    /// <summary>The language of the first locale variable set, as <paramref name="variable"/> reads them.</summary>
    public static string FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in LocaleVariables)
            if (variable(name) is { Length: > 0 } locale) return FromLocale(locale);
        return Default;
    }

    /// <summary>
    /// The language of a locale name such as "de_DE.UTF-8", "pt_BR", "zh_TW" or "zh-Hant-HK". Chinese is told
    /// apart by its script, else by its region: Taiwan, Hong Kong and Macau write traditional characters.
    /// </summary>
    public static string FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return Default;
        var text = locale.Trim();
        int cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        if (text is "" or "C" or "POSIX") return Default;
        var parts = text.Split(['_', '-'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return Default;
        var language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            foreach (var part in parts.AsSpan(1))
            {
                switch (part.ToUpperInvariant())
                {
                    case "HANT" or "TW" or "HK" or "MO": return "ChineseTraditional";
                    case "HANS" or "CN" or "SG": return "ChineseSimplified";
                }
            }
            return "ChineseSimplified";
        }
        return Names.TryGetValue(language, out var found) ? found : Unknown;
    }
}
