/*
 * Numbers the modes explicitly because stored values must keep their meaning: add a mode at 18 and
 * raise MAX, never renumber. NONE is -1, outside 0..17.
 */
namespace Qorvanguard.Game.Rules;

/// <summary>The game modes; values are stored in data and saves.</summary>
public enum eGameMode
{
    NONE = -1,
    STORY = 0,
    EVENT = 1,
    ALLIANCE_RIVAL = 2,
    ALLIANCE_DEFENSE = 3,
    ALLIANCE_EVENT = 4,
    VERSUS_RIVAL = 5,
    VERSUS_DEFENSE = 6,
    VERSUS_EVENT = 7,
    SCOUTING = 8,
    PITRUN = 9,
    RIVERBOATRUN = 10,
    DAILY_REWARD = 11,
    STORE = 12,
    Forum_Visit_Reward = 13,
    BOUNTY = 14,
    ALLEGIANCE_EVENT = 15,
    VERSUS_RIVAL_QUICKFIGHT = 16,
    VERSUS_RIVAL_CHALLENGE = 17,
    MAX = 18,
}
