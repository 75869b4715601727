namespace Qorvanguard.Game.Online;

/// <summary>What the player rules ask of the online game layer.</summary>
public interface IOnlineGameLayer
{
    /// <summary>True when logged in, the previous app version differs from the current one and equals the text.</summary>
    bool CheckPrevVersion(string version);

    /// <summary>Empties the versus matchmaking's cached opponents, so the next search asks the backend again.</summary>
    void ClearOpponentUserList();
}
