/*
 * Turns the chest tables, or a held chest's fixed rewards, into the ranges, card counts and
 * character lists of a ChestInfo. A request by type resolves its container and level entry through
 * Entry; GetChestInfo then takes the least card count and lets GetCharacterList fill the other
 * lists slot by slot. A chest with forced rewards skips the tables and uses the static RewardData
 * overloads, while forced items are appended to the type's summary. The per-type overloads further
 * down recompute one part from the same entry. Results build up in the ChestInfo or list being
 * filled, not in fields declared here.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards;

/// <summary>The chest contents summary: what a chest type or a held chest can give, computed without drawing.</summary>
public partial class NewGachaCalculation
{
    /// <summary>
    /// In a reward list the two types read Subtype differently: CHARACTER holds a character id,
    /// CHARACTER_RARITY a rarity.
    /// </summary>
    static bool IsCharacterType(eRewardType t) => t is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY;

    static bool IsCurrency(eRewardType t) => t is eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD;

    /// <summary>
    /// Null choices are dropped here, so callers need no check of their own. The sort is stable:
    /// choices of equal weight keep their table order, which decides the top choice in
    /// GetGuaranteedCards.
    /// </summary>
    static IEnumerable<NewGachaChoice> ByWeight(NewGachaItem slot) =>
        (slot.rewardChoices ?? []).Where(c => c != null).OrderByDescending(c => c.probablitiy);

    /// <summary>
    /// Null when the type has no container or the container has no entry for these values. In the
    /// second case the out container is still set, so test the returned entry and not the container
    /// alone.
    /// </summary>
    GachaContainerItem? Entry(eChestType type, int level, int trophies, int territory, out NewGachaContainer? container)
    {
        container = GetGachaContainer(type);
        return container?.GetGachaContainer(level, trophies, territory);
    }

    /// <summary>The summary of a chest type for the player values; null for NONE or a level below 1.</summary>
    public ChestInfo? GetChestInfo(eChestType type, int level, int trophies, int territory)
    {
        if (type == eChestType.NONE || level < 1) return null;
        // A type without a container still gets a summary, with the pack flag false and nothing
        // filled in from the tables; null is kept for the two cases tested above.
        var info = new ChestInfo { characterPack = GetGachaContainer(type)?.bIsStorePack ?? false };
        info.leastCharacterCards = GetAtleastCharacterCardCount(type, level, trophies, territory);
        GetCharacterList(info, type, level, trophies, territory);
        return info;
    }

    /// <summary>The summary of a held chest: its forced rewards alone, or its type for the player's current values plus its forced items.</summary>
    public ChestInfo? GetChestInfo(ChestData? chest)
    {
        if (chest is null) return null;
        // Forced rewards replace the table contents, so neither the chest type nor the player's
        // values are read on this path.
        if (chest.IsForced)
        {
            var rewards = new List<RewardData>();
            chest.GetForcedRewards(rewards);
            var forced = new ChestInfo
            {
                gauranteedRewardsList = GetGuaranteedRewards(rewards),
                leastCurrencyList = GetAtleastCurrencies(rewards),
                gauranteedCardList = GetGuaranteedCards(rewards),
                uniqueCharacterCards = GetUniqueCharacters(rewards),
                characterPack = IsCharacterPack(rewards),
                characterList = GetCharacterList(rewards),
            };
            // Cards of a known character and cards of a bare rarity both count, since
            // GetGuaranteedCards has already merged them by rarity.
            forced.leastCharacterCards = forced.gauranteedCardList.Sum(c => c.count);
            return forced;
        }
        var player = GameManager.PlayerData;
        // Without a player the summary is that of level 1 with no trophies and territory 0.
        // Trophies are capped before the cast, so a count beyond the int range becomes
        // int.MaxValue and does not wrap to a negative number.
        var info = GetChestInfo(chest.ChestType, player?.Level ?? 1, (int)Math.Min(player?.Trophies ?? 0, int.MaxValue), player?.TerritoryLevel ?? 0);
        if (info is null || chest.ForcedItems is not { Count: > 0 } items) return info;
        (info.gauranteedRewardsList ??= []).AddRange(GetGuaranteedRewards(items));
        (info.leastCurrencyList ??= []).AddRange(GetAtleastCurrencies(items));
        (info.gauranteedCardList ??= []).AddRange(GetGuaranteedCards(items));
        info.leastCharacterCards += info.gauranteedCardList.Sum(c => c.count);
        info.uniqueCharacterCards += GetUniqueCharacters(items);
        // Forced items can turn the pack flag on but not off: a store pack stays one even when
        // currency is added to it.
        if (!info.characterPack) info.characterPack = IsCharacterPack(items);
        (info.characterList ??= []).AddRange(GetCharacterList(items));
        return info;
    }

    /// <summary>Fills the summary's lists from the chest type's level entry in one pass over its slots.</summary>
    public void GetCharacterList(ChestInfo? info, eChestType type, int level, int trophies, int territory)
    {
        if (info is null || Entry(type, level, trophies, territory, out var container) is not { } entry || container is null) return;
        // Fetched once for the level and used for the guaranteed cards; the other lists come
        // straight from the slot's choices.
        var pool = GetLevelDevendentCharacterList(level);
        foreach (var slot in entry.items ?? [])
        {
            if (slot is null) continue;
            // Makes a slot count once towards uniqueCharacterCards however many character choices
            // it has: a slot with three of them adds 1.
            bool slotCounted = false;
            foreach (var choice in ByWeight(slot))
            {
                // Both weights must reach 100. A full slot split 50/50 between two choices
                // guarantees neither, and a choice of 100 in a slot of 80 is not guaranteed
                // either.
                bool guaranteed = slot.probablity >= 100 && choice.probablitiy >= 100;
                if (!IsCharacterType(choice.rewardType))
                {
                    // No character has been drawn, so None is passed in place of one.
                    var range = GetRewardRange(level, container, choice, ePlayerCharacter.None);
                    if (guaranteed) AddByType(info.gauranteedRewardsList ??= [], choice.rewardType, range, r => r.type, r => r.range, (t, r) => new GuaranteedRewards(t, r.Min, r.Max));
                    else AddByType(info.nonGauranteedRewardsList ??= [], choice.rewardType, range, r => r.type, r => r.range, (t, r) => new NonGuaranteedRewards(t, r.Min, r.Max));
                    // A currency is recorded twice: its ranges add up in the reward lists, while
                    // this list keeps the lowest ends found in a single choice.
                    if (IsCurrency(choice.rewardType)) KeepLeast(info.leastCurrencyList ??= [], choice.rewardType, range);
                    continue;
                }
                if (!slotCounted) { info.uniqueCharacterCards++; slotCounted = true; }
                if (guaranteed) AddGuaranteedCard(info.gauranteedCardList ??= [], choice, container, level, pool);
                AddCardEntries(info, choice, guaranteed);
            }
        }
    }

    /// <summary>
    /// Keeps one entry per reward type by adding further ranges to it. The delegates let the
    /// guaranteed and non-guaranteed classes share the merge. A new entry is made from the two end
    /// values, so later additions do not change the caller's range, which KeepLeast still reads.
    /// </summary>
    static void AddByType<T>(List<T> list, eRewardType type, RangeMinMax range, Func<T, eRewardType> typeOf, Func<T, RangeMinMax> rangeOf, Func<eRewardType, RangeMinMax, T> make)
    {
        foreach (var e in list)
            if (typeOf(e) == type) { rangeOf(e).Add(range); return; }
        list.Add(make(type, range));
    }

    /// <summary>
    /// Lowers each end separately instead of adding, so the result need not equal the range of one
    /// choice: 10 to 50 followed by 20 to 30 leaves 10 to 30.
    /// </summary>
    static void KeepLeast(List<AtleastCurrency> list, eRewardType type, RangeMinMax range)
    {
        foreach (var e in list)
            if (e.type == type)
            {
                e.range.Min = Math.Min(e.range.Min, range.Min);
                e.range.Max = Math.Min(e.range.Max, range.Max);
                return;
            }
        list.Add(new AtleastCurrency(type, range.Min, range.Max));
    }

    /// <summary>
    /// The lowest rarity among the choice's candidates names the guaranteed card. The filters are rebuilt first, so the
    /// summary does not depend on the choice's last draw.
    /// </summary>
    void AddGuaranteedCard(List<GuaranteedCard> cards, NewGachaChoice choice, NewGachaContainer container, int level, List<ePlayerCharacter> pool)
    {
        var candidates = choice.GetDisplayCandidates(pool);
        // Without candidates or loaded character data no rarity can be named, so no card is added.
        if (candidates.Count == 0 || BalanceData.PlayerStats is not { } roster) return;
        var rarities = candidates.Select(c => roster.GetCharacterData(c)).Where(r => r != null).Select(r => r!.Rarity).ToList();
        if (rarities.Count == 0) return;
        // Compares the enum's numeric values, so "lowest" depends on the order in which RarityType
        // numbers its members.
        var rarity = rarities.Min();
        // The low end of the range is what the chest gives at the least, so that is the count
        // promised.
        int count = container.GetCalcMinMaxAmount(choice, level, Rarity.NONE).Min;
        AddCard(cards, rarity, count);
    }

    /// <summary>
    /// One entry per rarity: two slots guaranteeing 5 cards each of the same rarity give a single
    /// entry of 10.
    /// </summary>
    static void AddCard(List<GuaranteedCard> cards, Rarity rarity, int count)
    {
        foreach (var c in cards)
            if (c.type == rarity) { c.count += count; return; }
        cards.Add(new GuaranteedCard(rarity, count));
    }

    /// <summary>
    /// Turns a choice's included subtypes into character ids or cards. Card ranges come from the
    /// choice's countRange as the table states it, without the level scaling that GetRewardRange is
    /// given a level for.
    /// </summary>
    static void AddCardEntries(ChestInfo info, NewGachaChoice choice, bool guaranteed)
    {
        var subTypes = choice.rewardSubTypes ?? [];
        var support = Rarity.COMMON;
        bool rarityOnly = false;
        var rarityTypes = subTypes.Where(s => s is { Include: true, rewardSubType: eRewardSubType.RARITY }).ToList();
        // A single included rarity with a readable name becomes the support rarity of the choice's
        // other cards; otherwise support stays COMMON. It gets a card of its own when it is the
        // choice's sole subtype entry.
        if (rarityTypes.Count == 1 && EnumNames<Rarity>.TryParse(rarityTypes[0].subType, out var only))
        {
            support = only;
            rarityOnly = subTypes.Count == 1;
        }
        foreach (var st in subTypes)
        {
            if (st is not { Include: true }) continue;
            if (st.rewardSubType == eRewardSubType.CHAR_LIST)
            {
                if (st.characters is not { Count: > 0 }) continue;
                // Guaranteed characters go to a separate list, and duplicates are checked within
                // the chosen list, so one character may stand in both.
                var list = guaranteed ? info.characterList_Gauranteed ??= [] : info.characterList ??= [];
                foreach (var c in st.characters) if (!list.Contains(c)) list.Add(c);
                continue;
            }
            // A rarity that stands beside other subtypes gets no card here; a lone one is already
            // carried by their support rarity.
            if (st.rewardSubType == eRewardSubType.RARITY && !rarityOnly) continue;
            if (info.CardList(st.rewardSubType, guaranteed) is not { } cards) continue;
            bool isRarity = st.rewardSubType == eRewardSubType.RARITY;
            // Cards other than rarity cards must also match in support rarity, so the same subtype
            // under two rarities stays two cards. Rarity cards are stored with NONE and compared
            // by name.
            var existing = cards.FirstOrDefault(e => e.IsEqual(st.subType) && (isRarity || e.SupportingRatity == support));
            if (existing != null) existing.AccumudateRange(choice.countRange);
            else cards.Add(new CardInfo(st.rewardSubType, st.subType, choice.countRange, isRarity ? Rarity.NONE : support));
        }
    }

    /// <summary>
    /// The least number of character cards: per slot, a character choice counts when its minimum (with the level
    /// scale) goes below every value seen before, across slots.
    /// </summary>
    public int GetAtleastCharacterCardCount(eChestType type, int level, int trophies, int territory)
    {
        if (Entry(type, level, trophies, territory, out var container) is not { } entry || container is null) return 0;
        float f = LevelFraction(level);
        int m = new[] { "COMMON", "RARE", "EPIC", "LEGENDARY" }.Min(k => container.GetSacleMinMax(k).Max);
        // Scales the smallest of the four rarity maxima by the level fraction twice, rounding up
        // each time. At level 10 with a cap of 25 and m = 22: 8.8 becomes 9, then 3.6 becomes 4.
        int c = (int)Math.Ceiling(f * Math.Ceiling(f * m));
        // The start value is high enough for the first character choice to count. least is not
        // reset between slots: with c = 4 and slot minimums 5, 3 and 4, the slots give 9, then 7,
        // then nothing, as 8 is not below 7; the total is 16.
        int least = 999999999, total = 0;
        foreach (var slot in entry.items ?? [])
        {
            if (slot is null) continue;
            bool marked = false;
            foreach (var choice in slot.rewardChoices ?? [])
                if (choice != null && IsCharacterType(choice.rewardType) && c + (choice.countRange?.Min ?? 0) < least)
                {
                    least = c + (choice.countRange?.Min ?? 0);
                    marked = true;
                }
            // Added after the inner loop, so a slot contributes its lowest value once even if
            // several choices lowered it.
            if (marked) total += least;
        }
        return total;
    }

    /// <summary>level / reward level cap, at most 1; a cap of 0 or less counts as complete scaling.</summary>
    internal static float LevelFraction(int level)
    {
        // 25 stands in while the game variables are not loaded. The older table's GachaContainer
        // scales its amounts with this method too, so a change here moves both.
        int cap = BalanceData.GameVariables?.RewardCalculation?.RC_REWARD_LVL_CAP ?? 25;
        // The cast keeps the fraction: level 10 of 25 gives 0.4, where integer division would give
        // 0. Level 30 gives 1.
        return cap <= 0 ? 1f : Math.Min(level / (float)cap, 1f);
    }

    // Forced-reward forms: the part of a summary that a fixed list of rewards gives.

    static RangeMinMax AroundCount(int count) => new(Math.Max(1, count - 10), count + 10);

    /// <summary>
    /// A fixed count is shown as a range of 10 either way with a floor of 1: 25 gives 15 to 35, 4
    /// gives 1 to 14. Each reward keeps its own entry; equal types are not merged.
    /// </summary>
    public static List<GuaranteedRewards> GetGuaranteedRewards(List<RewardData>? rewards) =>
        (rewards ?? []).Where(r => r != null && !IsCharacterType(r.Type)).Select(r => { var g = AroundCount(r.Count); return new GuaranteedRewards(r.Type, g.Min, g.Max); }).ToList();

    public static List<AtleastCurrency> GetAtleastCurrencies(List<RewardData>? rewards) =>
        (rewards ?? []).Where(r => r != null && IsCurrency(r.Type)).Select(r => { var g = AroundCount(r.Count); return new AtleastCurrency(r.Type, g.Min, g.Max); }).ToList();

    /// <summary>
    /// A CHARACTER reward takes its rarity from the character's record and is left out when there
    /// is none; a CHARACTER_RARITY reward names the rarity itself.
    /// </summary>
    public static List<GuaranteedCard> GetGuaranteedCards(List<RewardData>? rewards)
    {
        var cards = new List<GuaranteedCard>();
        foreach (var r in rewards ?? [])
        {
            if (r is null) continue;
            if (r.Type == eRewardType.CHARACTER && BalanceData.PlayerStats?.GetCharacterData((ePlayerCharacter)r.Subtype) is { } record) AddCard(cards, record.Rarity, r.Count);
            else if (r.Type == eRewardType.CHARACTER_RARITY) AddCard(cards, (Rarity)r.Subtype, r.Count);
        }
        return cards;
    }

    /// <summary>
    /// Counts rewards and not distinct characters: two rewards of the same character give 2.
    /// </summary>
    public static int GetUniqueCharacters(List<RewardData>? rewards) => (rewards ?? []).Count(r => r != null && IsCharacterType(r.Type));

    /// <summary>
    /// The count test matters because All is true for an empty list. A null entry or a
    /// CHARACTER_RARITY reward makes the result false.
    /// </summary>
    public static bool IsCharacterPack(List<RewardData>? rewards) => rewards is { Count: > 0 } && rewards.All(r => r?.Type == eRewardType.CHARACTER);

    public static List<ePlayerCharacter> GetCharacterList(List<RewardData>? rewards) =>
        (rewards ?? []).Where(r => r?.Type == eRewardType.CHARACTER).Select(r => (ePlayerCharacter)r.Subtype).ToList();

    // Per-container forms, one part at a time.

    public List<GuaranteedRewards> GetGuaranteedRewards(eChestType type, int level, int trophies, int territory)
    {
        // Uses the same two weight tests and merge as the full pass, so it gives the guaranteed
        // rewards that a summary by type would hold.
        var list = new List<GuaranteedRewards>();
        if (Entry(type, level, trophies, territory, out var container) is not { } entry || container is null) return list;
        foreach (var slot in entry.items ?? [])
            if (slot is { probablity: >= 100 })
                foreach (var choice in ByWeight(slot))
                    if (choice.probablitiy >= 100 && !IsCharacterType(choice.rewardType))
                        AddByType(list, choice.rewardType, GetRewardRange(level, container, choice, ePlayerCharacter.None), r => r.type, r => r.range, (t, r) => new GuaranteedRewards(t, r.Min, r.Max));
        return list;
    }

    public List<AtleastCurrency> GetAtleastCurrencies(eChestType type, int level, int trophies, int territory)
    {
        // Weights are ignored, so a currency with a small chance lowers the range too. Table order
        // is enough here because taking minimums does not depend on order.
        var list = new List<AtleastCurrency>();
        if (Entry(type, level, trophies, territory, out var container) is not { } entry || container is null) return list;
        foreach (var slot in entry.items ?? [])
            foreach (var choice in slot?.rewardChoices ?? [])
                if (choice != null && IsCurrency(choice.rewardType)) KeepLeast(list, choice.rewardType, GetRewardRange(level, container, choice, ePlayerCharacter.None));
        return list;
    }

    public List<GuaranteedCard> GetGuaranteedCards(eChestType type, int level, int trophies, int territory)
    {
        var cards = new List<GuaranteedCard>();
        if (Entry(type, level, trophies, territory, out var container) is not { } entry || container is null) return cards;
        var pool = GetLevelDevendentCharacterList(level);
        // Looks at the heaviest choice of a slot alone, while the full pass tests each choice. If
        // two choices both weigh 100, the one listed first supplies the card.
        foreach (var slot in entry.items ?? [])
            if (slot is { probablity: >= 100 } && ByWeight(slot).FirstOrDefault() is { probablitiy: >= 100 } top && IsCharacterType(top.rewardType))
                AddGuaranteedCard(cards, top, container, level, pool);
        return cards;
    }

    public int GetUniqueCharacters(eChestType type, int level, int trophies, int territory) =>
        Entry(type, level, trophies, territory, out _) is { } entry
            ? (entry.items ?? []).Count(s => s?.rewardChoices?.Any(c => c != null && IsCharacterType(c.rewardType)) == true)
            : 0;

    public List<ePlayerCharacter> GetCharacterList(eChestType type, int level, int trophies, int territory)
    {
        // Unlike the summary, this keeps duplicates and mixes guaranteed with other characters.
        // Each choice contributes its first included, non-empty character list.
        var list = new List<ePlayerCharacter>();
        if (Entry(type, level, trophies, territory, out _) is not { } entry) return list;
        foreach (var slot in entry.items ?? [])
            if (slot != null)
                foreach (var choice in ByWeight(slot))
                    if (IsCharacterType(choice.rewardType) && (choice.rewardSubTypes ?? []).FirstOrDefault(s => s is { Include: true, rewardSubType: eRewardSubType.CHAR_LIST, characters.Count: > 0 }) is { } st)
                        list.AddRange(st.characters);
        return list;
    }

    /// <summary>
    /// Reads the container's flag, not its contents, so it needs no level; the overload for reward
    /// lists judges by the rewards themselves.
    /// </summary>
    public bool IsCharacterPack(eChestType type) => GetGachaContainer(type)?.bIsStorePack ?? false;
}
