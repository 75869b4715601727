/*
 * Starts each delay at 7200 seconds, two hours, and each switch at on, so a new instance has all
 * its notifications enabled. The delays are unsigned and cannot hold a negative value.
 */
namespace Qorvanguard.Game.Rules.Variables;

/// <summary>Local-notification delays (seconds) and switches.</summary>
public class LPN_DATA
{
    public ulong INBOX_USERRETURN_TIME = 7200;
    public bool INBOX_USERRETURN_LPN_ENABLE = true;
    public ulong SCOUTING_USERRETURN_TIME = 7200;
    public bool SCOUTING_USERRETURN_LPN_ENABLE = true;
    public ulong VS_USERRETURN_TIME = 7200;
    public bool VS_USERRETURN_LPN_ENABLE = true;
    public bool VS_SQUADINCOME_LPN_ENABLE = true;
    public ulong DR_RESET_TIMER = 7200;
    public bool DR_LPN_ENABLE = true;
    public bool DR_USERRETURN_LPN_ENABLE = true;
    public bool AI_ATTACK_LPN = true;
}
