/*
 * Answers, for one trophy range, whether a count falls inside it and how many cards of a given
 * rarity may be requested there.
 */
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Clans;

/// <summary>The card-request limits of one trophy bucket [x, y).</summary>
public class DonationRequestRule
{
    public string slotID = "";
    public Vector2Data MinMaxTrophy;
    public int commonCardlimit;
    public int rareCardlimit;
    public int epicCardlimit;
    public int legendryCardlimit;

    /// <summary>
    /// The upper end is exclusive, so with 0 to 300 a count of 299 matches and 300 does not.
    /// </summary>
    public bool IsInsideMyBucket(int trophyCount) => MinMaxTrophy.x <= trophyCount && trophyCount < MinMaxTrophy.y;

    public int GetCardCount(CharacterStatData.RarityType rarity) => rarity switch
    {
        CharacterStatData.RarityType.COMMON => commonCardlimit,
        CharacterStatData.RarityType.RARE => rareCardlimit,
        CharacterStatData.RarityType.EPIC => epicCardlimit,
        CharacterStatData.RarityType.LEGENDARY => legendryCardlimit,
        _ => 0,
    };
}
