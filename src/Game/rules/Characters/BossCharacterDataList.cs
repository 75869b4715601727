/*
 * Looks up boss records by ID in a list that an overlay can replace. Load swaps the list and then
 * checks its level caps; lookups by enum go through the member's name to the string search.
 */
namespace Qorvanguard.Game.Rules.Characters;

/// <summary>The boss roster, keyed by player-roster member names, overlaid whole at start.</summary>
public class BossCharacterDataList
{
    public static string AssetPath = "Configs/Characters/Boss/_BossCharacterDataList";

    public List<BossCharacterStatData> characterDataList = [];

    public void Load()
    {
        var list = BalanceOverlay.GetObject<List<BossCharacterStatData>>(AssetPath + ".txt");
        // The overlay replaces the list without merging, so a boss it omits is gone; null keeps
        // the current list.
        if (list != null) characterDataList = list;
        EnemyCharacterDataList.ReportBadMaxLevels(characterDataList, AssetPath);
    }

    public BossCharacterStatData? GetCharacterData(ePlayerCharacter id) => GetCharacterData(EnumNames<ePlayerCharacter>.Name(id));

    public BossCharacterStatData? GetCharacterData(string? id)
    {
        if (characterDataList is null || id is null) return null;
        // The first match wins, so a duplicate ID added later stays hidden.
        foreach (var c in characterDataList) if (c != null && c.ID == id) return c;
        return null;
    }

    public bool GetCharacterValid(ePlayerCharacter id) => GetCharacterData(id) != null;

    public void AddCharacterData(BossCharacterStatData? charData)
    {
        characterDataList ??= [];
        if (charData != null) characterDataList.Add(charData);
    }
}
