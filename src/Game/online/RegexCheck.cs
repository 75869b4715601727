using System.Text.RegularExpressions;

namespace Qorvanguard.Game.Online;

/// <summary>
/// The filters of typed names and texts: each pattern matches the characters to remove, so a text is cleaned,
/// never refused for its characters. An account name also loses "|": the online layer's tags use "|||" as a
/// separator, and a name holding it would split them.
/// </summary>
public static class RegexCheck
{
    public const string pattern_alphabet_numbers_only = "[^a-zA-Z0-9]";
    public const string pattern_alphabet_numbers_some_specials_only = "[^a-zA-Z0-9_{}|]";
    public const string pattern_alphabet_numbers_Few_specials_only = "[^a-zA-Z0-9_{}|]";
    public const string pattern_allow_most = @"[\s\p{Cs}]|[.@#?%&*=|]|[/\\\//]|[^\u1F600-\u1F6FF]";
    public const string pattern_english = "[^\u0000-\u007F]";
    public const string pattern_numbers_only = "[^0-9]";
    public const string pattern_alphabet_numbers_spaces_somespecials_only = "[^a-zA-Z0-9_{}|]";
    public const string pattern = "[^a-zA-Z0-9_{}|]";
    /// <summary>What an account name keeps: letters, digits, "_", "{" and "}".</summary>
    public const string pattern_user_name = "[^a-zA-Z0-9_{}]";

    static readonly Regex Letters = new(pattern_alphabet_numbers_only, RegexOptions.CultureInvariant);
    static readonly Regex Numbers = new(pattern_numbers_only, RegexOptions.CultureInvariant);
    static readonly Regex Specials = new(pattern, RegexOptions.CultureInvariant);
    static readonly Regex UserName = new(pattern_user_name, RegexOptions.CultureInvariant);

    /// <summary>The characters a filter of this kind removes, as a pattern; empty for none.</summary>
    public static string PatternOf(RegexPatternType type) => type switch
    {
        RegexPatternType.None => "",
        RegexPatternType.patter_numbers => pattern_numbers_only,
        RegexPatternType.pattern_alphabet_numbers => pattern_alphabet_numbers_only,
        _ => pattern,
    };

    /// <summary>An account name's filter of this kind, which also removes "|" whatever the kind allows.</summary>
    public static string UserNamePatternOf(RegexPatternType type) => PatternOf(type) is { Length: > 0 } p ? p + @"|\|" : @"\|";

    public static string? ValidateInput(string? text, RegexPatternType type)
    {
        if (type == RegexPatternType.None) return text;
        var filter = type switch
        {
            RegexPatternType.patter_numbers => Numbers,
            RegexPatternType.pattern_alphabet_numbers => Letters,
            _ => Specials,
        };
        return string.IsNullOrEmpty(text) ? "" : filter.Replace(text, "");
    }

    public static string ValidateUserName(string? userName) => string.IsNullOrEmpty(userName) ? "" : UserName.Replace(userName, "");

    public static string ValidateNumberOnly(string? text) => string.IsNullOrEmpty(text) ? "" : Numbers.Replace(text, "");

    /// <summary>True for no name, a name outside the limits, or one holding "|".</summary>
    public static bool IsUserNameInValid(string? userName, int min, int max) =>
        string.IsNullOrEmpty(userName) || userName.Length < min || userName.Length > max || userName.Contains('|', StringComparison.Ordinal);
}
