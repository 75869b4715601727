/*
 * Checks how a locale name becomes the engine's language name. One test feeds single names to
 * FromLocale; the other feeds three variables to FromEnvironment through a lookup over a
 * dictionary, so its result doesn't depend on the machine's own settings.
 */
using Qorvanguard.Engine;
using Xunit;

namespace Qorvanguard.Engine.Tests;

public class DeviceLanguageTests
{
    /// <summary>
    /// For Chinese the script tag outranks the region: zh_HK is traditional, yet zh-Hans-HK is
    /// simplified. A language without an entry gives "Unknown", while a name that states no
    /// language (C, POSIX, empty, null) gives English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "German")]
    [InlineData("fr_CA", "French")]
    [InlineData("en_GB.UTF-8", "English")]
    [InlineData("pt_BR.UTF-8", "Portuguese")]
    [InlineData("ko_KR.eucKR", "Korean")]
    [InlineData("sr_RS@latin", "SerboCroatian")]
    [InlineData("nb_NO", "Norwegian")]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh_TW.Big5", "ChineseTraditional")]
    [InlineData("zh_HK", "ChineseTraditional")]
    [InlineData("zh-Hant-SG", "ChineseTraditional")]
    [InlineData("zh-Hans-HK", "ChineseSimplified")]
    [InlineData("zh", "ChineseSimplified")]
    [InlineData("cy_GB.UTF-8", "Unknown")]
    [InlineData("C.UTF-8", "English")]
    [InlineData("POSIX", "English")]
    [InlineData("", "English")]
    [InlineData(null, "English")]
    public void A_locale_name_gives_the_engines_language_name(string? locale, string expected) =>
        Assert.Equal(expected, DeviceLanguage.FromLocale(locale));

    // The C library's order for messages: LC_ALL over LC_MESSAGES over LANG; an empty one counts as unset.
    [Theory]
    [InlineData("it_IT.UTF-8", "ru_RU.UTF-8", "de_DE.UTF-8", "Italian")]
    [InlineData("", "ru_RU.UTF-8", "de_DE.UTF-8", "Russian")]
    [InlineData(null, null, "es_ES.UTF-8", "Spanish")]
    [InlineData(null, null, null, "English")]
    public void The_first_locale_variable_set_names_the_language(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup returns null both for a missing key and for a key stored as null, so either
        // reads as an unset variable.
        Assert.Equal(expected, DeviceLanguage.FromEnvironment(n => env.GetValueOrDefault(n)));
    }
}
