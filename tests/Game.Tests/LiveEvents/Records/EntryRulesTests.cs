/*
 * Covers EligibilityData, which decides from a small JSON rule map whether the player or one
 * character may enter, and ModeData, which holds an event's settings. The constructor replaces the
 * text lookup with short templates, adds an epic character to the roster, puts two characters in
 * one faction and rates everyone 300. Tests then add owned characters with Own, build rules with
 * Rules, and compare the answer and the text from Message. The rating and roster are shared static
 * data, so a test that needs another rating calls Rated before it asks.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;
using static Qorvanguard.Game.Tests.LiveEvents.Records.EventLeagues;

namespace Qorvanguard.Game.Tests.LiveEvents.Records;

/// <summary>Entry rules (who may enter, who may fight) and the mode settings of an event.</summary>
public sealed class EntryRulesTests : PlayerFixture
{
    readonly PlayerData player;

    public EntryRulesTests()
    {
        // The messages show which text was chosen and with what.
        LocalizedText.Lookup = key => key switch
        {
            "k_POP_EV_REQ_RATING" or "k_POP_EV_REQ_WEAPON" => key[13..] + " {0}",
            "k_POP_EV_REQ_CHAR" or "k_POP_EV_REQ_RARITY" or "k_POP_EV_REQ_WEAPON_CR" => key[13..] + " {0}|{1}",
            "k_POP_EV_REQ_CHAR_CR" or "k_POP_EV_REQ_RARITY_CR" => key[13..] + " {0}|{1}|{2}",
            "k_CHAR_KORVATH_NAME" => "Korvath",
            _ => key,
        };
        var roster = BalanceData.PlayerStats!;
        roster.characterDataList.Add(Stat(ePlayerCharacter.Dunstrel, RarityType.EPIC, 130, 260));
        roster.GetCharacterData(ePlayerCharacter.Brannoc)!.Group = GroupType.Ashborn;
        roster.GetCharacterData(ePlayerCharacter.Dunstrel)!.Group = GroupType.Ashborn;
        // The roster names its characters by text keys, as the generated roster does.
        roster.GetCharacterData(ePlayerCharacter.Korvath)!.Name = "k_CHAR_KORVATH_NAME";
        // Initialize runs after the added character, the groups and the name are in place.
        roster.Initialize();
        player = NewProfile();
        Rated(300);
    }

    public override void Dispose()
    {
        LocalizedText.ResetForTests();
        base.Dispose();
    }

    // Every character the player owns is rated this much.
    static void Rated(int rating) => BalanceData.GameVariables!.CombatRating = new COMBAT_RATING { CR_RATING_MIN = rating, CR_RATING_MAX = rating };

    void Own(params ePlayerCharacter[] ids)
    {
        foreach (var id in ids) player.AddCharacter(id, 1, true, null);
    }

    static EligibilityData Rules(string json) => new(Map(json));

    /// <summary>
    /// Keeps the first word and the non-empty pieces of the second, so a test can compare which
    /// template was chosen and its arguments without depending on empty slots.
    /// </summary>
    static string Message(EligibilityData rules) => rules.Eligiblity!.Split(' ')[0] + " " + string.Join("|", rules.Eligiblity.Split(' ')[1].Split('|').Where(p => p.Length > 0));

    /// <summary>
    /// Both ends of the range count: 100 and 500 pass, 99 and 501 fail. The spaces around the range
    /// are trimmed, and the message gives the lower bound alone.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(500, true)]
    [InlineData(501, false)]
    public void ARatingRangeAlone_NeedsAnOwnedCharacterInsideIt(int rating, bool eligible)
    {
        Own(ePlayerCharacter.Korvath);
        Rated(rating);
        var rules = Rules("""{"CR":" 100-500 "}""");
        Assert.True(rules.bIsOnlyCombatRatingBased);
        Assert.Equal(eligible, rules.IsEligible);
        Assert.Equal("RATING 100", Message(rules));
    }

    /// <summary>
    /// The owned character's 300 lies inside the range, so the refusal comes from the unknown code:
    /// it takes away the rating-only treatment and no rule can meet it.
    /// </summary>
    [Fact]
    public void ARatingRangeBesideACodeThatNamesNoRule_IsNeverMet()
    {
        Own(ePlayerCharacter.Korvath);
        var rules = Rules("""{"CR":"100-500","XX":"anything"}""");
        Assert.False(rules.bIsOnlyCombatRatingBased);
        Assert.False(rules.IsEligible);
    }

    [Fact]
    public void Rarities_MatchInAnyCase_AndTheMessageNamesTheLastOneTried()
    {
        Own(ePlayerCharacter.Korvath_Legend);
        var rules = Rules("""{"RA":"epic,legendary"}""");
        // The Rarity property holds the first entry of the list, whereas matching goes through the
        // others too, so a legendary character passes here.
        Assert.Equal(RarityType.EPIC, rules.Rarity);
        Assert.True(rules.IsEligible);
        Assert.Equal("RARITY [FFBA4F]|LEGENDARY", Message(rules));
    }

    /// <summary>
    /// "rare,epic" beside a faction acts as "rare" alone: Dunstrel is of the faction but epic and
    /// is refused, and Brannoc passes. The message names the faction without the rarity, and the
    /// check of a single character must agree with the overall answer.
    /// </summary>
    [Theory]
    [InlineData(ePlayerCharacter.Dunstrel, false)]   // epic: only the first rarity narrows the faction
    [InlineData(ePlayerCharacter.Brannoc, true)]
    [InlineData(ePlayerCharacter.Korvath, false)]    // not of the faction
    public void AFactionWithRarities_IsNarrowedToTheFirstRarity(ePlayerCharacter owned, bool eligible)
    {
        Own(owned);
        var rules = Rules("""{"FA":"ashborn","RA":"rare,epic"}""");
        Assert.Equal(eligible, rules.IsEligible);
        Assert.Equal("Require Ashborn", rules.Eligiblity);
        var stat = BalanceData.PlayerStats!.GetCharacterData(owned);
        Assert.Equal(eligible, rules.IsCharacterEligible(stat));
    }

    [Fact]
    public void AWeaponRule_NamesTheWeapon()
    {
        Own(ePlayerCharacter.Meliska);
        var rules = Rules("""{"WP":"DAGGER,sword","CR":"1-400"}""");
        Assert.True(rules.IsEligible);
        Assert.Equal("WEAPON_CR k_WEAPON_SWORD|1", Message(rules));
    }

    [Fact]
    public void AYes_IsKeptUntilTheRulesAreReadAgain()
    {
        Own(ePlayerCharacter.Korvath);
        var map = Map("""{"RA":"COMMON"}""");
        var rules = new EligibilityData(map);
        Assert.True(rules.IsEligible);
        Assert.Equal("RARITY [C0C0C0]|COMMON", Message(rules));
        player.ClearAllCharacters();
        // A positive answer is cached, so removing the characters does not change it; CopyFrom
        // drops the cached answer and the rule is judged afresh.
        Assert.True(rules.IsEligible);
        rules.CopyFrom(map);
        Assert.False(rules.IsEligible);
        // These rules are built after the characters were cleared and the rarity rule had just
        // failed, so a name rule without a rating does not rest on the list that was emptied.
        var byName = Rules("""{"CH":"Korvath"}""");
        Assert.True(byName.IsEligible);
        Assert.Equal("CHAR [C0C0C0]|KORVATH", Message(byName));
    }

    [Fact]
    public void TheLegendaryTwin_StandsInForAListedCharacter()
    {
        Own(ePlayerCharacter.Korvath_Legend);
        var rules = Rules("""{"CH":"KORVATH","CR":"100-500"}""");
        var stats = BalanceData.PlayerStats!;
        // The twin passes as a single character because its own rating, 300, is in range; the
        // overall check below rates the listed character instead, so the two answers differ.
        Assert.True(rules.IsCharacterEligible(stats.GetCharacterData(ePlayerCharacter.Korvath_Legend)));
        Assert.False(rules.IsCharacterEligible(stats.GetCharacterData(ePlayerCharacter.Meliska)));
        Assert.False(rules.IsCharacterEligible(null));
        // Owned through the twin, but the listed character's own rating is 0: outside the range.
        Assert.False(rules.IsEligible);
        Assert.Equal("CHAR_CR [C0C0C0]|KORVATH|100", Message(rules));
        Assert.True(Rules("""{"CH":"Korvath"}""").IsEligible);
    }

    /// <summary>
    /// Reading fails in the constructor, before any question is asked: an item with a leading
    /// space, an unknown name, an empty faction, a bound that is not a number, and a number where
    /// text is expected.
    /// </summary>
    [Theory]
    [InlineData("""{"RA":"epic, legendary"}""")]   // the list is trimmed as a whole, not item by item
    [InlineData("""{"CH":"Nobody"}""")]
    [InlineData("""{"FA":""}""")]
    [InlineData("""{"CR":"10-lots"}""")]
    [InlineData("""{"WP":3}""")]
    public void AMalformedRule_StopsTheRead(string json) => Assert.Throws<FormatException>(() => Rules(json));

    [Fact]
    public void AnEventsRules_ComeFromItsModeSettings_AndAMalformedOneStopsOnlyThatLeague()
    {
        var open = Record("""{"mode":"EVENT","modeData":{"teamMax":"3"}}""");
        Assert.True(open.IsEligible);
        Assert.Equal((3, ""), (open.MaxTeamSize, open.Eligiblity));
        var closed = Record("""{"mode":"EVENT","modeData":{"eligibility":{"CR":"900-999"}}}""");
        Assert.False(closed.IsEligible);
        // The record is still built after the bad rarity. Mode and location were read before the
        // failure and keep their values, while minCR is read later and stays 0 in spite of the
        // "30".
        var broken = Record("""{"mode":"BOUNTY","modeData":{"location":"Territory_2","eligibility":{"RA":"shiny"}},"minCR":"30"}""");
        Assert.Equal((eGameMode.BOUNTY, "Territory_2", 0), (broken.Mode, broken.Location, broken.MinCR));
    }

    [Theory]
    [InlineData("YES", true)]
    [InlineData("yes", true)]
    [InlineData("no", false)]
    [InlineData("1", false)]
    public void Permissions_AreYesInAnyCase(string value, bool allowed)
    {
        var m = new ModeData(null, Map("{\"canRetryFight\":\"" + value + "\",\"canReviveChar\":\"" + value + "\",\"canPersistHealth\":\"" + value + "\"}"));
        Assert.Equal((allowed, allowed, allowed), (m.CanRetryFight, m.CanReviveChar, m.CanPersistHealth));
    }

    /// <summary>
    /// "3|5!4!7|2" splits into three items; "4" has no level and is dropped, leaving two, and the
    /// last item needs no closing "!". A text without any "!" gives no list at all, which the test
    /// shows as -1. The first number is the character's enum value and the second its level; the
    /// rating is set to -1.
    /// </summary>
    [Theory]
    [InlineData("3|5", -1)]        // one item without "!" is not a list
    [InlineData("3|5!", 1)]
    [InlineData("3|5!4!7|2", 2)]   // an item without "|" is skipped
    public void TheFixedCharacterList_NeedsItsSeparator(string text, int count)
    {
        var m = new ModeData(null, Map("{\"selectCharList\":\"" + text + "\"}"));
        Assert.Equal(count, m.SelectCharList?.Count ?? -1);
        if (count > 0) Assert.Equal((ePlayerCharacter.Dunstrel, 5, -1), (m.SelectCharList![0].charID, m.SelectCharList[0].level, m.SelectCharList[0].CR));
    }

    [Fact]
    public void Cost_IsTheDiscountOnlyWhileDiscounted_AndClearKeepsTheReward()
    {
        var m = new ModeData(null, Map("""{"cost":{"curr":"Gems","qty":"50","disc_qty":"30"},"res":{"icon":"siege"},"rwd":{"chest":"GOLD_EVENT_CHEST"}}"""));
        Assert.Equal((eCurrency.Gems, 50, "siege"), (m.costType, m.Cost, m.iconName));
        // The discount price is kept beside the normal one, and the flag picks between 50 and 30
        // at the moment Cost is read.
        m.IsDiscounted = true;
        Assert.Equal(30, m.Cost);
        m.Clear();
        // Clear puts back defaults, not zeros: cost -1, a team of one and health that persists.
        // The reward is left alone, so a caller that reuses the object still holds the old one.
        Assert.Equal((eCurrency.None, -1, 1, true), (m.costType, m.Cost, m.teamMax, m.CanPersistHealth));
        Assert.Equal(1, m.reward!.RewardCount);
    }
}
