namespace Qorvanguard.Game.Online;

/// <summary>The rule of one typed text field: its length limits (UTF-16 code units) and its filter.</summary>
public sealed class AsyncSetting
{
    public int minimumCharacters;
    public int maximumCharacters;
    public RegexPatternType patternType;

    /// <summary>Limits from a pair of numbers, each truncated toward zero.</summary>
    public void SetMinMax(double min, double max)
    {
        minimumCharacters = (int)Math.Truncate(min);
        maximumCharacters = (int)Math.Truncate(max);
    }

    public string? PatternValidate(string? text) => RegexCheck.ValidateInput(text, patternType);

    public static string? PatternValidate(string? text, RegexPatternType type) => RegexCheck.ValidateInput(text, type);

    public bool IsInCharacterLimit(string? text) => !IsLessthanMinChar(text) && !IsExceededMaxChar(text);

    public bool IsExceededMaxChar(string? text) => (text?.Length ?? 0) > maximumCharacters;

    public bool IsLessthanMinChar(string? text) => (text?.Length ?? 0) < minimumCharacters;
}
