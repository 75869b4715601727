using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;
using Group = Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using Tier = Qorvanguard.Game.Rules.Characters.CharacterStatData.TierType;
using Weapon = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// One possible reward of a slot: its weight in percent points, the kind, the base amount range and, for characters,
/// the filters that say which characters it may give. The character draw rebuilds the working filters on every
/// call, on this shared table record: two draws of one choice must not run at once (all run on the main thread).
/// </summary>
public class NewGachaChoice
{
    public int probablitiy;
    public eRewardType rewardType;
    public bool NewCharacter;
    public bool FeturedCharacter;
    public RangeMinMax countRange = new();
    public RewardSubType defaultSubType = new();
    public List<RewardSubType> rewardSubTypes = [];

    readonly List<Tier> validTiers = [];
    readonly List<Group> validFactions = [];
    readonly List<Rarity> validRarities = [];
    readonly List<Weapon> validWeapons = [];
    bool bOnlyCharList;

    public void AddSubType(RewardSubType? subType)
    {
        if (subType != null) (rewardSubTypes ??= []).Add(subType);
    }

    public void RemoveSubType(RewardSubType? subType)
    {
        if (subType != null) rewardSubTypes?.Remove(subType);
    }

    static PlayerCharacterDataList? Roster => BalanceData.PlayerStats;

    static bool Owns(ePlayerCharacter c) => GameManager.PlayerData?.GetCharacterOwned(c) == true;

    void ClearFilters()
    {
        validTiers.Clear();
        validFactions.Clear();
        validRarities.Clear();
        validWeapons.Clear();
        bOnlyCharList = false;
    }

    bool FiltersEmpty => validTiers.Count == 0 && validFactions.Count == 0 && validRarities.Count == 0 && validWeapons.Count == 0;

    /// <summary>The characters this choice may give out of the pool (an empty or missing pool restricts nothing).</summary>
    public List<ePlayerCharacter> GetCharacters(List<ePlayerCharacter>? pool)
    {
        ClearFilters();
        var result = new List<ePlayerCharacter>();
        if (rewardType is not (eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY)) return result;
        if (rewardSubTypes is { Count: > 0 })
        {
            foreach (var st in rewardSubTypes) if (st is { Include: true }) FilterValidSubType(st);
            if (!FiltersEmpty) bOnlyCharList = false;
            foreach (var st in rewardSubTypes) if (st is { Include: true }) GetCharacterChoices(rewardSubTypes, st, result, pool);
            foreach (var st in rewardSubTypes) if (st is { Include: false }) GetCharacterChoices(rewardSubTypes, st, result, pool);
            KeepPool(result, pool);
            if (result.Count == 0 && defaultSubType != null)
            {
                // The default subtype is included for good: the tables are shared, this stays for later draws.
                defaultSubType.Include = true;
                ClearFilters();
                FilterValidSubType(defaultSubType);
                GetCharacterChoices(rewardSubTypes, defaultSubType, result, pool);
                KeepPool(result, pool);
            }
        }
        if (result.Count == 0)
        {
            var commons = GameManager.PlayerData?.GetCharactersOwned(Rarity.COMMON, Group.NONE);
            if (commons is { Count: 1 }) result.Add(commons[0]);
            else if (commons is { Count: > 1 }) result.Add(commons[NewGachaCalculation.GetRandom(0, commons.Count)]);
        }
        return result;
    }

    /// <summary>
    /// The candidates of the included and excluded subtypes, with the filters rebuilt from this choice's own subtypes
    /// first: for summaries, which must not depend on the last draw. Leaves the default subtype alone.
    /// </summary>
    public List<ePlayerCharacter> GetDisplayCandidates(List<ePlayerCharacter>? pool)
    {
        ClearFilters();
        var result = new List<ePlayerCharacter>();
        if (rewardSubTypes is not { Count: > 0 }) return result;
        foreach (var st in rewardSubTypes) if (st is { Include: true }) FilterValidSubType(st);
        if (!FiltersEmpty) bOnlyCharList = false;
        foreach (var st in rewardSubTypes) GetCharacterChoices(rewardSubTypes, st, result, pool);
        return result;
    }

    static void KeepPool(List<ePlayerCharacter> result, List<ePlayerCharacter>? pool)
    {
        if (pool is { Count: > 0 }) result.RemoveAll(c => !pool.Contains(c));
    }

    /// <summary>Adds a subtype's value to the working filters (read ignoring case); CHAR_LIST limits to listed characters.</summary>
    public void FilterValidSubType(RewardSubType? st)
    {
        if (st is not { Include: true }) return;
        switch (st.rewardSubType)
        {
            case eRewardSubType.RARITY: AddFilter(validRarities, st); break;
            case eRewardSubType.WEAPON: AddFilter(validWeapons, st); break;
            case eRewardSubType.FACTION: AddFilter(validFactions, st); break;
            case eRewardSubType.TIER: AddFilter(validTiers, st); break;
            case eRewardSubType.CHAR_LIST: bOnlyCharList = true; break;
        }
    }

    static void AddFilter<T>(List<T> list, RewardSubType st) where T : struct, Enum
    {
        // A text that names no member is a table error: that filter is skipped instead of failing the roll.
        if (!TryMemberIgnoreCase(st.subType, out T value))
        {
            Debug.Log("reward subtype '" + st.subType + "' is no " + typeof(T).Name + " member");
            return;
        }
        if (!list.Contains(value)) list.Add(value);
    }

    internal static bool TryMemberIgnoreCase<T>(string? text, out T value) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) { value = Enum.Parse<T>(name); return true; }
        value = default;
        return false;
    }

    /// <summary>Adds to or removes from the result the roster's characters of one subtype.</summary>
    public void GetCharacterChoices(List<RewardSubType>? subTypes, RewardSubType? st, List<ePlayerCharacter>? result, List<ePlayerCharacter>? pool)
    {
        if (result is null || st is null || Roster is not { } roster) return;
        List<PlayerCharacterStatData>? records = null;
        switch (st.rewardSubType)
        {
            case eRewardSubType.RARITY when Exact(st.subType, out Rarity r): records = roster.GetCharacters(r, Weapon.NONE, true); break;
            case eRewardSubType.WEAPON when Exact(st.subType, out Weapon w): records = roster.GetCharacters(Rarity.NONE, w, true); break;
            case eRewardSubType.FACTION when Exact(st.subType, out Group g): records = roster.GetCharacters(g, true); break;
            case eRewardSubType.TIER when Exact(st.subType, out Tier t): records = roster.GetCharacters(t, true); break;
            case eRewardSubType.CHAR_LIST when st.characters is { Count: > 0 }:
                if (bOnlyCharList)
                {
                    foreach (var c in st.characters)
                    {
                        if (!roster.IsValidCharacter(c) || roster.GetCharacterData(c) is null) continue;
                        if (st.Include) { if (!result.Contains(c) && (pool is not { Count: > 0 } || pool.Contains(c))) result.Add(c); }
                        else result.Remove(c);
                    }
                    return;
                }
                records = roster.GetCharacters(st.characters, true);
                break;
        }
        if (records is null) return;
        foreach (var record in records)
        {
            if (st.Include) ValidateAndAdd(record, pool, result);
            else result.Remove(record.CharID);
        }
    }

    // The member test of the additions is exact, unlike the filters': "rare" filters but adds nothing.
    static bool Exact<T>(string? text, out T value) where T : struct, Enum =>
        EnumNames<T>.TryParse(text, out value) && Convert.ToInt32(value) != 0;

    /// <summary>Adds the record's character when it passes the pool, the filters and the ownership rule.</summary>
    public void ValidateAndAdd(PlayerCharacterStatData? record, List<ePlayerCharacter>? pool, List<ePlayerCharacter>? result)
    {
        if (record is null || result is null) return;
        var c = record.CharID;
        bool owned = Owns(c);
        if (!(!NewCharacter && owned) && pool is { Count: > 0 } && !pool.Contains(c)) return;
        if (validTiers.Count > 0 && !validTiers.Contains(record.Tier)) return;
        if (validRarities.Count > 0 && !validRarities.Contains(record.Rarity)) return;
        if (validWeapons.Count > 0 && !validWeapons.Contains(record.Weapon)) return;
        if (validFactions.Count > 0 && !validFactions.Contains(record.Group)) return;
        if (result.Contains(c)) return;
        if (NewCharacter || owned) result.Add(c);
    }

    /// <summary>A CHARACTER reward of one drawn candidate with its amount; null when there is none.</summary>
    public RewardData? GetCharacterReward(int level, NewGachaContainer? container, List<ePlayerCharacter>? pool)
    {
        var candidates = GetCharacters(pool);
        if (candidates.Count == 0) return null;
        var c = candidates.Count == 1 ? candidates[0] : candidates[NewGachaCalculation.GetRandom(0, candidates.Count)];
        if (c == ePlayerCharacter.None) return null;
        int count = 1;
        if (Roster?.GetCharacterData(c) is { } record && container != null)
        {
            var range = NewGachaCalculation.Instance?.GetLevelDependentValues(level)?.GetMinMax(EnumNames<Rarity>.Name(record.Rarity)) ?? new RangeMinMax();
            range.Add(container.GetCalcMinMaxAmount(this, level, Rarity.NONE));
            count = range.GetRandom();
        }
        return new RewardData(eRewardType.CHARACTER, (int)c, count);
    }
}
