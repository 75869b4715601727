/*
 * Gives the facade its result, ordering, game, friend, revenge, score and league values, each set
 * closed by a Max one above its last real value.
 */
namespace Qorvanguard.Game.Online;

/// <summary>The facade's enumerations beside the login, device and role types; their member names go on the wire.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    public enum KX_Result_Type { None = 0, Win = 1, Loss = 2, Tie = 3, Max = 4 }

    public enum KX_OrderBy_Type { None = 0, Ascending = 1, Descending = 2, Max = 3 }

    public enum KX_Game_Type { None = -1, PvP = 0, Event_1 = 1, Event_2 = 2, Event_3 = 3, Max = 4 }

    public enum KX_Friend_Status { None = -1, All = 0, Playing = 1, NonPlaying = 2, Max = 3 }

    /// <summary>
    /// A session holds one for each side; RevengeTakenAgainst marks the earlier match once its
    /// revenge has been played.
    /// </summary>
    public enum KX_Session_State { None = 0, CanTakeRevenge = 1, CannotTakeRevenge = 2, RevengeTaken = 3, RevengeTakenAgainst = 4, Max = 5 }

    public enum KX_Score_Save_Type { None = 0, Replace = 1, Add = 2, Max = 3 }

    public enum KX_Score_Order_Type { None = 0, Ascending = 1, Descending = 2, Max = 3 }

    public enum KX_LeagueStatus { None = 0, Started = 1, Completed = 2, UpComing = 3, Max = 4 }
}
