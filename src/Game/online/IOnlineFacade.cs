namespace Qorvanguard.Game.Online;

/// <summary>What the player profile asks of the online facade: whether it is logged in, and score uploads.</summary>
public interface IOnlineFacade
{
    /// <summary>The facade exists, holds a player and is logged in.</summary>
    bool IsInitialized { get; }

    /// <summary>The logged-in user's name.</summary>
    string? userName { get; }

    /// <summary>Sends named scores to the user's backend profile; the answer is not awaited by the profile.</summary>
    void UpdateProfileScores(string? userName, Dictionary<string, string> scores, string? leagueId, string? tag);
}
