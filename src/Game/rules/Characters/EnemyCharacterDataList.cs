using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Rules.Characters;

/// <summary>The enemy roster: one record per enemy kind, overlaid whole at start.</summary>
public class EnemyCharacterDataList
{
    public static string AssetPath = "Configs/Characters/Enemy/_EnemyCharacterDataList";

    public List<EnemyCharacterStatData> characterDataList = [];

    public void Load()
    {
        var list = BalanceOverlay.GetObject<List<EnemyCharacterStatData>>(AssetPath + ".txt");
        if (list != null) characterDataList = list;
        ReportBadMaxLevels(characterDataList, AssetPath);
    }

    public EnemyCharacterStatData? GetCharacterData(eEnemyCharacter id) => GetCharacterData(EnumNames<eEnemyCharacter>.Name(id));

    public EnemyCharacterStatData? GetCharacterData(string? id)
    {
        if (characterDataList is null || id is null) return null;
        foreach (var c in characterDataList) if (c != null && c.ID == id) return c;
        return null;
    }

    /// <summary>The member named exactly by the text (letter case counts); -1 otherwise.</summary>
    public static eEnemyCharacter GetCharacterID(string? s) =>
        EnumNames<eEnemyCharacter>.TryParse(s, out var id) ? id : eEnemyCharacter.None;

    /// <summary>The kinds of a group and weapon, each once, in roster order; records whose ID names no kind are left out.</summary>
    public List<eEnemyCharacter> GetGroup(CharacterStatData.GroupType group, CharacterStatData.WeaponType weapon)
    {
        var result = new List<eEnemyCharacter>();
        if (characterDataList is null) return result;
        foreach (var c in characterDataList)
        {
            if (c is null || c.Group != group || c.Weapon != weapon) continue;
            if (!EnumNames<eEnemyCharacter>.TryParse(c.ID, out var kind) || result.Contains(kind)) continue;
            result.Add(kind);
        }
        return result;
    }

    public void AddCharacterData(EnemyCharacterStatData? charData)
    {
        characterDataList ??= [];
        if (charData != null) characterDataList.Add(charData);
    }

    // Level factors divide by MaxLevel - 1, and a JSON record without the key carries 0.
    internal static void ReportBadMaxLevels<T>(List<T>? list, string asset) where T : EnemyCharacterStatData
    {
        if (list is null) return;
        foreach (var c in list)
            if (c != null && c.MaxLevel < 2)
                Debug.Log(asset + ": " + c.ID + " has MaxLevel " + c.MaxLevel + " (needs at least 2)");
    }
}
