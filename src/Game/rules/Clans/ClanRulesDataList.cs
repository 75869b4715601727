using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Clans;

/// <summary>The balance asset of clan rules, overlaid whole at start.</summary>
public class ClanRulesDataList
{
    public static string AssetPath = "Configs/_ClanRulesDataList";

    public ClanRulesData dataList = new();

    /// <summary>A parsed overlay replaces the rules whole; fields it lacks take the record defaults.</summary>
    public void Load()
    {
        var rules = BalanceOverlay.GetObject<ClanRulesData>(AssetPath + ".txt");
        if (rules != null) dataList = rules;
        // A rules text without buckets reads as no buckets rather than as a list that is not there.
        dataList.donationRequestSlots ??= [];
    }

    public int GetDonationCount(CharacterStatData.RarityType rarity, int trophyCount) => RuleFor(trophyCount)?.GetCardCount(rarity) ?? 0;

    /// <summary>The rarities a member with that many trophies may request, COMMON to LEGENDARY; a new list each call.</summary>
    public List<CharacterStatData.RarityType> GetAvailableRarityForDonationRequest(int trophyCount)
    {
        var result = new List<CharacterStatData.RarityType>();
        var rule = RuleFor(trophyCount);
        if (rule is null) return result;
        foreach (var r in new[] { CharacterStatData.RarityType.COMMON, CharacterStatData.RarityType.RARE, CharacterStatData.RarityType.EPIC, CharacterStatData.RarityType.LEGENDARY })
            if (rule.GetCardCount(r) > 0) result.Add(r);
        return result;
    }

    /// <summary>The reference rules: writes limits and one bucket "0-300" into the current rules; the price stays.</summary>
    public void DefaultVaues()
    {
        dataList ??= new ClanRulesData();
        dataList.createRules ??= new ClanCreatRules();
        var c = dataList.createRules;
        c.clanNameCharLimit = new Vector2Data(3, 20);
        c.clanTagCharLimit = new Vector2Data(3, 10);
        c.clanDescCharLimit = new Vector2Data(10, 100);
        c.clanMaxMembers = 30;
        c.clanMinMembers = 5;
        dataList.donationIntervel = 8640;
        dataList.donatedCardExpiry = 8640;
        dataList.oneClickdonatecount = 1;
        dataList.donationRequestSlots =
        [
            new DonationRequestRule { slotID = "0-300", MinMaxTrophy = new Vector2Data(0, 300), commonCardlimit = 2, rareCardlimit = 1 },
        ];
    }

    // The first bucket holding the count; else the first rule; null when there are no rules.
    DonationRequestRule? RuleFor(int trophyCount)
    {
        var slots = dataList?.donationRequestSlots;
        if (slots is null || slots.Count == 0) return null;
        foreach (var s in slots) if (s != null && s.IsInsideMyBucket(trophyCount)) return s;
        return slots[0];
    }
}
