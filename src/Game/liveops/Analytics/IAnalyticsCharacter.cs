/*
 * Gives the reporters a read-only view of an owned character; KXA.OnCharacterStats sends its
 * values, and KXA.OnSquadCharacterSelect takes null instead for a character the player does not
 * own.
 */
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>A character the player owns, as the reporters read it.</summary>
public interface IAnalyticsCharacter
{
    int CharID { get; }
    int Level { get; }
    int CardCount { get; }
    int CardsRequired { get; }
    int RevivedCount { get; }
    int FightsPlayed { get; }
    eGameMode StatusGameMode { get; }
    float Health { get; }
    float HealthMax { get; }
    int CombatRating { get; }
    float LevelFactor { get; }
    IAnalyticsCharacterStat? StatData { get; }
}
