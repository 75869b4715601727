/*
 * Checks the two static calls behind a card request: RequestCandidates, which picks the fighters a
 * player may ask for, and RequestQuantity, which gives the number of cards. Both read the donation
 * rules in the shared BalanceData.ClanRulelist, so each test puts its own rule list there before
 * it asks. The constructor loads the balance data and keeps the loaded list, and Dispose puts that
 * list back. Rarities come from the loaded player stats, so the expected results rest on that data
 * as well as on the rules set here.
 */
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Clans;
using Qorvanguard.Tests.Support;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Alliance.Cards;

/// <summary>Which owned fighters a member may ask the alliance for, and how many cards, by his trophies and the clan rules.</summary>
[Trait("Category", "Alliance")]
public sealed class CardRequestRuleTests : HeadlessTest
{
    // Korvath and Hathra are COMMON, Osbrec and Grumhal RARE, Tirrow EPIC.
    static readonly ePlayerCharacter[] Owned = [ePlayerCharacter.Korvath, ePlayerCharacter.Osbrec, ePlayerCharacter.Tirrow, ePlayerCharacter.Hathra, ePlayerCharacter.Grumhal];
    /// <summary>
    /// Holds the loaded list itself, not a copy: a test must assign a new list, because editing
    /// this one in place would make Dispose restore the edited rules.
    /// </summary>
    readonly List<DonationRequestRule> saved;

    public CardRequestRuleTests()
    {
        // Must come first, since the next line dereferences ClanRulelist without a null check.
        BalanceData.LoadAll();
        saved = BalanceData.ClanRulelist!.dataList.donationRequestSlots!;
    }

    public override void Dispose()
    {
        // The rules are static state, so a list left in place would outlive this test.
        BalanceData.ClanRulelist!.dataList.donationRequestSlots = saved;
        base.Dispose();
    }

    static PlayerData Player(long trophies)
    {
        // Every fighter in Owned is added, so a fighter missing from an expected list was dropped
        // by rarity or by the inventory check, not for want of owning it.
        var p = new PlayerData();
        foreach (var c in Owned) p.AddCharacter(c, 1, true, null);
        p.SetTrophies(trophies);
        return p;
    }

    // Hathra's card is not in the backend inventory: it cannot be asked for whatever its rarity.
    static bool InInventory(string name) => name != nameof(ePlayerCharacter.Hathra);

    [Theory]
    [InlineData(150, new[] { ePlayerCharacter.Korvath, ePlayerCharacter.Osbrec, ePlayerCharacter.Grumhal }, 2, 1)]
    // With only the default rule no bucket holds 300: the first rule still applies.
    [InlineData(300, new[] { ePlayerCharacter.Korvath, ePlayerCharacter.Osbrec, ePlayerCharacter.Grumhal }, 2, 1)]
    public void The_built_in_rule_offers_owned_common_and_rare_cards_held_in_the_inventory(long trophies, ePlayerCharacter[] offered, int common, int rare)
    {
        // The defaults are built on a separate object and only their request slots are taken over;
        // the other loaded clan rules stay as they are.
        var defaults = new ClanRulesDataList();
        defaults.DefaultVaues();
        BalanceData.ClanRulelist!.dataList.donationRequestSlots = defaults.dataList.donationRequestSlots;
        // Pins the rarities the expected lists depend on, so a change in the balance data fails
        // here and not as a puzzling list mismatch.
        Assert.Equal(Rarity.COMMON, BalanceData.PlayerStats!.GetCharacterRarity(ePlayerCharacter.Korvath));
        Assert.Equal(Rarity.RARE, BalanceData.PlayerStats.GetCharacterRarity(ePlayerCharacter.Osbrec));
        Assert.Equal(Rarity.EPIC, BalanceData.PlayerStats.GetCharacterRarity(ePlayerCharacter.Tirrow));
        // The comparison is ordered: the offer must keep the order of Owned, with Tirrow out by
        // rarity and Hathra out by the inventory check.
        Assert.Equal(offered, PanelMenuAllianceHome.RequestCandidates(Player(trophies), InInventory));
        int t = (int)trophies;
        Assert.Equal((common, rare, 0, 0), (PanelMenuAllianceHome.RequestQuantity(ePlayerCharacter.Korvath, t), PanelMenuAllianceHome.RequestQuantity(ePlayerCharacter.Osbrec, t),
            PanelMenuAllianceHome.RequestQuantity(ePlayerCharacter.Tirrow, t), BalanceData.ClanRulelist!.GetDonationCount(Rarity.LEGENDARY, t)));
    }

    [Fact]
    public void A_rule_that_allows_no_rarity_still_offers_common_cards_but_asks_for_none()
    {
        // The slot covers 150 trophies but sets no card limit, so the bucket is found and yields
        // no rarity.
        BalanceData.ClanRulelist!.dataList.donationRequestSlots = [new DonationRequestRule { slotID = "0-300", MinMaxTrophy = new Vector2Data(0, 300) }];
        Assert.Empty(BalanceData.ClanRulelist.GetAvailableRarityForDonationRequest(150));
        // Hathra is COMMON too, but the inventory check still applies when common cards are the
        // fallback.
        Assert.Equal([ePlayerCharacter.Korvath], PanelMenuAllianceHome.RequestCandidates(Player(150), InInventory));
        Assert.Equal(0, PanelMenuAllianceHome.RequestQuantity(ePlayerCharacter.Korvath, 150));
    }

    [Fact]
    public void A_higher_bucket_sets_its_own_limits()
    {
        BalanceData.ClanRulelist!.dataList.donationRequestSlots =
        [
            new DonationRequestRule { slotID = "0-300", MinMaxTrophy = new Vector2Data(0, 300), commonCardlimit = 2, rareCardlimit = 1 },
            new DonationRequestRule { slotID = "300-900", MinMaxTrophy = new Vector2Data(300, 900), commonCardlimit = 4, rareCardlimit = 2, epicCardlimit = 1 },
        ];
        // 300 ends the first bucket and starts the second. Tirrow being offered, and 4 common
        // cards instead of 2, show that the second one takes it.
        Assert.Equal([ePlayerCharacter.Korvath, ePlayerCharacter.Osbrec, ePlayerCharacter.Tirrow, ePlayerCharacter.Grumhal],
            PanelMenuAllianceHome.RequestCandidates(Player(300), InInventory));
        Assert.Equal((4, 1), (PanelMenuAllianceHome.RequestQuantity(ePlayerCharacter.Korvath, 300), PanelMenuAllianceHome.RequestQuantity(ePlayerCharacter.Tirrow, 300)));
    }
}
