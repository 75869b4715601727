/*
 * Checks the rules that decide which text may serve as a name, by calling RegexCheck, AsyncSetting
 * and AsyncLoginSettings directly, with no server or frame loop. Cleaning and refusing are
 * separate steps: the cleaners return a shortened text, while the length and special-character
 * checks answer with a bool. Each case stands on its own and builds any settings object it needs,
 * so the order of the tests does not matter.
 */
using Qorvanguard.Game.Online;
using P = Qorvanguard.Game.Online.RegexPatternType;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>The name and text filters: cleaning by pattern, the length rules, and account names without "|".</summary>
[Trait("Category", "OnlineStartup")]
public sealed class NameValidationTests
{
    /// <summary>
    /// In the first three rows the space and the exclamation mark go while underscore, braces and
    /// bar stay, even under the pattern whose name mentions spaces. Null becomes an empty text
    /// under a real pattern but passes through None as null, so callers using None must still
    /// expect null.
    /// </summary>
    [Theory]
    [InlineData("ab9_ {}|!", P.pattern_alphabet_numbers_spaces_somespecials, "ab9_{}|")]
    [InlineData("ab9_ {}|!", P.pattern_alphabet_numbers_some_specials, "ab9_{}|")]
    [InlineData("ab9_ {}|!", P.pattern_alphabet_numbers_Few_specials_only, "ab9_{}|")]
    [InlineData("a-1", P.patter_numbers, "1")]
    [InlineData("a-1", P.pattern_alphabet_numbers, "a1")]
    [InlineData("a-1", P.None, "a-1")]
    [InlineData("", P.pattern_alphabet_numbers, "")]
    [InlineData(null, P.pattern_alphabet_numbers, "")]
    [InlineData(null, P.None, null)]
    [InlineData("Élan7", P.pattern_alphabet_numbers, "lan7")]
    public void Texts_are_cleaned_by_their_pattern_never_refused(string? text, P type, string? expected)
    {
        Assert.Equal(expected, RegexCheck.ValidateInput(text, type));
        // Both entry points must agree on each row, so a change to one has to be carried into the
        // other.
        Assert.Equal(expected, AsyncSetting.PatternValidate(text, type));
    }

    [Theory]
    [InlineData("Wren|||x", "Wrenx")]
    [InlineData("{Ash}_7", "{Ash}_7")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Account_names_keep_letters_digits_underscore_and_braces_but_no_bar(string? name, string expected) =>
        Assert.Equal(expected, RegexCheck.ValidateUserName(name));

    /// <summary>
    /// True means refused. "a|||b" has 5 characters, well inside 3 to 20, and is still refused
    /// because of the bars; null is refused even with a minimum of 0.
    /// </summary>
    [Theory]
    [InlineData("ab", 3, 20, true)]
    [InlineData("abc", 3, 20, false)]
    [InlineData("abcdefghijklmnopqrstu", 3, 20, true)]
    [InlineData(null, 0, 5, true)]
    [InlineData("a|||b", 3, 20, true)]
    public void The_name_check_keeps_its_limits_and_refuses_the_tag_separator(string? name, int min, int max, bool invalid) =>
        Assert.Equal(invalid, RegexCheck.IsUserNameInValid(name, min, max));

    [Fact]
    public void Limits_from_a_pair_are_truncated_and_null_counts_as_empty()
    {
        var s = new AsyncSetting();
        // The fractions are cut, not rounded: 3.9 gives 3, where rounding would give 4 and make
        // the three-letter "abc" below too short.
        s.SetMinMax(3.9, 12.2);
        Assert.Equal((3, 12), (s.minimumCharacters, s.maximumCharacters));
        Assert.True(s.IsLessthanMinChar(null));
        Assert.False(s.IsInCharacterLimit(null));
        Assert.True(s.IsExceededMaxChar(new string('x', 13)));
        Assert.True(s.IsInCharacterLimit("abc"));
        Assert.Equal("12", RegexCheck.ValidateNumberOnly("1a2"));
    }

    /// <summary>
    /// An accented letter counts as a letter here, although the alphabet pattern above strips it
    /// from "Élan7". Space and underscore both count as special.
    /// </summary>
    [Theory]
    [InlineData("éa1", false)]
    [InlineData("a b", true)]
    [InlineData("ab_", true)]
    public void The_special_character_test_is_in_the_Unicode_sense(string text, bool special) =>
        Assert.Equal(special, AsyncLoginSettings.IsSpecialCharacterExists(text));

    [Fact]
    public void The_login_rule_is_3_to_20_characters_and_syncs_social_profiles_by_default()
    {
        var l = new AsyncLoginSettings();
        Assert.True(l.IsSyncSocialProfile);
        // Both ends of the range are probed from outside, with 2 and 21 characters, and 3 is the
        // shortest name accepted.
        Assert.Equal((false, true, false), (l.IsValidUserName("ab"), l.IsValidUserName("abc"), l.IsValidUserName(new string('a', 21))));
        Assert.True(l.IsExceededMaxChar(new string('a', 21)));
        Assert.True(l.IsLessthanMinChar("ab"));
    }
}
