/*
 * Turns one subtype kind and its text into a typed card entry. The constructor parses the text
 * once into the number reward, and the typed properties cast that number back only when RewardType
 * matches their kind. The lower-cased text stays in rewardStr, which IsEqual compares, so entries
 * match by text even where parsing found no member.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards;

/// <summary>One card entry of a chest summary: a rarity, weapon, faction, tier or listed character, with its amount range.</summary>
public sealed class CardInfo
{
    public eRewardSubType RewardType { get; }
    public int reward;
    public string rewardStr;
    public Rarity supportRarity;
    public RangeMinMax CountRange { get; }

    public CardInfo(eRewardSubType kind, string? text, RangeMinMax? range, Rarity supportingRarity)
    {
        RewardType = kind;
        supportRarity = supportingRarity;
        text ??= "";
        if (text.Length > 0) reward = Member(kind, text);
        rewardStr = text.ToLowerInvariant();
        CountRange = range?.GetCopy() ?? new RangeMinMax();
    }

    /// <summary>
    /// Text that names no member of the kind's enum, or a kind not listed, gives 0, the same number
    /// a member of value 0 gives.
    /// </summary>
    static int Member(eRewardSubType kind, string text) => kind switch
    {
        eRewardSubType.RARITY when EnumNames<Rarity>.TryParse(text, out var v) => (int)v,
        eRewardSubType.WEAPON when EnumNames<CharacterStatData.WeaponType>.TryParse(text, out var v) => (int)v,
        eRewardSubType.FACTION when EnumNames<CharacterStatData.GroupType>.TryParse(text, out var v) => (int)v,
        eRewardSubType.TIER when EnumNames<CharacterStatData.TierType>.TryParse(text, out var v) => (int)v,
        eRewardSubType.CHAR_LIST when EnumNames<ePlayerCharacter>.TryParse(text, out var v) => (int)v,
        _ => 0,
    };

    int Of(eRewardSubType kind) => RewardType == kind ? reward : 0;

    public Rarity Rarity => (Rarity)Of(eRewardSubType.RARITY);
    public CharacterStatData.WeaponType Weapon => (CharacterStatData.WeaponType)Of(eRewardSubType.WEAPON);
    public CharacterStatData.GroupType Faction => (CharacterStatData.GroupType)Of(eRewardSubType.FACTION);
    public CharacterStatData.TierType Tier => (CharacterStatData.TierType)Of(eRewardSubType.TIER);
    /// <summary>
    /// Other kinds give -1 here, not the 0 that Of returns.
    /// </summary>
    public ePlayerCharacter Character => RewardType == eRewardSubType.CHAR_LIST ? (ePlayerCharacter)reward : (ePlayerCharacter)(-1);
    /// <summary>
    /// A RARITY entry answers with its own parsed rarity; the rarity passed to the constructor
    /// counts only for other kinds.
    /// </summary>
    public Rarity SupportingRatity => RewardType == eRewardSubType.RARITY ? (Rarity)reward : supportRarity;

    public void AccumudateRange(RangeMinMax? range) => CountRange.AccumudateRange(range);

    public bool IsEqual(string? text) => rewardStr == (text ?? "").ToLowerInvariant();
}
