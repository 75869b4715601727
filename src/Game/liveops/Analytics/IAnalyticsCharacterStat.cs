using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>A roster character's stat record, as the reporters read it.</summary>
public interface IAnalyticsCharacterStat
{
    /// <summary>The character id; -1 when the record's id is empty or unknown.</summary>
    int CharID { get; }
    /// <summary>The lower end of the health range.</summary>
    float HealthMin { get; }
    /// <summary>The cards needed at the character's rarity and the level.</summary>
    int GetCardCountLimit(int level);
    int GetCombatRating(int level);
    int GetCombatRating(float levelFactor);
    int GetCombatRatingAdjusted(float rating, ScenarioInfoData infoData);
}
