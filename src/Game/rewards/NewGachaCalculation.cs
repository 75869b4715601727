using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// The gacha tables: one container per chest type and the level-dependent values (the character pool and amount
/// ranges by player-level threshold, ascending). Loaded once at start, overlaid by the downloaded text of the same
/// path, read-only afterwards but for the pool cache and the choices' working filters.
/// </summary>
public partial class NewGachaCalculation
{
    public static string AssetPath = "Configs/_NewGachaCalculation";

    public List<NewGachaContainer> _gachaContainers = [];
    public List<NewGachaLevelDependentValues> _gachaLevelDependentValues = [];
    public DefaultCharacterList defaultCharacterList = new();

    List<ePlayerCharacter>? characters;

    /// <summary>The run's tables (<see cref="RewardServices.NewGacha"/>).</summary>
    internal static NewGachaCalculation? Instance => RewardServices.NewGacha;

    /// <summary>
    /// Applies the downloaded overlay: both lists are replaced whole. The overlay is checked first (container names
    /// are unique chest type names, the level list is non-empty and ascending, every slot has choices, every filter
    /// names a member, every pool character has a roster record); one that fails keeps the built-in tables.
    /// </summary>
    public void Load()
    {
        if (CheckedOverlay.Read<NewGachaCalculationWrapper>(AssetPath, o => Validate(o._gachaContainers, o._gachaLevelDependentValues)) is not { } overlay) return;
        _gachaContainers = overlay._gachaContainers!;
        _gachaLevelDependentValues = overlay._gachaLevelDependentValues!;
        characters = null;
    }

    /// <summary>The first table error found, or null for sound tables.</summary>
    public static string? Validate(List<NewGachaContainer>? containers, List<NewGachaLevelDependentValues>? levels)
    {
        if (containers is null) return "no container list";
        if (levels is not { Count: > 0 }) return "no level-dependent values";
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in containers)
        {
            if (c is null) return "an empty container entry";
            if (!EnumNames<eChestType>.TryParse(c.name, out var type) || type is eChestType.NONE or eChestType.MAX) return "container '" + c.name + "' names no chest type";
            if (!names.Add(c.name)) return "container '" + c.name + "' twice";
            foreach (var level in c.levels ?? [])
                foreach (var slot in level?.items ?? [])
                {
                    if (slot?.rewardChoices is not { Count: > 0 }) return "container '" + c.name + "' has a slot without choices";
                    foreach (var choice in slot.rewardChoices)
                    {
                        if (choice is null) return "container '" + c.name + "' has an empty choice";
                        foreach (var st in (choice.rewardSubTypes ?? []).Append(choice.defaultSubType))
                            if (st != null && !FilterNamesMember(st)) return "container '" + c.name + "' filter '" + st.subType + "' names no member";
                    }
                }
        }
        for (int i = 1; i < levels.Count; i++)
            if (levels[i] is null || levels[i - 1] is null || levels[i].Levelthreshold < levels[i - 1].Levelthreshold) return "level thresholds not ascending";
        if (BalanceData.PlayerStats is { } roster)
            foreach (var entry in levels)
                foreach (var c in entry.CharacterList ?? [])
                    if (roster.GetCharacterData(c) is null) return "pool character " + c + " has no roster record";
        return null;
    }

    static bool FilterNamesMember(RewardSubType st) => st.rewardSubType switch
    {
        eRewardSubType.RARITY => NewGachaChoice.TryMemberIgnoreCase<Rarity>(st.subType, out _),
        eRewardSubType.WEAPON => NewGachaChoice.TryMemberIgnoreCase<CharacterStatData.WeaponType>(st.subType, out _),
        eRewardSubType.FACTION => NewGachaChoice.TryMemberIgnoreCase<CharacterStatData.GroupType>(st.subType, out _),
        eRewardSubType.TIER => NewGachaChoice.TryMemberIgnoreCase<CharacterStatData.TierType>(st.subType, out _),
        _ => true,
    };

    /// <summary>The container named exactly after the chest type, or null.</summary>
    public NewGachaContainer? GetGachaContainer(eChestType type)
    {
        var name = EnumNames<eChestType>.Name(type);
        foreach (var c in _gachaContainers ?? [])
            if (c != null && c.name == name) return c;
        return null;
    }

    /// <summary>The offered (valid, active) key-chest containers of one key type; of every key type for a non-key value.</summary>
    public List<NewGachaContainer> GetKeyBasedGachaContainers(eRewardType keyType)
    {
        bool anyKey = !RewardData.IsKeyType(keyType);
        var result = new List<NewGachaContainer>();
        foreach (var c in _gachaContainers ?? [])
            if (c is { IsValidKeyChest: true, bIsActive: true } && (anyKey || c.key == keyType)) result.Add(c);
        return result;
    }

    public int GetNewCharacterLimit(eChestType type) => GetGachaContainer(type)?.newCharacterLimit ?? 1;

    public bool IsValidChestType(eChestType type) => GetGachaContainer(type) != null;

    /// <summary>The entry of the greatest threshold not above the level; the first for a level below all; null without entries.</summary>
    public NewGachaLevelDependentValues? GetLevelDependentValues(int level)
    {
        var list = _gachaLevelDependentValues;
        if (list is not { Count: > 0 }) return null;
        NewGachaLevelDependentValues? scanned = null;
        foreach (var e in list)
        {
            if (e is null) continue;
            if (e.Levelthreshold > level) break;
            scanned = e;
        }
        if (scanned != null) return scanned;
        var last = list[^1];
        return last != null && last.Levelthreshold < level ? last : list[0];
    }

    /// <summary>The character pool at the level: every character of the thresholds reached, once, in order of first appearance.</summary>
    public List<ePlayerCharacter> GetLevelDevendentCharacterList(int level) => Pool(level, null);

    /// <summary>The pool at the level restricted to one rarity; characters without a roster record are left out.</summary>
    public List<ePlayerCharacter> GetCharacterList(int level, Rarity rarity) => Pool(level, rarity);

    List<ePlayerCharacter> Pool(int level, Rarity? rarity)
    {
        var result = new List<ePlayerCharacter>();
        foreach (var e in _gachaLevelDependentValues ?? [])
        {
            if (e is null || e.Levelthreshold > level) continue;
            foreach (var c in e.CharacterList ?? [])
            {
                if (result.Contains(c)) continue;
                if (rarity is { } r && BalanceData.PlayerStats?.GetCharacterData(c)?.Rarity != r) continue;
                result.Add(c);
            }
        }
        return result;
    }

    /// <summary>Every character of the pool at any level (cached on first use); the roster's valid set.</summary>
    public List<ePlayerCharacter> GetAllCharacters()
    {
        if (characters != null) return characters;
        characters = [];
        foreach (var e in _gachaLevelDependentValues ?? [])
            foreach (var c in e?.CharacterList ?? [])
                if (!characters.Contains(c)) characters.Add(c);
        return characters;
    }

    public bool GetCharacterUnlock(ePlayerCharacter character) => GetAllCharacters() is { Count: > 0 } all && all.Contains(character);

    public int GetCharacterCount() => GetAllCharacters().Count;

    /// <summary>The characters that join the pool exactly at the threshold, repeats kept.</summary>
    public List<ePlayerCharacter> GetAllCharactersLevelUnlock(int level)
    {
        var result = new List<ePlayerCharacter>();
        foreach (var e in _gachaLevelDependentValues ?? [])
            if (e != null && e.Levelthreshold == level) result.AddRange(e.CharacterList ?? []);
        return result;
    }

    public bool GetCharacterLevelUnlock(ePlayerCharacter character, out int level)
    {
        foreach (var e in _gachaLevelDependentValues ?? [])
            if (e?.CharacterList != null && e.CharacterList.Contains(character)) { level = e.Levelthreshold; return true; }
        level = -1;
        return false;
    }

    public bool IsCharacterAvailable(ePlayerCharacter character) => GetCharacterLevelUnlock(character, out _);
}
