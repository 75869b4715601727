namespace Qorvanguard.Game.Online;

/// <summary>Which filter a typed text field uses.</summary>
public enum RegexPatternType
{
    None = 0,
    pattern_alphabet_numbers = 1,
    patter_numbers = 2,
    pattern_alphabet_numbers_some_specials = 3,
    pattern_alphabet_numbers_spaces_somespecials = 4,
    pattern_alphabet_numbers_Few_specials_only = 5,
}
