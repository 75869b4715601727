/*
 * Turns a chest's summary into a flat list of display entries, one per cell. The ChestDisplayItems
 * constructor walks the summary's lists in a fixed order: weapons, characters, rarities, factions,
 * tiers, then plain rewards. Each entry is either a card, with its kind and a name parsed to an
 * enum value, or a reward with an amount range. The order matters because faction and tier cards
 * are reduced to rarities and skipped when an earlier entry already shows that rarity.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Store.Popups;

/// <summary>One thing a chest can give, as one cell shows it: a card of a kind and value, or a reward with its amount range.</summary>
public sealed class ChestDisplayItem
{
    /// <summary>
    /// Stays NONE on a card entry, which is how ToString tells cards from rewards.
    /// </summary>
    public eRewardType rewardType = eRewardType.NONE;
    public RangeMinMax? range;
    public eRewardSubType type;
    public string subType = "";
    public Rarity supportRarity;
    public bool isGuaranteedReward;
    /// <summary>
    /// The enum value parsed from the name, as a number whose meaning depends on type; 0 when the
    /// name is empty or unknown.
    /// </summary>
    public int reward;

    /// <summary>A card entry: the name is read exactly (case counts) in its kind's enumeration.</summary>
    public ChestDisplayItem(eRewardSubType kind, string? name, Rarity supportingRarity, bool guaranteed)
    {
        type = kind;
        subType = name ?? "";
        supportRarity = supportingRarity;
        isGuaranteedReward = guaranteed;
        // Parsing must come before the lowercasing below, since the match is case-sensitive and a
        // lowered name would give 0.
        if (subType.Length > 0) reward = Parse(kind, subType);
        if (subType.Length > 0) subType = subType.ToLowerInvariant();
    }

    public ChestDisplayItem(GuaranteedRewards r)
    {
        rewardType = r.type;
        range = r.range;
        isGuaranteedReward = true;
    }

    public ChestDisplayItem(NonGuaranteedRewards r)
    {
        rewardType = r.type;
        range = r.range;
    }

    static int Parse(eRewardSubType kind, string name) => kind switch
    {
        eRewardSubType.RARITY => Exact<Rarity>(name),
        eRewardSubType.WEAPON => Exact<CharacterStatData.WeaponType>(name),
        eRewardSubType.FACTION => Exact<CharacterStatData.GroupType>(name),
        eRewardSubType.CHAR_LIST => Exact<ePlayerCharacter>(name),
        eRewardSubType.TIER => Exact<CharacterStatData.TierType>(name),
        _ => 0,
    };

    /// <summary>
    /// The name check comes first because Enum.Parse throws on an unknown name and also accepts
    /// numeric text: "2" gives 0 here, not 2.
    /// </summary>
    static int Exact<T>(string name) where T : struct, Enum =>
        Enum.GetNames<T>().Contains(name, StringComparer.Ordinal) ? Convert.ToInt32(Enum.Parse<T>(name), System.Globalization.CultureInfo.InvariantCulture) : 0;

    /// <summary>
    /// Guards the typed views below, so a weapon's number is not read as a rarity: a weapon entry's
    /// Rarity is the value 0.
    /// </summary>
    int Of(eRewardSubType kind) => type == kind ? reward : 0;

    public Rarity Rarity => (Rarity)Of(eRewardSubType.RARITY);
    public CharacterStatData.WeaponType Weapon => (CharacterStatData.WeaponType)Of(eRewardSubType.WEAPON);
    public CharacterStatData.GroupType Faction => (CharacterStatData.GroupType)Of(eRewardSubType.FACTION);
    public CharacterStatData.TierType Tier => (CharacterStatData.TierType)Of(eRewardSubType.TIER);
    /// <summary>
    /// Falls back to -1 instead of 0, which keeps other kinds apart from a character entry whose
    /// value is 0.
    /// </summary>
    public ePlayerCharacter Character => type == eRewardSubType.CHAR_LIST ? (ePlayerCharacter)reward : (ePlayerCharacter)(-1);

    public override string ToString() => rewardType != eRewardType.NONE ? rewardType + " " + range?.Min + "-" + range?.Max : type + ":" + subType;
}

/// <summary>A chest's summary flattened into its display entries, one per cell; faction and tier cards show as one rarity entry each.</summary>
public sealed class ChestDisplayItems
{
    public readonly List<ChestDisplayItem> displayItems = [];

    public ChestDisplayItems(ChestInfo? chestInfo)
    {
        // A chest without a summary (no gacha table, level below 1) gives nothing to show.
        if (chestInfo is null) return;
        Cards(chestInfo.weaponCardList, false, c => EnumNames<CharacterStatData.WeaponType>.Name(c.Weapon));
        Cards(chestInfo.weaponCardList_Guaranteed, true, c => EnumNames<CharacterStatData.WeaponType>.Name(c.Weapon));
        foreach (var ch in chestInfo.characterList ?? []) displayItems.Add(new(eRewardSubType.CHAR_LIST, EnumNames<ePlayerCharacter>.Name(ch), Rarity.NONE, false));
        foreach (var ch in chestInfo.characterList_Gauranteed ?? []) displayItems.Add(new(eRewardSubType.CHAR_LIST, EnumNames<ePlayerCharacter>.Name(ch), Rarity.NONE, true));
        Cards(chestInfo.rarityCardList, false, c => EnumNames<Rarity>.Name(c.Rarity));
        Cards(chestInfo.rarityCardList_Guaranteed, true, c => EnumNames<Rarity>.Name(c.Rarity));
        AsRarity(chestInfo.factionCardList, false);
        AsRarity(chestInfo.factionCardList_Guaranteed, true);
        AsRarity(chestInfo.tierCardList, false);
        AsRarity(chestInfo.tierCardList_Guaranteed, true);
        foreach (var r in chestInfo.gauranteedRewardsList ?? []) displayItems.Add(new(r));
        foreach (var r in chestInfo.nonGauranteedRewardsList ?? []) displayItems.Add(new(r));
    }

    void Cards(List<CardInfo>? list, bool guaranteed, Func<CardInfo, string> name)
    {
        // The kind comes from the card and the name from the caller's selector; they must agree,
        // or the name is looked up in the wrong enumeration and parses to 0.
        foreach (var c in list ?? []) displayItems.Add(new(c.RewardType, name(c), c.SupportingRatity, guaranteed));
    }

    void AsRarity(List<CardInfo>? list, bool guaranteed)
    {
        foreach (var c in list ?? [])
        {
            var rarity = c.SupportingRatity;
            // Compares with the entries of all lists added so far, so the first one stands,
            // guaranteed flag included. Two faction cards of one rarity and a tier card of another
            // add two entries at most.
            if (rarity == Rarity.NONE || displayItems.Exists(d => d.Rarity == rarity)) continue;
            displayItems.Add(new(eRewardSubType.RARITY, EnumNames<Rarity>.Name(rarity), rarity, guaranteed));
        }
    }
}
