using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Ui.Hub;

public static class UIFeedExtension
{
    /// <summary>
    /// A service card that may show, in the language, in a strip, inside its window. The service writes languages
    /// as names ("English") or as two-letter codes ("en"); both name the same language here.
    /// </summary>
    public static bool IsValid(this UIFeed feed, string language)
    {
        if (feed.newFeed is not { canShow: true } card) return false;
        if (!SameLanguage(card.language, language)) return false;
        return feed.zone != UIFeedZone.none && !feed.isExpired();
    }

    public static bool SameLanguage(string? cardLanguage, string language)
    {
        if (string.Equals(cardLanguage, language, StringComparison.OrdinalIgnoreCase)) return true;
        return !string.IsNullOrEmpty(cardLanguage) && string.Equals(cardLanguage, Code(language), StringComparison.OrdinalIgnoreCase);
    }

    // The device names its language in English ("English"); the service may use the two-letter code instead. A
    // table rather than the culture list, which a build without culture data does not have.
    static readonly Dictionary<string, string> Codes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["English"] = "en", ["French"] = "fr", ["German"] = "de", ["Spanish"] = "es", ["Italian"] = "it", ["Portuguese"] = "pt",
        ["Russian"] = "ru", ["Japanese"] = "ja", ["Korean"] = "ko", ["Chinese"] = "zh", ["ChineseSimplified"] = "zh", ["Turkish"] = "tr",
        ["Arabic"] = "ar", ["Dutch"] = "nl", ["Polish"] = "pl", ["Indonesian"] = "id", ["Thai"] = "th", ["Vietnamese"] = "vi",
    };

    static string Code(string languageName) => Codes.TryGetValue(languageName, out var code) ? code : "";

    /// <summary>The card's window becomes the product's offer window.</summary>
    public static void Init(this UIFeed feed, UIProduct? product, long start, long end)
    {
        if (product is null) return;
        feed.startTime = start;
        feed.endTime = end;
    }
}
