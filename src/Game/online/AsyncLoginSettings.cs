namespace Qorvanguard.Game.Online;

/// <summary>The account name's rule in the name entry, and whether a social account held by another profile offers a switch to it.</summary>
public sealed class AsyncLoginSettings
{
    public AsyncSetting loginsetting = new() { minimumCharacters = 3, maximumCharacters = 20, patternType = RegexPatternType.pattern_alphabet_numbers_some_specials };
    public bool IsSyncSocialProfile = true;

    /// <summary>Any character that is neither a letter nor a digit in the Unicode sense.</summary>
    public static bool IsSpecialCharacterExists(string? text)
    {
        foreach (var c in text ?? "") if (!char.IsLetterOrDigit(c)) return true;
        return false;
    }

    public bool IsExceededMaxChar(string? userName) => loginsetting.IsExceededMaxChar(userName);

    public bool IsLessthanMinChar(string? userName) => loginsetting.IsLessthanMinChar(userName);

    public bool IsValidUserName(string? userName) => loginsetting.IsInCharacterLimit(userName);
}
