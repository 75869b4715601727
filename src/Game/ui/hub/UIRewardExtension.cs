/*
 * Builds the rows and items of reward tables from an event's brackets. The list methods walk the
 * brackets by index, and the row builders hand each one the limit before it as its lower end, so
 * the brackets must come in ascending order of limit. LoadEventRewardItem makes an event row:
 * label, highlight for the player's rank, background, then icons. Its icons come from the
 * bracket's forced rewards when there are some, otherwise from its chest entries. ToUIItems also
 * writes to the brackets it is given.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>Builds reward-table rows and items from an event's reward brackets.</summary>
public static class UIRewardExtension
{
    /// <summary>
    /// Addressed by position: 0 to 2 are the top three places, 3 an ordinary row, 4 the player's
    /// own row below the top three.
    /// </summary>
    static readonly string[] LadderSprites = ["ladderGolden", "ladderSilver", "ladderBronze", "ladder_normal", "ladderBracketSelected"];
    /// <summary>
    /// Indexed by the numeric value of eChestType, so the order must match the members from BRONZE
    /// to SUPER.
    /// </summary>
    static readonly string[] ChestSprites = ["ChestBronze", "ChestSilver", "ChestGold", "ChestPlatinum", "ChestSuper"];
    static readonly eRewardType[] FixedOrder = [eRewardType.CHARACTER, eRewardType.CHARACTER_RARITY, eRewardType.CURRENCY_HARD, eRewardType.CURRENCY_SOFT, eRewardType.EXPERIENCE];

    /// <summary>
    /// Drops the fraction toward zero (10.9 gives 10) and clamps first, because casting a double
    /// outside the int range gives no dependable value.
    /// </summary>
    static int Truncated(double limit) => (int)Math.Clamp(Math.Truncate(limit), int.MinValue, int.MaxValue);

    public static List<UIReward> ToRewards(IReadOnlyList<RwdData> brackets, int copyType)
    {
        var rows = new List<UIReward>(brackets.Count);
        // Limits 3, 10 and 50 pass 0, 3 and 10 as previous limits; the first bracket gets 0 so
        // that its range starts at rank 1.
        for (int i = 0; i < brackets.Count; i++) rows.Add(new UIReward().Copy(brackets[i], copyType, i == 0 ? 0 : Truncated(brackets[i - 1].limit)));
        return rows;
    }

    /// <summary>
    /// Differs from ToRewards in knowing the player's rank, which opens the matching row; a
    /// negative rank opens none.
    /// </summary>
    public static List<UIReward> ToEventRewards(IReadOnlyList<RwdData> brackets, int playerRank)
    {
        var rows = new List<UIReward>(brackets.Count);
        for (int i = 0; i < brackets.Count; i++) rows.Add(LoadEventRewardItem(brackets[i], i == 0 ? 0 : Truncated(brackets[i - 1].limit), i, playerRank));
        return rows;
    }

    /// <summary>One item per bracket; every bracket up to the rewarded index is marked paid (marks are never cleared).</summary>
    public static List<UIItem> ToUIItems(IReadOnlyList<RwdData> brackets, int rewardedIndex, int copyType)
    {
        var items = new List<UIItem>(brackets.Count);
        for (int i = 0; i < brackets.Count; i++)
        {
            // Changes the caller's own bracket objects. An index of 1 marks the first two, and -1
            // marks none.
            if (i <= rewardedIndex) brackets[i].bRewarded = true;
            items.Add(new UIItem().Copy(brackets[i]));
        }
        return items;
    }

    public static UIReward LoadEventRewardItem(RwdData data, int previousLimit, int index, int playerRank)
    {
        var row = new UIReward { thisRwdData = data };
        row.name = UIReward.RankLabel(data.operation, data.limit, previousLimit) ?? "";
        // Must come before the background is chosen, since that choice reads active.
        if (UIReward.InBracket(data.operation, data.limit, previousLimit, playerRank)) row.active = row.open = true;
        // The top three keep their own sprite even when the player is in them: index 1 stays
        // silver, while an active row at index 5 gets the selected sprite. A negative index is
        // raised to 0.
        row.bgicon = index <= 2 ? LadderSprites[Math.Max(0, index)] : row.active ? LadderSprites[4] : LadderSprites[3];
        var player = GameManager.PlayerData;
        var fixedRewards = new List<RewardData>();
        // Fills the list passed in; without a player it asks as for level 1 with no trophies.
        data.GetForcedRewards(player?.Level ?? 1, player?.Trophies ?? 0, fixedRewards);
        // With no forced rewards the row shows one chest icon per entry, and a bracket without
        // entries gets no icons.
        if (fixedRewards.Count == 0)
        {
            foreach (var entry in data.rewards)
            {
                var type = entry.chest.ChestType;
                row.icons.Add(new UIItem { category = UIProductCategory.CHEST, chest = type, name = EnumNames<eChestType>.Name(type), imagePath = GetChestSprite(type), quantity = entry.qty });
            }
            return row;
        }
        var sorted = new List<RewardData>();
        ChestManager.SortRewards(sorted, FixedOrder, fixedRewards);
        // Icons follow the sorted list, so the order on screen is the one SortRewards produced.
        foreach (var r in sorted) row.icons.Add(FixedItem(r));
        return row;
    }

    /// <summary>
    /// Subtype is read by type: a character for CHARACTER, a rarity for CHARACTER_RARITY. The
    /// currency cases ignore it.
    /// </summary>
    static UIItem FixedItem(RewardData r)
    {
        switch (r.Type)
        {
            case eRewardType.CHARACTER:
                var who = (ePlayerCharacter)r.Subtype;
                var stat = BalanceData.PlayerStats?.GetCharacterData(who);
                return new UIItem
                {
                    category = UIProductCategory.CARD, character = who, name = EnumNames<ePlayerCharacter>.Name(who),
                    imagePath = string.IsNullOrEmpty(stat?.Icon) ? "None" : stat.Icon,
                    bgIcon = stat is null ? "" : UIItem.RarityBackground(stat.Rarity), combatRating = stat?.GetCombatRating(1) ?? 0,
                    weapon = stat is null ? "" : UIItem.WeaponSprite(stat.Weapon), quantity = r.Count,
                };
            case eRewardType.CURRENCY_SOFT: return new UIItem { category = UIProductCategory.GOLD, imagePath = "Gold", quantity = r.Count };
            case eRewardType.CURRENCY_HARD: return new UIItem { category = UIProductCategory.GEM, imagePath = "Gem", quantity = r.Count };
            // Names no character, so UIItem.Unlock returns without adding a card for such an item.
            case eRewardType.CHARACTER_RARITY:
                var rarity = (CharacterStatData.RarityType)r.Subtype;
                return new UIItem
                {
                    category = UIProductCategory.CARD, character = ePlayerCharacter.None, name = EnumNames<CharacterStatData.RarityType>.Name(rarity),
                    imagePath = "None", bgIcon = UIItem.RarityBackground(rarity), quantity = r.Count,
                };
            // Other types, EXPERIENCE among them, keep just their count, with no name or picture.
            default: return new UIItem { quantity = r.Count };
        }
    }

    public static string GetLeaderboardBgSprite(int index, bool you)
    {
        // The player's own row is highlighted from index 3 on; at index 1 it still gets silver. A
        // negative index takes the ordinary sprite.
        if (you && index > 2) return LadderSprites[4];
        return index is >= 0 and < 3 ? LadderSprites[index] : LadderSprites[3];
    }

    /// <summary>The five ranked chests by their own sprites; any other type takes the chest's common look.</summary>
    public static string GetChestSprite(eChestType type) => type is >= eChestType.BRONZE and <= eChestType.SUPER ? ChestSprites[(int)type] : ChestData.GetChestSprite(type);
}
