using System.Text;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// What a chest can give without opening it: the guaranteed and the possible rewards with their ranges, the least
/// gold and gems, the guaranteed cards by rarity, the card entries of the character rewards and the characters they
/// name. The gacha tables fill it; after <see cref="Clear"/> every list is missing.
/// </summary>
public sealed class ChestInfo
{
    public List<GuaranteedRewards>? gauranteedRewardsList = [];
    public List<NonGuaranteedRewards>? nonGauranteedRewardsList = [];
    public List<AtleastCurrency>? leastCurrencyList = [];
    public List<GuaranteedCard>? gauranteedCardList = [];
    public List<CardInfo>? rarityCardList = [], weaponCardList = [], factionCardList = [], tierCardList = [];
    public List<CardInfo>? rarityCardList_Guaranteed = [], weaponCardList_Guaranteed = [], factionCardList_Guaranteed = [], tierCardList_Guaranteed = [];
    public int leastCharacterCards;
    public int uniqueCharacterCards;
    public bool characterPack;
    public List<ePlayerCharacter>? characterList = [];
    public List<ePlayerCharacter>? characterList_Gauranteed = [];
    string? str;

    public void Clear()
    {
        gauranteedRewardsList = null;
        nonGauranteedRewardsList = null;
        leastCurrencyList = null;
        gauranteedCardList = null;
        rarityCardList = weaponCardList = factionCardList = tierCardList = null;
        rarityCardList_Guaranteed = weaponCardList_Guaranteed = factionCardList_Guaranteed = tierCardList_Guaranteed = null;
        characterList = null;
        characterList_Gauranteed = null;
    }

    /// <summary>The card list of a subtype kind, guaranteed or not; null for kinds without one.</summary>
    internal List<CardInfo>? CardList(eRewardSubType kind, bool guaranteed) => kind switch
    {
        eRewardSubType.RARITY => guaranteed ? rarityCardList_Guaranteed ??= [] : rarityCardList ??= [],
        eRewardSubType.WEAPON => guaranteed ? weaponCardList_Guaranteed ??= [] : weaponCardList ??= [],
        eRewardSubType.FACTION => guaranteed ? factionCardList_Guaranteed ??= [] : factionCardList ??= [],
        eRewardSubType.TIER => guaranteed ? tierCardList_Guaranteed ??= [] : tierCardList ??= [],
        _ => null,
    };

    /// <summary>The debug text, built once.</summary>
    public override string ToString()
    {
        if (str != null) return str;
        var b = new StringBuilder();
        Section(b, "--------- Guranteed Items -------------\n", gauranteedRewardsList, r => (r.type, r.range));
        Section(b, "--------- Non Guranteed Items -------------\n", nonGauranteedRewardsList, r => (r.type, r.range));
        Section(b, "--------- Atleast Currency -------------\n", leastCurrencyList, r => (r.type, r.range));
        if (gauranteedCardList is { Count: > 0 })
        {
            b.Append("--------- Guranteed Cards -------------\n");
            foreach (var c in gauranteedCardList) b.Append(EnumNames<CharacterStatData.RarityType>.Name(c.type)).Append(" -> ").Append(c.count).Append('\n');
        }
        b.Append("Atleast Characters -> ").Append(leastCharacterCards).Append('\n');
        b.Append("Unique Characters -> ").Append(uniqueCharacterCards).Append('\n');
        b.Append("-------------------------------------------\n");
        return str = b.ToString();
    }

    static void Section<T>(StringBuilder b, string header, List<T>? list, Func<T, (eRewardType Type, RangeMinMax Range)> line)
    {
        if (list is not { Count: > 0 }) return;
        b.Append(header);
        foreach (var e in list)
        {
            var (type, range) = line(e);
            b.Append(EnumNames<eRewardType>.Name(type)).Append(" -> ").Append(range.Min).Append(" to ").Append(range.Max).Append('\n');
        }
    }
}
