/*
 * Builds the table of chances shown for a chest without drawing anything: it reads the weights
 * that the roll methods draw against. The chest type picks a container, and level, trophies and
 * territory pick its entry. Each slot of that entry then becomes one DropRate with its rows sorted
 * by rate. Character choices are split into rarity rows by counting their filters and listed
 * characters, while other rewards keep their weight in one row.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards;

/// <summary>The drop-rate table of a chest type: weights per slot, character weights split by rarity.</summary>
public partial class NewGachaCalculation
{
    /// <summary>
    /// The order matters twice: counts is indexed in parallel with it, and equal rates keep it
    /// after the stable sort.
    /// </summary>
    static readonly Rarity[] CardRarities = [Rarity.COMMON, Rarity.RARE, Rarity.EPIC, Rarity.LEGENDARY];

    /// <summary>The table, or null without a container or a level entry with slots. Values below 1 stand for the player's own.</summary>
    public DropRates? GetDropRates(eChestType type, int level, int trophies, int territory, PlayerCharacterDataList? roster = null)
    {
        if (GetGachaContainer(type) is not { } container) return null;
        roster ??= BalanceData.PlayerStats;
        if (GameManager.PlayerData is { } player)
        {
            // Without player data, values below 1 reach the entry lookup unchanged.
            if (level < 1) level = player.Level;
            if (trophies < 1) trophies = (int)Math.Min(player.Trophies, int.MaxValue);
            if (territory < 1) territory = player.TerritoryLevel;
        }
        if (container.GetGachaContainer(level, trophies, territory) is not { items.Count: > 0 } entry) return null;
        var rates = new DropRates();
        var counts = new int[CardRarities.Length];
        foreach (var slot in entry.items)
        {
            if (slot is null) continue;
            // The slot's chance stays apart: the rows added below carry choice weights that are
            // not multiplied by it.
            var drop = new DropRate { probablity = slot.probablity };
            foreach (var choice in slot.rewardChoices ?? [])
            {
                if (choice is null) continue;
                if (!IsCharacterType(choice.rewardType))
                {
                    drop.Add(choice.rewardType, "", choice.probablitiy, container.GetCalcMinMaxAmount(choice, level, Rarity.NONE), false, false, null);
                    continue;
                }
                if (choice.rewardSubTypes is not { Count: > 0 }) continue;
                // Excluding filters and weapon, faction or tier filters do not shape the table; a
                // choice with only those gets a single ANY row.
                var relevant = choice.rewardSubTypes.Where(s => s is { Include: true, rewardSubType: eRewardSubType.RARITY or eRewardSubType.CHAR_LIST }).ToList();
                if (relevant.Count == 0)
                {
                    drop.Add(eRewardType.CHARACTER_RARITY, "ANY", choice.probablitiy, container.GetCalcMinMaxAmount(choice, level, Rarity.ANY), choice.NewCharacter, false, null);
                    continue;
                }
                // The buffer is shared by all choices, so counts left from the previous one would
                // distort the shares.
                Array.Clear(counts);
                bool featuredTaken = false;
                foreach (var st in relevant)
                    if (st.rewardSubType == eRewardSubType.RARITY)
                    {
                        int i = Array.FindIndex(CardRarities, r => string.Equals(EnumNames<Rarity>.Name(r), st.subType, StringComparison.OrdinalIgnoreCase));
                        if (i >= 0) counts[i]++;
                    }
                foreach (var st in relevant)
                    if (st.rewardSubType == eRewardSubType.CHAR_LIST && st.characters is { Count: > 0 })
                        foreach (var c in st.characters)
                        {
                            // Without a roster the rarity is NONE, which is not in CardRarities,
                            // so the character goes uncounted but can still be featured.
                            var rarity = roster?.GetCharacterRarity(c) ?? Rarity.NONE;
                            int i = Array.IndexOf(CardRarities, rarity);
                            if (i >= 0) counts[i]++;
                            // Only the first character listed in the choice is featured, at the
                            // choice's whole weight rather than a rarity share.
                            if (choice.FeturedCharacter && !featuredTaken)
                            {
                                featuredTaken = true;
                                rates.AddFeatured(c, choice.probablitiy, container.GetCalcMinMaxAmount(choice, level, rarity));
                            }
                        }
                int total = counts.Sum();
                if (total < 1) continue;
                // One RARE filter plus a list of one rare and two epics counts 2 and 2, so a
                // weight of 40 gives 20 each. The float cast keeps the share from being truncated
                // to 0.
                for (int i = 0; i < CardRarities.Length; i++)
                    if (counts[i] > 0)
                        drop.Add(eRewardType.CHARACTER_RARITY, EnumNames<Rarity>.Name(CardRarities[i]), counts[i] / (float)total * choice.probablitiy,
                            container.GetCalcMinMaxAmount(choice, level, CardRarities[i]), choice.NewCharacter, false, null);
            }
            // Slots left without rows are dropped, so the result can hold fewer entries than the
            // level has slots, or none.
            if (drop.Count == 0) continue;
            // Stable: equal rates keep the order they were added in.
            drop.items = [.. drop.items!.OrderByDescending(i => i.rate)];
            rates.itemRates!.Add(drop);
        }
        return rates;
    }
}
