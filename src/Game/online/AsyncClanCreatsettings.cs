using Qorvanguard.Game.Rules.Clans;

namespace Qorvanguard.Game.Online;

/// <summary>The text rules of clan creation and editing: name, tag and description, each its limits and filter.</summary>
public sealed class AsyncClanCreatsettings
{
    // Names keep what is typed (spaces too); the stand-in bounds and checks them, and others see them without markup.
    public AsyncSetting clanNamesetting = new() { minimumCharacters = 3, maximumCharacters = 20, patternType = RegexPatternType.None };
    public AsyncSetting clanTagsetting = new() { minimumCharacters = 3, maximumCharacters = 10, patternType = RegexPatternType.pattern_alphabet_numbers };
    public AsyncSetting clanDescsetting = new() { minimumCharacters = 10, maximumCharacters = 100, patternType = RegexPatternType.None };

    /// <summary>The limits from the clan rules' creation rules (each a minimum and a maximum).</summary>
    public void SetFrom(ClanCreatRules? rules)
    {
        if (rules == null) return;
        clanNamesetting.SetMinMax(rules.clanNameCharLimit.x, rules.clanNameCharLimit.y);
        clanTagsetting.SetMinMax(rules.clanTagCharLimit.x, rules.clanTagCharLimit.y);
        clanDescsetting.SetMinMax(rules.clanDescCharLimit.x, rules.clanDescCharLimit.y);
    }
}
