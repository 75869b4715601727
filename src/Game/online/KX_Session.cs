namespace Qorvanguard.Game.Online;

/// <summary>A PvP session being prepared against an opponent.</summary>
public sealed class KX_Session
{
    public string? sess_id, revenge_sess_id;
    public string? from_user, to_user, from_name, to_name, from_pic, to_pic;
    public KX_ProfileScores? from_scores, to_scores;
    public KX_GameData? from_gameData, to_gameData;
    public string? from_customData, to_customData;
    public string leagueName = "", leagueId = "";
    public int result;
    /// <summary>The versus type the fight was, by its member name.</summary>
    public string gameType = "";
    /// <summary>Session-wide custom text: the attacker's squad.</summary>
    public string customData = "";
    /// <summary>A fight against a computer-made opponent; never kept in the history.</summary>
    public bool bTempSession;
    public double from_score, to_score;
    public Dictionary<string, string> states = new(StringComparer.Ordinal);
    public Dictionary<string, string> takenStates = new(StringComparer.Ordinal);
}
