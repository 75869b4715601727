/*
 * Checks that a territory's bonus flag follows the player's hold on it: on when every node is
 * held, off when one is lost. Intialize works the flags out from the current map without raising
 * events, and only captures after it raise them. Tests change the map through the fixture's
 * helpers or WarAI, then compare the flags with the changes list that the constructor's handlers
 * fill.
 */
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World;

public sealed class BonusesTests : WorldFixture
{
    readonly Bonuses bonuses;
    readonly List<string> changes = [];

    public BonusesTests()
    {
        bonuses = new Bonuses();
        BalanceData.BonusManager = bonuses;
        // The flag is read inside the handler, so an entry such as "heal True" also shows that the
        // flag was set before the event fired.
        Bonuses.OnHealBonusChangeEvent += () => changes.Add("heal " + bonuses.bIsHealBonus);
        Bonuses.OnScoutReduceBonusChangeEvent += () => changes.Add("scout " + bonuses.bIsScoutBonus);
    }

    public override void Dispose()
    {
        bonuses.Dispose();
        base.Dispose();
    }


    [Fact]
    public void A_bonus_turns_on_at_100_percent_and_off_at_the_next_capture_there_involving_the_player()
    {
        // Territory 1 gives the heal bonus, territory 2 the scouting bonus.
        Assert.Equal(eBonusType.HEALTIME_REDUCE, Adventures.GetAdventure(0)!.bonusSupport);
        bonuses.Intialize();
        // Five of the six nodes are not enough; the list must stay empty until node index 5
        // completes the territory.
        for (int n = 0; n < 5; n++) Take(0, n);
        Assert.Empty(changes);
        Take(0, 5);
        Assert.Equal(["heal True"], changes);
        Take(1, 0);
        // The first attack only puts the territory under defence. The share is still whole, so the
        // flag stays on.
        WarAI.Instance.Attack(new AttackData((eFactionNames)3, eFactionNames.Player, eTerritories.Territory_1, eNodes.Node_2, 1f), false);
        Assert.True(Territory(0).IsDefending);
        Assert.True(bonuses.bIsHealBonus);
        // The next attack completes the defence: the share drops and the flag goes, once.
        WarAI.Instance.Attack(new AttackData((eFactionNames)4, eFactionNames.Player, eTerritories.Territory_1, eNodes.Node_3, 1f), false);
        Assert.Equal(["heal True", "heal False"], changes);
    }

    [Fact]
    public void Captures_between_computer_factions_or_before_initialising_change_no_flag()
    {
        // Fully holding the territory changes nothing yet, because the flags are not tracked
        // before Intialize.
        TakeAll(1);
        Assert.False(bonuses.bIsScoutBonus);
        bonuses.Intialize();
        Assert.True(bonuses.bIsScoutBonus);
        Assert.Empty(changes);
        // The player is on neither side of these two captures, so no flag may move.
        WarAI.Instance.SimulateWar((eFactionNames)5, (eFactionNames)2, eTerritories.Territory_3, eNodes.Node_1);
        WarAI.Instance.SimulateWar((eFactionNames)6, (eFactionNames)5, eTerritories.Territory_3, eNodes.Node_1);
        Assert.Empty(changes);
    }

    [Fact]
    public void Two_territories_of_one_kind_share_the_flag_until_the_next_initialise()
    {
        Adventures.GetAdventure(1)!.bonusSupport = eBonusType.HEALTIME_REDUCE;
        TakeAll(0);
        TakeAll(1);
        bonuses.Intialize();
        // Losing one node of the second territory clears the shared flag although the first is
        // still fully held. Intialize then goes over the territories again and turns it back on.
        WarAI.Instance.SimulateWar((eFactionNames)4, eFactionNames.Player, eTerritories.Territory_2, eNodes.Node_1);
        Assert.False(bonuses.bIsHealBonus);
        bonuses.Intialize();
        Assert.True(bonuses.bIsHealBonus);
    }

    [Theory]
    [InlineData(eBonusType.SPECIAL_ACTIVATE, "k_SpecialActBonus_desc", "count", "TerritoryBonusCombo")]
    [InlineData(eBonusType.QUEST_REWARD, "k_QuestBonus_desc", "mutiplier", "TerritoryBonusQuest")]
    [InlineData(eBonusType.TERRITORY_GOLD_INCOME, "k_TerritoryGoldBonus_desc", "percentage", "TerritoryBonusGold")]
    [InlineData(eBonusType.NONE, "", "", "")]
    [InlineData(eBonusType.MAX, "", "", "")]
    public void Info_formats_the_containers_value_of_the_kind(eBonusType kind, string key, string field, string icon)
    {
        // The stub returns the key with a placeholder, so one string shows both which text was
        // looked up and which value was put in.
        LocalizedText.Lookup = k => k + ":{0}";
        var c = BalanceData.BonusCalculation!.GetBonusContainer(kind);
        // The container is only read when a field is named, so NONE and MAX pass even if they have
        // none.
        object? value = field switch { "count" => c!.count, "mutiplier" => c!.mutiplier, "percentage" => c!.percentage, _ => null };
        Assert.Equal(key.Length == 0 ? "" : key + ":" + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture), Bonuses.GetBonusInfo(kind));
        Assert.Equal(icon, Bonuses.GetBonusIcon(kind));
        LocalizedText.ResetForTests();
    }

    [Fact]
    public void A_kind_without_a_container_has_no_icon_or_text()
    {
        // With the container removed, both lookups must answer with empty strings and not fail on
        // the missing entry.
        BalanceData.BonusCalculation!._bonusContainers.RemoveAll(c => c.type == eBonusType.TROPHY_INCOME);
        Assert.Equal(("", ""), (Bonuses.GetBonusIcon(eBonusType.TROPHY_INCOME), Bonuses.GetBonusInfo(eBonusType.TROPHY_INCOME)));
    }
}
