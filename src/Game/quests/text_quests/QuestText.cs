using System.Globalization;

namespace Qorvanguard.Game.Quests.TextQuests;

/// <summary>
/// The one culture-independent number form of the text-file quest records: keys and packed texts are written and
/// read with it, so a record saved under one locale loads under another (a whole float such as 2 is written 2).
/// </summary>
public static class QuestText
{
    public static string Num(float value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public static bool TryInt(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Splits a packed text on its separator, keeping empty fields, or null when it has too few fields.</summary>
    public static string[]? Fields(string? text, string separator, int count)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var fields = text.Split(separator);
        return fields.Length < count ? null : fields;
    }
}
