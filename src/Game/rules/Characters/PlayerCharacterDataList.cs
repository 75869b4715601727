/*
 * Keeps the playable characters' records and answers lookups by id, name, rarity, group, tier and
 * weapon. Load replaces the roster from the overlay; Initialize has to follow it, since it sorts
 * the records into the rarity lists that the one-argument GetCharacters hands out. The other
 * queries scan characterDataList when called, so they see records added later, while the rarity
 * lists do not until the next Initialize. The valid set comes from BalanceData.GachaCharacters, is
 * fetched on first need and is kept until Initialize drops it.
 */
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Rules.Characters;

/// <summary>
/// The player roster: one stat record per playable character, overlaid whole at start, with the rarity lists
/// and the set of characters the gacha offers (the valid set).
/// </summary>
public class PlayerCharacterDataList
{
    public List<PlayerCharacterStatData> characterDataList = [];

    public static string AssetPath = "Configs/Characters/Player/_PlayerCharacterDataList";

    /// <summary>
    /// The rarity lists are null until Initialize first runs. After that they are cleared and
    /// refilled in place, so a caller still holding one sees its contents change.
    /// </summary>
    List<PlayerCharacterStatData>? _commonCharacters;
    List<PlayerCharacterStatData>? _rareCharacters;
    List<PlayerCharacterStatData>? _epicCharacters;
    List<PlayerCharacterStatData>? _legendaryCharacters;
    /// <summary>
    /// Null means no set is known, and the checks then let everyone through; an empty list would
    /// let nobody through.
    /// </summary>
    List<ePlayerCharacter>? validCharacters;

    /// <summary>The overlay replaces the roster whole when it reads as a list.</summary>
    public void Load()
    {
        var list = BalanceOverlay.GetObject<List<PlayerCharacterStatData>>(AssetPath + ".txt");
        // A null result keeps the roster already held.
        if (list != null) characterDataList = list;
    }

    public void Initialize()
    {
        (_commonCharacters ??= []).Clear();
        (_rareCharacters ??= []).Clear();
        (_epicCharacters ??= []).Clear();
        (_legendaryCharacters ??= []).Clear();
        // Drops the cached set so that FetchValidSet asks the source again; otherwise a changed
        // offer would not reach the rarity lists.
        validCharacters = null;
        FetchValidSet();
        foreach (var c in characterDataList)
        {
            if (c is null) continue;
            // CharID is None for a record whose ID names no member, so a known set leaves such a
            // record out unless it contains None.
            if (validCharacters != null && !validCharacters.Contains(c.CharID)) continue;
            // A rarity outside the four has no list, and the null check then skips the record.
            RarityList(c.Rarity)?.Add(c);
        }
    }

    void FetchValidSet()
    {
        // The source is called only while nothing is cached. If no source is set yet, the set
        // stays null and a later call tries again.
        if (validCharacters is null && BalanceData.GachaCharacters is { } source) validCharacters = source();
    }

    // The level factors divide by MaxLevel - 1; a cap below 2 is a data error worth seeing at load (once the
    // calculation asset, which holds the caps, is loaded).
    internal void ReportBadMaxLevels()
    {
        var calc = BalanceData.Calculations;
        if (calc is null) return;
        // Caps belong to rarities, not to records, so each rarity found in the roster is checked
        // and reported once.
        foreach (var rarity in characterDataList.Where(c => c != null).Select(c => c.Rarity).Distinct())
            if (calc.GetMaxLevel(rarity) < 2)
                Debug.Log("rarity " + rarity + " has MaxLevel " + calc.GetMaxLevel(rarity) + "; level factors fall back to 0");
    }

    List<PlayerCharacterStatData>? RarityList(CharacterStatData.RarityType rarity) => rarity switch
    {
        CharacterStatData.RarityType.COMMON => _commonCharacters,
        CharacterStatData.RarityType.RARE => _rareCharacters,
        CharacterStatData.RarityType.EPIC => _epicCharacters,
        CharacterStatData.RarityType.LEGENDARY => _legendaryCharacters,
        _ => null,
    };

    public void AddCharacterData(PlayerCharacterStatData? record)
    {
        characterDataList ??= [];
        if (record != null) characterDataList.Add(record);
    }

    public PlayerCharacterStatData? GetCharacterData(ePlayerCharacter id) => GetCharacterData(EnumNames<ePlayerCharacter>.Name(id));

    public PlayerCharacterStatData? GetCharacterData(string? id)
    {
        if (characterDataList is null || id is null) return null;
        // The first record with exactly this ID wins, so a later duplicate is not reached.
        foreach (var c in characterDataList) if (c != null && c.ID == id) return c;
        return null;
    }

    public CharacterStatData.RarityType GetCharacterRarity(ePlayerCharacter id) =>
        GetCharacterData(id)?.Rarity ?? CharacterStatData.RarityType.NONE;

    /// <summary>
    /// Valid here means only that the roster has a record; IsValidCharacter is the test against the
    /// gacha set.
    /// </summary>
    public bool GetCharacterValid(ePlayerCharacter id) => GetCharacterData(id) != null;

    /// <summary>
    /// Null entries count too, though the lookups skip them.
    /// </summary>
    public int GetCharacterCount() => characterDataList?.Count ?? 0;

    /// <summary>The member named exactly by the text; -1 otherwise (a number in text is not a name).</summary>
    public static ePlayerCharacter GetCharacterID(string? text) =>
        EnumNames<ePlayerCharacter>.TryParse(text, out var id) ? id : ePlayerCharacter.None;

    public static bool GetCharacterIDValid(ePlayerCharacter id) => id != ePlayerCharacter.None && id != ePlayerCharacter.Max;

    public string GetCharacterName(string? id)
    {
        // Going through the enum first means a record whose ID is no member name gives empty text,
        // even when the roster holds it.
        var member = GetCharacterID(id);
        if (!GetCharacterIDValid(member)) return "";
        return GetCharacterData(id)?.Name ?? "";
    }

    /// <summary>Whether a character may stand in for a required one: itself, or its "_Legend" twin either way.</summary>
    public static bool GetCharacterIDEligible(ePlayerCharacter id, ePlayerCharacter reqID)
    {
        if (id == reqID) return true;
        var name = EnumNames<ePlayerCharacter>.Name(reqID);
        // A required "X_Legend" has the twin "X", and a required "X" has the twin "X_Legend". The
        // parse below rejects a twin that is no member.
        var twin = name.Contains("_Legend") ? name.Replace("_Legend", "") : name + "_Legend";
        return EnumNames<ePlayerCharacter>.TryParse(twin, out var member) && id == member;
    }

    public bool IsValidCharacter(ePlayerCharacter id)
    {
        FetchValidSet();
        return validCharacters is null || validCharacters.Contains(id);
    }

    bool PassesValid(PlayerCharacterStatData c)
    {
        FetchValidSet();
        return validCharacters is null || validCharacters.Contains(c.CharID);
    }

    /// <summary>The rarity list built by <see cref="Initialize"/> (the list itself); null for any other rarity.</summary>
    public List<PlayerCharacterStatData>? GetCharacters(CharacterStatData.RarityType rarity) => RarityList(rarity);

    public List<PlayerCharacterStatData> GetCharacters(CharacterStatData.GroupType faction, bool bValid) =>
        Where(c => c.Group == faction, bValid);

    public List<PlayerCharacterStatData> GetCharacters(CharacterStatData.TierType tier, bool bValid) =>
        Where(c => c.Tier == tier, bValid);

    public List<PlayerCharacterStatData>? GetCharacters(List<ePlayerCharacter>? characters, bool bValid)
    {
        // No ids asked for gives null, whereas ids that all fail the checks give an empty list.
        if (characters is null || characters.Count == 0) return null;
        if (bValid) FetchValidSet();
        var result = new List<PlayerCharacterStatData>();
        foreach (var id in characters)
        {
            if (bValid && validCharacters != null && !validCharacters.Contains(id)) continue;
            // The result follows the order of the ids given, repeats an id listed twice and drops
            // ids without a record.
            if (GetCharacterData(id) is { } c) result.Add(c);
        }
        return result;
    }

    public List<PlayerCharacterStatData>? GetCharacters(CharacterStatData.RarityType rarity, CharacterStatData.TierType tier, bool bValid) =>
        Either(rarity, tier != CharacterStatData.TierType.NONE, c => c.Tier == tier, bValid);

    public List<PlayerCharacterStatData>? GetCharacters(CharacterStatData.RarityType rarity, CharacterStatData.WeaponType weapon, bool bValid) =>
        Either(rarity, weapon != CharacterStatData.WeaponType.NONE, c => c.Weapon == weapon, bValid);

    List<PlayerCharacterStatData>? Either(CharacterStatData.RarityType rarity, bool otherGiven, Func<PlayerCharacterStatData, bool> other, bool bValid)
    {
        bool rarityGiven = rarity != CharacterStatData.RarityType.NONE;
        // With neither filter given the answer is not the whole roster but an empty list, or null
        // when bValid is false.
        if (!rarityGiven && !otherGiven) return bValid ? [] : null;
        // A filter left at NONE matches anything: RARE with weapon NONE keeps the RARE records
        // whatever they carry, while RARE with a weapon needs both to match.
        return Where(c => (!rarityGiven || c.Rarity == rarity) && (!otherGiven || other(c)), bValid);
    }

    /// <summary>
    /// Scans in roster order and tests the match before validity, so the valid set is fetched only
    /// once some record has matched.
    /// </summary>
    List<PlayerCharacterStatData> Where(Func<PlayerCharacterStatData, bool> match, bool bValid)
    {
        var result = new List<PlayerCharacterStatData>();
        if (characterDataList is null) return result;
        foreach (var c in characterDataList)
            if (c != null && match(c) && (!bValid || PassesValid(c))) result.Add(c);
        return result;
    }

    internal List<ePlayerCharacter>? ValidSetForTests => validCharacters;
}
