namespace Qorvanguard.Game.Online;

public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>Whether the player's league map holds this league's id.</summary>
    public static bool IsLeagueInExisting(KX_League? league) => GetExistingLeagueTypeID(league).Length > 0;

    /// <summary>The league type under which the player's league map holds this league; empty when it does not.</summary>
    public static string GetExistingLeagueTypeID(KX_League? league)
    {
        var map = instance?.player?.existingLeagues;
        if (league == null || string.IsNullOrEmpty(league.id) || map == null) return "";
        foreach (var (type, encoded) in map)
            if (GetDecodedExistingLeagueID(encoded) == league.id) return type;
        return "";
    }

    /// <summary>Raised when a league countdown ends and the messages should be fetched once.</summary>
    public static event Action<string?>? OnPollNotificationsOnce;

    public static void PollNotificationsOnce(string? tag) => OnPollNotificationsOnce?.Invoke(tag);

    internal static void SetInstanceForTests(KX_AsyncMultiplayer? facade, KX_Player? player)
    {
        instance = facade;
        if (facade != null) facade.player = player;
    }
}
