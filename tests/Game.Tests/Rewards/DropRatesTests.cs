/*
 * Checks how GetDropRates turns a chest's weighted slots into the rate table shown to players.
 * Every test swaps a single BRONZE container into the shared RewardServices.NewGacha table, asks
 * for its rates and compares either the entries or the finished text. The container must be in
 * place before the call, because the rates are worked out from whatever the table holds then.
 * Slots are built by the small helpers below and by the named factories in Slots.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>The drop-rate table: character weights split by rarity counts, merging, "ANY", featured characters, the text.</summary>
public class DropRatesTests : RewardsFixture
{
    static NewGachaCalculation Gacha => RewardServices.NewGacha!;

    static RewardSubType Sub(eRewardSubType kind, string text = "", bool include = true, params ePlayerCharacter[] chars) =>
        new() { rewardSubType = kind, subType = text, Include = include, characters = [.. chars] };

    static NewGachaChoice Char(int weight, bool isNew, params RewardSubType[] subs)
    {
        var c = Choice(weight, eRewardType.CHARACTER, 1, 3);
        c.NewCharacter = isNew;
        foreach (var s in subs) c.AddSubType(s);
        return c;
    }

    /// <summary>
    /// Theory attributes can only carry constants, so cases name a slot by key. The values are
    /// factories, which gives each call fresh items instead of objects shared between tests.
    /// </summary>
    static readonly Dictionary<string, Func<NewGachaItem>> Slots = new()
    {
        ["one rarity"] = () => Slot(100, Char(40, true, Sub(eRewardSubType.RARITY, "rare"))),
        ["listed characters"] = () => Slot(100, Char(60, true, Sub(eRewardSubType.CHAR_LIST, "", true, ePlayerCharacter.Korvath, ePlayerCharacter.Meliska, ePlayerCharacter.Brannoc))),
        ["rarity and list"] = () => Slot(100, Char(50, true, Sub(eRewardSubType.RARITY, "rare"), Sub(eRewardSubType.CHAR_LIST, "", true, ePlayerCharacter.Korvath_Legend))),
        ["new and duplicate"] = () => Slot(100, Char(30, true, Sub(eRewardSubType.RARITY, "COMMON")), Char(20, false, Sub(eRewardSubType.RARITY, "COMMON")), Char(10, false, Sub(eRewardSubType.RARITY, "common"))),
        ["excluded only"] = () => Slot(100, Char(70, true, Sub(eRewardSubType.RARITY, "EPIC", include: false))),
        ["weapon only"] = () => Slot(100, Char(70, false, Sub(eRewardSubType.WEAPON, "SWORD"))),
        ["currency and character"] = () => Slot(80, Choice(25, eRewardType.CURRENCY_SOFT, 5, 9), Char(75, true, Sub(eRewardSubType.RARITY, "LEGENDARY"))),
    };

    /// <summary>
    /// A weight is divided over the rarities it covers: 60 over Korvath and Meliska (COMMON) and
    /// Brannoc (RARE) gives 40 and 20. Duplicate weights 20 and 10 merge into 30 although one
    /// filter is spelled "common", while the new entry stays apart. A choice with no including
    /// character filter becomes ANY.
    /// </summary>
    [Theory]
    [InlineData("one rarity", "CHARACTER_RARITY RARE 40 new")]
    [InlineData("listed characters", "CHARACTER_RARITY COMMON 40 new|CHARACTER_RARITY RARE 20 new")]
    [InlineData("rarity and list", "CHARACTER_RARITY RARE 25 new|CHARACTER_RARITY LEGENDARY 25 new")]
    [InlineData("new and duplicate", "CHARACTER_RARITY COMMON 30 new|CHARACTER_RARITY COMMON 30 dup")]
    [InlineData("excluded only", "CHARACTER_RARITY ANY 70 new")]
    [InlineData("weapon only", "CHARACTER_RARITY ANY 70 dup")]
    [InlineData("currency and character", "CHARACTER_RARITY LEGENDARY 75 new|CURRENCY_SOFT  25 dup")]
    public void Slot_Entries(string slot, string expected)
    {
        Gacha._gachaContainers = [new NewGachaContainer { name = "BRONZE", levels = [Level(0, 0, Slots[slot]())] }];
        var rates = Gacha.GetDropRates(eChestType.BRONZE, 1, 1, 1)!;
        var entries = Assert.Single(rates.itemRates!).items!;
        // Currency has an empty subType, hence the two spaces in its expected text, and prints
        // "dup" merely because bNewChar is false.
        Assert.Equal(expected, string.Join("|", entries.Select(e => $"{e.type} {e.subType} {e.rate:0.##} {(e.bNewChar ? "new" : "dup")}")));
    }

    [Fact]
    public void Featured_FirstListedCharacterOnly_ASecondChoiceRaisesItsChance()
    {
        var first = Char(30, true, Sub(eRewardSubType.CHAR_LIST, "", true, ePlayerCharacter.Brannoc, ePlayerCharacter.Meliska));
        var second = Char(60, true, Sub(eRewardSubType.CHAR_LIST, "", true, ePlayerCharacter.Brannoc));
        first.FeturedCharacter = second.FeturedCharacter = true;
        Gacha._gachaContainers = [new NewGachaContainer { name = "BRONZE", levels = [Level(0, 0, Slot(100, first), Slot(50, second))] }];
        var rates = Gacha.GetDropRates(eChestType.BRONZE, 1, 1, 1)!;
        // Both choices name Brannoc, so one entry comes out, at 60 instead of the first choice's
        // 30. Meliska, second in the list, gets no entry.
        var f = Assert.Single(rates.itemFeatured!);
        Assert.Equal((ePlayerCharacter.Brannoc, 60f), (f.charID, f.probablity));
        Assert.StartsWith("\nFeatured Brannoc\t60% Probablity\tx(1-3)\n\nItem 1\t100% Probablity\n", rates.ToString());
        // The featured choice is still split in the item listing: its 30 over Brannoc and Meliska
        // leaves 15 for COMMON.
        Assert.Contains("\n15.0%\tchance of a COMMON\t\tx(1-3)", rates.ToString());
    }

    [Fact]
    public void Text_MarksDuplicates_TwoDigitRates()
    {
        Gacha._gachaContainers = [new NewGachaContainer { name = "BRONZE", levels = [Level(0, 0, Slots["new and duplicate"](), Slots["currency and character"]())] }];
        // The slot's own 80% appears only in its heading; the 75 and 25 below are not multiplied
        // by it.
        Assert.Equal("Item 1\t100% Probablity\n\n30.0%\tchance of a COMMON\t\tx(1-3)\n30.0%\tchance of a DUPLICATE COMMON\tx(1-3)\n\n"
            + "Item 2\t80% Probablity\n\n75.0%\tchance of a LEGENDARY\t\tx(1-3)\n25.0%\tchance of CURRENCY_SOFT\tx(5-9)\n\n",
            Gacha.GetDropRates(eChestType.BRONZE, 1, 1, 1)!.ToString());
    }

    [Fact]
    public void NoContainer_OrNoSlots_GiveNoTable()
    {
        // A container whose level has no slots and a chest type with no container both give null,
        // not an empty table.
        Gacha._gachaContainers = [new NewGachaContainer { name = "BRONZE", levels = [Level(0, 0)] }];
        Assert.Null(Gacha.GetDropRates(eChestType.BRONZE, 1, 1, 1));
        Assert.Null(Gacha.GetDropRates(eChestType.SUPER, 1, 1, 1));
    }
}
