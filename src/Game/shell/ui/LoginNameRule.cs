using System.Text;
using System.Text.RegularExpressions;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The account-name rule of the name-entry popup: length limits and the characters kept. Characters the pattern does
/// not allow are dropped before any length is measured; control characters and '#' (the separator of the save's
/// ownership stamp "user#time#0#c") are dropped whatever the pattern, so no typed name can break the stamp.
/// </summary>
public sealed class LoginNameRule
{
    /// <summary>The characters a user name may not hold: all but ASCII letters, digits, '_', '{', '}' and '|'.</summary>
    public const string UserNamePattern = "[^a-zA-Z0-9_{}|]";

    public int minimumCharacters = 4;
    public int maximumCharacters = 12;
    /// <summary>A regular expression matching the characters to remove; empty keeps every character.</summary>
    public string pattern = UserNamePattern;

    Regex? regex;
    string? regexFor;

    public string PatternValidate(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsControl(c) && c != '#') sb.Append(c);
        var kept = sb.ToString();
        if (pattern.Length == 0) return kept;
        if (regex is null || !ReferenceEquals(regexFor, pattern))
        {
            regex = new Regex(pattern, RegexOptions.CultureInvariant);
            regexFor = pattern;
        }
        return regex.Replace(kept, "");
    }

    public bool IsExceededMaxChar(string? text) => (text?.Length ?? 0) > maximumCharacters;
    public bool IsLessthanMinChar(string? text) => (text?.Length ?? 0) < minimumCharacters;
    public bool IsInCharacterLimit(string? text) => !IsExceededMaxChar(text) && !IsLessthanMinChar(text);
}
