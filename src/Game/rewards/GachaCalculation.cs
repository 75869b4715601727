/*
 * Answers what a chest can hold and rolls its contents from tables that Load may replace. A roll
 * has two parts: GetRewardChoice picks one weighted choice of a slot, and GetRewardCount draws an
 * amount inside GetRewardRange, which joins the row of the player's level with the container's own
 * amounts. The chest summaries read the same tables without drawing. Level rows and trophy pools
 * must be sorted by rising threshold, because several lookups stop at the first one above the
 * player. Summaries of fixed reward lists are mostly passed on to NewGachaCalculation.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The older gacha table, kept with its queries but loaded by nothing at start: containers per chest type with
/// level-0 and cap amounts, level thresholds, trophy pools and owned/unowned chances.
/// </summary>
public class GachaCalculation
{
    public static string AssetPath = "Configs/_GachaCalculation";

    public List<GachaContainer> _gachaContainers = [];
    public List<int> _rangePercentages = [];
    public List<GachaLevelDependentValues> _gachaLevelDependentValues = [];
    public List<TrophyCharacterPool> _trophyCharacterPoolValues = [];
    public OwnedUnOwned _ownedUnOwned = new();
    List<ePlayerCharacter> characters = [];

    /// <summary>The range of a reward key: the first of soft currency, hard currency, COMMON, RARE, EPIC, LEGENDARY that the key contains.</summary>
    internal static RangeMinMax? ByKey(string? key, RangeMinMax? coins, RangeMinMax? gems, RangeMinMax? common, RangeMinMax? rare, RangeMinMax? epic, RangeMinMax? legendary)
    {
        if (string.IsNullOrEmpty(key)) return null;
        // The tests are case-sensitive substring matches, so a key may carry extra text around the
        // word. Order decides when two words occur: a key with both COMMON and RARE gives the
        // common range.
        if (key.Contains("CURRENCY_SOFT", StringComparison.Ordinal)) return coins;
        if (key.Contains("CURRENCY_HARD", StringComparison.Ordinal)) return gems;
        if (key.Contains("COMMON", StringComparison.Ordinal)) return common;
        if (key.Contains("RARE", StringComparison.Ordinal)) return rare;
        if (key.Contains("EPIC", StringComparison.Ordinal)) return epic;
        if (key.Contains("LEGENDARY", StringComparison.Ordinal)) return legendary;
        return null;
    }

    /// <summary>Applies the overlay: the four lists and the owned/unowned record are replaced by those it carries.</summary>
    public void Load()
    {
        if (BalanceOverlay.GetObject<GachaCalculationWrapper>(AssetPath + ".txt") is not { } w) return;
        // A part the overlay leaves null keeps its present value, so an overlay may carry just
        // some of the tables.
        _gachaContainers = w._gachaContainers ?? _gachaContainers;
        _rangePercentages = w._rangePercentages ?? _rangePercentages;
        _gachaLevelDependentValues = w._gachaLevelDependentValues ?? _gachaLevelDependentValues;
        _trophyCharacterPoolValues = w._trophyCharacterPoolValues ?? _trophyCharacterPoolValues;
        _ownedUnOwned = w._ownedUnOwned ?? _ownedUnOwned;
        // GetCharacterList fills this cache only while it is empty; without the reset it would go
        // on answering from the replaced tables.
        characters = [];
    }

    /// <summary>
    /// Containers are matched by the text of the enum name, and the first match wins. Callers must
    /// handle null for a chest type without a container.
    /// </summary>
    public GachaContainer? GetGachaContainer(eChestType type)
    {
        var name = EnumNames<eChestType>.Name(type);
        return _gachaContainers?.FirstOrDefault(c => c != null && c.name == name);
    }

    public int GetNewCharacterLimit(eChestType type) => GetGachaContainer(type)?.newCharacterLimit ?? 1;

    /// <summary>A draw of 1..99 less each weight, highest first (stable), until it falls below 1; the last choice takes the rest.</summary>
    public GachaChoice? GetRewardChoice(GachaItem? slot)
    {
        // With weights 60, 30 and 10, draws 1..60 give the first choice, 61..90 the second and
        // 91..99 the last. A draw of 75 goes to 15, then to -15, and stops at the second. A top
        // weight of 99 or more wins on any draw, which is why the summaries can treat 100 as
        // guaranteed.
        var sorted = (slot?.rewardChoices ?? []).Where(c => c != null).OrderByDescending(c => c.probablitiy).ToList();
        if (sorted.Count == 0) return null;
        int r = GachaRandom.Range(1, 100);
        foreach (var c in sorted)
        {
            r -= c.probablitiy;
            if (r < 1) return c;
        }
        return sorted[^1];
    }

    /// <summary>
    /// Finds the last row whose threshold the level has reached: with thresholds 1, 5 and 10, level
    /// 7 gets the row of 5. The loop breaks at the first higher threshold, so a lower one listed
    /// after it would not be seen.
    /// </summary>
    GachaLevelDependentValues? LevelValues(int level)
    {
        GachaLevelDependentValues? found = null;
        foreach (var v in _gachaLevelDependentValues ?? [])
        {
            if (v is null) continue;
            if (v.Levelthreshold > level) break;
            found = v;
        }
        // A level below the first threshold still gets the first row; null is left for a list
        // without rows.
        return found ?? _gachaLevelDependentValues?.FirstOrDefault(v => v != null);
    }

    /// <summary>
    /// The level's range for the reward key plus the container's level-scaled amounts; EXPERIENCE is always (5, 10).
    /// A missing container, level list or key gives (0, 0).
    /// </summary>
    public RangeMinMax GetRewardRange(int level, eChestType type, eRewardType rewardType, Rarity rarity)
    {
        // Null and empty mean different things here: null marks EXPERIENCE with its fixed range,
        // and empty marks a request that has no range, such as a CHARACTER of rarity NONE.
        string? key = rewardType switch
        {
            eRewardType.EXPERIENCE => null,
            eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD => EnumNames<eRewardType>.Name(rewardType),
            eRewardType.CHARACTER when rarity != Rarity.NONE => EnumNames<Rarity>.Name(rarity),
            _ => "",
        };
        if (key is null) return new RangeMinMax(5, 10);
        if (key.Length == 0 || GetGachaContainer(type) is not { } container || LevelValues(level)?.GetMinMax(key) is not { } range) return new RangeMinMax();
        range.Add(container.GetCalcMinMaxAmount(key, level));
        return range;
    }

    /// <summary>A draw from Min .. Max - 1; Min when Min is not below Max.</summary>
    public int GetRewardCount(int level, eChestType type, eRewardType rewardType, Rarity rarity)
    {
        var range = GetRewardRange(level, type, rewardType, rarity);
        if (range.Min >= range.Max) return range.Min;
        // Drawing in hundredths and dividing gives whole amounts: for 2..5 the draw is 200..499
        // and the result 2, 3 or 4. The clamp matters for negative ranges, since division rounds
        // toward zero: in -3..-1 a draw of -101 becomes -1 and is brought back to -2.
        return Math.Clamp(GachaRandom.Range(range.Min * 100, range.Max * 100) / 100, range.Min, range.Max - 1);
    }

    /// <summary>
    /// Tells whether a level row or trophy pool lists the character at all; the player's own level
    /// and trophies play no part.
    /// </summary>
    public bool GetCharacterUnlock(ePlayerCharacter character) =>
        (_gachaLevelDependentValues ?? []).Any(v => v?.CharacterList?.Contains(character) == true)
        || (_trophyCharacterPoolValues ?? []).Any(p => p?.characterList?.Contains(character) == true);

    /// <summary>
    /// The threshold must equal the level, so this gives what opens exactly there: with rows at 5
    /// and 10, level 6 gives an empty list.
    /// </summary>
    public List<ePlayerCharacter> GetAllCharactersLevelUnlock(int level) =>
        (_gachaLevelDependentValues ?? []).Where(v => v != null && v.Levelthreshold == level).SelectMany(v => v.CharacterList ?? []).ToList();

    /// <summary>
    /// Takes the first row that lists the character. When none does, the answer is false and level
    /// is -1.
    /// </summary>
    public bool GetCharacterLevelUnlock(ePlayerCharacter character, out int level)
    {
        var v = (_gachaLevelDependentValues ?? []).FirstOrDefault(v => v?.CharacterList?.Contains(character) == true);
        level = v?.Levelthreshold ?? -1;
        return v != null;
    }

    public bool GetCharacterTrophyUnlock(ePlayerCharacter character, out int trophies)
    {
        var p = (_trophyCharacterPoolValues ?? []).FirstOrDefault(p => p?.characterList?.Contains(character) == true);
        // The clamp keeps a threshold beyond the int range at the nearest limit, where a plain
        // cast could change its sign.
        trophies = p is null ? -1 : (int)Math.Clamp(p.trophyThreshold, int.MinValue, int.MaxValue);
        return p != null;
    }

    /// <summary>
    /// A character without stats has a null rarity here, which equals no rarity, so it is dropped
    /// instead of causing an error.
    /// </summary>
    static IEnumerable<ePlayerCharacter> OfRarity(IEnumerable<ePlayerCharacter> list, Rarity rarity) =>
        list.Where(c => BalanceData.PlayerStats?.GetCharacterData(c)?.Rarity == rarity);

    /// <summary>
    /// Collects the rows up to the level, not just the current one. Null rows are removed first
    /// because TakeWhile reads the threshold of each row it meets. A character listed in two rows
    /// appears twice.
    /// </summary>
    public List<ePlayerCharacter> GetCharacterList(int level, Rarity rarity) =>
        OfRarity((_gachaLevelDependentValues ?? []).Where(v => v != null).TakeWhile(v => v.Levelthreshold <= level).SelectMany(v => v.CharacterList ?? []), rarity).ToList();

    public List<ePlayerCharacter> GetTrophyBasedCharacterList(long trophies, Rarity rarity)
    {
        // With no trophies the list is empty, even if a pool has a threshold of 0.
        if (trophies <= 0 || rarity == Rarity.NONE) return [];
        return OfRarity((_trophyCharacterPoolValues ?? []).Where(p => p != null).TakeWhile(p => p.trophyThreshold <= trophies).SelectMany(p => p.characterList ?? []), rarity).ToList();
    }

    /// <summary>
    /// Returns the cached list itself, level characters first and pool characters after. Callers
    /// must not change it, or later calls and GetCharacterCount see the change. Repeated characters
    /// are kept and counted.
    /// </summary>
    public List<ePlayerCharacter> GetCharacterList()
    {
        if (characters.Count == 0)
        {
            characters.AddRange((_gachaLevelDependentValues ?? []).Where(v => v != null).SelectMany(v => v.CharacterList ?? []));
            characters.AddRange((_trophyCharacterPoolValues ?? []).Where(p => p != null).SelectMany(p => p.characterList ?? []));
        }
        return characters;
    }

    public int GetCharacterCount() => GetCharacterList().Count;

    /// <summary>The unowned chance of the first entry whose owned percentage is above the player's share of the rarity; the last entry's otherwise.</summary>
    public int GetUnOwnedProbablity(Rarity rarity)
    {
        var entries = rarity switch
        {
            Rarity.COMMON => _ownedUnOwned?.common,
            Rarity.RARE => _ownedUnOwned?.rare,
            Rarity.EPIC => _ownedUnOwned?.epic,
            Rarity.LEGENDARY => _ownedUnOwned?.legendary,
            _ => null,
        };
        var owned = GameManager.PlayerData?.GetAllCharactersOwned(rarity, CharacterStatData.GroupType.NONE);
        var roster = BalanceData.PlayerStats?.GetCharacters(rarity);
        if (entries is not { Count: > 0 } || owned is null || roster is not { Count: > 0 }) return 0;
        // The share is cut to a whole percent: 3 owned of 8 is 37.5 and becomes 37. With entries
        // at 25, 50 and 100, the one at 50 is used.
        int p = (int)(owned.Count / (float)roster.Count * 100f);
        foreach (var e in entries)
            if (e != null && e.ownedPercentage > p) return e.unOwnedProbablity;
        // Reached when no entry lies above the share, as for a full collection with a last entry
        // at 100, because the comparison is strict.
        return entries[^1]?.unOwnedProbablity ?? 0;
    }

    // Chest summaries by chest type and level.

    static IEnumerable<GachaChoice> ByWeight(GachaItem slot) => (slot.rewardChoices ?? []).Where(c => c != null).OrderByDescending(c => c.probablitiy);

    public List<GuaranteedCard> GetGuaranteedCards(eChestType type, int level)
    {
        var cards = new List<GuaranteedCard>();
        if (GetGachaContainer(type) is not { } container) return cards;
        foreach (var slot in container.items ?? [])
            if (slot != null && ByWeight(slot).FirstOrDefault() is { probablitiy: >= 100 } top && top.rarity != Rarity.NONE)
            {
                // The count is the minimum of the container's amount for the rarity at this level;
                // the level row is not added. Slots of one rarity share a card, so 2 and 3 become
                // 5.
                int count = container.GetCalcMinMaxAmount(EnumNames<Rarity>.Name(top.rarity), level).Min;
                if (cards.FirstOrDefault(c => c.type == top.rarity) is { } card) card.count += count;
                else cards.Add(new GuaranteedCard(top.rarity, count));
            }
        return cards;
    }

    /// <summary>
    /// Adds up the smallest minimum of each slot over its choices that have a rarity and a range. A
    /// slot with minimums 2 and 1 adds 1, and a second slot with 5 makes the total 6.
    /// </summary>
    public int GetAtleastCharacterCardCount(eChestType type, int level)
    {
        if (GetGachaContainer(type) is not { } container) return 0;
        int total = 0;
        foreach (var slot in container.items ?? [])
        {
            int? least = null;
            foreach (var c in slot?.rewardChoices ?? [])
                if (c != null && c.rarity != Rarity.NONE && HasRange(level, c))
                    least = Math.Min(least ?? int.MaxValue, GetRewardRange(level, type, c.rewardType, c.rarity).Min);
            // Stays null when no choice of the slot qualified, and such a slot adds nothing.
            if (least is { } l) total += l;
        }
        return total;
    }

    /// <summary>
    /// GetRewardRange answers (0, 0) for a missing range too. This check tells the two apart, so
    /// that a choice without a range does not pull the slot's minimum down to 0.
    /// </summary>
    bool HasRange(int level, GachaChoice c) => c.rewardType switch
    {
        eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD => LevelValues(level)?.GetMinMax(EnumNames<eRewardType>.Name(c.rewardType)) != null,
        eRewardType.CHARACTER => LevelValues(level)?.GetMinMax(EnumNames<Rarity>.Name(c.rarity)) != null,
        eRewardType.EXPERIENCE => true,
        _ => false,
    };

    public List<GuaranteedRewards> GetGuaranteedCurrencies(int level, eChestType type)
    {
        var list = new List<GuaranteedRewards>();
        if (GetGachaContainer(type) is not { } container) return list;
        // Looks at each choice of a slot, not just the heaviest, and takes currencies with a
        // weight of 100 or more. Ranges of the same currency are combined in one entry.
        foreach (var c in (container.items ?? []).Where(s => s != null).SelectMany(s => s.rewardChoices ?? []))
            if (c is { probablitiy: >= 100, rewardType: eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD })
            {
                var range = GetRewardRange(level, type, c.rewardType, Rarity.NONE);
                if (list.FirstOrDefault(g => g.type == c.rewardType) is { } g) g.range.Add(range);
                else list.Add(new GuaranteedRewards(c.rewardType, range.Min, range.Max));
            }
        return list;
    }

    public List<AtleastCurrency> GetAtleastCurrencies(int level, eChestType type)
    {
        var list = new List<AtleastCurrency>();
        if (GetGachaContainer(type) is not { } container) return list;
        // Weights are not checked here, unlike in GetGuaranteedCurrencies, so a currency with a
        // small chance is listed as well.
        foreach (var c in (container.items ?? []).Where(s => s != null).SelectMany(s => s.rewardChoices ?? []))
            if (c is { rewardType: eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD })
            {
                var range = GetRewardRange(level, type, c.rewardType, Rarity.NONE);
                if (list.FirstOrDefault(g => g.type == c.rewardType) is { } a)
                {
                    a.range.Min = Math.Min(a.range.Min, range.Min);
                    a.range.Max = Math.Min(a.range.Max, range.Max);
                }
                else list.Add(new AtleastCurrency(c.rewardType, range.Min, range.Max));
            }
        return list;
    }

    /// <summary>
    /// Counts slots that have a CHARACTER choice, so a slot with three such choices counts once.
    /// </summary>
    public int GetUniqueCharacters(eChestType type) =>
        (GetGachaContainer(type)?.items ?? []).Count(s => s?.rewardChoices?.Any(c => c?.rewardType == eRewardType.CHARACTER) == true);

    public bool GetCharacterPack(eChestType type) => GetGachaContainer(type)?.isCharPack ?? false;

    public List<ePlayerCharacter> GetCharacterList(eChestType type) => GetGachaContainer(type)?.characters ?? [];

    // Chest summaries of fixed contents.

    public static List<ePlayerCharacter> GetCharacterList(List<RewardData>? rewards) => NewGachaCalculation.GetCharacterList(rewards);

    public static bool GetCharacterPack(List<RewardData>? rewards) => NewGachaCalculation.IsCharacterPack(rewards);

    public static int GetUniqueCharacters(List<RewardData>? rewards) => (rewards ?? []).Count(r => r?.Type == eRewardType.CHARACTER);

    /// <summary>
    /// Other reward types are filtered out before the call. A null list is passed on as null, not
    /// as an empty list.
    /// </summary>
    public static List<GuaranteedCard> GetGuaranteedCards(List<RewardData>? rewards) =>
        NewGachaCalculation.GetGuaranteedCards(rewards?.Where(r => r?.Type == eRewardType.CHARACTER).ToList());

    public static List<AtleastCurrency> GetAtleastCurrencies(List<RewardData>? rewards) => NewGachaCalculation.GetAtleastCurrencies(rewards);

    public static List<GuaranteedRewards> GetGuaranteedCurrencies(List<RewardData>? rewards) =>
        NewGachaCalculation.GetGuaranteedRewards(rewards?.Where(r => r?.Type is eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD).ToList());
}
