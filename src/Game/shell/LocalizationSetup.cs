using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The start-up's part in the text table: the delivered table, else the built-in one, and the language chosen
/// from the device's.
/// </summary>
public static class LocalizationSetup
{
    public const string DeliveredFile = "LocalizationData/LocalizationCSV.csv";
    public const string BuiltInAsset = Localization.TablePath;

    /// <summary>
    /// The delivered table, else the built-in one, with Windows line ends made plain, merged into the texts held: a
    /// delivered table of an older build keeps this build's newer keys. A table that does not read keeps the texts held.
    /// </summary>
    public static void Refresh() => Refresh(PluginsManager.GetFileData(DeliveredFile));

    public static void Refresh(string? delivered)
    {
        var text = delivered;
        if (string.IsNullOrEmpty(text)) text = Resources.Load<TextAsset>(BuiltInAsset)?.Text ?? "";
        try { Localization.MergeTable(text.Replace("\r\n", "\n", StringComparison.Ordinal)); }
        catch (FormatException e) { EngineLog.Warning("Localisation: the text table did not import: " + e.Message); }
    }

    /// <summary>The table's name of a device language: Chinese ones are "Chinese (Simplified)", Portuguese "Portuguese (Brazil)".</summary>
    public static string TableName(string systemLanguage) => systemLanguage switch
    {
        "Chinese" or "ChineseSimplified" or "ChineseTraditional" => "Chinese (Simplified)",
        "Portuguese" => "Portuguese (Brazil)",
        _ => systemLanguage,
    };

    /// <summary>The device's language when the table has it (its region part may be dropped), else English.</summary>
    public static void SetLanguage(string systemLanguage)
    {
        var name = TableName(systemLanguage);
        var languages = Localization.Languages;
        if (!languages.Contains(name))
        {
            int paren = name.IndexOf(" (", StringComparison.Ordinal);
            name = paren > 0 && languages.Contains(name[..paren]) ? name[..paren] : Localization.DefaultLanguage;
        }
        if (languages.Contains(name)) Localization.Language = name;
    }
}
