/*
 * Builds small chest tables, or chests with forced contents, and compares the summary that
 * GetChestInfo works out with numbers that can be checked by hand. Tests of the tables call Use
 * first, which replaces the containers of the shared Gacha object; forced chests carry their
 * contents as packed text instead. The first number of a slot is its chance: contents of slots at
 * 100 count as guaranteed, those of slots below it only as possible.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using R = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>The chest contents summary: guaranteed and possible rewards, least currencies, cards and card entries.</summary>
public class ChestInfoTests : RewardsFixture
{
    static NewGachaCalculation Gacha => RewardServices.NewGacha!;

    /// <summary>
    /// Leaves BRONZE as the sole container, with one level, so nothing from the fixture's tables
    /// mixes into the expected sums.
    /// </summary>
    static void Use(params NewGachaItem[] slots) =>
        Gacha._gachaContainers = [new NewGachaContainer { name = "BRONZE", levels = [Level(0, 0, slots)] }];

    static RewardSubType Sub(eRewardSubType kind, string text, bool include = true) => new() { rewardSubType = kind, subType = text, Include = include };

    static NewGachaChoice CharacterChoice(int weight, int min, int max, params RewardSubType[] subs)
    {
        var c = Choice(weight, eRewardType.CHARACTER, min, max);
        foreach (var s in subs) c.AddSubType(s);
        return c;
    }

    [Fact]
    public void Currencies_AreSummedWhenGuaranteed_AndTheLeastKeepsTheSmallerEnds()
    {
        // The two certain slots add up to 100 + 50 = 150 and 200 + 80 = 280. The least list
        // instead takes the smaller of each end, 50 and 80, and also names the hard currency of
        // the 40 slot, although that is not guaranteed.
        Use(Slot(100, Choice(100, eRewardType.CURRENCY_SOFT, 100, 200)), Slot(100, Choice(100, eRewardType.CURRENCY_SOFT, 50, 80)),
            Slot(40, Choice(100, eRewardType.CURRENCY_HARD, 3, 9)));
        var info = Gacha.GetChestInfo(eChestType.BRONZE, 1, 0, 0)!;
        var soft = Assert.Single(info.gauranteedRewardsList!);
        Assert.Equal((eRewardType.CURRENCY_SOFT, 150, 280), (soft.type, soft.range.Min, soft.range.Max));
        var hard = Assert.Single(info.nonGauranteedRewardsList!);
        Assert.Equal((eRewardType.CURRENCY_HARD, 3, 9), (hard.type, hard.range.Min, hard.range.Max));
        Assert.Equal([(eRewardType.CURRENCY_SOFT, 50, 80), (eRewardType.CURRENCY_HARD, 3, 9)], info.leastCurrencyList!.Select(l => (l.type, l.range.Min, l.range.Max)));
    }

    [Fact]
    public void CharacterChoices_CountOnePerSlot_AndTheGuaranteedCardIsTheLowestCandidateRarity()
    {
        Use(Slot(100, Rarity(100, "RARE", 2, 4), Rarity(50, "COMMON", 1, 2)), Slot(100, CharacterChoice(100, 3, 5, Sub(eRewardSubType.CHAR_LIST, ""))));
        // Sets the characters directly, because the helper was given an empty text. Their lowest
        // rarity is Brannoc's RARE, which is what the slot contributes.
        Gacha._gachaContainers[0].levels[0].items[1].rewardChoices[0].rewardSubTypes[0].characters = [ePlayerCharacter.Korvath_Legend, ePlayerCharacter.Brannoc];
        var info = Gacha.GetChestInfo(eChestType.BRONZE, 10, 0, 0)!;
        Assert.Equal(2, info.uniqueCharacterCards);
        // Five is the sum of the lower ends: 2 from the RARE choice and 3 from the listed
        // characters. The COMMON choice of weight 50 gets no entry.
        Assert.Equal([(R.RARE, 5)], info.gauranteedCardList!.Select(c => (c.type, c.count)));
        Assert.Equal([ePlayerCharacter.Korvath_Legend, ePlayerCharacter.Brannoc], info.characterList_Gauranteed);
    }

    [Fact]
    public void GuaranteedCards_DoNotDependOnTheChoicesLastDraw()
    {
        Use(Slot(100, Rarity(100, "LEGENDARY", 1, 2)));
        var choice = Gacha._gachaContainers[0].levels[0].items[0].rewardChoices[0];
        var before = Gacha.GetChestInfo(eChestType.BRONZE, 10, 0, 0)!.ToString();
        // The extra entry exists only while GetCharacters runs. Removing it restores the table, so
        // a changed summary could come only from what that draw left behind in the choice.
        choice.rewardSubTypes.Add(Sub(eRewardSubType.RARITY, "COMMON", include: false));
        choice.GetCharacters(null);
        choice.rewardSubTypes.RemoveAt(1);
        Assert.Equal(before, Gacha.GetChestInfo(eChestType.BRONZE, 10, 0, 0)!.ToString());
        Assert.Contains("LEGENDARY -> 1", before);
    }

    /// <summary>
    /// The second slot counts only if its lower end is below the first's: 3 then 1 gives 3 + 1 = 4,
    /// while 1 then 1 and 1 then 3 both stay at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 1, 4)]
    [InlineData(1, 3, 1)]
    public void LeastCharacterCards_AddOnlyWhenASlotGoesBelowEverythingSeen(int first, int second, int expected)
    {
        Use(Slot(100, Rarity(100, "COMMON", first, first + 1)), Slot(30, Rarity(100, "COMMON", second, second + 1)));
        Assert.Equal(expected, Gacha.GetAtleastCharacterCardCount(eChestType.BRONZE, 1, 0, 0));
    }

    [Fact]
    public void CardEntries_ARarityAloneIsARarityEntry_WithAWeaponItSupportsTheWeaponEntry()
    {
        // In the second choice EPIC only supports the weapon: it yields no rarity entry of its
        // own, and since the slot's chance is 50 the weapon lands in the list of possible cards.
        Use(Slot(100, Rarity(100, "EPIC", 1, 3)), Slot(50, CharacterChoice(100, 2, 4, Sub(eRewardSubType.RARITY, "EPIC"), Sub(eRewardSubType.WEAPON, "SWORD"))));
        var info = Gacha.GetChestInfo(eChestType.BRONZE, 1, 0, 0)!;
        var rarity = Assert.Single(info.rarityCardList_Guaranteed!);
        Assert.Equal((R.EPIC, R.EPIC, "epic"), (rarity.Rarity, rarity.SupportingRatity, rarity.rewardStr));
        Assert.Empty(info.rarityCardList!);
        var weapon = Assert.Single(info.weaponCardList!);
        Assert.Equal(("sword", R.EPIC, CharacterStatData.WeaponType.SWORD), (weapon.rewardStr, weapon.SupportingRatity, weapon.Weapon));
        Assert.Equal((2, 4), (weapon.CountRange.Min, weapon.CountRange.Max));
    }

    /// <summary>
    /// A count of 50 becomes 40 to 60. A count of 5 would start at -5, so the lower end is raised
    /// to 1 while the upper one stays 15.
    /// </summary>
    [Theory]
    [InlineData(eRewardType.CURRENCY_HARD, 50, 40, 60)]
    [InlineData(eRewardType.CURRENCY_SOFT, 5, 1, 15)]
    public void ForcedCurrency_IsGuaranteedAndLeast_TenEitherSide(eRewardType type, int count, int min, int max)
    {
        var chest = new ChestData(eChestType.GOLD, default, 1, 0, PackedChest((type, -1, count)));
        var info = Gacha.GetChestInfo(chest)!;
        Assert.Equal([(type, min, max)], info.gauranteedRewardsList!.Select(g => (g.type, g.range.Min, g.range.Max)));
        Assert.Equal([(type, min, max)], info.leastCurrencyList!.Select(g => (g.type, g.range.Min, g.range.Max)));
        Assert.Empty(info.nonGauranteedRewardsList!);
    }

    [Fact]
    public void ForcedCharacters_MakeAPack_AndCountTheirCards()
    {
        // The totals come from the forced text: 3 + 2 = 5 cards of two characters, with one rarity
        // entry for each.
        var chest = new ChestData(eChestType.GOLD, default, 1, 0, PackedChest((eRewardType.CHARACTER, (int)ePlayerCharacter.Brannoc, 3), (eRewardType.CHARACTER, (int)ePlayerCharacter.Meliska, 2)));
        var info = Gacha.GetChestInfo(chest)!;
        Assert.True(info.characterPack);
        Assert.Equal(5, info.leastCharacterCards);
        Assert.Equal(2, info.uniqueCharacterCards);
        Assert.Equal([(R.RARE, 3), (R.COMMON, 2)], info.gauranteedCardList!.Select(c => (c.type, c.count)));
    }

    [Fact]
    public void NoChest_OrNoContainer_GiveNothing_AndTheTextKeepsTheClosingLines()
    {
        Assert.Null(Gacha.GetChestInfo(eChestType.NONE, 5, 0, 0));
        Assert.Null(Gacha.GetChestInfo(eChestType.GOLD, 0, 0, 0));
        var info = Gacha.GetChestInfo(eChestType.BRONZE, 3, 0, 0)!;
        Assert.Equal("Atleast Characters -> 0\nUnique Characters -> 0\n-------------------------------------------\n", info.ToString());
        // Clear leaves the list null rather than empty, so a cleared summary must be checked for
        // null before its lists are read.
        info.Clear();
        Assert.Null(info.gauranteedRewardsList);
    }

    /// <summary>
    /// Goes through the real packing, so these tests also depend on the text form that GetChestInfo
    /// has to read back.
    /// </summary>
    static string PackedChest(params (eRewardType Type, int Subtype, int Count)[] rewards) =>
        ChestData.PackForcedData(rewards.Select(r => new RewardData(r.Type, r.Subtype, r.Count)).ToList());
}
