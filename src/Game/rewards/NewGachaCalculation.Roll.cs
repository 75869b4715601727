using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards;

/// <summary>The draws of a chest roll: slots that pay out, one choice per slot, amounts.</summary>
public partial class NewGachaCalculation
{
    /// <summary>
    /// The slots that pay out, highest chance first (stable). A slot of 100 or more always pays; others pay on a draw
    /// of 1..100 at or below their chance. After each test, while nothing has paid, the lowest slot is added, so it
    /// can appear twice.
    /// </summary>
    public List<NewGachaItem> GetGachaItemChoices(GachaContainerItem? entry)
    {
        var result = new List<NewGachaItem>();
        if (entry?.items is not { Count: > 0 }) return result;
        var sorted = entry.items.Where(i => i != null).OrderByDescending(i => i.probablity).ToList();
        if (sorted.Count == 0) return result;
        var lowest = sorted[^1];
        foreach (var slot in sorted)
        {
            if (slot.probablity >= 100 || GachaRandom.Range(1, 101) <= slot.probablity) result.Add(slot);
            if (result.Count == 0) result.Add(lowest);
        }
        return result;
    }

    /// <summary>
    /// One choice: a draw of 1..100 less each weight, highest weight first (stable), until it falls below 1; the last
    /// choice takes the remainder. A slot without choices (a table error) gives null and is skipped.
    /// </summary>
    public NewGachaChoice? GetRewardChoice(NewGachaItem? slot)
    {
        if (slot?.rewardChoices is not { Count: > 0 }) return null;
        int r = GachaRandom.Range(1, 101);
        var sorted = slot.rewardChoices.Where(c => c != null).OrderByDescending(c => c.probablitiy).ToList();
        if (sorted.Count == 0) return null;
        foreach (var c in sorted)
        {
            r -= c.probablitiy;
            if (r < 1) return c;
        }
        return sorted[^1];
    }

    /// <summary>An index or amount from min .. max - 1; min when the ends are within 1.</summary>
    public static int GetRandom(int min, int max) => GachaRandom.Scaled(min, max);

    /// <summary>The amount range of a choice (and character) at the level.</summary>
    public RangeMinMax GetRewardRange(int level, NewGachaContainer container, NewGachaChoice choice, ePlayerCharacter character)
    {
        var values = GetLevelDependentValues(level);
        var type = choice.rewardType;
        if (type is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY)
        {
            if (character == ePlayerCharacter.None || BalanceData.PlayerStats?.GetCharacterData(character) is not { } record) return new RangeMinMax();
            var range = values?.GetMinMax(EnumNames<Rarity>.Name(record.Rarity)) ?? new RangeMinMax();
            range.Add(container.GetCalcMinMaxAmount(choice, level, record.Rarity));
            return range;
        }
        if (type is eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD or eRewardType.EXPERIENCE or (>= eRewardType.ENERGY and <= eRewardType.KEY_WEAPONSWORD))
        {
            var range = values?.GetMinMax(EnumNames<eRewardType>.Name(type)) ?? new RangeMinMax();
            range.Add(container.GetCalcMinMaxAmount(choice, level, Rarity.NONE));
            if (type == eRewardType.EXPERIENCE && range.IsEmpty) return new RangeMinMax(5, 10);
            return range;
        }
        return new RangeMinMax();
    }

    /// <summary>An amount drawn from the choice's range, 0 or more.</summary>
    public int GetRewardCount(int level, NewGachaContainer? container, NewGachaChoice? choice, ePlayerCharacter character)
    {
        if (container is null || choice is null) return 0;
        return Math.Max(0, GetRewardRange(level, container, choice, character).GetRandom());
    }

    /// <summary>The item slots of the player's level entry for the container, one choice drawn per slot.</summary>
    public List<NewGachaChoice> RollChoices(NewGachaContainer container, int level, int trophies, int territory)
    {
        var result = new List<NewGachaChoice>();
        var entry = container.GetGachaContainer(level, trophies, territory);
        if (entry is null) return result;
        foreach (var slot in GetGachaItemChoices(entry))
            if (GetRewardChoice(slot) is { } choice) result.Add(choice);
        return result;
    }
}
