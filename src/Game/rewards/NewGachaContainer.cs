using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The gacha table of one chest type: its level entries, key-chest settings, display order and the level scaling of
/// amounts. A key missing from the data keeps the default below.
/// </summary>
public class NewGachaContainer
{
    /// <summary>The member name of the chest type, e.g. "GOLD"; lookups compare it exactly.</summary>
    public string name = "";
    public eLevelType levelType;
    public List<GachaContainerItem> levels = [];
    public int newCharacterLimit = 1;
    public bool bIsStorePack;
    public bool bIsKeyChest;
    public int keysMax;
    public eRewardType key;
    public int sortOrder;
    public bool bIsActive = true;
    public List<LevelDependentRange> scaleRewardRanges = [];

    /// <summary>The chest type named, ignoring case; NONE when the name is no member.</summary>
    public eChestType Chest => NewGachaChoice.TryMemberIgnoreCase(name, out eChestType t) ? t : eChestType.NONE;

    public bool IsValidKeyChest => bIsKeyChest && keysMax >= 1 && RewardData.IsKeyType(key);

    /// <summary>A copy of the first scale range under the key; (0, 0) when there is none.</summary>
    public RangeMinMax GetSacleMinMax(string key)
    {
        if (scaleRewardRanges != null)
            foreach (var r in scaleRewardRanges)
                if (r != null && r.reward == key) return (r.range ?? new RangeMinMax()).GetCopy();
        return new RangeMinMax();
    }

    public int CompareToOrder(NewGachaContainer other) => sortOrder - other.sortOrder;

    public int CompareToKeys(NewGachaContainer other)
    {
        var keys = GameManager.PlayerData?.Keys;
        return (keys?.GetKeyCount(other.key) ?? 0) - (keys?.GetKeyCount(key) ?? 0);
    }

    public int CompareToCount(NewGachaContainer other)
    {
        var m = RewardServices.ChestManager;
        return (m?.GetChestCount(other.Chest) ?? 0) - (m?.GetChestCount(Chest) ?? 0);
    }

    public void AddLevel(GachaContainerItem? level)
    {
        if (level != null) (levels ??= []).Add(level);
    }

    public void RemoveLevel(GachaContainerItem? level)
    {
        if (level != null) levels?.Remove(level);
    }

    public void AddRewardRange(LevelDependentRange? range)
    {
        if (range != null) (scaleRewardRanges ??= []).Add(range);
    }

    public void RemoveRewardRange(LevelDependentRange? range)
    {
        if (range != null) scaleRewardRanges?.Remove(range);
    }

    /// <summary>
    /// The level entry for the player: negative arguments stand for the player's own level, trophies (capped one
    /// below the 32-bit maximum) and territory level. Level type NONE draws an entry on every call.
    /// </summary>
    public GachaContainerItem? GetGachaContainer(int playerLevel, int trophyLevel, int territoryLevel)
    {
        if (levels is not { Count: > 0 }) return null;
        var player = GameManager.PlayerData;
        int value;
        switch (levelType)
        {
            case eLevelType.NONE:
                if (levels.Count == 1) return levels[0];
                var drawn = levels[NewGachaCalculation.GetRandom(0, levels.Count)];
                return drawn?.items is { Count: > 0 } ? drawn : levels[0];
            case eLevelType.PLAYER_LEVEL: value = playerLevel < 0 ? player?.Level ?? 1 : playerLevel; break;
            case eLevelType.TERRITORY_LEVEL: value = territoryLevel < 0 ? player?.TerritoryLevel ?? 0 : territoryLevel; break;
            case eLevelType.TROPHY_LEVEL: value = trophyLevel < 0 ? (int)Math.Min(player?.Trophies ?? 0, int.MaxValue - 1) : trophyLevel; break;
            default: return levels[0];
        }
        GachaContainerItem? found = null;
        var lowest = levels[0];
        var highest = levels[0];
        foreach (var e in levels)
        {
            if (e?.levelRange is null) continue;
            if (e.levelRange.IsInRange(value)) found = e;
            if (e.levelRange.Min <= lowest.levelRange.Min) lowest = e;
            if (e.levelRange.Max >= lowest.levelRange.Max) highest = e;
        }
        if (found != null) return found;
        return value < highest.levelRange.Max - 1 ? lowest : highest;
    }

    /// <summary>The choice's base range shifted by the level scaling of its key (the rarity name, else the type name).</summary>
    public RangeMinMax GetCalcMinMaxAmount(NewGachaChoice choice, int level, CharacterStatData.RarityType rarity)
    {
        var keyText = rarity != CharacterStatData.RarityType.NONE ? EnumNames<CharacterStatData.RarityType>.Name(rarity) : EnumNames<eRewardType>.Name(choice.rewardType);
        var scale = GetSacleMinMax(keyText);
        int cap = BalanceData.GameVariables?.RewardCalculation?.RC_REWARD_LVL_CAP ?? 25;
        // A cap of 1 or less would divide by zero: scaling is then complete at once.
        float f = cap <= 1 ? 1f : Math.Min((level - 1) / (float)(cap - 1), 1f);
        int offset = scale.Min + (int)(f * (scale.Max - scale.Min));
        var b = choice.countRange ?? new RangeMinMax();
        return new RangeMinMax(b.Min + offset, b.Max + offset);
    }
}
